namespace MekanCompanion.Platform.Classic;

/// <summary>
/// Where the app obtains the classic Bluetooth plugin. The host installs one before the scene
/// starts (the playroom's virtual device by default, a serial port when asked); none installed
/// means the platform has no plugin.
/// </summary>
public static class ClassicPluginRegistry
{
    private static volatile IClassicBluetoothPlugin? installed;

    /// <summary>Installs <paramref name="plugin"/>, or none.</summary>
    public static void Install(IClassicBluetoothPlugin? plugin) => installed = plugin;

    /// <summary>The installed plugin, or null when the platform has none.</summary>
    public static IClassicBluetoothPlugin? getInstance() => installed;
}
