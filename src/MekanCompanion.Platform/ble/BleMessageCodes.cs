namespace MekanCompanion.Platform.Ble;

/// <summary>
/// The vocabulary of the plugin's callback texts: message numbers and field conventions. Fields are
/// separated by <see cref="FIELD_SEPARATOR"/>; field 0 is a tag nobody reads; byte payloads are
/// Base64; addresses are upper case.
/// </summary>
public static class BleMessageCodes
{
    public const char FIELD_SEPARATOR = '~';

    /// <summary>Joins the service UUIDs of a scan request.</summary>
    public const char SERVICE_LIST_SEPARATOR = '|';

    /// <summary>An address beginning with this marks a peripheral that cannot be connected.</summary>
    public const string UNCONNECTABLE_PREFIX = "-";

    public const int READY = 1;
    public const int STOPPED = 2;

    /// <summary>Fields: text.</summary>
    public const int ERROR = 3;

    /// <summary>Fields: service. The app may advertise now.</summary>
    public const int SERVICE_ADDED = 4;

    /// <summary>Free text, "StartedAdvertising".</summary>
    public const int STARTED_ADVERTISING = 5;

    /// <summary>Free text, "StoppedAdvertising".</summary>
    public const int STOPPED_ADVERTISING = 6;

    /// <summary>Fields: address, name [, rssi, advert data].</summary>
    public const int DISCOVERED_PERIPHERAL = 7;

    public const int RETRIEVED_CONNECTED_PERIPHERAL = 8;

    /// <summary>Fields: characteristic, data. A central wrote to the app's own service.</summary>
    public const int PERIPHERAL_RECEIVED_WRITE_DATA = 9;

    /// <summary>Fields: address.</summary>
    public const int CONNECTED_PERIPHERAL = 10;

    /// <summary>Fields: address.</summary>
    public const int DISCONNECTED_PERIPHERAL = 11;

    /// <summary>Fields: address, service.</summary>
    public const int DISCOVERED_SERVICE = 12;

    /// <summary>Fields: address, service, characteristic.</summary>
    public const int DISCOVERED_CHARACTERISTIC = 13;

    /// <summary>Fields: address, rssi.</summary>
    public const int DID_READ_RSSI = 14;

    /// <summary>Free text; a write with response completed.</summary>
    public const int DID_WRITE_CHARACTERISTIC = 15;

    /// <summary>Fields: address, characteristic, data. The data route carries the same.</summary>
    public const int DID_UPDATE_VALUE_FOR_CHARACTERISTIC = 16;

    /// <summary>Free text, such as "CentralConnected" and "CentralDisonnected".</summary>
    public const int DEBUG = 99;

    /// <summary>Free texts of the peripheral role, compared whole by the app.</summary>
    public const string TEXT_STARTED_ADVERTISING = "StartedAdvertising";

    public const string TEXT_STOPPED_ADVERTISING = "StoppedAdvertising";

    public const string TEXT_CENTRAL_CONNECTED = "CentralConnected";

    public const string TEXT_CENTRAL_DISCONNECTED = "CentralDisonnected";
}
