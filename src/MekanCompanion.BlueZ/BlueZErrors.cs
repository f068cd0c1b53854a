namespace MekanCompanion.BlueZ;

/// <summary>
/// Says in words a person understands why Bluetooth cannot be used or a request failed. Each text
/// is a short first sentence saying what is wrong, then what to do about it where anything can be
/// done; the selection screen shows the two parts on two lines.
/// </summary>
public static class BlueZErrors
{
    public const string NO_ADAPTER = "No Bluetooth adapter found. Plug one in, or unblock it (rfkill unblock bluetooth).";

    public const string ADAPTER_OFF = "Bluetooth is off. Switch it on (bluetoothctl power on).";

    public const string ADAPTER_REMOVED = "The Bluetooth adapter was removed. Plug it in again; the app carries on once it is back.";

    public const string NOT_RUNNING = "The Bluetooth service is not running. Start it (systemctl start bluetooth).";

    public const string SERVICE_STOPPED = "The Bluetooth service stopped. Start it again (systemctl start bluetooth); the app carries on once it is back.";

    public const string NO_SYSTEM_BUS = "The system message bus is not running, so Bluetooth cannot be used. Start it (systemctl start dbus).";

    public const string BUS_LOST = "The system message bus went away. Bluetooth comes back on its own once the bus is running again.";

    public const string PERMISSION_DENIED = "Permission denied: this user may not use Bluetooth. Add the user to the bluetooth group, or ask the administrator.";

    public const string PERIPHERAL_UNSUPPORTED = "This Bluetooth adapter cannot advertise. Other apps cannot find this one; use an adapter with Bluetooth Low Energy advertising.";

    public const string NOT_STARTED = "Bluetooth is not started.";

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
