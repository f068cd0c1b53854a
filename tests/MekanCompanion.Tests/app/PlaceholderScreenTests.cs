/*
 * Checks the placeholder screen by its recorded draw calls and by a hit test, on a headless host
 * with no window.
 */
using MekanCompanion.App;
using MekanCompanion.Platform;
using MekanCompanion.Platform.Render;
using MekanCompanion.Platform.Ui;

namespace MekanCompanion.Tests.App;

public sealed class PlaceholderScreenTests
{
    [Fact]
    public void ItShowsTheAppsNameAndAWholeMekanTurningInOneRectangle()
    {
        var host = new HeadlessHost(Path.GetTempPath());
        var renderer = new RecordingRenderer(1280, 720);
        var ui = new UiRoot(renderer);
        host.Scene.Ui = ui;
        host.Scene.Add(new PlaceholderScreen(ui));

        host.Run(2);
        // Dropping the calls of the first two frames leaves those of a single Step, so each text
        // and model is expected once.
        renderer.Clear();
        host.Step();

        Assert.Equal([PlaceholderScreen.TITLE, PlaceholderScreen.SUBTITLE], renderer.Texts);
        var models = renderer.Calls.Where(c => c.Kind == RenderCallKind.DrawPartModel).ToList();
        Assert.Equal(["T.Body.0", "T.Dome.0"], models.Select(m => m.Text));
        // Body and dome are separate models; sharing one rectangle is what makes them line up as a
        // single mekan.
        Assert.Equal(models[0].Rect, models[1].Rect);
        Assert.True(models[0].Value > 0, "the mekan turns as frames pass");
    }

    [Fact]
    public void ItTakesNoPressesAwayFromTheScreensAboveIt()
    {
        var host = new HeadlessHost(Path.GetTempPath());
        var ui = new UiRoot();
        host.Scene.Ui = ui;
        host.Scene.Add(new PlaceholderScreen(ui));
        host.Step();
        // Null means that no element claims the press, so it stays free for other screens.
        Assert.Null(ui.HitTest(new System.Numerics.Vector2(640, 360)));
    }
}
