/*
 * Taps through the main menu as a user would and checks which screens show, what the tiles look
 * like and what the hub holds as its current activity. Each test builds its own ScreensFixture,
 * with or without connected mekans, and clicks buttons found on the screens. Changes made straight
 * on a mekan or on the hub need a frame before the screens are read.
 */
using MekanCompanion.App;
using MekanCompanion.App.Screens;
using MekanCompanion.Platform;
using MekanCompanion.Style;

namespace MekanCompanion.Tests.App.Screens;

public sealed class MainMenuTests
{
    [Fact]
    public void TheHubOpensOnTheMenuWithEveryScreenItNeedsAndTheRestHidden()
    {
        using var f = new ScreensFixture();
        var hub = f.Hub.Hub;
        Assert.True(f.Menu.IsShown);
        Assert.True(f.Menu.Tiles.IsShown);
        ScreenObject?[] others =
        [
            hub.mainMenuButton, hub.alert, hub.disconnectedScreen, hub.danceActivity, hub.buildActivity, hub.raceActivity,
            hub.ticTacActivity, hub.profilePanel, hub.settingsPanel,
        ];
        // The type check also fails on null, so a screen the hub was never given is caught here
        // and not passed over as hidden.
        Assert.All(others, o => Assert.False(Assert.IsAssignableFrom<ScreenObject>(o).IsShown));
        Assert.False(f.Remote.IsShown);
        Assert.False(f.QuibPlay.IsShown);
        Assert.Equal(HubScreens.MEKAN_NEEDED, hub.mekanNeededMsg);
    }

    [Fact]
    public void DanceWithoutAMekanShowsTheAlertWithTheMekanNeededTextAndOkClosesIt()
    {
        using var f = new ScreensFixture(mekansConnected: false);
        f.Hub.Host.Run(2);
        f.Click(f.Menu.DanceButton);
        var alert = Assert.IsType<NoticeScreen>(f.Hub.Hub.alert);
        Assert.True(alert.IsShown);
        Assert.Equal(f.Hub.Hub.mekanNeededMsg, alert.Message.Text);
        Assert.True(f.Menu.IsShown);
        Assert.False(f.Hub.Hub.danceActivity!.IsShown);

        // The alert lies over the menu: a tap on a tile behind it does nothing.
        f.Click(f.Menu.BuildButton);
        // The click on the tile lands on the alert, which must stay open and keep the activity
        // from starting; only its own Ok closes it.
        Assert.False(f.Hub.Hub.buildActivity!.IsShown);
        f.Click(alert.Ok);
        Assert.False(alert.IsShown);
    }

    [Fact]
    public void TilesThatNeedAMekanShowALockUntilOneIsConnected()
    {
        using var f = new ScreensFixture(mekansConnected: false);
        Assert.All(f.Menu.MekanTiles, t => Assert.Equal(HubSprites.Lock, t.Icon.Sprite));
        // Building needs no mekan, so its tile shows its own picture even now.
        Assert.Equal(HubSprites.Build, f.Menu.BuildButton.Icon.Sprite);
        Assert.Equal(MainMenuScreen.NO_MEKAN, f.Menu.StatusText);

        // A mekan connecting while the menu is open unlocks the tiles at once.
        f.Hub.Mekans[1].IsUp = true;
        // Only the link's flag changes, with no call to the hub: the menu has to notice it by
        // itself within one frame.
        f.Frame();
        Assert.Equal([HubSprites.Dance, HubSprites.Race, HubSprites.TicTacToe], f.Menu.MekanTiles.Select(t => t.Icon.Sprite));
        Assert.NotEqual(MainMenuScreen.NO_MEKAN, f.Menu.StatusText);
    }

    [Fact]
    public void WithoutAMekanTheHeaderShowsTheStatusAloneInTheMiddleOfItsChip()
    {
        using var f = new ScreensFixture(mekansConnected: false);
        var chip = f.Menu.Root.Find("Status")!;
        var status = chip.Find("Text")!;

        Assert.False(chip.Find("Name")!.ActiveSelf);
        // Centred means that half of the spare height lies above the text: in a chip 60 high, a
        // text 30 high starts 15 below the chip's top. The last argument allows for rounding at
        // two decimals.
        Assert.Equal(chip.Rect.Y + ((chip.Rect.Height - status.Rect.Height) / 2), status.Rect.Y, 2);
    }

    [Theory]
    [InlineData("Race", OndrelGUI.ACTIVITY_RACE)]
    [InlineData("Build", OndrelGUI.ACTIVITY_BUILD)]
    [InlineData("Profile", OndrelGUI.ACTIVITY_PROFILE)]
    [InlineData("Settings", OndrelGUI.ACTIVITY_SETTINGS)]
    public void EachTileOpensItsScreenWithTheMenuButtonThatLeadsBack(string tile, int activity)
    {
        using var f = new ScreensFixture();
        f.Click(ScreensFixture.Named<IconButton>(f.Menu.Tiles, tile));
        var hub = f.Hub.Hub;
        Assert.Equal(activity, hub.currentActivity);
        ScreenObject?[] screens = [hub.danceActivity, hub.buildActivity, hub.raceActivity, hub.ticTacActivity, hub.profilePanel, hub.settingsPanel];
        // Single proves two things at once: the tile opened a screen, and no other of the six is
        // open beside it.
        var shown = Assert.Single(screens, s => s!.IsShown)!;
        Assert.False(f.Menu.IsShown);
        var menuButton = Assert.IsType<MainMenuButtonScreen>(hub.mainMenuButton);
        Assert.True(menuButton.IsShown);
        // Being shown is not enough. The hit test proves that the opened screen does not lie over
        // the button and swallow the tap that leads back.
        Assert.Same(menuButton.Button, f.Ui.HitTest(f.At(menuButton.Button)));

        f.Click(menuButton.Button);
        Assert.True(f.Menu.IsShown);
        Assert.False(shown.IsShown);
        Assert.False(menuButton.IsShown);
    }

    [Fact]
    public void TheDisconnectedNoticeCoversTheMenuAndItsOkLeadsToTheSelection()
    {
        using var f = new ScreensFixture();
        // The remote is open when the link goes, so that the end of the test can tell whether the
        // menu comes back on its tiles or on the stale remote.
        f.Menu.ShowRemote();
        f.Frame();
        var hub = f.Hub.Hub;
        // The mekan must already be down when the hub is told, since the call passes the mekan and
        // not its new state.
        f.Hub.Mekans[0].IsUp = false;
        hub.ConnectionStateChange(f.Hub.Mekans[0]);
        f.Frame();
        var notice = Assert.IsType<NoticeScreen>(hub.disconnectedScreen);
        Assert.True(notice.IsShown);
        Assert.False(f.Menu.IsShown);
        Assert.Equal(HubScreens.DISCONNECTED_TITLE, notice.Title.Text);

        // Enter stands in for a tap on Ok and must lead on to the connecting activity, not just
        // close the notice.
        f.KeyDown(Key.Enter);
        Assert.False(notice.IsShown);
        Assert.Equal(OndrelGUI.ACTIVITY_CONNECTING, hub.currentActivity);

        hub.ReturnToMainMenu();
        f.Frame();
        Assert.True(f.Menu.Tiles.IsShown);
        Assert.False(f.Remote.IsShown);
    }

    [Fact]
    public void ButtonsClickWithTheAppsClickSound()
    {
        // Each clip is 44100 samples at 44100 Hz, one second long, so the click is still playing
        // when it is checked after the tap's frames.
        using var f = new ScreensFixture(sounds: name => new AudioClip(name, new float[44100], 44100));
        var click = f.Hub.Hub.buttonClick;
        Assert.Equal(MainMenuScreen.CLICK_SOUND, click.Clip?.Name);
        Assert.False(click.IsPlaying);
        f.Click(f.Menu.RemoteButton);
        Assert.True(click.IsPlaying);
    }

    [Fact]
    public void TheRemoteTileOpensTheRemoteAndItsMenuButtonComesBack()
    {
        using var f = new ScreensFixture();
        f.Click(f.Menu.RemoteButton);
        Assert.True(f.Remote.IsShown);
        Assert.False(f.Menu.Tiles.IsShown);
        f.Click(ScreensFixture.Named<IconButton>(f.Remote.Root, "Menu"));
        Assert.True(f.Menu.Tiles.IsShown);
        Assert.False(f.Remote.IsShown);
    }
}
