/*
 * Walks the selection screen through its states on a simulated clock: the splash logos, the mode
 * choice, detection, pairing and the ways each can fail. The fixture brings the screen to a state,
 * taps its buttons and steps frames until the next state or a time limit. Times are checked within
 * narrow ranges because changes happen on frame boundaries. Other tests cover leaving the screen
 * for the build activity, coming back to it, and the privacy notice.
 */
using MekanCompanion.App;
using MekanCompanion.Platform;
using MekanCompanion.Style;
using State = MekanCompanion.App.MekanSelect.ConnectionProtocolState;

namespace MekanCompanion.Tests.App;

public sealed class MekanSelectFlowTests
{
    /// <summary>
    /// The ways to fail; Drive turns each into the taps and switches that lead up to it.
    /// </summary>
    public enum Failure
    {
        NothingHeard,
        NobodySwitchedOff,
        NobodySwitchedOn,
        KnownMekanNeverConnects,
    }

    [Theory]
    [InlineData(Failure.NothingHeard, "none", MekanSelect.NO_MEKANS_DETECTED)]
    [InlineData(Failure.NobodySwitchedOff, "t", MekanSelect.SYNCHRONIZATION_FAILED)]
    [InlineData(Failure.NobodySwitchedOn, "t", MekanSelect.SYNCHRONIZATION_FAILED)]
    [InlineData(Failure.KnownMekanNeverConnects, "none", MekanSelect.CONNECTION_FAILED)]
    public void AFailureIsShownAndLoggedAndDetectionStartsAgainTwoSecondsLater(Failure failure, string roster, string message)
    {
        using var data = new TempFolder();
        using var f = new SelectFixture(data.Path, roster);
        var s = f.Select;
        var failingState = Drive(f, failure);

        // Leaving the state is taken as the failure. The limit is the screen's own detectTime plus
        // a small allowance for frames.
        f.RunUntil(() => f.State != failingState, s.detectTime + 0.2f, "the failure");
        var failedAt = f.Time;
        // All four failures end in the same pause state, from which detection starts again.
        Assert.Equal(State.VBEACON_DETECT_BREAK, f.State);
        Assert.Equal(message, s.View.stateText.Text);
        Assert.Equal(HubStyle.AlertInk, s.View.stateText.Color);
        Assert.True(s.View.detailText.IsShown);
        Assert.Contains(f.LogLines.Lines, l => l.Level == LogLevel.Error && l.Text == message);
        Assert.Empty(f.Linked);

        f.RunUntilState(State.MEKAN_DETECT, 3f);
        // Two seconds, with slack for the frame on which each change was noticed.
        Assert.InRange(f.Time - failedAt, 1.95f, 2.1f);
        Assert.Equal("Detecting mekans in vicinity... Please wait.", s.View.stateText.Text);
        Assert.NotEqual(HubStyle.AlertInk, s.View.stateText.Color);
        Assert.True(s.View.cancelButton.IsShown);
    }

    [Fact]
    public void WithTheMusicAtItsStartTwoLogosShareTheFadeTimeAndNoneShowsLongerThanEightSeconds()
    {
        using var data = new TempFolder();
        using var f = new SelectFixture(data.Path, "none");
        var s = f.Select;
        // Shared by two logos, 1.5 seconds gives 0.75 seconds each.
        s.logoFadeTime = 1.5f;
        f.Hub.mainMusic.Clip = new AudioClip("MainMusic", new float[6000], 100);
        var shown = new List<(int Logo, float From, float To)>();
        float? from = null;
        var current = -1;
        // The condition also serves as a recorder: it is asked on each frame, and a change of
        // visible logo closes the entry of the one before.
        f.RunUntil(
            () =>
            {
                // FindIndex gives -1 when no logo is shown, so gaps before and after the logos are
                // followed but not recorded.
                var now = Array.FindIndex(s.View.splashLogos, l => l.IsShown);
                if (now != current)
                {
                    if (current >= 0)
                    {
                        shown.Add((current, from!.Value, f.Time));
                    }

                    current = now;
                    from = f.Time;
                }

                return f.State == State.MODE_SELECT;
            },
            5f,
            "the mode choice");

        Assert.Equal([0, 1], shown.Select(x => x.Logo));
        // 0.75 s each; the hub starts the music two frames after the first logo, so the second
        // one is that much longer.
        Assert.All(shown, x => Assert.InRange(x.To - x.From, 0.7f, 0.85f));

    }

    [Fact]
    public void ALogoFadesInToFullOpacityAtHalfTimeWhileGrowingAndShowsAtMostEightSeconds()
    {
        using var data = new TempFolder();
        using var f = new SelectFixture(data.Path, "none");
        // Half of 100 seconds would be 50 per logo, so here the limit of eight seconds decides.
        f.Select.logoFadeTime = 100f;
        f.RunUntil(() => f.Select.View.splashLogos[0].IsShown, 1f, "the first logo");
        var logo = f.Select.View.splashLogos[0];
        Assert.InRange(logo.Alpha, 0f, 0.02f);
        Assert.InRange(logo.Scale.X, 0.9f, 0.901f);
        // Four seconds are half of the eight: opacity has reached its top, and the scale has grown
        // from 0.9 to about 0.95.
        f.Run(4f);
        Assert.InRange(logo.Alpha, 0.98f, 1f);
        Assert.InRange(logo.Scale.X, 0.949f, 0.956f);
        // That makes 8.1 seconds in all, just past the limit, so the second logo has taken over.
        f.Run(4.1f);
        Assert.False(logo.IsShown);
        Assert.True(f.Select.View.splashLogos[1].IsShown);
    }

    [Fact]
    public void ShowingTheScreenAgainDropsTheLinkAndStartsOverAtTheModeChoiceWithoutLogos()
    {
        using var data = new TempFolder();
        File.WriteAllText(data.File("/known.txt"), "D0:7A:10:00:00:01\n");
        using var f = new SelectFixture(data.Path, "t");
        f.StartDetecting();
        f.RunUntilState(State.VBEACON_WATCH, 15f);
        Assert.Single(f.Linked);

        // The lists are emptied at once, but the state is checked after a further frame.
        f.Hub.ReturnToMekanSelect();
        Assert.True(f.Select.IsShown);
        Assert.Empty(f.Select.foundMekans);
        Assert.Empty(f.Select.wantMekans);
        f.Step();
        Assert.Equal(State.MODE_SELECT, f.State);
        Assert.All(f.Select.View.splashLogos, l => Assert.False(l.IsShown));
        // The known mekan is still on, so these two seconds would reveal an unwanted reconnect.
        f.Run(2f);
        Assert.Empty(f.Linked);
        // The link was dropped on purpose, so it must not be reported as a loss.
        Assert.False(f.Hub.disconnectedScreen!.IsShown);
    }

    [Fact]
    public void TheBuildModeGivesWayToTheBuildActivityWithTheButtonBackToTheMenu()
    {
        using var data = new TempFolder();
        using var f = new SelectFixture(data.Path, "none");
        f.ToModeSelect();
        f.Tap(f.Select.View.mode2Button);
        Assert.True(f.Hub.buildActivity!.IsShown);
        Assert.False(f.Select.IsShown);
        Assert.True(f.Hub.mainMenuButton!.IsShown);
        // The profile button may be missing, which counts as hidden.
        Assert.False(f.Hub.profileButton?.IsShown ?? false);

        // Back at the selection screen later, the mode choice is offered again.
        f.Hub.ReturnToMekanSelect();
        f.Step();
        Assert.False(f.Hub.buildActivity.IsShown);
        Assert.Equal(State.MODE_SELECT, f.State);
        Assert.True(f.Select.View.mode2Button.IsShown);
    }

    [Fact]
    public void ThePrivacyButtonOpensTheNoticeAndCancelLeavesDetection()
    {
        using var data = new TempFolder();
        using var f = new SelectFixture(data.Path, "none");
        f.ToModeSelect();
        f.Tap(f.Select.View.privacyButton);
        var notice = f.Select.Root.Find("PrivacyNotice")!;
        Assert.True(notice.IsShown);
        f.Tap(notice.FindFirst<MekanCompanion.Platform.Ui.UiButton>());
        Assert.False(notice.IsShown);

        f.StartDetecting();
        f.RunUntilState(State.MEKAN_DETECT, 13f);
        f.Tap(f.Select.View.cancelButton);
        Assert.Equal(State.MODE_SELECT, f.State);
        // Cancelling must also stop the radio scan, not just change the screen.
        Assert.False(f.Manager.bleProto.scanningEnabled);
    }

    /// <summary>Brings the screen to the state that will fail, and returns it.</summary>
    private static State Drive(SelectFixture f, Failure failure)
    {
        // Each branch returns the state in which the time-out will strike, and the caller waits
        // for the screen to leave it.
        switch (failure)
        {
            case Failure.NothingHeard:
                f.StartDetecting();
                f.RunUntilState(State.MEKAN_DETECT, 13f);
                return State.MEKAN_DETECT;
            case Failure.NobodySwitchedOff:
                f.ToSwitchOffPrompt();
                f.Tap(f.Select.View.continueButton);
                return State.MEKAN_PAIR_WANT_OFF;
            case Failure.NobodySwitchedOn:
                f.ToSwitchOffPrompt();
                // The mekan goes off as asked and is then left off, so the wait for it to come
                // back runs out.
                f.Mekan().SwitchOff();
                f.Tap(f.Select.View.continueButton);
                f.RunUntilState(State.MEKAN_PAIR_WAIT_ON, 11f);
                f.Tap(f.Select.View.continueButton);
                return State.MEKAN_PAIR_WANT_ON;
            default:
                f.StartDetecting();
                f.RunUntilState(State.MEKAN_DETECT, 13f);
                // The roster for this case is empty, so no device answers at this address and the
                // connection attempt times out.
                f.Select.ConnectToMekan("D0:7A:10:00:00:09");
                f.RunUntilState(State.MEKAN_CONNECT, 1f);
                return State.MEKAN_CONNECT;
        }
    }
}
