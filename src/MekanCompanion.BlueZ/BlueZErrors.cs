namespace MekanCompanion.BlueZ;

/// <summary>Says in words a person understands why a request to the Bluetooth daemon failed.</summary>
public static class BlueZErrors
{
    public const string NO_ADAPTER = "No Bluetooth adapter was found. Plug one in or switch it on (rfkill, bluetoothctl power on).";

    public const string ADAPTER_OFF = "The Bluetooth adapter is switched off. Switch it on (bluetoothctl power on) and try again.";

    public const string NOT_RUNNING = "The Bluetooth service (bluetoothd) is not running. Start it (systemctl start bluetooth) and try again.";

    public const string NO_SYSTEM_BUS = "The system message bus cannot be reached, so Bluetooth is not available.";

    public const string PERMISSION_DENIED = "Permission to use Bluetooth was denied. Run as a user allowed to use the adapter (often the bluetooth group).";

    public const string PERIPHERAL_UNSUPPORTED = "Advertising as a toy (the peripheral role) is not supported with BlueZ here.";

    /// <summary>The text for a D-Bus error reply named <paramref name="errorName"/> to <paramref name="doing"/>.</summary>
    public static string Describe(string doing, string errorName, string? detail) => errorName switch
    {
        "org.freedesktop.DBus.Error.ServiceUnknown" or "org.freedesktop.DBus.Error.NameHasNoOwner" => NOT_RUNNING,
        "org.freedesktop.DBus.Error.AccessDenied" or "org.bluez.Error.NotPermitted" or "org.bluez.Error.NotAuthorized" => PERMISSION_DENIED,
        "org.bluez.Error.NotReady" => ADAPTER_OFF,
        "org.freedesktop.DBus.Error.UnknownObject" or "org.freedesktop.DBus.Error.UnknownMethod" =>
            "Cannot " + doing + ": the device or characteristic is gone (out of range or removed).",
        "org.freedesktop.DBus.Error.NoReply" or "org.bluez.Error.Failed" when detail is { Length: > 0 } =>
            "Cannot " + doing + ": " + detail,
        "org.freedesktop.DBus.Error.NoReply" => "Cannot " + doing + ": the Bluetooth service did not answer in time.",
        "org.bluez.Error.InProgress" => "Cannot " + doing + ": already in progress.",
        _ => "Cannot " + doing + ": " + (string.IsNullOrEmpty(detail) ? errorName : detail),
    };
}
