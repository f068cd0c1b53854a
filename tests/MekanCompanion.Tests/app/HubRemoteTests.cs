/*
 * Checks the exact frames the hub sends two linked mekans for the remote's buttons, sounds,
 * volume, lights and routines. A test clears the recorded frames, calls the hub, runs the host
 * where sending is spread over several frames, and compares hex. The order matters: ClearSent and
 * the reading of f.Frame come before the call under test, because SentIn is asked for frames
 * counted from that start.
 */
using MekanCompanion.Tests.Core;
using MekanCompanion.Platform;
using static MekanCompanion.Tests.App.HubFrames;

namespace MekanCompanion.Tests.App;

public sealed class HubRemoteTests : IDisposable
{
    /// <summary>
    /// xUnit creates the class anew for each test, so no test inherits frames or the sound
    /// alternation of another.
    /// </summary>
    private readonly HubFixture f = new();

    public void Dispose() => f.Dispose();

    [Fact]
    public void ForwardSpreadsTheMotorsOfTwoMekansOverThreeFramesAndReleaseRepeatsItAtZero()
    {
        // Release must repeat the press with only the strength changed: motor 0 goes from
        // 2942054600FF012C0000 to 294205460000012C0000.
        foreach (var (press, strength) in new[] { (true, 255), (false, 0) })
        {
            f.ClearSent();
            var start = f.Frame;
            f.Hub.OnButtonAction("Forward", press);
            f.Host.Run(3);
            Assert.Equal([Motor(0, strength, 300, false)], f.Mekans[0].SentIn(start));
            Assert.Equal([Motor(1, strength, 300, false)], f.Mekans[0].SentIn(start + 1));
            Assert.Equal([Motor(0, strength, 300, false)], f.Mekans[1].SentIn(start + 1));
            Assert.Equal([Motor(1, strength, 300, false)], f.Mekans[1].SentIn(start + 2));
            // Four frames in all, so neither mekan got anything besides those checked above.
            Assert.Equal(2, f.Mekans[0].Sent.Count + f.Mekans[1].Sent.Count - 2);
        }

        Assert.True(f.LogLines.Has("OnUpButton pressed"));
        Assert.True(f.LogLines.Has("Button action: Forward released"));
    }

    [Theory]
    [InlineData("Back", true, true)]
    [InlineData("Left", true, false)]
    [InlineData("Right", false, true)]
    public void DriveDirectionsSetTheReverseBits(string button, bool reverse0, bool reverse1)
    {
        f.ClearSent();
        f.Hub.OnButtonAction(button, true);
        f.Host.Run(3);
        // A reversed motor has 0x80 set in its id byte, so Back sends ids 80 and 81, and Left
        // sends 80 and 01.
        Assert.Equal([Motor(0, 255, 300, reverse0), Motor(1, 255, 300, reverse1)], f.Mekans[0].SentHex);
    }

    [Fact]
    public void CenterSendsOnPressOnlyAndUnknownButtonsDoNothing()
    {
        f.ClearSent();
        f.Hub.OnButtonAction("Center", false);
        f.Hub.OnButtonAction("Jump", true);
        Assert.Empty(f.Mekans[0].Sent);
        f.Hub.OnButtonAction("Center", true);
        Assert.Equal(["27420F4444016000"], f.Mekans[0].SentHex);
        Assert.Equal(["27420F4444016000"], f.Mekans[1].SentHex);
    }

    /// <summary>
    /// The host isn't run here, so both frames must leave inside the calls. HeadRight gives id byte
    /// 82 (2 | 0x80) with strength A0; releasing HeadLeft gives 02 with strength 00.
    /// </summary>
    [Fact]
    public void DomeButtonsDriveTheHeadMotorAtOnce()
    {
        f.ClearSent();
        f.Hub.OnButtonAction("HeadRight", true);
        f.Hub.OnButtonAction("HeadLeft", false);
        Assert.Equal([Motor(2, 160, 300, true), Motor(2, 0, 300, false)], f.Mekans[1].SentHex);
    }

    [Fact]
    public void SoundsAlternateTheirTemplatesAndGroupIndexGoesOutOverTwoFrames()
    {
        f.ClearSent();
        f.Hub.OnAudio(5);
        f.Hub.OnAudio(5);
        f.Hub.OnAudio(5);
        Assert.Equal(["27420F4444001005", "27420F4444001105", "27420F4444001005"], f.Mekans[0].SentHex);

        f.ClearSent();
        var start = f.Frame;
        f.Hub.OnAudio(0, 2);
        f.Host.Run(3);
        Assert.Equal(["27420F4444001F00"], f.Mekans[0].SentIn(start));
        Assert.Equal(["27420F4444001802"], f.Mekans[0].SentIn(start + 1));
        Assert.Equal(["27420F4444001F00"], f.Mekans[1].SentIn(start + 1));
        Assert.Equal(["27420F4444001802"], f.Mekans[1].SentIn(start + 2));
    }

    [Fact]
    public void VolumeTakesTheIntegerPartAndWrapsAbove255()
    {
        // 255.9 is cut to 255 (FF), 256 keeps only its low byte 00, and 100 is 64 in hex.
        f.ClearSent();
        f.Hub.SetMekanVolume(255.9f);
        f.Hub.SetMekanVolume(256);
        f.Hub.SetMekanVolume(100);
        Assert.Equal(["27420F4444000EFF", "27420F4444000E00", "27420F4444000E64"], f.Mekans[0].SentHex);
    }

    [Fact]
    public void LightsGoThroughEachControllersMaskMap()
    {
        // Only the second controller is switched to the other map: mask 1 becomes 04 there, while
        // 7 stays 07 on both.
        f.Hub.devControllers[1].useAltLEDMask = true;
        f.ClearSent();
        f.Hub.OnLfx(1);
        f.Hub.OffLfx(7);
        Assert.Equal(["27420F4444004801", "27420F4444004907"], f.Mekans[0].SentHex);
        Assert.Equal(["27420F4444004804", "27420F4444004907"], f.Mekans[1].SentHex);
    }

    [Fact]
    public void IdleStopsAWinningSpinAndRestsBothDriveMotors()
    {
        f.Hub.MekanWin();
        f.Host.RunFor(1);
        Assert.Contains(Motor(0, 128, 500, true), f.Mekans[0].SentHex);
        // Cleared once the spin has begun, so the exact lists below show that nothing but idle's
        // frames follows.
        f.ClearSent();
        f.Hub.StartRoutine(f.Hub.IdleMekan(), "IdleMekan");
        f.Host.RunFor(4);

        // The spin would have ended with ramp-500 stops at 3 s; idle's 300 ms stops come instead.
        Assert.Equal([Motor(0, 0, 300, true), Motor(1, 0, 300, true), "27420F4444004907"], f.Mekans[0].SentHex);
        Assert.Equal([Motor(0, 0, 300, true), Motor(1, 0, 300, true), "27420F4444004907"], f.Mekans[1].SentHex);
    }

    [Fact]
    public void TheSoundButtonPlaysARandomHappyToSadGroup()
    {
        // The scripted draw of 6 comes out as the last byte 06, and the single frame shows that
        // the release plays nothing.
        Engine.Random = new ScriptedRandom(6);
        f.ClearSent();
        f.Hub.OnButtonAction("SFX2", true);
        f.Hub.OnButtonAction("SFX2", false);
        Assert.Equal(["27420F4444001006"], f.Mekans[0].SentHex);
    }
}
