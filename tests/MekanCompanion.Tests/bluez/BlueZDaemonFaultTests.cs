/*
 * Runs the BlueZ plugin against a fake daemon on a private bus, both set up by the rig. A test
 * picks its conditions through DaemonSetup, reaches a scanning or linked state with Scan and
 * ConnectToy, causes a loss, and reads the plugin's callbacks from rig.Heard. Next takes the
 * callbacks in order of arrival, so a doubled or stray one fails the assertion after it; that is
 * how "once" is checked. Some tests stop the scan before linking, since a resumed scan would put
 * another advert among the callbacks they expect.
 */
using MekanCompanion.BlueZ;
using MekanCompanion.Platform.Ble;
using static MekanCompanion.Tests.BlueZ.DaemonRig;

namespace MekanCompanion.Tests.BlueZ;

/// <summary>
/// What a user's machine presents beyond the happy path, each as the stand-in daemon shows it: the
/// plugin keeps its hands off other devices, notices every kind of loss, tells the app once, and
/// carries on when the bus, the daemon or the adapter is back.
/// </summary>
public sealed class BlueZDaemonFaultTests
{
    [PrivateBusFact]
    public async Task ClosingDisconnectsOnlyTheToysTheAppConnected()
    {
        // The headset is connected without the app having asked for it, so closing must leave it
        // alone.
        using var rig = await StartAsync(new DaemonSetup { ForeignDeviceConnected = true });
        rig.Scan();
        rig.ConnectToy();

        rig.Plugin.bleDeInitialize();
        // Waiting for STOPPED lets the shutdown finish before the daemon's calls are read; read
        // sooner, the list could still lack the toy's disconnect.
        rig.Heard.NextOf(BleMessageCodes.STOPPED);

        Assert.Contains("org.bluez.Device1.Disconnect " + FakeBluetoothDaemon.DEVICE, rig.Daemon.Calls);
        Assert.DoesNotContain("org.bluez.Device1.Disconnect " + FakeBluetoothDaemon.HEADSET, rig.Daemon.Calls);
    }

    [PrivateBusFact]
    public async Task ALostBusIsReportedOnceAndTakenUpAgainWhenItReturns()
    {
        using var rig = await StartAsync();
        rig.Scan();

        rig.Bus.Stop();
        // No toy is linked here, so the error comes first, with no DISCONNECTED_PERIPHERAL before
        // it.
        Assert.Equal((BleMessageCodes.ERROR, "Error~" + BlueZErrors.BUS_LOST), rig.Heard.Next());
        Assert.Equal(BleMessageCodes.STOPPED, rig.Heard.Next().Item1);

        // The bus has to be up before the daemon, which needs it to connect to.
        rig.Bus.Start();
        await rig.RestartDaemonAsync();

        // Ready again, and the scan the app asked for runs again without being asked twice.
        Assert.Equal((BleMessageCodes.READY, "Initialized"), rig.Heard.Next());
        // Scan was not called again, so this advert shows that the plugin remembered the running
        // scan and restarted it by itself.
        Assert.Equal((BleMessageCodes.DISCOVERED_PERIPHERAL, ADVERT), rig.Heard.Next());
        rig.ConnectToy();
    }

    [PrivateBusFact]
    public async Task TheDaemonGoingAwayTakesTheLinksDownOnceAndItsReturnIsTakenUp()
    {
        using var rig = await StartAsync();
        rig.Scan();
        rig.Plugin.bleStopScan();
        rig.ConnectToy();

        rig.Daemon.Dispose();
        // The order is part of the check: first the link's end, then the reason, then STOPPED.
        Assert.Equal((BleMessageCodes.DISCONNECTED_PERIPHERAL, "DisconnectedPeripheral~" + TOY), rig.Heard.Next());
        Assert.Equal((BleMessageCodes.ERROR, "Error~" + BlueZErrors.SERVICE_STOPPED), rig.Heard.Next());
        Assert.Equal(BleMessageCodes.STOPPED, rig.Heard.Next().Item1);

        await rig.RestartDaemonAsync();
        Assert.Equal((BleMessageCodes.READY, "Initialized"), rig.Heard.Next());
        // The scan was stopped before the loss, so none is taken up again and the test has to ask
        // for a new one.
        rig.Scan();
        rig.ConnectToy();
    }

    [PrivateBusFact]
    public async Task AToyTheDaemonStillHoldsConnectedGetsItsCallbacks()
    {
        using var rig = await StartAsync(new DaemonSetup { ToyAlreadyConnected = true });
        // There was no scan, and the daemon reports no new connection for a toy it already holds,
        // so the plugin has to give the link callbacks from the state it finds.
        rig.ConnectToy();
    }

    [PrivateBusFact]
    public async Task ServicesResolvedBeforeTheirObjectsStillReportsThemAsTheyCome()
    {
        // The daemon says the services are resolved before their objects exist, so looking for
        // them only at that moment would find nothing.
        using var rig = await StartAsync(new DaemonSetup { ResolvesBeforeObjects = true });
        rig.Scan();
        rig.ConnectToy();
    }

    [PrivateBusFact]
    public async Task AnUnpluggedAdapterIsReportedAsSuchAndSoAreTheRequestsAfterIt()
    {
        using var rig = await StartAsync();
        rig.Scan();
        rig.Plugin.bleStopScan();
        rig.ConnectToy();

        rig.Daemon.RemoveAdapter();
        Assert.Equal((BleMessageCodes.DISCONNECTED_PERIPHERAL, "DisconnectedPeripheral~" + TOY), rig.Heard.Next());
        Assert.Equal((BleMessageCodes.ERROR, "Error~" + BlueZErrors.ADAPTER_REMOVED), rig.Heard.Next());
        Assert.Equal(BleMessageCodes.STOPPED, rig.Heard.Next().Item1);

        // The toy was linked a moment ago; a request to it now has to name the missing adapter as
        // the reason.
        rig.Plugin.androidWriteCharacteristic(TOY, UART, TX, [1], 1, withResponse: true);
        Assert.Equal((BleMessageCodes.ERROR, "Error~" + BlueZErrors.ADAPTER_REMOVED), rig.Heard.Next());

        // Plugged in again, switched off, switched on.
        rig.Daemon.AddAdapter();
        Assert.Equal((BleMessageCodes.READY, "Initialized"), rig.Heard.Next());
        rig.Daemon.SetPowered(false);
        // No toy was linked again after the adapter came back, so switching it off brings only the
        // error and STOPPED.
        Assert.Equal((BleMessageCodes.ERROR, "Error~" + BlueZErrors.ADAPTER_OFF), rig.Heard.Next());
        Assert.Equal(BleMessageCodes.STOPPED, rig.Heard.Next().Item1);
        rig.Daemon.SetPowered(true);
        Assert.Equal((BleMessageCodes.READY, "Initialized"), rig.Heard.Next());
    }

    [PrivateBusFact]
    public async Task DiscoveryPausesForAConnectAndResumesAfterIt()
    {
        using var rig = await StartAsync();
        rig.Scan();
        rig.ConnectToy();

        // Resumed discovery hears the toy again.
        Assert.Equal((BleMessageCodes.DISCOVERED_PERIPHERAL, ADVERT), rig.Heard.Next());
        // The list has one entry per connect, telling whether discovery was running when it
        // arrived. A single false means one connect, made while discovery was paused.
        Assert.Equal([false], rig.Daemon.ConnectWhileDiscovering);
        Assert.True(rig.Daemon.Discovering);
    }

    [PrivateBusFact]
    public async Task ConnectsGoOneAtATimeWithoutHoldingUpOtherRequests()
    {
        using var rig = await StartAsync(new DaemonSetup { HoldConnects = true });
        rig.Scan();
        rig.Plugin.bleConnectToPeripheral(TOY);
        // The second request for the same toy has to wait for the first, which the daemon holds
        // until ReleaseConnect.
        rig.Plugin.bleConnectToPeripheral(TOY);

        // A request behind them is answered while the first connect is still out.
        rig.Plugin.bleReadRSSI(TOY);
        Assert.Equal((BleMessageCodes.DID_READ_RSSI, "DidReadRSSI~" + TOY + "~-61"), rig.Heard.Next());
        // Just one connect has reached the daemon, although two were requested.
        Assert.Single(rig.Daemon.ConnectWhileDiscovering);

        rig.Daemon.ReleaseConnect();
        rig.ExpectLinkUp();
        // Discovery resumes between the two connects and is paused again for the second, which is
        // why both entries below are false.
        Assert.Equal((BleMessageCodes.DISCOVERED_PERIPHERAL, ADVERT), rig.Heard.Next());
        // This wait uses up the signal of the first connect, so the next one can end only when the
        // second arrives.
        Assert.True(rig.Daemon.ConnectArrived.Wait(TimeSpan.FromSeconds(30)));
        Assert.True(rig.Daemon.ConnectArrived.Wait(TimeSpan.FromSeconds(30)), "the second connect never came");
        Assert.Equal([false, false], rig.Daemon.ConnectWhileDiscovering);
        // Lets the second connect go too, so that it is not still held when the rig is disposed
        // of.
        rig.Daemon.ReleaseConnect();
    }

    [PrivateBusFact]
    public async Task CommandWritesLongerThanTheLinkCarriesAreRefused()
    {
        using var rig = await StartAsync();
        rig.Scan();
        rig.Plugin.bleStopScan();
        rig.ConnectToy();

        // An MTU of 23 carries 20 bytes in one command write; a request may be longer.
        rig.Plugin.androidWriteCharacteristic(TOY, UART, TX, new byte[21], 21, withResponse: false);
        rig.Plugin.androidWriteCharacteristic(TOY, UART, TX, new byte[20], 20, withResponse: false);
        rig.Plugin.androidWriteCharacteristic(TOY, UART, TX, new byte[30], 30, withResponse: true);
        Assert.Equal((BleMessageCodes.DID_WRITE_CHARACTERISTIC, "DidWriteCharacteristic~" + TOY + "~" + TX), rig.Heard.Next());

        // The 21-byte command is missing from the daemon's list, so the plugin refused it rather
        // than cutting it short or passing it on.
        Assert.Equal([(20, "command"), (30, "request")], rig.Daemon.Writes.Select(w => (w.Value.Length, w.Type)));
    }

    [PrivateBusFact]
    public async Task TheSignalStrengthReadIsTheDaemonsCurrentOneAndGoesWhenItDropsIt()
    {
        using var rig = await StartAsync();
        rig.Scan();

        rig.Plugin.bleReadRSSI(TOY);
        Assert.Equal((BleMessageCodes.DID_READ_RSSI, "DidReadRSSI~" + TOY + "~-61"), rig.Heard.Next());

        rig.Daemon.DropRssi();
        rig.Plugin.bleReadRSSI(TOY);
        // The -61 read a moment ago must not be given again once the daemon has dropped the value.
        Assert.Equal((BleMessageCodes.ERROR, "Error~No signal strength is known for " + TOY + " now."), rig.Heard.Next());
    }

    [PrivateBusFact]
    public async Task AToyWithoutANameIsHeardUnderItsAlias()
    {
        // A plugin that looked only at the name property would have no name for the advert that
        // Scan waits for.
        using var rig = await StartAsync(new DaemonSetup { NameOnlyAsAlias = true });
        rig.Scan();
    }
}
