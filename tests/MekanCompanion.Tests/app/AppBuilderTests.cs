/*
 * Builds the app's scene with AppBuilder on a headless host, runs a few frames and checks what the
 * scene then holds and draws. One test follows the opening screen and the hub's menu through a
 * recording renderer, one opens the classic link page from the settings, and one runs with no
 * renderer. The network manager and the BLE API are shared state, so they are reset before and
 * after each test.
 */
using MekanCompanion.App;
using MekanCompanion.App.Screens;
using MekanCompanion.Ble;
using MekanCompanion.Core;
using MekanCompanion.Platform;
using MekanCompanion.Platform.Render;
using MekanCompanion.Style;

namespace MekanCompanion.Tests.App;

public sealed class AppBuilderTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test, so this runs before each of them and Dispose
    /// after it.
    /// </summary>
    public AppBuilderTests()
    {
        NetworkManager.ResetForTests();
        BLEAPI.ResetInstance();
    }

    public void Dispose()
    {
        NetworkManager.ResetForTests();
        BLEAPI.ResetInstance();
    }

    [Fact]
    public void TheSceneBuiltForEveryHostRunsHeadlessAndDrawsEachFrame()
    {
        var host = new HeadlessHost(Path.GetTempPath());
        var renderer = new RecordingRenderer(1280, 720);
        var app = AppBuilder.Build(host.Scene, new AppOptions { Renderer = renderer });
        host.Run(3);
        Assert.Same(app.Ui, host.Scene.Ui);

        // The app opens on the selection screen, its backdrop drawn from the first frame; once it
        // gives way, the hub's main menu shows.
        Assert.Same(host.Scene.Find<MekanSelect>(), app.Hub.mekanSelect);
        Assert.True(app.Hub.mekanSelect!.IsShown);
        // (The splash logos' cover, a copy of the backdrop, may draw it once more while a logo fades.)
        Assert.True(renderer.Calls.Count(c => c.Kind == RenderCallKind.FillGradientRect && c.Color == HubStyle.Paper) >= 3);
        Assert.Same(host.Scene.Find<MainMenuScreen>(), app.Hub.mainMenu);
        Assert.False(app.Hub.mainMenu!.IsShown);
        app.Hub.ReturnToMainMenu();
        // Dropping the calls recorded so far means the title can come from nothing but the single
        // frame stepped next.
        renderer.Clear();
        host.Step();
        Assert.Contains(MainMenuScreen.TITLE, renderer.Texts);
        Assert.Equal(AppNetwork.MEKAN_SLOTS, app.Mekans.Length);
        Assert.Equal(AppNetwork.QUIB_SLOTS, app.Quibs.Length);
    }

    [Fact]
    public void TheClassicLinkPageOpensFromSettingsWithTheHostsDeviceNameAndSaysSoWithoutAPlugin()
    {
        // BTControl is shared between tests, so it is reset here and again at the end. With no
        // plugin installed the page has to report NO_ANDROID.
        MekanCompanion.Toy.BTControl.ResetShared();
        MekanCompanion.Platform.Classic.ClassicPluginRegistry.Install(null);
        var host = new HeadlessHost(Path.GetTempPath());
        var app = AppBuilder.Build(host.Scene, new AppOptions { ClassicDevice = "rfcomm0", ClassicHint = "Bind it first." });
        host.Run(3);
        var page = host.Scene.Find<ClassicLinkScreen>()!;
        Assert.Same(app.Hub.settingsPanel, page.Parent);
        app.Hub.OnSettings();
        host.Step();
        Assert.False(page.IsShown);

        Assert.IsType<IconButton>(((Settings)app.Hub.settingsPanel!).View.tools.Find("ClassicLink")).Click();
        host.Step();
        Assert.True(page.IsShown);
        // The device name given in the options must reach both the text field and the control
        // behind it.
        Assert.Equal(("rfcomm0", "rfcomm0", "Bind it first."), (page.Field.Text, page.Control.deviceName, page.Hint.Text));
        Assert.Equal(MekanCompanion.Toy.BTControl.NO_ANDROID, page.Status.Text);
        MekanCompanion.Toy.BTControl.ResetShared();
    }

    [Fact]
    public void WithoutARendererTheSceneStillRuns()
    {
        var host = new HeadlessHost(Path.GetTempPath());
        AppBuilder.Build(host.Scene, new AppOptions());
        host.Run(3);
        Assert.Equal(3, host.Clock.FrameCount);
    }
}
