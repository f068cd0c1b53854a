namespace MekanCompanion.Desktop;

/// <summary>Which BLE plugin the app talks to.</summary>
public enum BlePluginKind
{
    /// <summary>The simulated plugin with the playroom of virtual toys.</summary>
    Sim,

    /// <summary>Real toys through the Linux Bluetooth stack.</summary>
    Bluez,
}
