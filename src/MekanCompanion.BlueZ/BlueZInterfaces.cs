/*
 * Gives the exact D-Bus names that the object tree uses as case labels, so they must stay
 * compile-time constants, and that the plugin puts into calls and signal matches.
 */
namespace MekanCompanion.BlueZ;

/// <summary>Names of the Bluetooth daemon's D-Bus service and interfaces.</summary>
public static class BlueZInterfaces
{
    public const string SERVICE = "org.bluez";
    public const string ADAPTER = "org.bluez.Adapter1";
    public const string DEVICE = "org.bluez.Device1";
    public const string GATT_SERVICE = "org.bluez.GattService1";
    public const string GATT_CHARACTERISTIC = "org.bluez.GattCharacteristic1";
    public const string GATT_MANAGER = "org.bluez.GattManager1";
    public const string ADVERTISING_MANAGER = "org.bluez.LEAdvertisingManager1";
    /// <summary>
    /// BlueZ calls this one on an object its client exports, not the reverse.
    /// </summary>
    public const string ADVERTISEMENT = "org.bluez.LEAdvertisement1";
    public const string OBJECT_MANAGER = "org.freedesktop.DBus.ObjectManager";
    public const string PROPERTIES = "org.freedesktop.DBus.Properties";
}
