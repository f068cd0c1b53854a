/*
 * Checks the plugin from the app's side: requests go in through its public methods, and a recorder
 * set as listener hands back the messages in the order they came. The plugin of the class points
 * at a socket path that does not exist; tests that need a bus start a private one and a second
 * plugin on it, sharing the same recorder. Because requests return before their work is done, the
 * tests wait on the recorder instead of on the calls.
 */
using MekanCompanion.BlueZ;
using MekanCompanion.Platform.Ble;

namespace MekanCompanion.Tests.BlueZ;

/// <summary>
/// The plugin with no Bluetooth service to reach (a bus address where nothing listens): every
/// request returns at once and the app hears why it failed, in order, on the plugin's thread.
/// </summary>
public sealed class BlueZPluginTests : IDisposable
{
    /// <summary>
    /// A new directory for every test instance, so the socket path built from it in the constructor
    /// cannot exist.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("mekan-bluez-").FullName;
    private readonly PluginRecorder heard = new();
    private readonly BlueZPlugin plugin;

    public BlueZPluginTests()
    {
        plugin = new BlueZPlugin("unix:path=" + Path.Combine(folder, "no-bus"));
        plugin.setListener(heard);
    }

    public void Dispose()
    {
        // The plugin goes before the recorder, since its thread calls into the recorder.
        plugin.Dispose();
        heard.Dispose();
        Directory.Delete(folder, recursive: true);
    }

    [Fact]
    public void NoBusIsAnErrorMessageNotACrash()
    {
        plugin.bleInitialize(asCentral: true, asPeripheral: false);
        Assert.Equal((BleMessageCodes.ERROR, "Error~" + BlueZErrors.NO_SYSTEM_BUS), heard.Next());
        // The message must come from another thread than the one that made the request.
        Assert.NotEqual(Environment.CurrentManagedThreadId, heard.Thread);
    }

    [PrivateBusFact]
    public void ABusWithoutTheBluetoothServiceSaysItIsNotRunning()
    {
        using var bus = new PrivateBus();
        // Here the bus answers but nobody owns the daemon's name, which has to give a different
        // error from having no bus at all.
        using var onBus = new BlueZPlugin(bus.Address);
        onBus.setListener(heard);
        onBus.bleInitialize(asCentral: true, asPeripheral: false);
        Assert.Equal((BleMessageCodes.ERROR, "Error~" + BlueZErrors.NOT_RUNNING), heard.Next());
    }

    [PrivateBusFact]
    public async Task OnTheDaemonsBusAToyIsHeardConnectedWrittenAndHeardBack()
    {
        // The using variables are disposed in reverse order: plugin, daemon, then bus, so neither
        // loses the bus while still in use.
        using var bus = new PrivateBus();
        using var daemon = await FakeBluetoothDaemon.StartAsync(bus.Address);
        using var onBus = new BlueZPlugin(bus.Address);
        onBus.setListener(heard);
        const string Toy = "AA:BB:CC:DD:EE:0F";
        const string Uart = "6E400001-B5A3-F393-E0A9-E50E24DCCA9E";
        const string Tx = "6E400002-B5A3-F393-E0A9-E50E24DCCA9E";
        const string Rx = "6E400003-B5A3-F393-E0A9-E50E24DCCA9E";

        onBus.bleInitialize(asCentral: true, asPeripheral: false);
        Assert.Equal((BleMessageCodes.READY, "Initialized"), heard.Next());

        onBus.bleScanForPeripheralsWithServices(Uart);
        // The last field is base64 of FF FF 03 04 D1 85 07 2C: the company id, low byte first,
        // then the toy's six data bytes.
        Assert.Equal((BleMessageCodes.DISCOVERED_PERIPHERAL, "DiscoveredPeripheral~" + Toy + "~Mekan T~-58~//8DBNGFByw="), heard.Next());
        Assert.Equal("le", daemon.DiscoveryFilter!["Transport"].GetString());
        // The UUID was passed in upper case and reaches the daemon's filter in lower case.
        Assert.Equal([FakeBluetoothDaemon.UART], daemon.DiscoveryFilter["UUIDs"].GetArray<string>());

        onBus.bleStopScan();
        // Stopping the scan gives no message, so link up is the next one heard.
        onBus.bleConnectToPeripheral(Toy);
        Assert.Equal((BleMessageCodes.CONNECTED_PERIPHERAL, "ConnectedPeripheral~" + Toy), heard.Next());
        Assert.Equal((BleMessageCodes.DISCOVERED_SERVICE, "DiscoveredService~" + Toy + "~" + Uart), heard.Next());
        Assert.Equal((BleMessageCodes.DISCOVERED_CHARACTERISTIC, "DiscoveredCharacteristic~" + Toy + "~" + Uart + "~" + Tx), heard.Next());
        Assert.Equal((BleMessageCodes.DISCOVERED_CHARACTERISTIC, "DiscoveredCharacteristic~" + Toy + "~" + Uart + "~" + Rx), heard.Next());

        onBus.androidSubscribeCharacteristic(Toy, Uart, Rx);
        // The recorder gives the code -1 to a value on the data route, with address,
        // characteristic and base64 joined by commas. The same value then follows as an ordinary
        // message.
        Assert.Equal((-1, Toy + "," + Rx + ",gAH/"), heard.Next());
        Assert.Equal((BleMessageCodes.DID_UPDATE_VALUE_FOR_CHARACTERISTIC, "DidUpdateValueForCharacteristic~" + Toy + "~" + Rx + "~gAH/"), heard.Next());

        // The length argument is 3 for an array of 4 bytes, so the trailing 9 must not reach the
        // daemon.
        onBus.androidWriteCharacteristic(Toy, Uart, Tx, [1, 2, 3, 9], 3, withResponse: true);
        Assert.Equal((BleMessageCodes.DID_WRITE_CHARACTERISTIC, "DidWriteCharacteristic~" + Toy + "~" + Tx), heard.Next());
        onBus.androidWriteCharacteristic(Toy, Uart, Tx, [4], 1, withResponse: false);
        // The write without response is not acknowledged, so after it the next message heard is
        // the disconnect.
        onBus.bleDisconnectPeripheral(Toy);
        Assert.Equal((BleMessageCodes.DISCONNECTED_PERIPHERAL, "DisconnectedPeripheral~" + Toy), heard.Next());
        onBus.bleDeInitialize();
        Assert.Equal((BleMessageCodes.STOPPED, "DeInitialized"), heard.Next());

        // Writes keep their order. With response, the type option is "request"; without, it is
        // "command".
        Assert.Equal([([1, 2, 3], "request"), ([4], "command")], daemon.Writes.Select(w => (w.Value, w.Type)));
        Assert.Contains("org.bluez.Adapter1.StopDiscovery " + FakeBluetoothDaemon.ADAPTER, daemon.Calls);
    }

    [Fact]
    public void RequestsBeforeTheRadioIsUpSaySo()
    {
        plugin.bleScanForPeripheralsWithServices("6E400001-B5A3-F393-E0A9-E50E24DCCA9E");
        // "S" and "C" are no UUIDs, but the missing start is reported before that could matter.
        plugin.androidWriteCharacteristic("AA:BB:CC:DD:EE:FF", "S", "C", [1, 2], 2, withResponse: true);
        // Stopping a plugin that was never started is still answered, after the errors of the two
        // requests before it.
        plugin.bleDeInitialize();
        Assert.Equal((BleMessageCodes.ERROR, "Error~Bluetooth is not started."), heard.Next());
        Assert.Equal((BleMessageCodes.ERROR, "Error~Bluetooth is not started."), heard.Next());
        Assert.Equal((BleMessageCodes.STOPPED, "DeInitialized"), heard.Next());
    }
}
