using MekanCompanion.BlueZ;
using MekanCompanion.Platform.Ble;

namespace MekanCompanion.Tests.BlueZ;

/// <summary>A private bus, the stand-in daemon on it and the plugin, started and ready.</summary>
public sealed class DaemonRig : IDisposable
{
    public const string TOY = "AA:BB:CC:DD:EE:0F";
    public const string UART = "6E400001-B5A3-F393-E0A9-E50E24DCCA9E";
    public const string TX = "6E400002-B5A3-F393-E0A9-E50E24DCCA9E";
    public const string RX = "6E400003-B5A3-F393-E0A9-E50E24DCCA9E";
    public const string ADVERT = "DiscoveredPeripheral~" + TOY + "~Mekan T~-58~//8DBNGFByw=";

    /// <summary>
    /// Private because the daemon has to be started asynchronously first. The listener is set
    /// before any request is made, so no message is missed.
    /// </summary>
    private DaemonRig(PrivateBus bus, FakeBluetoothDaemon daemon)
    {
        Bus = bus;
        Daemon = daemon;
        Plugin = new BlueZPlugin(bus.Address);
        Plugin.setListener(Heard);
    }

    public PrivateBus Bus { get; }

    public FakeBluetoothDaemon Daemon { get; private set; }

    public BlueZPlugin Plugin { get; }

    public PluginRecorder Heard { get; } = new();

    public static async Task<DaemonRig> StartAsync(DaemonSetup? setup = null)
    {
        var bus = new PrivateBus();
        // The daemon owns its bus name before the plugin initialises; otherwise the plugin would
        // report that it is not running.
        var rig = new DaemonRig(bus, await FakeBluetoothDaemon.StartAsync(bus.Address, setup));
        rig.Plugin.bleInitialize(asCentral: true, asPeripheral: false);
        Assert.Equal((BleMessageCodes.READY, "Initialized"), rig.Heard.Next());
        return rig;
    }

    /// <summary>A new daemon takes the place of the old one (on the bus as it is now).</summary>
    public async Task RestartDaemonAsync(DaemonSetup? setup = null)
    {
        // The old daemon has to give up the bus name before the new one asks for it. The new one
        // begins with empty records and its own setup, while the plugin stays the same.
        Daemon.Dispose();
        Daemon = await FakeBluetoothDaemon.StartAsync(Bus.Address, setup);
    }

    public void Scan()
    {
        Plugin.bleScanForPeripheralsWithServices(UART);
        Assert.Equal((BleMessageCodes.DISCOVERED_PERIPHERAL, ADVERT), Heard.Next());
    }

    /// <summary>Connects to the toy and hears its link come up with the UART service and both characteristics.</summary>
    public void ConnectToy()
    {
        Plugin.bleConnectToPeripheral(TOY);
        ExpectLinkUp();
    }

    /// <summary>
    /// Separate from ConnectToy so that a test can also expect a link it did not request that way.
    /// TX is heard before RX.
    /// </summary>
    public void ExpectLinkUp()
    {
        Assert.Equal((BleMessageCodes.CONNECTED_PERIPHERAL, "ConnectedPeripheral~" + TOY), Heard.Next());
        Assert.Equal((BleMessageCodes.DISCOVERED_SERVICE, "DiscoveredService~" + TOY + "~" + UART), Heard.Next());
        Assert.Equal((BleMessageCodes.DISCOVERED_CHARACTERISTIC, "DiscoveredCharacteristic~" + TOY + "~" + UART + "~" + TX), Heard.Next());
        Assert.Equal((BleMessageCodes.DISCOVERED_CHARACTERISTIC, "DiscoveredCharacteristic~" + TOY + "~" + UART + "~" + RX), Heard.Next());
    }

    public void Dispose()
    {
        // From user to used: the plugin first, while recorder, daemon and bus still exist, and the
        // bus last.
        Plugin.Dispose();
        Heard.Dispose();
        Daemon.Dispose();
        Bus.Dispose();
    }
}
