/*
 * Exercises the settings screen: the connected mekan's name, volume and identify button, the saved
 * volume, and the privacy panel with its links. Most tests open it through the hub on a profile
 * fixture, then read the view or the commands recorded by the mekan slots. The volume is shared
 * with the remote screen, so several checks change it on one and read it on the other. The screen
 * takes up the current state when it is shown, which is why tests leave it and open it again.
 */
using MekanCompanion.App;
using MekanCompanion.App.Screens;
using MekanCompanion.Platform.Ui;

namespace MekanCompanion.Tests.App.Screens;

public sealed class SettingsScreenTests
{
    /// <summary>
    /// The address is the fixture's own, so this mekan counts as registered whenever it is
    /// connected. Name 3 with suffix AB shows as "Gubbo-AB".
    /// </summary>
    private const string Known = ProfileFixture.ADDRESS + ",3,0,0,2 Mar 2026,0,AB,2,4\n";

    [Theory]
    [InlineData(Known, true, "Gubbo-AB")]
    [InlineData(ProfileFixture.ADDRESS + ",3,0,0,2 Mar 2026,0,,2,4\n", true, "Gubbo")]
    [InlineData(ProfileFixture.ADDRESS + ",99,0,0,2 Mar 2026,0,AB,2,4\n", true, "-AB")] // a name id past the list names nothing
    [InlineData("D0:7A:10:00:00:09,3,0,0,2 Mar 2026,0,,2,4\n", true, Settings.NO_MEKAN)] // connected, not registered
    [InlineData(Known, false, Settings.NO_MEKAN)]
    public void TheMekansNameVolumeAndIdentifyButtonNeedAConnectedRegisteredMekan(string knownFile, bool connected, string name)
    {
        using var f = new ProfileFixture(knownFile, connected: connected);
        f.Hub.OnSettings();
        f.Screens.Frame();
        var s = f.Settings;
        // The expected name decides the other checks. A row showing only "-AB" still counts as
        // registered, so its volume and identify button must be available.
        var registered = name != Settings.NO_MEKAN;
        Assert.Equal(name, s.View.settingsMekanName.Text);
        Assert.Equal(registered, s.View.volumeObj.IsShown);
        Assert.Equal(!registered, s.View.noMekanHint.IsShown);
        Assert.Equal(registered, s.View.identifyBtn.Interactable);
        Assert.False(s.View.privacyPanel.IsShown);
        Assert.Equal("V - 1.0.0", s.View.version.Text);
    }

    [Fact]
    public void TheScreenFollowsTheMekanEachTimeItIsShown()
    {
        using var f = new ProfileFixture(Known);
        f.Hub.OnSettings();
        f.Screens.Frame();
        f.Hub.ReturnToMainMenu();
        // The mekan goes down while the screen is hidden, so the name and volume shown earlier
        // must be replaced on the next opening.
        f.Screens.Hub.Mekans[^1].IsUp = false;
        f.Hub.OnSettings();
        f.Screens.Frame();
        Assert.Equal(Settings.NO_MEKAN, f.Settings.View.settingsMekanName.Text);
        Assert.False(f.Settings.View.volumeObj.IsShown);
    }

    [Fact]
    public void TheVolumeSliderSetsTheMekansVolumeThroughTheHubAndStaysInStepWithTheRemote()
    {
        using var f = new ProfileFixture(Known);
        f.Hub.OnSettings();
        f.Screens.Frame();
        var slider = f.Settings.View.volumeSlider;
        Assert.Equal(RemoteScreen.START_VOLUME, slider.Value);

        // Clears the commands sent so far, so that those found below come from the slider.
        f.Screens.Hub.ClearSent();
        var r = slider.WorldRect;
        // Half a handle's width in from the left edge is where the handle's centre rests at the
        // minimum, so pressing there gives exactly 0.
        f.Screens.Down(f.Screens.Ui.CanvasToWindow(new(r.X + (slider.HandleSize / 2), r.Center.Y)));
        f.Screens.Up(f.Screens.Ui.CanvasToWindow(new(r.X + (slider.HandleSize / 2), r.Center.Y)));
        Assert.Equal(0f, slider.Value);
        Assert.Contains("27420F4444000E00", f.Screens.Hub.Mekans[0].SentHex);
        slider.Value = 100;
        // The last byte carries the volume in hexadecimal: 0 was sent as 00, and 100 is sent as
        // 64. The percentage is taken of 255, so 100 shows as 39%.
        Assert.Equal("27420F4444000E64", f.Screens.Hub.Mekans[0].SentHex.Last());
        Assert.Equal("39%", ScreensFixture.Named<UiText>(f.Settings.Root, "Percent").Text);
        Assert.Equal(100f, f.Screens.Remote.Volume.Value);

        // Moved on the remote, the settings slider follows the next time it opens.
        f.Hub.ReturnToMainMenu();
        f.Screens.Menu.ShowRemote();
        f.Screens.Frame();
        Assert.Equal("39%", ScreensFixture.Named<UiText>(f.Screens.Remote.Root, "VolumeText").Text);
        f.Screens.Remote.Volume.Value = 255;
        f.Hub.OnSettings();
        f.Screens.Frame();
        Assert.Equal(255f, slider.Value);
    }

    [Fact]
    public void TheVolumeIsKeptFromOneRunToTheNextOnceItHasSettled()
    {
        // The folder is declared outside the first fixture's block, so it outlives that run and
        // the second one finds the file.
        using var data = new TempFolder();
        using (var f = new ScreensFixture(dataPath: data.Path))
        {
            f.Frame();
            Assert.Equal(RemoteScreen.START_VOLUME, f.Remote.Volume.Value);
            f.Remote.Volume.Value = 100;
            // Half a second after the change nothing is written yet. The volume then moves to 120,
            // and 1.2 seconds later the file holds that value alone.
            f.Hub.Host.RunFor(0.5f);
            Assert.False(File.Exists(data.File(SavedSettings.FILE_NAME)));
            f.Remote.Volume.Value = 120;
            f.Hub.Host.RunFor(1.2f);
            Assert.Equal("volume=120\n", File.ReadAllText(data.File(SavedSettings.FILE_NAME)));
        }

        using var next = new ScreensFixture(dataPath: data.Path);
        next.Frame();
        Assert.Equal(120f, next.Remote.Volume.Value);
        next.Hub.Hub.OnSettings();
        next.Frame();
        // 120 of 255 is 47%, so the settings slider also starts from the saved volume, not only
        // the remote.
        Assert.Equal("47%", ScreensFixture.Named<UiText>(((Settings)next.Hub.Hub.settingsPanel!).Root, "Percent").Text);
    }

    [Fact]
    public void IdentifyMakesTheMekanBeepAndBlink()
    {
        using var f = new ProfileFixture(Known);
        f.Hub.OnSettings();
        f.Screens.Frame();
        f.Screens.Hub.ClearSent();
        f.Tap(f.Settings.Root, "Identify");
        // The beep and the blinking are spread over time, so the app runs on for 2.5 seconds
        // before the commands are collected.
        f.Screens.Hub.Host.RunFor(2.5f);
        var sent = f.Screens.Hub.Mekans[0].SentHex.ToArray();
        Assert.Contains("27420F4444001F00", sent); // group 0
        Assert.Contains("27420F4444001802", sent); // index 2
        Assert.Contains("27420F4444004807", sent); // all lights on
        Assert.Contains("27420F4444004907", sent); // and off again
    }

    /// <summary>
    /// Each row pairs the name of a link control with the address it must open.
    /// </summary>
    [Theory]
    [InlineData("Terms", "https://mekan-companion.example/terms")]
    [InlineData("PrivacyPolicy", "https://mekan-companion.example/privacy")]
    [InlineData("California", "https://mekan-companion.example/privacy#california")]
    [InlineData("DoNotSell", "https://mekan-companion.example/privacy/do-not-sell")]
    [InlineData("Children", "https://mekan-companion.example/privacy/children")]
    public void EachLegalLinkOpensItsPageFromThePrivacyPanel(string link, string url)
    {
        using var f = new ProfileFixture();
        f.Hub.OnSettings();
        f.Screens.Frame();
        var s = f.Settings;
        f.Tap(s.Root, "Privacy");
        Assert.True(s.View.privacyPanel.IsShown);

        // The window of the tests is phone-shaped: the wide card is the one on screen.
        var wide = s.View.privacyPanel.Find("Wide")!;
        Assert.True(wide.IsShown);
        Assert.False(s.View.privacyPanel.Find("Tall")!.IsShown);
        // There is nothing to copy until a link has been chosen, so the button starts hidden.
        Assert.False(wide.Find("CopyAddress")!.IsShown);
        f.Tap(wide, link);
        Assert.Equal([url], f.Screens.Hub.Host.App.OpenedUrls);

        // Without a browser nothing would open: the address shows, and Copy puts it on the clipboard.
        Assert.EndsWith("\n" + url, ((UiText)wide.Find("Text")!).Text, StringComparison.Ordinal);
        f.Tap(wide, "CopyAddress");
        Assert.Equal(url, f.Screens.Hub.Host.App.CopiedText);
        f.Tap(wide, "Close");
        Assert.False(s.View.privacyPanel.IsShown);

        // Opening the panel again must bring back the general text and hide the copy button,
        // leaving nothing of the link chosen before.
        s.OnPrivacyBtn();
        Assert.Equal(SettingsLayout.PRIVACY_TEXT, ((UiText)wide.Find("Text")!).Text);
        Assert.False(wide.Find("CopyAddress")!.IsShown);
    }

    [Fact]
    public void ThePrivacyPanelIsClosedEveryTimeTheScreenOpens()
    {
        using var f = new ProfileFixture();
        f.Hub.OnSettings();
        f.Settings.OnPrivacyBtn();
        f.Hub.ReturnToMainMenu();
        // No frame is run after this call, so the panel has to be closed by the opening itself and
        // not by a later update.
        f.Hub.OnSettings();
        Assert.False(f.Settings.View.privacyPanel.IsShown);
    }
}
