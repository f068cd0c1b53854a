using System.Globalization;
using MekanCompanion.Platform;
using MekanCompanion.Platform.Ble;

namespace MekanCompanion.Ble;

/// <summary>
/// The process-wide wrapper over the BLE plugin: typed calls out, typed callbacks in. Callbacks are
/// raised on the thread that delivered the plugin's call (the plugin's thread on the listener route,
/// the frame thread on the engine-message route); subscribers guard their own state.
/// </summary>
public sealed class BLEAPI
{
    private const int BLE_MESSAGE_Initialized = BleMessageCodes.READY;
    private const int BLE_MESSAGE_DeInitialized = BleMessageCodes.STOPPED;
    private const int BLE_MESSAGE_Error = BleMessageCodes.ERROR;
    private const int BLE_MESSAGE_ServiceAdded = BleMessageCodes.SERVICE_ADDED;
    private const int BLE_MESSAGE_DiscoveredPeripheral = BleMessageCodes.DISCOVERED_PERIPHERAL;
    private const int BLE_MESSAGE_PeripheralReceivedWriteData = BleMessageCodes.PERIPHERAL_RECEIVED_WRITE_DATA;
    private const int BLE_MESSAGE_ConnectedPeripheral = BleMessageCodes.CONNECTED_PERIPHERAL;
    private const int BLE_MESSAGE_DisconnectedPeripheral = BleMessageCodes.DISCONNECTED_PERIPHERAL;
    private const int BLE_MESSAGE_DiscoveredService = BleMessageCodes.DISCOVERED_SERVICE;
    private const int BLE_MESSAGE_DiscoveredCharacteristic = BleMessageCodes.DISCOVERED_CHARACTERISTIC;
    private const int BLE_MESSAGE_DidReadRSSI = BleMessageCodes.DID_READ_RSSI;
    private const int BLE_MESSAGE_DidUpdateValueForCharacteristic = BleMessageCodes.DID_UPDATE_VALUE_FOR_CHARACTERISTIC;

    // The longest field list any message needs is five; a sixth range takes whatever follows.
    private const int MAX_FIELDS = 6;

    // Payloads up to this size decode on the stack; a BLE attribute holds at most 512 bytes.
    private const int STACK_DECODE_LIMIT = 512;

    private static BLEAPI? single;

    private readonly UpperTextCache upperTexts = new();
    private volatile IBlePlugin? plugin;
    private volatile VeltraBLEListenerCS? listener;
    private volatile string? receiverObject;
    private volatile bool Initialized;
    private volatile bool central;

    private BLEAPI()
    {
    }

    public delegate void BLEErrorDelegate(string message);

    public delegate void BLEInitializeDelegate();

    public delegate void BLETerminateDelegate();

    public delegate void BLEAddedServiceDelegate(string serviceUuid);

    public delegate void BLEFoundPeripheralDelegate(string device, string name, int rssi, byte[]? advertData);

    public delegate void BLEFoundServiceDelegate(string device, string service);

    public delegate void BLEFoundCharacteristicDelegate(string device, string service, string characteristic);

    public delegate void BLEConnectedDelegate(string device);

    public delegate void BLEDisconnectedDelegate(string device);

    public delegate void BLEReadRSSIDelegate(string device, int rssi);

    public delegate void BLECharacteristicUpdateDelegate(string device, string characteristic, byte[] data);

    public delegate void BLECharacteristicWriteDataDelegate(string characteristic, byte[] data);

    public event BLEErrorDelegate? bleErrorDelegate;

    public event BLEInitializeDelegate? bleInitializeDelegate;

    public event BLETerminateDelegate? bleTerminateDelegate;

    public event BLEAddedServiceDelegate? bleAddedServiceDelegate;

    public event BLEFoundPeripheralDelegate? bleFoundPeripheralDelegate;

    public event BLEFoundServiceDelegate? bleFoundServiceDelegate;

    public event BLEFoundCharacteristicDelegate? bleFoundCharacteristicDelegate;

    public event BLEConnectedDelegate? bleConnectedDelegate;

    public event BLEDisconnectedDelegate? bleDisconnectedDelegate;

    public event BLEReadRSSIDelegate? bleReadRSSIDelegate;

    public event BLECharacteristicUpdateDelegate? bleCharacteristicUpdateDelegate;

    public event BLECharacteristicWriteDataDelegate? bleCharacteristicWriteDataDelegate;

    public static BLEAPI instance => LazyInitializer.EnsureInitialized(ref single, static () => new BLEAPI());

    /// <summary>Set by the plugin's ready message, cleared by its stopped message.</summary>
    public bool IsInitialized => Initialized;

    /// <summary>Whether a central is connected to the app's advertised service, as the plugin's free texts tell.</summary>
    public bool centralConnected => central;

    /// <summary>The listener handed to the plugin by the last <see cref="Initialize"/>, or null.</summary>
    public IBleListener? Listener => listener;

    /// <summary>Whether <see cref="Initialize"/> has obtained a plugin.</summary>
    public bool HasPlugin => plugin is not null;

    /// <summary>Obtains the plugin if need be, hands it the listener and brings it up; ready comes later.</summary>
    public void Initialize(bool asCentral, bool asPeripheral)
    {
        var p = plugin ?? BlePluginRegistry.getInstance();
        if (p is null)
        {
            Log.Info("no android");
            return;
        }

        plugin = p;

        // The receiver is named at start-up, before any plugin exists; it is handed over now.
        if (receiverObject is { } name)
        {
            p.setReceiverObject(name);
        }

        var l = new VeltraBLEListenerCS(this);
        listener = l;
        p.setListener(l);
        p.bleInitialize(asCentral, asPeripheral);
    }

    /// <summary>Tells the subscribers the plugin goes down, then takes it down. The plugin object is kept.</summary>
    public void Terminate()
    {
        var p = plugin;
        if (p is null)
        {
            return;
        }

        bleTerminateDelegate?.Invoke();
        p.bleDeInitialize();
    }

    /// <summary>Names the scene object that receives the plugin's engine messages.</summary>
    public void SetReceiverObject(string objectName)
    {
        receiverObject = objectName;
        plugin?.setReceiverObject(objectName);
    }

    /// <summary>Scans for peripherals offering any of <paramref name="serviceUUIDs"/> (none: any). Duplicates are the plugin's choice.</summary>
    public void ScanForPeripheralsWithServices(string[]? serviceUUIDs, bool allowDuplicates)
    {
        plugin?.bleScanForPeripheralsWithServices(
            serviceUUIDs is null ? string.Empty : string.Join(BleMessageCodes.SERVICE_LIST_SEPARATOR, serviceUUIDs));
    }

    public void StopScan() => plugin?.bleStopScan();

    /// <summary>Connects to the peripheral at address <paramref name="name"/>.</summary>
    public void ConnectToPeripheral(string name) => plugin?.bleConnectToPeripheral(name);

    public void DisconnectPeripheral(string name) => plugin?.bleDisconnectPeripheral(name);

    public void ReadRSSI(string name) => plugin?.bleReadRSSI(name);

    public void ReadCharacteristic(string name, string service, string characteristic) =>
        plugin?.androidReadCharacteristic(name, service, characteristic);

    public void WriteCharacteristic(string name, string service, string characteristic, byte[] data, int length, bool withResponse) =>
        plugin?.androidWriteCharacteristic(name, service, characteristic, data, length, withResponse);

    public void SubscribeCharacteristic(string name, string service, string characteristic) =>
        plugin?.androidSubscribeCharacteristic(name, service, characteristic);

    public void UnSubscribeCharacteristic(string name, string service, string characteristic) =>
        plugin?.androidUnsubscribeCharacteristic(name, service, characteristic);

    public void PeripheralName(string newName) => plugin?.blePeripheralName(newName);

    public void CreateService(string uuid, bool primary) => plugin?.bleCreateService(uuid, primary);

    public void RemoveService(string uuid) => plugin?.bleRemoveService(uuid);

    /// <summary>Kept for the plugin's vocabulary; services are removed one by one.</summary>
    public void RemoveServices()
    {
    }

    public void CreateCharacteristic(
        string uuid,
        CBCharacteristicProperties properties,
        CBAttributePermissions permissions,
        byte[]? data,
        int length) =>
        plugin?.bleCreateCharacteristic(uuid, (int)properties, (int)permissions, data, length);

    public void RemoveCharacteristic(string uuid) => plugin?.bleRemoveCharacteristic(uuid);

    /// <summary>Kept for the plugin's vocabulary; characteristics are removed one by one.</summary>
    public void RemoveCharacteristics()
    {
    }

    /// <summary>Advertises the service created last; the plugin knows which one.</summary>
    public void StartAdvertising(string serviceUuid)
    {
        plugin?.bleStartAdvertising();
    }

    public void StopAdvertising() => plugin?.bleStopAdvertising();

    /// <summary>Publishes <paramref name="data"/> whole as the characteristic's value; the plugin takes no length.</summary>
    public void UpdateCharacteristicValue(string uuid, byte[] data, int length)
    {
        plugin?.bleUpdateCharacteristicValue(uuid, data);
    }

    /// <summary>Handles one callback text of the plugin, by message number.</summary>
    public void BLEMessageReceived(int mtype, string? msg)
    {
        if (msg is null)
        {
            return;
        }

        var text = msg.AsSpan();
        Span<Range> f = stackalloc Range[MAX_FIELDS];
        var n = text.Split(f, BleMessageCodes.FIELD_SEPARATOR);
        switch (mtype)
        {
            case BLE_MESSAGE_Initialized:
                Initialized = true;
                bleInitializeDelegate?.Invoke();
                break;
            case BLE_MESSAGE_DeInitialized:
                Initialized = false;
                break;
            case BLE_MESSAGE_Error:
                if (n >= 2)
                {
                    bleErrorDelegate?.Invoke(msg[f[1]]);
                }

                break;
            case BLE_MESSAGE_ServiceAdded:
                if (n >= 2)
                {
                    bleAddedServiceDelegate?.Invoke(msg[f[1]]);
                }

                break;
            case BLE_MESSAGE_DiscoveredPeripheral:
                if (n >= 3)
                {
                    FoundPeripheral(msg, f, n);
                }

                break;
            case BLE_MESSAGE_PeripheralReceivedWriteData:
                if (n >= 3)
                {
                    PeripheralData(msg[f[1]], text[f[2]]);
                }

                break;
            case BLE_MESSAGE_ConnectedPeripheral:
                if (n >= 2)
                {
                    bleConnectedDelegate?.Invoke(msg[f[1]]);
                }

                break;
            case BLE_MESSAGE_DisconnectedPeripheral:
                if (n >= 2)
                {
                    bleDisconnectedDelegate?.Invoke(msg[f[1]]);
                }

                break;
            case BLE_MESSAGE_DiscoveredService:
                if (n >= 3)
                {
                    bleFoundServiceDelegate?.Invoke(msg[f[1]], msg[f[2]]);
                }

                break;
            case BLE_MESSAGE_DiscoveredCharacteristic:
                if (n >= 4)
                {
                    bleFoundCharacteristicDelegate?.Invoke(msg[f[1]], msg[f[2]], msg[f[3]]);
                }

                break;
            case BLE_MESSAGE_DidReadRSSI:
                if (n >= 3 && bleReadRSSIDelegate is { } rssiHandler)
                {
                    rssiHandler(msg[f[1]], ParseInt(text[f[2]]));
                }

                break;
            case BLE_MESSAGE_DidUpdateValueForCharacteristic:
                if (n >= 4)
                {
                    DataReceived(text[f[1]], text[f[2]], text[f[3]]);
                }

                break;
            default:
                FreeText(mtype, msg);
                break;
        }
    }

    /// <summary>Handles one value notification: address, characteristic, Base64 payload.</summary>
    public void BLEDataReceived(string address, string characteristic, string? base64)
    {
        if (base64 is null)
        {
            return;
        }

        DataReceived(address.AsSpan(), characteristic.AsSpan(), base64.AsSpan());
    }

    /// <summary>Handles bytes a central wrote to the app's own characteristic, as received.</summary>
    public void OnPeripheralData(string characteristic, string? base64Data)
    {
        if (base64Data is null)
        {
            return;
        }

        PeripheralData(characteristic, base64Data.AsSpan());
    }

    /// <summary>Forgets the single instance, so a test starts from a new wrapper.</summary>
    internal static void ResetInstance() => Volatile.Write(ref single, null);

    private static int ParseInt(ReadOnlySpan<char> text) =>
        int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : 0;

    /// <summary>Decodes a Base64 field; false when it is malformed.</summary>
    private static bool TryDecode(ReadOnlySpan<char> base64, out byte[] bytes)
    {
        var max = (base64.Length / 4 * 3) + 3;
        Span<byte> buffer = max <= STACK_DECODE_LIMIT ? stackalloc byte[max] : new byte[max];
        if (!Convert.TryFromBase64Chars(base64, buffer, out var written))
        {
            bytes = [];
            return false;
        }

        bytes = written == 0 ? [] : buffer[..written].ToArray();
        return true;
    }

    private static void Rejected(string what) => Log.Warning("BLE: malformed Base64 in " + what + ", ignored");

    private void FoundPeripheral(string msg, ReadOnlySpan<Range> f, int n)
    {
        var rssi = 0;
        byte[]? data = null;
        if (n >= 5)
        {
            rssi = ParseInt(msg.AsSpan(f[3]));
            if (!TryDecode(msg.AsSpan(f[4]), out data))
            {
                Rejected("advert of " + msg[f[1]]);
                return;
            }
        }

        bleFoundPeripheralDelegate?.Invoke(msg[f[1]], msg[f[2]], rssi, data);
    }

    private void DataReceived(ReadOnlySpan<char> address, ReadOnlySpan<char> characteristic, ReadOnlySpan<char> base64)
    {
        if (!TryDecode(base64, out var bytes))
        {
            Rejected("value from " + address.ToString());
            return;
        }

        if (bytes.Length > 0)
        {
            bleCharacteristicUpdateDelegate?.Invoke(upperTexts.Get(address), upperTexts.Get(characteristic), bytes);
        }
    }

    private void PeripheralData(string characteristic, ReadOnlySpan<char> base64)
    {
        if (!TryDecode(base64, out var bytes))
        {
            Rejected("write to " + characteristic);
            return;
        }

        if (bytes.Length > 0)
        {
            bleCharacteristicWriteDataDelegate?.Invoke(characteristic, bytes);
        }
    }

    private void FreeText(int mtype, string msg)
    {
        Log.Info(string.Create(CultureInfo.InvariantCulture, $"BLEDEBUG: {mtype}, {msg}"));
        switch (msg)
        {
            case BleMessageCodes.TEXT_CENTRAL_DISCONNECTED:
                central = false;
                break;
            case BleMessageCodes.TEXT_CENTRAL_CONNECTED:
                central = true;
                break;
            case BleMessageCodes.TEXT_STARTED_ADVERTISING when central:
                StopAdvertising();
                break;
        }
    }
}
