using MekanCompanion.Platform.Render;

namespace MekanCompanion.App;

/// <summary>What a host hands the app when it builds the scene.</summary>
public sealed class AppOptions
{
    /// <summary>Where the user interface draws; null on a host that draws nothing.</summary>
    public IRenderer? Renderer { get; init; }

    /// <summary>The pictures the user interface refers to by name; null draws plain shapes.</summary>
    public ISpriteLibrary? Sprites { get; init; }

    /// <summary>The playroom roster asked for (its toys), or null for the playroom's own set.</summary>
    public string? Roster { get; init; }

    /// <summary>The device name the classic link page starts with; empty for none.</summary>
    public string ClassicDevice { get; init; } = string.Empty;

    /// <summary>What the classic link page says about the device it talks to; empty for nothing.</summary>
    public string ClassicHint { get; init; } = string.Empty;

    /// <summary>The user's network configuration (<c>--network</c>), added to the app's own; null for none.</summary>
    public NetworkFile? Network { get; init; }

    /// <summary>The toy console's port on 127.0.0.1 (<c>--console</c>; 0: one the system picks); null for no console beyond the network file's.</summary>
    public int? ConsolePort { get; init; }

    /// <summary>Motion sensors to reach over TCP on loopback (the playroom's), each by its name and port.</summary>
    public IReadOnlyList<MotionSensorAddress> MotionSensors { get; init; } = [];

    /// <summary>Where the user finds the mekans' power switches, shown with the switch-off and switch-on prompts; empty for none.</summary>
    public string SwitchHint { get; init; } = string.Empty;
}
