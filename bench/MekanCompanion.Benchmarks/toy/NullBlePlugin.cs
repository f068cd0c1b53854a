/*
 * Stands in for a radio in the command benchmarks: each call returns at once, and the only one
 * with any effect is the characteristic write, which copies its bytes into a fixed buffer without
 * allocating.
 */
using MekanCompanion.Platform.Ble;

namespace MekanCompanion.Benchmarks.Toy;

/// <summary>A BLE plugin that takes every call and keeps only a copy of the last write, so the app's own path is what is measured.</summary>
internal sealed class NullBlePlugin : IBlePlugin
{
    /// <summary>
    /// Every write starts again at index 0, so bytes beyond a shorter write remain from an earlier
    /// one. A write of more than 32 bytes throws.
    /// </summary>
    private readonly byte[] lastWrite = new byte[32];

    /// <summary>
    /// The listener is not kept, so no callback ever follows a call such as connect. A caller that
    /// needs a connected slot has to set that state itself.
    /// </summary>
    public void setListener(IBleListener listener)
    {
    }

    public void bleInitialize(bool asCentral, bool asPeripheral)
    {
    }

    public void bleDeInitialize()
    {
    }

    public void setReceiverObject(string name)
    {
    }

    public void bleScanForPeripheralsWithServices(string serviceUUIDs)
    {
    }

    public void bleStopScan()
    {
    }

    public void bleConnectToPeripheral(string address)
    {
    }

    public void bleDisconnectPeripheral(string address)
    {
    }

    public void bleReadRSSI(string address)
    {
    }

    public void androidReadCharacteristic(string address, string service, string characteristic)
    {
    }

    public void androidSubscribeCharacteristic(string address, string service, string characteristic)
    {
    }

    public void androidUnsubscribeCharacteristic(string address, string service, string characteristic)
    {
    }

    /// <summary>
    /// Only the first length bytes are taken, and a length greater than the array's throws. The
    /// copy is finished on return, so the caller may reuse its array.
    /// </summary>
    public void androidWriteCharacteristic(string address, string service, string characteristic, byte[] data, int length, bool withResponse) =>
        data.AsSpan(0, length).CopyTo(lastWrite);

    public void blePeripheralName(string name)
    {
    }

    public void bleCreateService(string uuid, bool primary)
    {
    }

    public void bleRemoveService(string uuid)
    {
    }

    public void bleCreateCharacteristic(string uuid, int properties, int permissions, byte[]? data, int length)
    {
    }

    public void bleRemoveCharacteristic(string uuid)
    {
    }

    public void bleStartAdvertising()
    {
    }

    public void bleStopAdvertising()
    {
    }

    public void bleUpdateCharacteristicValue(string uuid, byte[] data)
    {
    }
}
