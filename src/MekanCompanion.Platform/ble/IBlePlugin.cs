namespace MekanCompanion.Platform.Ble;

/// <summary>
/// The platform BLE plugin, driven by method name. Every call returns at once; results come back
/// later as callback texts (<see cref="BleMessageCodes"/>) through the listener or as engine
/// messages (<see cref="BleEngineRoute"/>). Calls may come from any thread, including from inside a
/// callback. Addresses are the upper-case texts the plugin reported.
/// </summary>
public interface IBlePlugin
{
    /// <summary>Sets the object whose two handlers receive the callbacks on the plugin's thread.</summary>
    void setListener(IBleListener listener);

    /// <summary>Brings the radio up in the central role, the peripheral role or both; answers with ready (1).</summary>
    void bleInitialize(bool asCentral, bool asPeripheral);

    /// <summary>Stops scanning and advertising, drops every link; answers with stopped (2).</summary>
    void bleDeInitialize();

    /// <summary>Names the scene object that receives the callbacks as engine messages.</summary>
    void setReceiverObject(string name);

    /// <summary>Starts a scan; <paramref name="serviceUUIDs"/> are joined by "|", empty for any service.</summary>
    void bleScanForPeripheralsWithServices(string serviceUUIDs);

    void bleStopScan();

    void bleConnectToPeripheral(string address);

    void bleDisconnectPeripheral(string address);

    void bleReadRSSI(string address);

    void androidReadCharacteristic(string address, string service, string characteristic);

    void androidSubscribeCharacteristic(string address, string service, string characteristic);

    void androidUnsubscribeCharacteristic(string address, string service, string characteristic);

    /// <summary>Writes the first <paramref name="length"/> bytes of <paramref name="data"/>; the plugin copies them before it returns.</summary>
    void androidWriteCharacteristic(string address, string service, string characteristic, byte[] data, int length, bool withResponse);

    /// <summary>Peripheral role: the name the app advertises under.</summary>
    void blePeripheralName(string name);

    /// <summary>Peripheral role: publishes a service holding the characteristics created before it; answers with service created (4).</summary>
    void bleCreateService(string uuid, bool primary);

    void bleRemoveService(string uuid);

    /// <summary>Peripheral role: declares a characteristic of the next service; <paramref name="data"/> is its initial value or none.</summary>
    void bleCreateCharacteristic(string uuid, int properties, int permissions, byte[]? data, int length);

    void bleRemoveCharacteristic(string uuid);

    void bleStartAdvertising();

    void bleStopAdvertising();

    /// <summary>Peripheral role: sets a characteristic's value and notifies subscribed centrals.</summary>
    void bleUpdateCharacteristicValue(string uuid, byte[] data);
}
