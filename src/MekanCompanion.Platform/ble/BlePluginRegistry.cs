namespace MekanCompanion.Platform.Ble;

/// <summary>
/// Where the app obtains the BLE plugin. The host installs one before the scene starts (the
/// simulated plugin of the playroom by default, the system's own stack when asked); a platform
/// without one leaves it empty, and the app then runs without BLE.
/// </summary>
public static class BlePluginRegistry
{
    private static volatile IBlePlugin? installed;

    /// <summary>Installs <paramref name="plugin"/>, or none.</summary>
    public static void Install(IBlePlugin? plugin) => installed = plugin;

    /// <summary>The installed plugin, or null when the platform has none.</summary>
    public static IBlePlugin? getInstance() => installed;
}
