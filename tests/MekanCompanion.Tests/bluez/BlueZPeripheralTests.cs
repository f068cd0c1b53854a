using MekanCompanion.BlueZ;
using MekanCompanion.Platform.Ble;
using Tmds.DBus.Protocol;
using static MekanCompanion.Tests.BlueZ.DaemonRig;

namespace MekanCompanion.Tests.BlueZ;

/// <summary>The app offering the UART service itself, as the daemon and a central on the other side of it see it.</summary>
public sealed class BlueZPeripheralTests
{
    private const string Service = "/com/mekancompanion/gatt/service0";
    private const string RxPath = Service + "/char0";
    private const string TxPath = Service + "/char1";

    [PrivateBusFact]
    public async Task TheAppsServiceAndAdvertisementAreRegisteredWrittenNotifiedAndUnregistered()
    {
        using var rig = await StartAsync();
        var plugin = rig.Plugin;
        // The rig has already initialised the plugin as a central. This second call switches the
        // role and is answered by a Ready of its own.
        plugin.bleInitialize(asCentral: false, asPeripheral: true);
        Assert.Equal((BleMessageCodes.READY, "Initialized"), rig.Heard.Next());

        // As the BLE manager declares it: notify characteristic, write characteristic, then the service.
        plugin.blePeripheralName("QUIB1");
        // The declaration order decides the paths: RX comes first and becomes char0, TX becomes
        // char1. The property argument 18 comes out as the flags "read,notify", and 4 as
        // "write-without-response".
        plugin.bleCreateCharacteristic(RX, 18, 1, null, 0);
        plugin.bleCreateCharacteristic(TX, 4, 16, null, 0);
        // Creating the characteristics gave no message. This call registers them together with the
        // service, so ServiceAdded is the next thing heard.
        plugin.bleCreateService(UART, primary: true);
        Assert.Equal((BleMessageCodes.SERVICE_ADDED, "ServiceAdded~" + UART), rig.Heard.Next());
        Assert.Equal("/com/mekancompanion/gatt", rig.Daemon.ApplicationPath);
        // Safe to read now: the daemon stores the application before it answers the registration,
        // and ServiceAdded follows that answer. UUIDs go out in lower case though the app gave
        // upper case.
        Assert.Equal(
        [
            (Service, "org.bluez.GattService1", "Primary=True UUID=" + UART.ToLowerInvariant()),
            (RxPath, "org.bluez.GattCharacteristic1", "Flags=read,notify Service=" + Service + " UUID=" + RX.ToLowerInvariant()),
            (TxPath, "org.bluez.GattCharacteristic1", "Flags=write-without-response Service=" + Service + " UUID=" + TX.ToLowerInvariant()),
        ],
            rig.Daemon.Application!.SelectMany(o => o.Interfaces.Select(i => (o.Path, i.Key, Props(i.Value)))));

        plugin.bleStartAdvertising();
        Assert.Equal((BleMessageCodes.STARTED_ADVERTISING, "StartedAdvertising"), rig.Heard.Next());
        Assert.Equal("/com/mekancompanion/advertisement0", rig.Daemon.AdvertisementPath);
        Assert.Equal("LocalName=QUIB1 ServiceUUIDs=" + UART.ToLowerInvariant() + " Type=peripheral", Props(rig.Daemon.Advertisement!));

        // A central writes, subscribes and is told the app's value; it may not write what only notifies.
        await rig.Daemon.WriteAsCentralAsync(TxPath, [1, 2, 3]);
        // The app hears the UUID in the upper case it declared, and the bytes 01 02 03 as "AQID".
        Assert.Equal((BleMessageCodes.PERIPHERAL_RECEIVED_WRITE_DATA, "PeripheralReceivedWriteData~" + TX + "~AQID"), rig.Heard.Next());
        await rig.Daemon.StartNotifyAsCentralAsync(RxPath);
        Assert.Equal((BleMessageCodes.DEBUG, "CentralConnected"), rig.Heard.Next());
        plugin.bleUpdateCharacteristicValue(RX, [7, 8]);
        // The value travels as a signal and arrives on another thread, so this waits for it, at
        // most 30 seconds.
        Assert.True(rig.Daemon.Notified.TryTake(out var notified, TimeSpan.FromSeconds(30)));
        Assert.Equal(RxPath, notified.Path);
        Assert.Equal([7, 8], notified.Value);
        // RX was declared without a write flag, so the plugin itself answers with the error and
        // the app hears nothing of the write.
        var refused = await Assert.ThrowsAsync<DBusErrorReplyException>(() => rig.Daemon.WriteAsCentralAsync(RxPath, [9]));
        Assert.Equal("org.bluez.Error.NotPermitted", refused.ErrorName);

        plugin.bleStopAdvertising();
        Assert.Equal((BleMessageCodes.STOPPED_ADVERTISING, "StoppedAdvertising"), rig.Heard.Next());
        plugin.bleDeInitialize();
        rig.Heard.NextOf(BleMessageCodes.STOPPED);
        // Both registrations have to be withdrawn by the time the stop is reported. They are made
        // on the adapter's path.
        Assert.Contains("org.bluez.LEAdvertisingManager1.UnregisterAdvertisement " + FakeBluetoothDaemon.ADAPTER, rig.Daemon.Calls);
        Assert.Contains("org.bluez.GattManager1.UnregisterApplication " + FakeBluetoothDaemon.ADAPTER, rig.Daemon.Calls);
    }

    [PrivateBusFact]
    public async Task OnlyTheDaemonMayCallTheAppsService()
    {
        using var rig = await StartAsync();
        rig.Plugin.bleCreateCharacteristic(TX, 4, 16, null, 0);
        rig.Plugin.bleCreateService(UART, primary: true);
        // The daemon learns the app's unique bus name from the registration, so this wait has to
        // come before AppName is used below.
        Assert.Equal(BleMessageCodes.SERVICE_ADDED, rig.Heard.Next().Item1);

        // A second connection has a bus name of its own, different from the daemon's. The call is
        // well formed and TX accepts writes, so the sender is what gets it refused.
        using var stranger = new DBusConnection(rig.Bus.Address);
        await stranger.ConnectAsync();
        var writer = stranger.GetMessageWriter();
        writer.WriteMethodCallHeader(rig.Daemon.AppName, TxPath, "org.bluez.GattCharacteristic1", "WriteValue", "aya{sv}", MessageFlags.None);
        writer.WriteArray(new byte[] { 1 });
        writer.WriteDictionary(new Dictionary<string, VariantValue>(StringComparer.Ordinal));
        var call = writer.CreateMessage();
        // The finished message no longer needs the writer, which can be released before the call
        // is sent.
        writer.Dispose();
        var refused = await Assert.ThrowsAsync<DBusErrorReplyException>(() => stranger.CallMethodAsync(call));
        Assert.Equal("org.freedesktop.DBus.Error.AccessDenied", refused.ErrorName);
    }

    /// <summary>Properties as "key=value" in key order, arrays joined by commas.</summary>
    private static string Props(IReadOnlyDictionary<string, object> props) =>
        string.Join(' ', props.OrderBy(p => p.Key, StringComparer.Ordinal).Select(p => p.Key + "=" + (p.Value is string[] a ? string.Join(',', a) : p.Value)));
}
