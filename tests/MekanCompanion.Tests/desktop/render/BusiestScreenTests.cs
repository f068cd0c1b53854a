/*
 * Runs the whole app beside the playroom over a simulated radio and counts what one frame costs to
 * draw. The test taps its way to a connected mekan, opens the remote, holds two keys for 60 frames
 * and then reads the counters, which describe the last frame only. The log sink, network manager,
 * BLE interface and plugin registry are static, so they are reset around the test.
 */
using MekanCompanion.App;
using MekanCompanion.App.Screens;
using MekanCompanion.Art;
using MekanCompanion.Ble;
using MekanCompanion.Core;
using MekanCompanion.Desktop.Panel;
using MekanCompanion.Desktop.Render;
using MekanCompanion.Platform;
using MekanCompanion.Platform.Ble;
using MekanCompanion.Platform.Render;
using MekanCompanion.Platform.Ui;
using MekanCompanion.Playroom;
using MekanCompanion.Tests.App;

namespace MekanCompanion.Tests.Desktop.Render;

/// <summary>The busiest screen as the desktop draws it: the remote with a mekan driving, beside the playroom.</summary>
public sealed class BusiestScreenTests : IDisposable
{
    /// <summary>
    /// Saved by the field initialiser, which runs before the constructor body puts in its own sink.
    /// </summary>
    private readonly ILogSink previousSink = Log.Sink;

    public BusiestScreenTests()
    {
        Log.Sink = new CapturingLogSink();
        NetworkManager.ResetForTests();
        BLEAPI.ResetInstance();
    }

    public void Dispose()
    {
        Log.Sink = previousSink;
        NetworkManager.ResetForTests();
        BLEAPI.ResetInstance();
        // The test has disposed its radio by now, so the registry must not keep it for later
        // tests.
        BlePluginRegistry.Install(null);
    }

    [Fact]
    public void TheRemoteWithAMekanDrivingTakesFewerThanThreeHundredDrawCallsAFrame()
    {
        using var radio = new SimulatedBlePlugin();
        using var data = new TempFolder();
        // Written before the app is built, so that it starts out knowing the mekan with this
        // address.
        File.WriteAllText(data.File("/known.txt"), "D0:7A:10:00:00:01,3,1,2,4 Mar 2025,0,Zed,2,1\n");
        BlePluginRegistry.Install(radio);
        var host = new HeadlessHost(data.Path);
        var roster = Roster.Parse(Roster.DEFAULT);
        roster.AddTo(radio);
        var window = new RecordingRenderer(1280, 720);
        var canvas = new CountingCanvas(window);
        var cache = new PictureCache(canvas);
        var view = new PlayroomView(new ToyDirectory(roster), cache);
        var app = AppBuilder.Build(host.Scene, new AppOptions { Renderer = view.AppRenderer, Sprites = SpriteLibrary.Shared });
        host.Scene.Begin();
        // One frame of 1/30 s. The counters are cleared first, and input is set after
        // Input.BeginFrame so that this frame sees it. The app is drawn inside view.Frame, so both
        // halves share one cache frame.
        void Frame(Action<InputState>? input = null)
        {
            radio.Step(1f / 30f);
            canvas.Clear();
            cache.BeginFrame();
            host.Input.BeginFrame();
            input?.Invoke(host.Input);
            view.Frame(host.Input, () => host.Scene.Frame(1f / 30f, host.Input));
            cache.EndFrame();
        }

        void Tap(UiButton? button)
        {
            // Waits up to 300 frames, ten simulated seconds, for the button to show; a null button
            // waits too, then throws below.
            for (var i = 0; i < 30 * 10 && button?.IsShown != true; i++)
            {
                Frame();
            }

            var at = app.Ui.CanvasToWindow(button!.WorldRect.Center);
            // Press and release go in separate frames, at a point measured once the wait is over.
            Frame(i => (i.PointerPosition, i.PointerDown, i.PointerHeld) = (at, true, true));
            Frame(i => (i.PointerPosition, i.PointerUp) = (at, true));
        }

        // The known mekan, as a person connects it: connect, past the remote warning, found.
        var select = app.Hub.mekanSelect!;
        Tap(select.View.mode1Button);
        Tap(select.View.continueButton);
        var menu = (MainMenuScreen)app.Hub.mainMenu!;
        for (var i = 0; i < 30 * 40 && !menu.IsShown; i++)
        {
            Frame();
        }

        Assert.True(app.Mekans.Any(m => m.Connected) && menu.IsShown, "no mekan connected");
        menu.ShowRemote();
        for (var f = 0; f < 60; f++)
        {
            Frame(i =>
            {
                // The key goes down in the first frame only and is held in all 60.
                i.SetKey(Key.Up, f == 0, true);
                i.SetKey(Key.Left, f == 0, true);
            });
        }

        // A draw call: a shape or text drawn as it is, or a picture or box drawn from the atlas.
        var calls = canvas.ShapeCalls + cache.TilesDrawn;
        Assert.True(calls < 300, calls + " draw calls: " + cache.TilesDrawn + " from the atlas (" + canvas.TilesDrawn + " quads), " + canvas.ShapeCalls + " shapes and texts");
        // Guards the limit above: a screen that drew little, or went round the cache, would also
        // make few calls.
        Assert.True(cache.TilesDrawn > 50, "only " + cache.TilesDrawn + " pictures drawn from the atlas");
        Assert.True(roster.Mekans.Any(m => m.MotorSpeed(VirtualMekan.LEFT_MOTOR) != 0), "the mekan is not driving");
    }
}
