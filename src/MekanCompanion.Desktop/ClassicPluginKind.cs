namespace MekanCompanion.Desktop;

/// <summary>Which classic Bluetooth plugin the app's classic link page talks to.</summary>
public enum ClassicPluginKind
{
    /// <summary>The playroom's simulated radio with its serial module.</summary>
    Sim,

    /// <summary>A serial device: a Bluetooth link bound to /dev/rfcommN, or a USB serial adapter.</summary>
    Serial,

    /// <summary>No plugin, as on a platform without one.</summary>
    None,
}
