/*
 * Plays one complete dance against a simulated mekan and quib instead of recorded slots, so the
 * result is judged by how the toys move. The test connects a known mekan, opens the dance screen
 * from the menu, picks a song, drags two moves into place, performs them and stops. Drag and
 * Pointer feed raw pointer input through the fixture, one host step per pointer state. The order
 * matters, since each screen is reached through the one before it.
 */
using MekanCompanion.Style;
using System.Numerics;
using MekanCompanion.Activities;
using MekanCompanion.App.Screens;
using MekanCompanion.Art;
using MekanCompanion.Platform.Ui;
using MekanCompanion.Playroom;
using MekanCompanion.Tests.App;
using State = MekanCompanion.App.MekanSelect.ConnectionProtocolState;

namespace MekanCompanion.Tests.Activities;

public sealed class DanceScenarioTests
{
    [Fact]
    public void ADanceComposedWithThePointerMakesTheVirtualMekanTurnLookAroundAndSingWithTheQuibBobbing()
    {
        // Declared before the fixture, so it is disposed after it and the folder outlives the app
        // that uses it.
        using var data = new TempFolder();
        File.WriteAllText(data.File("/known.txt"), "D0:7A:10:00:00:01,0,0,0,1 Jan 2026,0,,-1,-1\n");
        using var f = new SelectFixture(data.Path, "t,quib");
        f.Host.Audio.ResourceProvider = SoundLibrary.Provider;
        var mekan = f.Mekan();
        var quib = f.Roster.Quibs[0];

        // A known mekan: connect, and the menu opens.
        f.StartDetecting();
        f.RunUntilState(State.VBEACON_WATCH, 20f);
        var menu = f.Host.Scene.Find<MainMenuScreen>()!;
        // The quib must be connected too, or the bobbing checked later could not happen.
        f.RunUntil(() => menu.IsShown && f.App.Quibs[0].Connected, 10f, "the menu with the quib connected");
        f.Run(2f);

        f.Tap(ScreensFixtureNamed<IconButton>(menu.Tiles, "Dance"));
        var dance = f.Host.Scene.Find<DanceGame>()!;
        Assert.True(dance.IsShown);
        f.Tap((UiButton)dance.Root.Find("Song1")!);
        f.Tap(dance.View.startButton);

        // Twirl left, then look around, with an empty slot between.
        Drag(f, dance.View.sourceObjects[0], dance.View.destObjects[0]);
        Drag(f, dance.View.sourceObjects[3], dance.View.destObjects[2]);
        // An empty slot reads as MOVE_COUNT, one past the last move number, so the gap in slot 1
        // shows up between moves 0 and 3.
        Assert.Equal([0, DanceCatalog.MOVE_COUNT, 3], dance.danceSequence.Take(3).Select(dance.sourceOffset));

        var heading = mekan.Heading;
        var bobbed = false;
        var headTurned = 0f;
        f.Tap(dance.View.startButton);
        Assert.True(dance.danceMusic.IsPlaying);
        f.RunUntil(
            () =>
            {
                // Bobbing and head swing come and go during the move, so they are collected on
                // every step; a look at the end could miss both.
                bobbed |= quib.BobSpeed > 0;
                headTurned = MathF.Max(headTurned, MathF.Abs(mekan.HeadAngle));
                return dance.performingSlot == 2;
            },
            5f,
            "the second move");

        Assert.True(MathF.Abs(Turn(heading, mekan.Heading)) > 0.2f, "the twirl should have turned the mekan: " + heading + " to " + mekan.Heading);
        Assert.True(headTurned > 0.05f, "the dome should have swung");
        Assert.True(bobbed, "the quib should have bobbed");
        // This is the sound group 5 frame that opens move 0. One copy means the twirl was started
        // once and reached the mekan.
        Assert.Equal(1, mekan.ReceivedFrames.Select(r => Convert.ToHexString(r.Bytes)).Count(h => h == "27420F4444001F05"));

        f.Tap(dance.View.discontinueBtn);
        f.RunUntil(() => dance.View.startButton.ActiveSelf, 10f, "the dance to end");
        // Gives the song time to fade out and the last motor releases time to arrive.
        f.Run(1.5f);
        Assert.Equal(0, mekan.MotorSpeed(VirtualMekan.LEFT_MOTOR));
        Assert.Equal(0, mekan.MotorSpeed(VirtualMekan.RIGHT_MOTOR));
        Assert.Equal(0, mekan.MotorSpeed(VirtualMekan.HEAD_MOTOR));
        Assert.False(dance.danceMusic.IsPlaying);
    }

    private static T ScreensFixtureNamed<T>(UiElement root, string name)
        where T : UiElement => Assert.IsType<T>(root.Find(name));

    /// <summary>
    /// Wraps the difference into half a turn either way. From 6.2 to 0.1 the plain difference is
    /// -6.1, but the result is about 0.18, the short way across zero.
    /// </summary>
    private static float Turn(float from, float to) => MathF.IEEERemainder(to - from, MathF.Tau);

    private static void Drag(SelectFixture f, UiElement from, UiElement to)
    {
        var a = f.Ui.CanvasToWindow(from.WorldRect.Center);
        var b = f.Ui.CanvasToWindow(to.WorldRect.Center);
        Pointer(f, a, down: true, held: true);
        // The halfway point makes this a drag with movement between press and release, not a jump.
        Pointer(f, Vector2.Lerp(a, b, 0.5f), down: false, held: true);
        Pointer(f, b, down: false, held: true);
        Pointer(f, b, down: false, held: false);
        // Stops overriding the input before the extra step in which the drop is completed.
        f.Input = null;
        f.Step();
    }

    private static void Pointer(SelectFixture f, Vector2 at, bool down, bool held)
    {
        f.Input = i =>
        {
            i.PointerPosition = at;
            i.PointerDown = down;
            i.PointerHeld = held;
            // Not held means released in this step, so a caller must pass held: false exactly
            // once, at the end of a drag.
            i.PointerUp = !held;
        };
        f.Step();
    }
}
