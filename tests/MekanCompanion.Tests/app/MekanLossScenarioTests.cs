/*
 * Follows a mekan through refusal and loss on a simulated roster, with the selection screen, the
 * hub and the link all running. One test answers no at the beeping question; the others start from
 * a saved known mekan, switch it off and watch the disconnected notice. If the mekan returns while
 * the notice shows, the hub goes back to the screen that was open; after OK it goes back to the
 * mode choice and the mekan stays unlinked.
 */
using MekanCompanion.App;
using MekanCompanion.App.Screens;
using MekanCompanion.Style;
using State = MekanCompanion.App.MekanSelect.ConnectionProtocolState;

namespace MekanCompanion.Tests.App;

/// <summary>A mekan refused at the beeping question, and a known mekan lost and found again.</summary>
public sealed class MekanLossScenarioTests
{
    /// <summary>
    /// The saved line for the roster's first mekan. It is written to known.txt before the fixture
    /// is created, so the mekan is already known when detection starts.
    /// </summary>
    private const string Known = "D0:7A:10:00:00:01,3,1,2,4 Mar 2025,0,AB,2,1\n";

    [Fact]
    public void NoAtTheBeepingQuestionDropsTheMekanForgetsItAndReturnsToTheModeChoice()
    {
        using var data = new TempFolder();
        using var f = new SelectFixture(data.Path, "t");
        var mekan = f.Mekan();
        f.ToBeepingQuestion();
        Assert.Single(f.Linked);

        f.Tap(f.Select.View.noButton);
        Assert.Equal(State.MODE_SELECT, f.State);
        Assert.True(f.Select.View.mode1Button.IsShown);
        Assert.Empty(f.Select.wantMekans);
        Assert.DoesNotContain(mekan.Address, f.Heard());

        // Nothing connects it behind the user's back.
        f.Run(15f);
        Assert.Empty(f.Linked);
        Assert.True(f.Select.IsShown);
        Assert.False(f.Hub.mainMenu!.IsShown);
        Assert.Empty(f.Select.knownMekans);
    }

    [Fact]
    public void AKnownMekanSwitchedOnAgainWhileTheNoticeShowsReconnectsAndTheUserCarriesOnWhereTheyWere()
    {
        using var data = new TempFolder();
        File.WriteAllText(data.File("/known.txt"), Known);
        using var f = new SelectFixture(data.Path, "t");
        var mekan = f.Mekan();
        var menu = (MainMenuScreen)f.Hub.mainMenu!;
        f.StartDetecting();
        f.RunUntilState(State.VBEACON_WATCH, 20f);
        // The remote is opened first so that the return can be told apart from a plain return to
        // the main menu.
        f.Tap(menu.RemoteButton);
        var remote = f.Host.Scene.Find<RemoteScreen>()!;
        Assert.True(remote.IsShown);

        mekan.SwitchOff();
        f.RunUntil(() => f.Hub.disconnectedScreen!.IsShown, 5f, "the disconnected notice");
        Assert.False(menu.IsShown);
        mekan.SwitchOn();
        f.RunUntil(() => !f.Hub.disconnectedScreen!.IsShown, 10f, "the mekan to come back");
        // The link must be to the same address, and there must be just one, so the lost link has
        // not been left behind beside the new one.
        Assert.Equal(mekan.Address, Assert.Single(f.Linked).netConnect);
        Assert.True(remote.IsShown);
        Assert.False(f.Select.IsShown);

        // From the profile too; and lost again, OK gives up and starts over at the selection.
        f.Tap((IconButton)remote.Root.Find("Menu")!);
        f.Tap(menu.ProfileButton);
        Assert.True(f.Hub.profilePanel!.IsShown);
        mekan.SwitchOff();
        f.RunUntil(() => f.Hub.disconnectedScreen!.IsShown, 5f, "the notice again");
        mekan.SwitchOn();
        f.RunUntil(() => f.Hub.profilePanel.IsShown, 10f, "the profile again");
        // The hub's own record of the activity must agree with the panel shown, and the button
        // back to the menu must be there again.
        Assert.Equal(OndrelGUI.ACTIVITY_PROFILE, f.Hub.currentActivity);
        Assert.True(f.Hub.mainMenuButton!.IsShown);
        Assert.False(f.Hub.disconnectedScreen!.IsShown);
    }

    [Fact]
    public void OkOnTheNoticeStartsOverAndTheReturningMekanNoLongerJumpsBackIn()
    {
        using var data = new TempFolder();
        File.WriteAllText(data.File("/known.txt"), Known);
        using var f = new SelectFixture(data.Path, "t");
        var mekan = f.Mekan();
        f.StartDetecting();
        f.RunUntilState(State.VBEACON_WATCH, 20f);
        mekan.SwitchOff();
        f.RunUntil(() => f.Hub.disconnectedScreen!.IsShown, 5f, "the disconnected notice");
        f.Tap(((NoticeScreen)f.Hub.disconnectedScreen!).Ok);
        f.RunUntilState(State.MODE_SELECT, 2f);
        // Switched on after OK, the mekan is known and on the air but no longer wanted, so it must
        // stay unlinked.
        mekan.SwitchOn();
        f.Run(3f);
        Assert.Empty(f.Linked);
        Assert.True(f.Select.IsShown);
    }
}
