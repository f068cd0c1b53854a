/*
 * Parses a short script and plays it against the scene AppBuilder makes, checking when it ends,
 * when the screenshot is asked for and what was drawn. NetworkManager and BLEAPI hold static
 * state, so it is reset both before and after the test.
 */
using MekanCompanion.App;
using MekanCompanion.Ble;
using MekanCompanion.Core;
using MekanCompanion.Platform;
using MekanCompanion.Platform.Render;
using MekanCompanion.Platform.Script;
using MekanCompanion.Style;

namespace MekanCompanion.Tests.App;

/// <summary>The steps the desktop app plays with --script, played on the headless host against the app's own scene.</summary>
public sealed class ScriptedAppTests : IDisposable
{
    public ScriptedAppTests()
    {
        NetworkManager.ResetForTests();
        BLEAPI.ResetInstance();
    }

    public void Dispose()
    {
        // Resetting again here keeps the scene built by this test from reaching the next one.
        NetworkManager.ResetForTests();
        BLEAPI.ResetInstance();
    }

    [Fact]
    public void AScriptDrivesTheAppSceneFrameByFrameUntilItQuits()
    {
        var host = new HeadlessHost(Path.GetTempPath());
        var renderer = new RecordingRenderer(1280, 720);
        // The recording renderer goes in through the options, so the app's own drawing can be
        // examined afterwards.
        AppBuilder.Build(host.Scene, new AppOptions { Renderer = renderer });
        var shots = new List<(string File, long Frame)>();
        var script = ScriptParser.Parse(
            """
            at 3 click 640 360
            at 5 press 100 100
            at 6 move 300 120
            at 7 release
            at 8 key Escape
            at 9 type mekan
            at 10 screenshot menu.png
            at 12 quit
            """,
            "walk.txt");
        // The callback notes the file name and the frame count in place of saving a picture, which
        // shows that the request came on frame 10.
        var player = new ScriptPlayer(script, null, file => shots.Add((file, host.Clock.FrameCount)));

        // Run returns the frame of the quit line, 12, and QuitRequested tells that the script
        // asked for the end.
        Assert.Equal(12, player.Run(host));
        Assert.True(player.QuitRequested);
        Assert.Equal([("menu.png", 10L)], shots);
        // The app opens on the selection screen, with its logos.
        Assert.True(host.Scene.Find<MekanSelect>()!.IsShown);
        Assert.Contains(renderer.Calls, c => c.Kind == RenderCallKind.FillGradientRect && c.Color == HubStyle.Paper);
    }
}
