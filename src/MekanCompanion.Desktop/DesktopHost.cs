using System.Numerics;
using System.Reflection;
using MekanCompanion.App;
using MekanCompanion.Art;
using MekanCompanion.BlueZ;
using MekanCompanion.Desktop.Gallery;
using MekanCompanion.Desktop.Panel;
using MekanCompanion.Desktop.Render;
using MekanCompanion.Platform;
using MekanCompanion.Platform.Ble;
using MekanCompanion.Platform.Classic;
using MekanCompanion.Platform.Render;
using MekanCompanion.Platform.Script;
using MekanCompanion.Platform.Ui;
using MekanCompanion.Playroom;
using MekanCompanion.Serial;
using Raylib_cs;

namespace MekanCompanion.Desktop;

/// <summary>
/// Runs the app in a Raylib window: installs the engine's services with real clocks, builds the
/// scene, and drives one frame after another: app events, input (from the devices or a script),
/// the scene's frame with drawing beside the playroom panel, the toys' voices, screenshots, then
/// the wait for the next frame. With <see cref="DesktopOptions.Gallery"/> the art gallery takes
/// the whole window instead of the app.
/// </summary>
public sealed class DesktopHost : IDisposable
{
    public const string WINDOW_TITLE = "Mekan Companion";

    private const int RestFrames = 3;

    private static readonly Rgba Background = Rgba.FromHex(0x0B1020);

    private readonly DesktopOptions options;
    private readonly FrameClock clock = new();
    private readonly InputState input = new();
    private readonly RaylibInput devices = new();
    private readonly AppEventTracker appEvents = new();
    private readonly FramePacer pacer = new();
    private readonly FrameTimings timings = new();
    private readonly RaylibRenderer renderer;
    private readonly PictureCache pictures;
    private readonly RaylibAudioBackend? audioDevice;
    private readonly Scene scene;
    private readonly SimulatedBlePlugin radio;
    private readonly SimulatedClassicPlugin? classicRadio;
    private readonly SerialClassicPlugin? serial;
    private readonly BlueZPlugin? bluez;
    private readonly PlayroomView? view;
    private readonly ToySounds? voices;
    private readonly bool windowOpen;

    private DesktopHost(DesktopOptions options, NetworkFile? network)
    {
        this.options = options;
        // Opening the window and building the app each take a good part of the start-up, and the
        // build draws nothing: the app is built on a worker while this thread opens the window.
        var building = Task.Run(() => Build(options, network, clock, input));
        var opened = OpenWindow(options);
        var built = building.GetAwaiter().GetResult();
        radio = built.Radio;
        renderer = built.Renderer;
        pictures = built.Pictures;
        audioDevice = built.AudioDevice;
        scene = built.Scene;
        classicRadio = built.ClassicRadio;
        serial = built.Serial;
        bluez = built.Bluez;
        view = built.View;
        voices = built.Voices;
        Playroom = built.Playroom;
        ToyHandler = built.ToyHandler;
        windowOpen = opened;
        if (!opened)
        {
            Dispose();
            throw new InvalidOperationException(
                "Could not open a window. Is a desktop running (DISPLAY or WAYLAND_DISPLAY set), with OpenGL 3.3?");
        }

        renderer.WindowOpened();
    }

    /// <summary>The virtual toys behind the simulated BLE plugin.</summary>
    public Roster Playroom { get; }

    /// <summary>Does the toy steps of scripts on the playroom's toys; null in the gallery.</summary>
    public IScriptStepHandler? ToyHandler { get; }

    /// <summary>The app's version, as the build stamped it.</summary>
    public static string Version
    {
        get
        {
            var v = typeof(DesktopHost).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "1.0.0";
            var plus = v.IndexOf('+', StringComparison.Ordinal);
            return plus < 0 ? v : v[..plus];
        }
    }

    /// <summary>Runs the app as the command line asked; returns the process exit code.</summary>
    public static int Run(DesktopOptions options)
    {
        Log.MinimumLevel = options.LogLevel;
        if (options.Tls is { } tls)
        {
            return Tls.TlsCommand.Run(tls);
        }

        if (DataFolder.Prepare(options.DataDir) is { } folderProblem)
        {
            Console.Error.WriteLine("Mekan Companion " + folderProblem);
            return 1;
        }

        InputScript? script = null;
        try
        {
            // A bad script line is reported before any window opens.
            if (options.Script is not null)
            {
                script = ScriptParser.Load(options.Script, [PlayroomToyHandler.STEP]);
            }

            if (!Roster.TryParse(options.Roster ?? Roster.DEFAULT, out _, out var rosterProblem))
            {
                Console.Error.WriteLine("Playroom roster: " + rosterProblem);
                return 1;
            }

            // A bad network file is reported before anything starts, and nothing of it is used.
            NetworkFile? network = null;
            if (options.Network is { } networkPath)
            {
                network = NetworkFile.Load(networkPath, AppNetwork.Nodes(), AppNetwork.ConnectionNames());
                if (options.ConsolePort is not null && network.setsListener)
                {
                    Console.Error.WriteLine("--console cannot be used with a network file that sets ip.listenPort or ip.listenAddress "
                        + "(the app has one listener): put a { \"kind\": \"console\" } connection in the file instead.");
                    return 1;
                }
            }

            if (options.Headless)
            {
                return Net.HeadlessRunner.Run(options, network);
            }

            if (DisplayProbe.Problem() is { } displayProblem)
            {
                Console.Error.WriteLine(displayProblem);
                return 1;
            }

            NativeHeap.KeepFreedMemory();
            using var host = new DesktopHost(options, network);
            return host.Loop(script);
        }
        catch (ScriptException e)
        {
            Console.Error.WriteLine("Script error: " + e.Message);
            return 1;
        }
        catch (NetworkFileException e)
        {
            Console.Error.WriteLine("Network file " + e.Message);
            return 1;
        }
        catch (InvalidOperationException e) when (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine(e.Message);
            return 1;
        }
#pragma warning disable CA1031 // The last stop: say what happened and exit with a failure, the window already closed.
        catch (Exception e)
#pragma warning restore CA1031
        {
            Console.Error.WriteLine("Mekan Companion stopped after an unexpected error. Details for a bug report:");
            Console.Error.WriteLine(e);
            return 1;
        }
    }

    public void Dispose()
    {
        foreach (var sensor in Playroom.Sensors)
        {
            sensor.Dispose();
        }

        radio.Dispose();
        classicRadio?.Dispose();
        serial?.Dispose();
        bluez?.Dispose();
        BlePluginRegistry.Install(null);
        ClassicPluginRegistry.Install(null);
        renderer.Dispose();
        audioDevice?.Dispose();
        if (windowOpen)
        {
            Raylib.CloseWindow();
        }
    }

    private int Loop(InputScript? script)
    {
        string? failure = null;
        var player = script is null ? null : new ScriptPlayer(script, ToyHandler is null ? null : [ToyHandler], file => failure ??= Screenshot(file));
        Log.Info("Mekan Companion " + Version + ", data in " + options.DataDir + (renderer.FontFile is { } f ? ", text in " + f : string.Empty));
        // The sensors listen before the app first dials them.
        foreach (var sensor in Playroom.Sensors)
        {
            sensor.StartLive();
        }

        scene.Begin();
        var notice = new Net.ConsoleNotice(told: options.Gallery);
        if (bluez is null)
        {
            radio.StartLive();
        }

        classicRadio?.StartLive();
        while (true)
        {
            var dt = pacer.BeginFrame(clock.TargetFrameRate);
            if (Raylib.WindowShouldClose())
            {
                break;
            }

            appEvents.Update(Raylib.IsWindowMinimized(), Raylib.IsWindowFocused(), scene);
            var frame = clock.FrameCount + 1;
            input.BeginFrame();
            if (player is null)
            {
                devices.Read(input);
            }
            else
            {
                player.ApplyInput(frame, input);
            }

            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Color(Background.R, Background.G, Background.B, Background.A));
            renderer.BeginFrame();
            // The first frame shows sooner drawn directly; making tiles starts the GL's work on them.
            pictures.BeginFrame(makeTiles: frame > 1);
            if (view is null)
            {
                scene.Frame(dt, input);
            }
            else
            {
                view.Frame(input, () => scene.Frame(dt, input));
                voices?.Update(Engine.Audio);
            }

            notice.AfterFrame();

            pictures.EndFrame();
            renderer.EndFrame();
            player?.AfterFrame(frame);
            var last = options.Frames is { } n && frame >= n;
            if (last && options.Screenshot is { } shot)
            {
                failure ??= Screenshot(shot);
            }

            Raylib.EndDrawing();
            if (frame == 1)
            {
                timings.FirstFrameShown();
            }

            var work = pacer.EndFrame(clock.TargetFrameRate);
            if (frame >= options.TimingFrom)
            {
                timings.Add(work);
                timings.AddDrawn(renderer.Drawn);
            }

            if (frame == 1)
            {
                // Drawn once the window shows something: the icon need not hold up the first frame.
                WindowIcon.Set(renderer, SpriteLibrary.Shared, SpriteNames.LogoIcon);
            }

            if (last || failure is not null || scene.QuitRequested || player?.QuitRequested == true)
            {
                break;
            }
        }

        // Let the hub rest every toy (motors off, then lights off a frame later) before the radio goes.
        scene.Pause(true);
        for (var i = 0; i < RestFrames; i++)
        {
            input.BeginFrame();
            Raylib.BeginDrawing();
            renderer.BeginFrame();
            pictures.BeginFrame();
            scene.Frame(1f / 30f, input);
            pictures.EndFrame();
            renderer.EndFrame();
            Raylib.EndDrawing();
        }

        scene.Quit();
        if (options.Timing)
        {
            Console.WriteLine(timings.Report(Environment.ProcessorCount));
        }

        if (failure is not null)
        {
            Console.Error.WriteLine("Screenshot failed: " + failure);
            return 1;
        }

        return 0;
    }

    /// <summary>Opens the window as the options ask; false when no window could be opened.</summary>
    private static bool OpenWindow(DesktopOptions options)
    {
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | (options.Msaa ? ConfigFlags.Msaa4xHint : 0));
        // The window library's own warnings (glyph sizes, a missing sound card) are for developers;
        // what a person needs to know the app says itself.
        Raylib.SetTraceLogLevel(options.LogLevel == LogLevel.Info ? TraceLogLevel.Warning : TraceLogLevel.Error);
        Raylib.InitWindow(options.Size.Width, options.Size.Height, WINDOW_TITLE);
        if (!Raylib.IsWindowReady())
        {
            return false;
        }

        // Escape is the app's back key, not a way out.
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(WindowSize.Minimum.Width, WindowSize.Minimum.Height);
        if (options.Fullscreen)
        {
            Raylib.ToggleBorderlessWindowed();
        }

        return true;
    }

    /// <summary>
    /// Installs the engine's services and builds the scene: the gallery, the app on the system's
    /// Bluetooth, or the app beside the playroom. Touches no window: it runs while the window opens,
    /// and the renderer gives the size the window opens at until then.
    /// </summary>
    private static Built Build(DesktopOptions options, NetworkFile? network, FrameClock clock, InputState input)
    {
        var built = new Built();
        if (!options.Gallery)
        {
            (built.ClassicRadio, built.Serial) = InstallClassic(options.Classic);
        }

        built.AudioDevice = options.NoAudio ? null : RaylibAudioBackend.TryOpen();
        if (built.AudioDevice is null && !options.NoAudio)
        {
            Log.Warning("No audio device could be opened; the app runs silently");
        }

        Engine.Install(
            clock,
            new SystemWallClock(),
            new SeededRandom(),
            new DesktopAppServices(options.DataDir, Version, UrlOpener.Open, Raylib.SetClipboardText),
            input,
            new AudioSystem((IAudioBackend?)built.AudioDevice ?? new SilentAudioBackend()));
        var scene = built.Scene = new Scene(clock);

        var font = SystemFontFinder.Find();
        if (font is null)
        {
            Log.Warning("Neither DejaVu Sans nor Noto Sans was found; text uses the built-in font");
        }

        built.Renderer = new RaylibRenderer(font, new Vector2(options.Size.Width, options.Size.Height));
        var pictures = built.Pictures = new PictureCache(built.Renderer);
        Engine.Audio.ResourceProvider = SoundsFor(built.AudioDevice is not null, options.CacheDir);
        if (built.AudioDevice is not null)
        {
            // The first thing heard; the rest is made when a screen asks for it.
            Engine.Audio.LoadAsync(ClipNames.MainMusic, _ => { });
        }

        if (options.Gallery)
        {
            built.Playroom = new Roster([]);
            scene.Ui = new UiRoot(pictures, SpriteLibrary.Shared);
            scene.Add(new GalleryScreen((UiRoot)scene.Ui));
            return built;
        }

        if (options.Ble == BlePluginKind.Bluez)
        {
            // Real toys: the system's Bluetooth stack, the whole window for the app, no playroom.
            built.Playroom = new Roster([]);
            built.Bluez = new BlueZPlugin();
            BlePluginRegistry.Install(built.Bluez);
            var (device, hint) = ClassicPage(options.Classic);
            CanvasExpand.Apply(AppBuilder.Build(scene, new AppOptions
            {
                Renderer = pictures, Sprites = SpriteLibrary.Shared, Network = network, ConsolePort = options.ConsolePort,
                ClassicDevice = device, ClassicHint = hint,
            }).Ui);
            return built;
        }

        var playroom = built.Playroom = Roster.Parse(options.Roster ?? Roster.DEFAULT);
        var toys = new ToyDirectory(playroom, built.ClassicRadio?.Devices);
        var view = built.View = new PlayroomView(toys, pictures);
        built.Voices = built.AudioDevice is null ? null : new ToySounds(toys, ToyVoice.For);
        built.ToyHandler = new PlayroomToyHandler(toys);
        playroom.AddTo(built.Radio);
        BlePluginRegistry.Install(built.Radio);
        var (classicDevice, classicHint) = ClassicPage(options.Classic);
        var app = AppBuilder.Build(scene, new AppOptions
        {
            Renderer = view.AppRenderer,
            Sprites = SpriteLibrary.Shared,
            Roster = options.Roster,
            Network = network,
            ConsolePort = options.ConsolePort,
            ClassicDevice = classicDevice,
            ClassicHint = classicHint,
            MotionSensors = [.. playroom.Sensors.Select(s => new MotionSensorAddress(s.Name, s.Reserve()))],
        });
        CanvasExpand.Apply(app.Ui);
        return built;
    }

    /// <summary>Installs the classic Bluetooth plugin asked for: the playroom's radio with its module, a serial device, or none.</summary>
    private static (SimulatedClassicPlugin? Radio, SerialClassicPlugin? Serial) InstallClassic(ClassicPluginKind kind)
    {
        switch (kind)
        {
            case ClassicPluginKind.Sim:
                var radio = new SimulatedClassicPlugin();
                radio.AddDevice(new VirtualClassicDevice());
                ClassicPluginRegistry.Install(radio);
                return (radio, null);
            case ClassicPluginKind.Serial:
                var serial = new SerialClassicPlugin();
                ClassicPluginRegistry.Install(serial);
                return (null, serial);
            default:
                ClassicPluginRegistry.Install(null);
                return (null, null);
        }
    }

    /// <summary>The device name the classic link page starts with, and what it says, for the plugin installed.</summary>
    private static (string Device, string Hint) ClassicPage(ClassicPluginKind kind) => kind switch
    {
        ClassicPluginKind.Sim => (VirtualClassicDevice.DEFAULT_NAME, VirtualClassicDevice.DEFAULT_NAME
            + " is the playroom's serial module: it answers each text reversed, with a count. Switch it off in the playroom to see the link drop."),
        ClassicPluginKind.Serial => (string.Empty,
            "A serial device: rfcomm0 for a Bluetooth device bound with the system's tools, part of its /dev/serial/by-id name, or its full path."),
        _ => (string.Empty, "There is no classic Bluetooth plugin: start the app with --classic sim or --classic serial."),
    };

    /// <summary>
    /// Where clips come from. Heard: synthesised one by one off the frame thread as they are first
    /// asked for, the menu music at once, and kept as files for the next start. Not heard (no
    /// device, or --no-audio): silent stand-ins of the right length, with no synthesis at all.
    /// </summary>
    private static Func<string, AudioClip?> SoundsFor(bool heard, string? cacheDir)
    {
        if (!heard)
        {
            return SoundLibrary.SilentProvider;
        }

        var build = typeof(SoundLibrary).Assembly.ManifestModule.ModuleVersionId + "/" + SoundLibrary.SampleRate;
        var files = cacheDir is null ? null : new ClipFileCache(Path.Combine(cacheDir, "sounds"), SoundLibrary.Get, build);
        return name => files is not null && SoundLibrary.Names.Contains(name) ? files.Get(name) : SoundLibrary.Get(name);
    }

    /// <summary>What the build on the worker makes, handed to the host once the window is open.</summary>
    private sealed class Built
    {
        public SimulatedBlePlugin Radio { get; } = new() { Delivery = BleDelivery.Listener };

        public RaylibRenderer Renderer { get; set; } = null!;

        public PictureCache Pictures { get; set; } = null!;

        public Scene Scene { get; set; } = null!;

        public Roster Playroom { get; set; } = null!;

        public RaylibAudioBackend? AudioDevice { get; set; }

        public SimulatedClassicPlugin? ClassicRadio { get; set; }

        public SerialClassicPlugin? Serial { get; set; }

        public BlueZPlugin? Bluez { get; set; }

        public PlayroomView? View { get; set; }

        public ToySounds? Voices { get; set; }

        public IScriptStepHandler? ToyHandler { get; set; }
    }

    private static string? Screenshot(string file)
    {
        var problem = WindowCapture.SavePng(file);
        if (problem is null)
        {
            Log.Info("Saved screenshot " + Path.GetFullPath(file));
        }

        return problem;
    }
}
