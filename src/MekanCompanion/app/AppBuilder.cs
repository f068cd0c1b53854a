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
        var app = AppScene.Build(scene, options.Renderer, options.Sprites);

        // Until the hub's menu exists the placeholder stands in for it, hidden until the selection
        // screen (shown from the first frame, with the logos) gives way to it.
        if (app.Hub.mainMenu is null)
        {
            var menu = new PlaceholderScreen(app.Ui);
            menu.SetActive(false);
            app.Hub.mainMenu = scene.Add(menu);
        }

        MekanSelectLayout.Create(scene, app.Ui, app.Hub, switchHint: options.SwitchHint);
        return app;
    }
}
