using MekanCompanion.Platform;

namespace MekanCompanion.App;

/// <summary>
/// Builds the app's one scene: every long-lived screen object and the user interface. Every host
/// (the desktop window, the headless host of the tests) builds the scene through here.
/// </summary>
public static class AppBuilder
{
    public static void Build(Scene scene, AppOptions options)
    {
        var screen = scene.Add(new PlaceholderScreen(options.Renderer));
        scene.Ui = screen;
    }
}
