/*
 * Feeds the BlueZ object tree plain property dictionaries, with no bus involved, and checks the
 * callbacks it appends. The helpers at the end build the dictionaries and call InterfacesAdded or
 * PropertiesChanged, and the tree writes its results into the shared output list, which the tests
 * compare by message code and text. Time is a field the tree reads through a delegate, so a test
 * moves the clock by assigning it. xUnit makes a new instance for each test, so tree, list and
 * clock start fresh.
 */
using MekanCompanion.BlueZ;
using MekanCompanion.Platform.Ble;

namespace MekanCompanion.Tests.BlueZ;

/// <summary>The daemon's signals, fed as plain values, and the callbacks they become.</summary>
public sealed class BlueZObjectTreeTests
{
    private const string Dev = "/org/bluez/hci0/dev_AA_BB_CC_DD_EE_0F";
    private const string Svc = Dev + "/service000c";
    private const string Tx = Svc + "/char000d";
    private const string Rx = Svc + "/char000f";
    private const string Uart = "6e400001-b5a3-f393-e0a9-e50e24dcca9e";
    private const string TxUuid = "6e400002-b5a3-f393-e0a9-e50e24dcca9e";
    private const string RxUuid = "6e400003-b5a3-f393-e0a9-e50e24dcca9e";

    private readonly BlueZObjectTree tree;
    private readonly List<BlueZCallback> output = [];
    /// <summary>
    /// Captured by the delegate given to the tree, so a new value here is what the tree sees at its
    /// next read. It starts at 0, which makes it equal to the time elapsed since a connect done at
    /// the start of a test.
    /// </summary>
    private long now;

    public BlueZObjectTreeTests() => tree = new BlueZObjectTree(() => now);

    [Fact]
    public void ObjectsAddedAfterTheServicesResolvedAreReportedForAWhileThenNoLonger()
    {
        AddDevice(rssi: -60);
        // No GATT object exists yet when the services resolve, so this yields the link-up message
        // 10 alone and starts the period in which late objects are still reported.
        Change(Dev, BlueZInterfaces.DEVICE, ("Connected", true), ("ServicesResolved", true));
        // The limit is inclusive: objects arriving at exactly this time are still reported, and
        // one millisecond later they are not.
        now = BlueZObjectTree.LATE_GATT_LIMIT_MS;
        tree.InterfacesAdded(Svc, Interfaces(BlueZInterfaces.GATT_SERVICE, ("UUID", Uart), ("Device", Dev)), output);
        tree.InterfacesAdded(Rx, Interfaces(BlueZInterfaces.GATT_CHARACTERISTIC, ("UUID", RxUuid), ("Service", Svc)), output);
        now++;
        tree.InterfacesAdded(Tx, Interfaces(BlueZInterfaces.GATT_CHARACTERISTIC, ("UUID", TxUuid), ("Service", Svc)), output);
        // Link up, then the service and Rx that came in time. A second 13 would mean that Tx was
        // reported after the limit.
        Assert.Equal([10, 12, 13], output.Select(c => c.Mtype));
        Assert.EndsWith(RxUuid.ToUpperInvariant(), output[^1].Text, StringComparison.Ordinal);
    }

    [Fact]
    public void DevicesAreReportedOnlyWhileScanning()
    {
        // Silent, but the device is remembered: the RSSI change below carries no address, name or
        // data, and the report still has all three.
        AddDevice(rssi: -70);
        Assert.Empty(output);

        tree.Scanning = true;
        Change(Dev, BlueZInterfaces.DEVICE, ("RSSI", (short)-55));
        tree.InterfacesAdded(Dev + "x", Interfaces(BlueZInterfaces.DEVICE, ("Address", "11:22:33:44:55:66"), ("RSSI", (short)-80)), output);
        // The data field is base64 of the company id, low byte first, and its bytes: FF FF 01 02
        // gives "//8BAg==". The second device has neither name nor data, so those fields stay
        // empty.
        Assert.Equal(
            ["DiscoveredPeripheral~AA:BB:CC:DD:EE:0F~Mekan T~-55~//8BAg==", "DiscoveredPeripheral~11:22:33:44:55:66~~-80~"],
            Texts(BleMessageCodes.DISCOVERED_PERIPHERAL));

        output.Clear();
        tree.Scanning = false;
        Change(Dev, BlueZInterfaces.DEVICE, ("RSSI", (short)-50));
        Assert.Empty(output);
    }

    [Fact]
    public void ACachedDeviceNotHeardThisScanIsNotReported()
    {
        tree.Scanning = true;
        // Without an RSSI the device counts as remembered by the daemon but not heard, so neither
        // its arrival nor an unrelated property change reports it, even during a scan.
        AddDevice(rssi: null);
        Change(Dev, BlueZInterfaces.DEVICE, ("Connected", false));
        Assert.Empty(output);
    }

    [Fact]
    public void ALinkReportsUpThenServicesAndCharacteristicsThenDown()
    {
        AddDevice(rssi: -60);
        // The objects are known before the link exists, yet they are reported when
        // ServicesResolved turns true, not when they are added.
        AddGatt();
        Change(Dev, BlueZInterfaces.DEVICE, ("Connected", true));
        Change(Dev, BlueZInterfaces.DEVICE, ("ServicesResolved", true));
        Change(Dev, BlueZInterfaces.DEVICE, ("ServicesResolved", false), ("Connected", false));

        // AddGatt adds Rx before Tx and the report has Tx first, so the order expected here is not
        // the order of arrival. The last signal clears two properties and gives a single link-down
        // message.
        Assert.Equal(
        [
            (10, "ConnectedPeripheral~AA:BB:CC:DD:EE:0F"),
            (12, "DiscoveredService~AA:BB:CC:DD:EE:0F~6E400001-B5A3-F393-E0A9-E50E24DCCA9E"),
            (13, "DiscoveredCharacteristic~AA:BB:CC:DD:EE:0F~6E400001-B5A3-F393-E0A9-E50E24DCCA9E~6E400002-B5A3-F393-E0A9-E50E24DCCA9E"),
            (13, "DiscoveredCharacteristic~AA:BB:CC:DD:EE:0F~6E400001-B5A3-F393-E0A9-E50E24DCCA9E~6E400003-B5A3-F393-E0A9-E50E24DCCA9E"),
            (11, "DisconnectedPeripheral~AA:BB:CC:DD:EE:0F"),
        ],
            output.Select(c => (c.Mtype, c.Text)));
    }

    [Fact]
    public void ConnectedAndResolvedInOneSignalReportsBothInOrder()
    {
        AddDevice(rssi: -60);
        AddGatt();
        // ServicesResolved stands first in the signal, and link up must still be reported before
        // the service and its characteristics.
        Change(Dev, BlueZInterfaces.DEVICE, ("ServicesResolved", true), ("Connected", true));
        Assert.Equal([10, 12, 13, 13], output.Select(c => c.Mtype));
    }

    [Fact]
    public void ANotifiedValueGoesOutOnTheDataRouteAndAsMessage16()
    {
        AddDevice(rssi: -60);
        AddGatt();
        Change(Rx, BlueZInterfaces.GATT_CHARACTERISTIC, ("Value", new byte[] { 0x80, 0x01, 0xFF }));

        Assert.Equal(2, output.Count);
        // The data route comes first and the text message second, both with the same base64: 80 01
        // FF gives "gAH/".
        Assert.Equal(BlueZCallback.Value("AA:BB:CC:DD:EE:0F", "6E400003-B5A3-F393-E0A9-E50E24DCCA9E", "gAH/"), output[0]);
        Assert.Equal(
            (16, "DidUpdateValueForCharacteristic~AA:BB:CC:DD:EE:0F~6E400003-B5A3-F393-E0A9-E50E24DCCA9E~gAH/"),
            (output[1].Mtype, output[1].Text));
    }

    [Fact]
    public void ARemovedConnectedDeviceReportsLinkDownAndIsForgotten()
    {
        AddDevice(rssi: -60);
        AddGatt();
        Change(Dev, BlueZInterfaces.DEVICE, ("Connected", true));
        output.Clear();

        // Just the device is removed here, not its service or characteristics. The value sent for
        // Rx afterwards must still produce nothing, because the device it belonged to is gone.
        tree.InterfacesRemoved(Dev, [BlueZInterfaces.DEVICE], output);
        Assert.Equal(["DisconnectedPeripheral~AA:BB:CC:DD:EE:0F"], Texts(BleMessageCodes.DISCONNECTED_PERIPHERAL));
        Assert.Null(tree.DevicePath("AA:BB:CC:DD:EE:0F"));

        output.Clear();
        Change(Rx, BlueZInterfaces.GATT_CHARACTERISTIC, ("Value", new byte[] { 1 }));
        Assert.Empty(output);
    }

    [Fact]
    public void LookupsTakeTheAppsUpperCaseNames()
    {
        AddDevice(rssi: -42);
        AddGatt();
        Assert.Equal(Dev, tree.DevicePath("AA:BB:CC:DD:EE:0F"));
        Assert.Equal(Tx, tree.CharacteristicPath("AA:BB:CC:DD:EE:0F", Uart.ToUpperInvariant(), TxUuid.ToUpperInvariant()));
        // The address is matched without regard to case, whichever case the daemon or the caller
        // used.
        Assert.Equal((short)-42, tree.Rssi("aa:bb:cc:dd:ee:0f"));
        // A characteristic is found through its service: a known Tx under another service gives
        // null, as does an unknown device.
        Assert.Null(tree.CharacteristicPath("AA:BB:CC:DD:EE:0F", "180F", TxUuid));
        Assert.Null(tree.CharacteristicPath("11:22:33:44:55:66", Uart, TxUuid));
    }

    /// <summary>
    /// Adds the toy with a lower-case address, so the upper-case address in the expected texts
    /// shows the tree's conversion. A null rssi leaves the key out entirely, which differs from a
    /// signal strength of 0.
    /// </summary>
    private void AddDevice(short? rssi)
    {
        var props = new List<(string, object)>
        {
            ("Address", "aa:bb:cc:dd:ee:0f"),
            ("Name", "Mekan T"),
            ("ManufacturerData", new Dictionary<ushort, byte[]> { [0xFFFF] = [0x01, 0x02] }),
            ("Connected", false),
        };
        if (rssi is { } r)
        {
            props.Add(("RSSI", r));
        }

        tree.InterfacesAdded(Dev, Interfaces(BlueZInterfaces.DEVICE, [.. props]), output);
    }

    private void AddGatt()
    {
        tree.InterfacesAdded(Svc, Interfaces(BlueZInterfaces.GATT_SERVICE, ("UUID", Uart), ("Device", Dev)), output);
        tree.InterfacesAdded(Rx, Interfaces(BlueZInterfaces.GATT_CHARACTERISTIC, ("UUID", RxUuid), ("Service", Svc)), output);
        tree.InterfacesAdded(Tx, Interfaces(BlueZInterfaces.GATT_CHARACTERISTIC, ("UUID", TxUuid), ("Service", Svc)), output);
    }

    private void Change(string path, string iface, params (string Key, object Value)[] props) =>
        tree.PropertiesChanged(path, iface, props.ToDictionary(p => p.Key, p => p.Value), output);

    /// <summary>
    /// Wraps the properties as the daemon's signal does, interface name to properties, next to a
    /// second interface with no properties that the tree has to pass over. A repeated key throws in
    /// ToDictionary.
    /// </summary>
    private static Dictionary<string, IReadOnlyDictionary<string, object>> Interfaces(string iface, params (string Key, object Value)[] props) =>
        new() { [iface] = props.ToDictionary(p => p.Key, p => p.Value), ["org.freedesktop.DBus.Properties"] = new Dictionary<string, object>() };

    /// <summary>
    /// Leaves out data-route entries, so a notified value counts once, as its text message.
    /// </summary>
    private List<string> Texts(int mtype) => output.Where(c => c.Mtype == mtype && !c.IsData).Select(c => c.Text).ToList();
}
