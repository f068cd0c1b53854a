using MekanCompanion.Platform;

namespace MekanCompanion.App;

/// <summary>
/// Builds the app's one scene: every long-lived screen object and the user interface. Every host
/// (the desktop window, the headless host of the tests) builds the scene through here.
/// </summary>
public static class AppBuilder
{
    public static AppScene Build(Scene scene, AppOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        var app = AppScene.Build(scene, options.Renderer, options.Sprites, options.Network, options.ConsolePort);
        foreach (var sensor in options.MotionSensors)
        {
            AppNetwork.AddMotionSensor(app.Network, sensor);
        }

        Screens.HubScreens.Build(scene, app.Ui, app.Hub);
        Screens.ClassicLinkScreen.AddTo(scene, app.Ui, app.Hub, options.ClassicDevice, options.ClassicHint);
        Screens.MotionScreen.AddTo(scene, app.Ui, app.Hub, app.Motion);

        // Over the hub's screens: the app opens on it, with the logos, and it gives way to the menu.
        var select = MekanSelectLayout.Build(scene, app.Ui, app.Hub, switchHint: options.SwitchHint);
        Screens.HubScreens.UseRegistry(app.Hub, select);
        Screens.HubScreens.BuildStorageNotice(scene, app.Ui, app.Hub, select);
        return app;
    }
}
