using MekanCompanion.App;
using MekanCompanion.Platform.Ui;

namespace MekanCompanion.Tests.App.Screens;

public sealed class NetworkPageTests
{
    [Fact]
    public void SettingsOpensThePageWhichSaysHowToConfigureTheNetworkWhenNothingIs()
    {
        using var f = new ProfileFixture();
        f.Hub.OnSettings();
        f.Screens.Frame();
        var page = f.Screens.Hub.Host.Scene.Find<NetworkPage>()!;
        Assert.False(page.IsShown);

        f.Screens.Click((UiButton)f.Settings.Root.Find("OpenNetwork")!);

        Assert.True(page.IsShown);
        Assert.True(page.emptyCard!.IsShown);
        Assert.All(page.rowViews, v => Assert.False(v.Card.IsShown));
        Assert.Equal("The IP transport is off.", page.summary!.Text);
        Assert.Contains("--network", NetworkStatus.HOW_TO_START, StringComparison.Ordinal);

        f.Screens.Click((UiButton)page.Root.Find("Close")!);
        Assert.False(page.IsShown);
        Assert.True(f.Settings.IsShown);

        // Leaving settings leaves the page, so settings open on themselves next time.
        f.Screens.Click((UiButton)f.Settings.Root.Find("OpenNetwork")!);
        f.Hub.ReturnToMainMenu();
        f.Screens.Frame();
        f.Hub.OnSettings();
        f.Screens.Frame();
        Assert.False(page.IsShown);
    }
}
