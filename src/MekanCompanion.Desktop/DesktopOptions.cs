using MekanCompanion.Platform;

namespace MekanCompanion.Desktop;

/// <summary>What the command line asked of the desktop app.</summary>
public sealed record DesktopOptions
{
    public BlePluginKind Ble { get; init; } = BlePluginKind.Sim;

    public ClassicPluginKind Classic { get; init; } = ClassicPluginKind.Sim;

    /// <summary>The playroom's toys as given on the command line; null for the playroom's own set.</summary>
    public string? Roster { get; init; }

    public required string DataDir { get; init; }

    /// <summary>Folder for files the app can make again (synthesised sounds); null keeps none.</summary>
    public string? CacheDir { get; init; }

    public WindowSize Size { get; init; } = WindowSize.Default;

    public bool Fullscreen { get; init; }

    public bool NoAudio { get; init; }

    /// <summary>Smooth the edges of shapes drawn as shapes with multisampling (pictures smooth their own edges; slow with software OpenGL).</summary>
    public bool Msaa { get; init; }

    public LogLevel LogLevel { get; init; } = LogLevel.Warning;

    /// <summary>Frames to run before closing; null runs until the window is closed.</summary>
    public int? Frames { get; init; }

    /// <summary>PNG file written after the last of <see cref="Frames"/>.</summary>
    public string? Screenshot { get; init; }

    /// <summary>Report frame times when the app closes.</summary>
    public bool Timing { get; init; }

    /// <summary>The first frame <see cref="Timing"/> measures.</summary>
    public int TimingFrom { get; init; } = 1;

    /// <summary>Show the art gallery (every sprite, part model and sound) instead of the app.</summary>
    public bool Gallery { get; init; }

    /// <summary>Input script file played instead of the devices' input.</summary>
    public string? Script { get; init; }

    /// <summary>The network configuration file to add to the app's own; null for none (the IP transport stays off).</summary>
    public string? Network { get; init; }

    /// <summary>The toy console's port on 127.0.0.1 (0: one the system picks); null for none.</summary>
    public int? ConsolePort { get; init; }

    /// <summary>Run the scene without a window.</summary>
    public bool Headless { get; init; }

    /// <summary>A side of the TLS test pair to run headless instead of the app; null for the app.</summary>
    public Tls.TlsOptions? Tls { get; init; }
}
