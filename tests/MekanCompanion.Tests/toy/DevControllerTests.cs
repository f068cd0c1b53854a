/*
 * Checks the mekan's controller through a fixture that offers one recording connection slot. The
 * tests follow its life: binding to the slot by name on a later frame, decoding inbound frames,
 * and sending timed motor and light commands. Decoding works before binding too, so the motion
 * tests skip that step, while tests that send or read the device name call Bound first.
 * RunAndRecord and AssertFirstFrameAtOrAfter together pin a delayed command to the exact host
 * frame that must send it.
 */
using System.Numerics;
using MekanCompanion.Platform;
using MekanCompanion.Toy;

namespace MekanCompanion.Tests.Toy;

public sealed class DevControllerTests
{
    private static byte[] Hex(string hex) => Convert.FromHexString(hex);

    /// <summary>
    /// A device info frame whose four payload bytes appear in the log as [1,2],3,4.
    /// </summary>
    private static byte[] Pong => Hex("2832814544" + "01020304");

    [Fact]
    public void TheControllerBindsToItsConnectionAFrameAfterCreationAndWrapsIt()
    {
        using var fx = new MekanFixture();
        // Set to true beforehand so that the check below shows binding puts it back to false.
        fx.Controller.useAltLEDMask = true;
        Assert.Null(fx.Controller.conn);

        fx.Host.Step();

        Assert.Same(fx.Slot, fx.Controller.conn);
        Assert.Same(fx.Slot, fx.Controller.Device?.c);
        Assert.Equal("Mekan0", fx.Controller.Name);
        Assert.True(fx.Controller.Connected);
        Assert.False(fx.Controller.useAltLEDMask);
        // Connected follows the slot's present state and is not remembered from the moment of
        // binding.
        fx.Slot.IsConnected = false;
        Assert.False(fx.Controller.Connected);
    }

    [Fact]
    public void WithoutSuchAConnectionThereIsNoDeviceAndNothingIsSent()
    {
        // No slot has this name, so the controller stays without a device even after the binding
        // frames have run.
        using var fx = new MekanFixture("Nobody").Bound();

        Assert.Null(fx.Controller.conn);
        Assert.Null(fx.Controller.Device);
        Assert.Null(fx.Controller.Name);
        Assert.False(fx.Controller.Connected);
        fx.Controller.Identify(true);
        fx.Controller.playSpecificAudio(3);
        // Three seconds go past the 2.2 and 2.5 second shutoffs, so a timer armed by mistake would
        // show up as a frame or an exception.
        fx.Host.RunFor(3f);
        Assert.Empty(fx.Slot.Sent);
    }

    [Fact]
    public void AControllerHiddenAtCreationBindsWhenFirstShown()
    {
        using var fx = new MekanFixture();
        // Hidden before its first frame, the controller has no chance to bind; three frames later
        // the connection is still null.
        fx.Controller.SetActive(false);
        fx.Host.Run(3);
        Assert.Null(fx.Controller.conn);

        fx.Controller.SetActive(true);
        fx.Host.Run(2);

        Assert.Same(fx.Slot, fx.Controller.conn);
    }

    /// <summary>
    /// The name is split at hyphens: the second field, 05 or 07, decides the light mask map, and
    /// the fifth is the character number. A missing or non-numeric fifth field leaves 0, and
    /// further fields are ignored. Only 514 counts as KX9.
    /// </summary>
    [Theory]
    [InlineData("QMZ-05-A-B-514", true, 514, true)]
    [InlineData("QMZ-07-A-B-513", false, 513, false)]
    [InlineData("QMZ-05-A", true, 0, false)]
    [InlineData("QMZ-07-A-B-X1", false, 0, false)]
    [InlineData("QMZ-05-A-B-514-9", true, 514, true)]
    [InlineData("", false, 0, false)]
    public void TheDeviceNameTellsTheCharacterAndTheLightMaskMap(string deviceName, bool alt, int character, bool kx9)
    {
        using var fx = new MekanFixture().Bound();
        fx.Slot.deviceName = deviceName;

        // The name is evaluated when device info arrives, so setting it on the slot alone changes
        // nothing yet.
        fx.Controller.InboundMessage(Pong);

        Assert.True(fx.LogLines.Has("DEVICE INFO: [1,2],3,4," + deviceName));
        Assert.Equal((alt, character, kx9), (fx.Controller.useAltLEDMask, fx.Controller.theCharacter, fx.Controller.IsKX9));
        byte[] masks = [0, 1, 2, 3, 4, 5, 6, 7];
        // The alternative map swaps bits 0 and 2: 1 becomes 4, 3 becomes 6, while 2, 5 and 7 stay
        // as they are.
        byte[] expected = alt ? [0, 4, 2, 6, 1, 5, 3, 7] : masks;
        Assert.Equal(expected, masks.Select(fx.Controller.MapLEDMask));
        // Masks above 7 pass through unchanged; swapping the bits of 9 would have given 12.
        Assert.Equal(9, fx.Controller.MapLEDMask(9));
    }

    [Fact]
    public void ANameWithoutACharacterKeepsTheOneLearnedBefore()
    {
        using var fx = new MekanFixture().Bound();
        fx.Slot.deviceName = "QMZ-07-A-B-514";
        fx.Controller.InboundMessage(Pong);
        fx.Slot.deviceName = "QMZ-05-A";
        fx.Controller.InboundMessage(Pong);

        // The second name is too short to hold a character, so 514 stays, yet its 05 still
        // switches the mask map.
        Assert.Equal(DevController.CHAR_KX9, fx.Controller.theCharacter);
        Assert.True(fx.Controller.useAltLEDMask);
    }

    [Fact]
    public void APhoneImuFrameWithoutAttitudeGivesTheAccelerationAndNoTurn()
    {
        using var fx = new MekanFixture();

        fx.Controller.InboundMessage(Hex("2AB2214546F00000000000"));

        var (accel, rot) = Assert.Single(fx.Controller.Samples);
        // F000 is -4096 as a signed number, and 4096 counts equal 9.81, so x is -9.81. Without
        // attitude bytes the turn is the identity.
        Assert.Equal(new Vector3(-9.81f, 0, 0), accel);
        Assert.Equal(Quaternion.Identity, rot);
        Assert.True(fx.LogLines.Has("Shake mag: 9.81"));
    }

    [Fact]
    public void APhoneImuFrameWithAttitudeGivesTheTurn()
    {
        using var fx = new MekanFixture();

        fx.Controller.InboundMessage(Hex("30B221454C0000000010002328" + "00000000"));

        var (accel, rot) = Assert.Single(fx.Controller.Samples);
        Assert.Equal(new Vector3(0, 0, 9.81f), accel);
        var expected = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2);
        // A quaternion and its negative describe the same turn, so only the size of the dot
        // product matters. 0x2328 is 9000 hundredths, or 90 degrees, about x.
        Assert.True(Math.Abs(Quaternion.Dot(expected, rot)) > 0.999999f, rot.ToString());
        Assert.Equal(90f, DevController.getPhoneRotationVal(0x23, 0x28));
    }

    [Fact]
    public void AShortPhoneImuFrameIsReportedAndIgnored()
    {
        using var fx = new MekanFixture();

        // Ten bytes, one short of three complete axes.
        fx.Controller.InboundMessage(Hex("29B2214545F000000000"));

        Assert.Empty(fx.Controller.Samples);
        Assert.Contains((LogLevel.Error, "Bad phone imu message."), fx.LogLines.Lines);
    }

    /// <summary>
    /// The button byte is logged whole, so a press of 1 reads 129, with the top bit included.
    /// Frames cut short are errors, whereas known but unhandled types are logged by name and
    /// unknown ones by number.
    /// </summary>
    [Theory]
    [InlineData("26B280454281", LogLevel.Info, "Button info: 129")]
    [InlineData("26B280454202", LogLevel.Info, "Button info: 2")]
    [InlineData("25B2804541", LogLevel.Error, "Bad button message.")]
    [InlineData("2732814544010203", LogLevel.Error, "Bad device info message.")]
    [InlineData("28B283454405000000", LogLevel.Info, "Unhandled inbound message: BLEMT_Activity_Info")]
    [InlineData("22A001", LogLevel.Info, "Unhandled inbound message: BLEMT_Ping")]
    [InlineData("22A007", LogLevel.Info, "Unhandled inbound message: 7")]
    public void OtherFramesAreLoggedByKind(string hex, LogLevel level, string line)
    {
        using var fx = new MekanFixture().Bound();
        // Lines logged while binding are dropped, because the whole log is compared below.
        fx.LogLines.Clear();

        fx.Controller.InboundMessage(Hex(hex));

        Assert.Equal([(level, line)], fx.LogLines.Lines);
        Assert.Equal(0, fx.Controller.theCharacter);
    }

    /// <summary>
    /// The type sits in the third byte, so an empty frame and a two-byte frame have none. They are
    /// dropped without a log line, as is null.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("2232")]
    public void AFrameWithoutATypeIsDropped(string hex)
    {
        using var fx = new MekanFixture().Bound();
        fx.LogLines.Clear();

        fx.Controller.InboundMessage(Hex(hex));
        fx.Controller.InboundMessage(null);

        Assert.Empty(fx.LogLines.Lines);
    }

    [Fact]
    public void IdentifyingThePrimaryMekanSpinsAndLightsItThenStopsMotorsAt2Point2AndLightsAt2Point5Seconds()
    {
        using var fx = new MekanFixture().Bound();
        var t0 = fx.Host.Clock.Time;

        fx.Controller.Identify(true);

        // 07D0 is 2000 ms of motor run, and FF69B4 is the pink 255, 105, 180.
        Assert.Equal(["2942054601FF000007D0", "2742034400FF69B4"], fx.Slot.SentHex);
        Assert.True(fx.LogLines.Has("Identify Mekan0"));
        var sent = RunAndRecord(fx, 3f);

        Assert.Equal(["2742054400000000", "2742054401000000", "2742034400000000"], sent.Select(e => e.Hex));
        AssertFirstFrameAtOrAfter(t0 + 2.2f, sent[0]);
        AssertFirstFrameAtOrAfter(t0 + 2.2f, sent[1]);
        AssertFirstFrameAtOrAfter(t0 + 2.5f, sent[2]);
        // Both timers return to 0 once they have fired, which marks them as not armed.
        Assert.Equal((0f, 0f), (fx.Controller.motorShutoffTime, fx.Controller.ledShutoffTime));
    }

    [Fact]
    public void IdentifyingAnotherMekanLightsItGreenWithoutMoving()
    {
        using var fx = new MekanFixture().Bound();
        var t0 = fx.Host.Clock.Time;

        fx.Controller.Identify(false);

        Assert.Equal(["274203440000FF00"], fx.Slot.SentHex);
        // Exactly one frame in three seconds: the motors were not started, so no motor stop is
        // sent.
        var sent = Assert.Single(RunAndRecord(fx, 3f));
        Assert.Equal("2742034400000000", sent.Hex);
        AssertFirstFrameAtOrAfter(t0 + 2.5f, sent);
    }

    [Fact]
    public void ASpecificSoundPlaysAtFullVolume()
    {
        using var fx = new MekanFixture().Bound();
        fx.Controller.playSpecificAudio(12);
        // 3F is volume 63, and the last byte is the sound id, 12.
        Assert.Equal(["294206463F000000000C"], fx.Slot.SentHex);
    }

    /// <summary>
    /// The high byte comes first: F000 is 61440 - 65536 = -4096 counts, and 8000 is the lowest
    /// value, -32768.
    /// </summary>
    [Theory]
    [InlineData(0xF0, 0x00, -9.81f)]
    [InlineData(0x10, 0x00, 9.81f)]
    [InlineData(0x00, 0x00, 0f)]
    [InlineData(0x80, 0x00, -32768 * DevController.KLOB_ACCEL_SCALAR)]
    public void PhoneAccelerationIsASignedBigEndianCount(byte one, byte two, float expected) =>
        Assert.Equal(expected, DevController.getPhoneAccelVal(one, two));

    /// <summary>
    /// Nothing is wrapped at 360 degrees: FFFF is 65535 hundredths and comes out as 655.35.
    /// </summary>
    [Theory]
    [InlineData(0x23, 0x28, 90f)]
    [InlineData(0xFF, 0xFF, 655.35f)]
    [InlineData(0x8C, 0x9F, 359.99f)]
    public void PhoneRotationIsAnUnsignedBigEndianHundredthOfADegree(byte one, byte two, float expected) =>
        Assert.Equal(expected, DevController.getPhoneRotationVal(one, two));

    private static void AssertFirstFrameAtOrAfter(float deadline, (float Before, float At, string Hex) e) =>
        Assert.True(e.Before < deadline && deadline <= e.At, $"{e.Hex} went out at {e.At} (frame before {e.Before}), deadline {deadline}");

    /// <summary>Runs frames for <paramref name="seconds"/>; each frame sent comes with the time of its frame and of the frame before.</summary>
    private static List<(float Before, float At, string Hex)> RunAndRecord(MekanFixture fx, float seconds)
    {
        var events = new List<(float, float, string)>();
        var end = fx.Host.Clock.Time + seconds;
        // Frames sent before the run, such as those of Identify itself, are left out of the
        // result.
        fx.Slot.Sent.Clear();
        while (fx.Host.Clock.Time < end)
        {
            var before = fx.Host.Clock.Time;
            fx.Host.Step();
            foreach (var hex in fx.Slot.SentHex)
            {
                events.Add((before, fx.Host.Clock.Time, hex));
            }

            // Emptied after each step, so a frame is recorded once and with the time of the step
            // that sent it.
            fx.Slot.Sent.Clear();
        }

        return events;
    }
}
