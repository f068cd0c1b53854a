/*
 * Turns each plugin call into one line of text, queued through Note, and does nothing more: no
 * callback comes back unless a test delivers it. A line is the method's name followed by its
 * arguments in order, and tests compare these lines as exact text, so a change of format breaks
 * their assertions.
 */
using System.Collections.Concurrent;
using MekanCompanion.Platform.Ble;

namespace MekanCompanion.Tests.Ble;

/// <summary>A plugin that only records the calls it gets, as readable lines.</summary>
public sealed class RecordingBlePlugin : IBlePlugin
{
    /// <summary>
    /// A concurrent queue lets one thread record while another reads, and keeps the calls in order
    /// of arrival.
    /// </summary>
    private readonly ConcurrentQueue<string> calls = new();

    /// <summary>
    /// Each read copies the queue, so a list kept from earlier does not grow; read the property
    /// again after further calls.
    /// </summary>
    public IReadOnlyList<string> Calls => calls.ToArray();

    public IBleListener? Listener { get; private set; }

    public void setListener(IBleListener listener)
    {
        // Stored before the line is queued, so whoever sees the line also finds the listener.
        Listener = listener;
        Note("setListener");
    }

    public void bleInitialize(bool asCentral, bool asPeripheral) => Note($"bleInitialize {asCentral} {asPeripheral}");

    public void bleDeInitialize() => Note("bleDeInitialize");

    public void setReceiverObject(string name) => Note("setReceiverObject " + name);

    /// <summary>
    /// The brackets keep an empty service list visible, as "[]".
    /// </summary>
    public void bleScanForPeripheralsWithServices(string serviceUUIDs) => Note("bleScanForPeripheralsWithServices [" + serviceUUIDs + "]");

    public void bleStopScan() => Note("bleStopScan");

    public void bleConnectToPeripheral(string address) => Note("bleConnectToPeripheral " + address);

    public void bleDisconnectPeripheral(string address) => Note("bleDisconnectPeripheral " + address);

    public void bleReadRSSI(string address) => Note("bleReadRSSI " + address);

    public void androidReadCharacteristic(string address, string service, string characteristic) =>
        Note($"androidReadCharacteristic {address} {service} {characteristic}");

    public void androidSubscribeCharacteristic(string address, string service, string characteristic) =>
        Note($"androidSubscribeCharacteristic {address} {service} {characteristic}");

    public void androidUnsubscribeCharacteristic(string address, string service, string characteristic) =>
        Note($"androidUnsubscribeCharacteristic {address} {service} {characteristic}");

    /// <summary>
    /// The whole array is written out, whatever the length says: bytes 01 02 with length 1 end the
    /// line as "0102 1 True" for a write with response.
    /// </summary>
    public void androidWriteCharacteristic(string address, string service, string characteristic, byte[] data, int length, bool withResponse) =>
        Note($"androidWriteCharacteristic {address} {service} {characteristic} {Convert.ToHexString(data)} {length} {withResponse}");

    public void blePeripheralName(string name) => Note("blePeripheralName " + name);

    public void bleCreateService(string uuid, bool primary) => Note($"bleCreateService {uuid} {primary}");

    public void bleRemoveService(string uuid) => Note("bleRemoveService " + uuid);

    /// <summary>
    /// Null is written as "none", which tells it apart from an empty array, whose hex text is
    /// empty.
    /// </summary>
    public void bleCreateCharacteristic(string uuid, int properties, int permissions, byte[]? data, int length) =>
        Note($"bleCreateCharacteristic {uuid} {properties} {permissions} {(data is null ? "none" : Convert.ToHexString(data))} {length}");

    public void bleRemoveCharacteristic(string uuid) => Note("bleRemoveCharacteristic " + uuid);

    public void bleStartAdvertising() => Note("bleStartAdvertising");

    public void bleStopAdvertising() => Note("bleStopAdvertising");

    public void bleUpdateCharacteristicValue(string uuid, byte[] data) => Note($"bleUpdateCharacteristicValue {uuid} {Convert.ToHexString(data)}");

    private void Note(string call) => calls.Enqueue(call);
}
