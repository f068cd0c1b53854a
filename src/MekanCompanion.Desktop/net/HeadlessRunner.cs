using MekanCompanion.App;
using MekanCompanion.BlueZ;
using MekanCompanion.Platform;
using MekanCompanion.Platform.Ble;
using MekanCompanion.Platform.Classic;
using MekanCompanion.Playroom;

namespace MekanCompanion.Desktop.Net;

/// <summary>
/// Runs the app's scene with no window: wall-clock frames at the target rate, nothing drawn or
/// heard, the playroom's toys live, until Ctrl-C or the last of <see cref="DesktopOptions.Frames"/>.
/// The network serves as it does with a window.
/// </summary>
internal static class HeadlessRunner
{
    private const int RestFrames = 3;

    public static int Run(DesktopOptions options, NetworkFile? network)
    {
        var clock = new FrameClock();
        var input = new InputState();
        Engine.Install(
            clock,
            new SystemWallClock(),
            new SeededRandom(),
            new DesktopAppServices(options.DataDir, DesktopHost.Version, UrlOpener.Open),
            input,
            new AudioSystem(new SilentAudioBackend()));
        var scene = new Scene(clock);
        using var radio = new SimulatedBlePlugin { Delivery = BleDelivery.Listener };
        using var bluez = options.Ble == BlePluginKind.Bluez ? new BlueZPlugin() : null;
        if (bluez is null)
        {
            Roster.Parse(options.Roster ?? Roster.DEFAULT).AddTo(radio);
        }

        BlePluginRegistry.Install(bluez ?? (IBlePlugin)radio);
        ClassicPluginRegistry.Install(null);
        AppBuilder.Build(scene, new AppOptions { Roster = options.Roster, Network = network, ConsolePort = options.ConsolePort });

        using var stop = new ManualResetEventSlim();
        void OnCancel(object? sender, ConsoleCancelEventArgs e)
        {
            e.Cancel = true;
            stop.Set();
        }

        Console.CancelKeyPress += OnCancel;
        try
        {
            Console.Error.WriteLine("Mekan Companion runs without a window" + (options.Frames is { } n ? " for " + n + " frames" : "; Ctrl-C stops it"));
            scene.Begin();
            var notice = new ConsoleNotice(told: false);
            if (bluez is null)
            {
                radio.StartLive();
            }

            var pacer = new FramePacer();
            while (!stop.IsSet && !scene.QuitRequested && !(options.Frames is { } last && clock.FrameCount >= last))
            {
                var dt = pacer.BeginFrame(clock.TargetFrameRate);
                input.BeginFrame();
                scene.Frame(dt, input);
                notice.AfterFrame();
                pacer.EndFrame(clock.TargetFrameRate);
            }

            // The hub rests every toy (motors off, then lights) before the network and the radio go.
            scene.Pause(true);
            for (var i = 0; i < RestFrames; i++)
            {
                input.BeginFrame();
                scene.Frame(1f / 30f, input);
            }

            scene.Quit();
            return 0;
        }
        finally
        {
            Console.CancelKeyPress -= OnCancel;
            BlePluginRegistry.Install(null);
        }
    }
}
