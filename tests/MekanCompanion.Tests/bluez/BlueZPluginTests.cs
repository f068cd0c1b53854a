using System.Collections.Concurrent;
using MekanCompanion.BlueZ;
using MekanCompanion.Platform.Ble;

namespace MekanCompanion.Tests.BlueZ;

/// <summary>
/// The plugin with no Bluetooth service to reach (a bus address where nothing listens): every
/// request returns at once and the app hears why it failed, in order, on the plugin's thread.
/// </summary>
public sealed class BlueZPluginTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("mekan-bluez-").FullName;
    private readonly Recorder heard = new();
    private readonly BlueZPlugin plugin;

    public BlueZPluginTests()
    {
        plugin = new BlueZPlugin("unix:path=" + Path.Combine(folder, "no-bus"));
        plugin.setListener(heard);
    }

    public void Dispose()
    {
        plugin.Dispose();
        heard.Dispose();
        Directory.Delete(folder, recursive: true);
    }

    [Fact]
    public void NoBusIsAnErrorMessageNotACrash()
    {
        plugin.bleInitialize(asCentral: true, asPeripheral: false);
        Assert.Equal((BleMessageCodes.ERROR, "Error~" + BlueZErrors.NO_SYSTEM_BUS), heard.Next());
        Assert.NotEqual(Environment.CurrentManagedThreadId, heard.Thread);
    }

    [PrivateBusFact]
    public void ABusWithoutTheBluetoothServiceSaysItIsNotRunning()
    {
        using var bus = new PrivateBus();
        using var onBus = new BlueZPlugin(bus.Address);
        onBus.setListener(heard);
        onBus.bleInitialize(asCentral: true, asPeripheral: false);
        Assert.Equal((BleMessageCodes.ERROR, "Error~" + BlueZErrors.NOT_RUNNING), heard.Next());
    }

    [Fact]
    public void RequestsBeforeTheRadioIsUpSaySo()
    {
        plugin.bleScanForPeripheralsWithServices("6E400001-B5A3-F393-E0A9-E50E24DCCA9E");
        plugin.androidWriteCharacteristic("AA:BB:CC:DD:EE:FF", "S", "C", [1, 2], 2, withResponse: true);
        plugin.bleDeInitialize();
        Assert.Equal((BleMessageCodes.ERROR, "Error~Bluetooth is not started."), heard.Next());
        Assert.Equal((BleMessageCodes.ERROR, "Error~Bluetooth is not started."), heard.Next());
        Assert.Equal((BleMessageCodes.STOPPED, "DeInitialized"), heard.Next());
    }

    [Fact]
    public void ThePeripheralRoleIsRefusedOnceThenOnlyLogged()
    {
        plugin.bleCreateCharacteristic("6E400003-B5A3-F393-E0A9-E50E24DCCA9E", 16, 1, null, 0);
        plugin.bleCreateService("6E400001-B5A3-F393-E0A9-E50E24DCCA9E", primary: true);
        plugin.bleStartAdvertising();
        plugin.bleDeInitialize();
        Assert.Equal((BleMessageCodes.ERROR, "Error~" + BlueZErrors.PERIPHERAL_UNSUPPORTED), heard.Next());
        Assert.Equal((BleMessageCodes.STOPPED, "DeInitialized"), heard.Next());
    }

    private sealed class Recorder : IBleListener, IDisposable
    {
        private readonly BlockingCollection<(int, string)> messages = [];

        public int Thread { get; private set; }

        public void bleMessageHandler(int mtype, string message)
        {
            Thread = Environment.CurrentManagedThreadId;
            messages.Add((mtype, message));
        }

        public void bleDataHandler(string device, string characteristic, string data) => messages.Add((-1, data));

        // The bound only keeps a broken plugin from hanging the run; nothing is timed.
        public (int, string) Next() =>
            messages.TryTake(out var m, TimeSpan.FromSeconds(30)) ? m : throw new TimeoutException("The plugin never answered.");

        public void Dispose() => messages.Dispose();
    }
}
