/*
 * Checks the network page that opens from the settings screen, in two set-ups. The first test
 * clicks through the hub's real buttons with no network configured, covering opening, closing and
 * leaving the page. The second runs an app harness with a motion sensor, switches the page on
 * directly and examines the text it draws through a recording renderer.
 */
using MekanCompanion.App;
using MekanCompanion.App.Screens;
using MekanCompanion.Platform.Render;
using MekanCompanion.Platform.Ui;
using MekanCompanion.Tests.App;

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
        Assert.True(page.View.emptyCard.IsShown);
        Assert.All(page.View.rowViews, v => Assert.False(v.Card.IsShown));
        Assert.Equal("The IP transport is off.", page.View.summary.Text);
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

    [Fact]
    public void AMotionSensorsCardSaysWhatItIsAndKeepsItsLongMessagesInsideTheCard()
    {
        using var app = new AppHarness("t,imu");
        HubScreens.Build(app.Host.Scene, app.App.Ui, app.Hub);
        var page = app.Host.Scene.Find<NetworkPage>()!;
        // The screens are built by hand here, so the page is given the app's network before it is
        // shown.
        page.network = app.App.Network;
        app.Run(0.5f);
        app.Hub.OnSettings();
        app.Step();
        page.SetActive(true);
        var view = page.View.rowViews[0];
        // More than 200 characters are awaited so that the message is too long for its line; a
        // short one would fit and leave the shortening below untested.
        app.RunUntilLinked(() => view.Recent.Text.Length > 200, 5, "the sensor's messages on the page");
        Assert.Equal(app.Roster.Sensors[0].Name + "  ·  motion sensor", view.Title.Text);

        var renderer = new RecordingRenderer(1280, 720);
        app.App.Ui.Renderer = renderer;
        app.Step();
        var ui = app.App.Ui;
        var r = view.Card.WorldRect;
        // The card's rectangle is in canvas units while the recorded draws are compared in window
        // pixels, so both corners are converted first.
        var (a, b) = (ui.CanvasToWindow(r.Position), ui.CanvasToWindow(new System.Numerics.Vector2(r.Right, r.Bottom)));
        // Only the vertical span picks the card's texts. Filtering by X here as well would drop
        // the very texts that run out sideways, and the last check could not fail.
        var inCard = renderer.Calls.Where(c => c.Kind == RenderCallKind.DrawText && c.Rect.Y >= a.Y && c.Rect.Bottom <= b.Y).ToList();
        Assert.Contains(inCard, c => c.Text!.StartsWith("Last: ", StringComparison.Ordinal) && c.Text.EndsWith('…'));
        Assert.All(inCard, c => Assert.True(c.Rect.X >= a.X && c.Rect.Right <= b.X, "\"" + c.Text + "\" leaves its card"));
    }
}
