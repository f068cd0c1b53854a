/*
 * Presses the remote's actions by pad, keyboard, gamepad and stick, and checks both ends: the
 * "Button action" lines in the log and the motor messages that reach two connected mekans.
 * Messages go out spread over frames, so several tests note the number of the coming frame before
 * they act and look up what was sent in it and the next ones. The constructor opens the remote and
 * clears earlier traffic. The rule behind most tests is that a press is reported once and always
 * followed by one release, however it ends.
 */
using MekanCompanion.Style;
using System.Numerics;
using MekanCompanion.App.Screens;
using MekanCompanion.Platform;
using MekanCompanion.Platform.Ui;
using MekanCompanion.Toy;
using static MekanCompanion.Tests.App.HubFrames;

namespace MekanCompanion.Tests.App.Screens;

public sealed class RemotePadTests : IDisposable
{
    private readonly ScreensFixture f = new();

    public RemotePadTests()
    {
        f.Menu.ShowRemote();
        f.Frame();
        f.Hub.ClearSent();
    }

    public void Dispose() => f.Dispose();

    /// <summary>The drive pattern of two mekans over three frames from <paramref name="start"/>.</summary>
    private void AssertDrive(long start, int strength, bool reverse0 = false, bool reverse1 = false)
    {
        // Each mekan gets one motor message per frame, and the second mekan runs one frame behind
        // the first: motor 0 then 1 in frames start and start + 1, against start + 1 and start +
        // 2. The total of four rules out repeats in any other frame.
        Assert.Equal([Motor(0, strength, 300, reverse0)], f.Hub.Mekans[0].SentIn(start));
        Assert.Equal([Motor(1, strength, 300, reverse1)], f.Hub.Mekans[0].SentIn(start + 1));
        Assert.Equal([Motor(0, strength, 300, reverse0)], f.Hub.Mekans[1].SentIn(start + 1));
        Assert.Equal([Motor(1, strength, 300, reverse1)], f.Hub.Mekans[1].SentIn(start + 2));
        Assert.Equal(4, f.Hub.Mekans.Sum(m => m.Sent.Count));
    }

    [Fact]
    public void PressingAndReleasingForwardOnThePadDrivesBothMekansAndStopsThemTheSameWay()
    {
        var forward = f.Remote.PadButton(RemoteActions.FORWARD)!;
        var at = f.At(forward);
        Assert.Same(forward, f.Ui.HitTest(at));

        // The press itself runs a frame, so the first message belongs to the frame after the
        // current one. The same holds for the release below.
        var start = f.Hub.Frame + 1;
        f.Down(forward);
        f.Hold(at);
        f.Hold(at);
        f.Hold(at);
        AssertDrive(start, 255);

        f.Hub.ClearSent();
        start = f.Hub.Frame + 1;
        f.Up(at);
        f.Frame();
        f.Frame();
        f.Frame();
        AssertDrive(start, 0);
        // The button was held for several frames, yet there is a single press line and a single
        // release line.
        Assert.Equal(["Button action: Forward pressed", "Button action: Forward released"], ActionLines());
    }

    [Fact]
    public void CentrePressedSendsTheCentringFrameOnceAndItsReleaseSendsNothing()
    {
        var centre = f.Remote.PadButton(RemoteActions.CENTER)!;
        f.Down(centre);
        Assert.Equal([CENTER], f.Hub.Mekans[0].SentHex);
        Assert.Equal([CENTER], f.Hub.Mekans[1].SentHex);
        f.Up(f.At(centre));
        // Unlike the drive buttons, centring has nothing to stop, so the count is still one after
        // the release.
        f.Frame();
        Assert.Single(f.Hub.Mekans[0].Sent);
    }

    [Fact]
    public void APressLiftedAwayFromItsButtonOrCutShortByLeavingTheRemoteStillReleases()
    {
        var left = f.Remote.PadButton(RemoteActions.HEAD_LEFT)!;
        f.Down(left);
        // The pointer is lifted at a corner, away from the button. The stop must still go out,
        // with the same direction flag as the press: false for left, true for right.
        f.Up(new Vector2(5, 5));
        Assert.Equal([Motor(2, 160, 300, false), Motor(2, 0, 300, false)], f.Hub.Mekans[0].SentHex);

        f.Hub.ClearSent();
        f.Down(f.Remote.PadButton(RemoteActions.HEAD_RIGHT)!);
        // Leaves the remote with the button still down and no lift at all; hiding the screen has
        // to send the stop.
        f.Hub.Hub.GoToMekanSelect();
        f.Frame();
        Assert.Equal([Motor(2, 160, 300, true), Motor(2, 0, 300, true)], f.Hub.Mekans[1].SentHex);
    }

    /// <summary>
    /// Each row pairs an action with one control, written as its kind followed by a key, a button
    /// or the stick's x and y. The extra frames while it is held must add no second press, and the
    /// pad's own button takes the held colour although nothing touches it.
    /// </summary>
    [Theory]
    [InlineData("Forward", "key Up")]
    [InlineData("Back", "pad DpadDown")]
    [InlineData("Left", "stick -0.9 0.2")]
    [InlineData("Right", "key Right")]
    [InlineData("HeadLeft", "key Q")]
    [InlineData("HeadRight", "pad RightShoulder")]
    [InlineData("Center", "key C")]
    [InlineData("SFX2", "pad FaceDown")]
    public void KeysAndTheGamepadPressOnceWhileHeldAndReleaseOnceWhenLetGo(string button, string control)
    {
        f.Control(control, true);
        f.Frame();
        f.Frame();
        Assert.Equal(["Button action: " + button + " pressed"], ActionLines());
        Assert.Equal(HubStyle.Held, f.Remote.PadButton(button)!.Color);
        f.Control(control, false);
        f.Frame();
        f.Frame();
        Assert.Equal(["Button action: " + button + " pressed", "Button action: " + button + " released"], ActionLines());
        Assert.Equal(HubStyle.CardFill, f.Remote.PadButton(button)!.Color);
    }

    [Fact]
    public void TheUpArrowSendsTheSameDriveFramesAsThePad()
    {
        var start = f.Hub.Frame + 1;
        f.KeyDown(Key.Up);
        f.Frame();
        f.Frame();
        AssertDrive(start, 255);
        f.Hub.ClearSent();
        start = f.Hub.Frame + 1;
        f.KeyUp(Key.Up);
        f.Frame();
        f.Frame();
        AssertDrive(start, 0);
    }

    [Fact]
    public void KeysDoNothingWhileATextFieldHasThemAndAHeldKeyLetsGoWhenOneTakesThem()
    {
        var field = f.Ui.Canvas.Add(new UiTextInput("Name"));
        f.Ui.Focus(field);
        f.KeyDown(Key.Up);
        f.Frame();
        Assert.Empty(ActionLines());
        // The key is let go while the field still has the keyboard, so it isn't still down when
        // focus is cleared and can't count as a press then.
        f.KeyUp(Key.Up);

        f.Ui.Focus(null);
        f.KeyDown(Key.Left);
        // Left is still physically held here. The field taking the keyboard must count as its
        // release.
        f.Ui.Focus(field);
        f.Frame();
        f.Frame();
        Assert.Equal(["Button action: Left pressed", "Button action: Left released"], ActionLines());
    }

    [Fact]
    public void TheStickPressesOneDirectionAtATimeAndHoldsItThroughASmallWobble()
    {
        // Both axes are well tilted, but x is larger (0.6 against 0.55), so only Right is pressed.
        // At 0.35 Right still holds and adds no line. At (0.1, -0.8) Right is released before
        // Forward is pressed; negative y is forward.
        f.Stick(new Vector2(0.6f, -0.55f));
        f.Stick(new Vector2(0.35f, -0.1f));
        Assert.Equal(["Button action: Right pressed"], ActionLines());
        f.Stick(new Vector2(0.1f, -0.8f));
        Assert.Equal(["Button action: Right pressed", "Button action: Right released", "Button action: Forward pressed"], ActionLines());
    }

    [Fact]
    public void LeavingTheRemoteLetsGoOfWhatTheKeysHold()
    {
        f.KeyDown(Key.E);
        // E is never let go in this test, so the release line can only come from leaving the
        // screen.
        f.KeyDown(Key.Escape);
        Assert.True(f.Menu.Tiles.IsShown);
        Assert.False(f.Remote.IsShown);
        Assert.Equal(["Button action: HeadRight pressed", "Button action: HeadRight released"], ActionLines());
    }

    [Fact]
    public void ABallHeadedMekanBringsTheBallHeadMovesOnScreenAndOnTheirKeys()
    {
        // While neither mekan is ball-headed, R sends nothing and the spin button is hidden.
        f.KeyDown(Key.R);
        Assert.False(f.Remote.ShowingBallHead);
        Assert.False(f.Remote.PadButton(RemoteActions.SPIN_LEFT)!.IsShown);
        Assert.Empty(f.Hub.Mekans[0].Sent);
        f.KeyUp(Key.R);

        // One ball-headed mekan of the two is enough to bring up the moves, and the ordinary head
        // buttons stay beside them.
        f.Hub.Hub.devControllers[0].theCharacter = DevController.CHAR_KX9;
        f.Frame();
        Assert.True(f.Remote.ShowingBallHead);
        Assert.True(f.Remote.PadButton(RemoteActions.SPIN_LEFT)!.IsShown);
        Assert.True(f.Remote.PadButton(RemoteActions.HEAD_LEFT)!.IsShown);

        var start = f.Hub.Frame + 1;
        f.KeyDown(Key.R);
        f.Frame();
        // Spinning turns the two motors in opposite directions. After two frames the first mekan
        // has both messages and the second, a frame behind, only its first.
        Assert.Equal([Motor(0, 128, 500, true), Motor(1, 128, 500, false)], f.Hub.Mekans[0].SentHex);
        Assert.Equal([Motor(0, 128, 500, true)], f.Hub.Mekans[1].SentIn(start + 1));

        // The mekan leaves while the key is held: the spin lets go.
        f.Hub.Hub.devControllers[0].theCharacter = DevController.CHAR_T6V6;
        f.Hub.Host.Run(4);
        // The first two messages are the press checked above; after them come the stops, with the
        // same direction flags. The key is still down at this point.
        Assert.Equal([Motor(0, 0, 500, true), Motor(1, 0, 500, false)], f.Hub.Mekans[0].SentHex.Skip(2));
        f.KeyUp(Key.R);

        f.Hub.Hub.devControllers[0].theCharacter = DevController.CHAR_KX9;
        f.Frame();
        f.Hub.ClearSent();
        var nod = f.Remote.PadButton(RemoteActions.HEAD_BOB)!;
        // Press and release fall in neighbouring frames, faster than the messages go out. Both
        // motor starts must still arrive before both stops, in that order.
        f.Down(nod);
        f.Up(f.At(nod));
        f.Frame();
        f.Frame();
        Assert.Equal([Motor(0, 128, 500, true), Motor(1, 128, 500, true), Motor(0, 0, 500, true), Motor(1, 0, 500, true)], f.Hub.Mekans[1].SentHex);
    }

    /// <summary>
    /// Keeps only the action lines, in the order logged, so other log output can't disturb the
    /// exact comparisons.
    /// </summary>
    private List<string> ActionLines() => f.Hub.LogLines.Texts.Where(t => t.StartsWith("Button action: ", StringComparison.Ordinal)).ToList();
}
