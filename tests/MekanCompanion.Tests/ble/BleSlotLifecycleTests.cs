/*
 * Makes and ends links by feeding callbacks into a fixture over a recording plugin, then judges
 * the outcome by the slot list, the state changes and the recorded plugin calls. Each test
 * declares its slots first, then calls Started, and only then Link, which delivers an advert and
 * the notify characteristic and runs three frames. LinkDown ends a link by its address.
 */
using MekanCompanion.Ble;
using MekanCompanion.Platform.Ble;

namespace MekanCompanion.Tests.Ble;

/// <summary>
/// Slots over many links: what a template's clones leave behind, when the listeners hear of a
/// change, and what the protocol forgets when a link ends.
/// </summary>
public sealed class BleSlotLifecycleTests : IDisposable
{
    private static readonly byte[] Beacon = VBeacon.BuildIdentityRecord('Q', 5, 3, 300, owned: false, advertisingOnly: false);

    private readonly RecordingBlePlugin plugin = new();
    private readonly BleFixture fx;

    public BleSlotLifecycleTests()
    {
        fx = new BleFixture(plugin);
        // At a quarter of a second per frame, the three frames in Link cover 0.75 seconds of the
        // host's time.
        fx.Host.DefaultFrameSeconds = 0.25f;
    }

    public void Dispose() => fx.Dispose();

    [Fact]
    public void AFreedCloneIsGoneSoOnlyTheTemplatesPatternDecidesWhoLinks()
    {
        var template = fx.Slot("Toy", configure: c =>
        {
            c.cloneOnConnect = true;
            c.wantName = "^Mek";
        });
        Started();
        Link("AA:01", "Mek");
        BleFixture.LinkDown("AA:01");

        // The stranger sends the same beacon as the toy and even reports its notify
        // characteristic, so its name is the only thing that can keep it out.
        BleFixture.Advert("AA:66", "Stranger", Beacon);
        BleFixture.NotifyCharacteristic("AA:66");
        fx.Host.Run(3);

        Assert.Equal([template], fx.Proto.devices);
        Assert.DoesNotContain("bleConnectToPeripheral AA:66", plugin.Calls);
        Assert.DoesNotContain(plugin.Calls, c => c.StartsWith("androidSubscribeCharacteristic AA:66", StringComparison.Ordinal));
    }

    [Fact]
    public void ReconnectsThroughATemplateKeepTheSlotListAtTheLiveLinksPlusOne()
    {
        fx.Slot("Toy", configure: c => c.cloneOnConnect = true);
        Started();
        // This link stays up throughout, so the list holds the template and one clone. AA:01 makes
        // it 3 and its end brings it back to 2; a clone left behind would give 4 in the next
        // round.
        Link("AA:02", "Mek");

        for (var i = 0; i < 50; i++)
        {
            Link("AA:01", "Mek");
            Assert.Equal(3, fx.Proto.devices.Count);
            BleFixture.LinkDown("AA:01");
            Assert.Equal(2, fx.Proto.devices.Count);
        }

        // The freed clone heard the same two notifications as a template's own slot would.
        var last = fx.StateChanges.Where(s => s.Conn.Name != fx.Proto.devices[1].Name).TakeLast(3).Select(s => s.State);
        Assert.Equal([BLEProtocol.BLE_STATE.CONNECTED, BLEProtocol.BLE_STATE.CONNECTING, BLEProtocol.BLE_STATE.CONNECTING], last);
    }

    [Fact]
    public void ListenersAreToldOnlyOnceTheDeviceLockIsFree()
    {
        var slot = fx.Slot("Toy");
        Started();
        var lockFreeEachTime = new List<bool>();
        fx.Proto.connectionStateDelegate += changed =>
        {
            // Another thread taking the device lock (any locked call) must not wait for this listener.
            var other = new Thread(() => _ = fx.Proto.pendingConnections) { IsBackground = true };
            // The listener waits for a thread that needs the device lock. If the notifying thread
            // still held it, Join would give up after five seconds and record false.
            other.Start();
            lockFreeEachTime.Add(other.Join(TimeSpan.FromSeconds(5)));
        };

        Link("AA:01", "Mek");
        BleFixture.LinkDown("AA:01");
        fx.Host.Scene.Quit();

        Assert.True(slot.canConnect);
        // One entry comes from the link and two from its end. Quitting adds none, because the
        // listeners are detached by then.
        Assert.Equal([true, true, true], lockFreeEachTime);
    }

    [Fact]
    public void QuittingDetachesTheListenersBeforeTheSlotsAreReset()
    {
        var slot = fx.Slot("Toy");
        Started();
        Link("AA:01", "Mek");
        // Drops the changes that linking caused, so whatever is in the list afterwards came from
        // quitting.
        fx.StateChanges.Clear();

        fx.Host.Scene.Quit();

        Assert.True(slot.canConnect);
        Assert.Empty(fx.StateChanges);
        Assert.Contains("bleDisconnectPeripheral AA:01", plugin.Calls);
    }

    [Fact]
    public void APeersCharacteristicsAreForgottenWhenItsLinkEnds()
    {
        fx.Slot("Toy", configure: c => c.cloneOnConnect = true);
        Started();
        Link("AA:01", "Mek");
        Link("AA:02", "Mek");
        for (var i = 0; i < 200; i++)
        {
            BleFixture.Deliver(13, $"x~AA:01~{BleContract.UART_SERVICE_UUID}~0000{i:X4}-0000-1000-8000-00805F9B34FB");
        }

        // The 200 characteristics from the loop plus the notify characteristic, which both peers
        // reported but which is held once.
        Assert.Equal(201, fx.Proto.characteristicsMap.Count);
        BleFixture.LinkDown("AA:01");

        // The notify characteristic stays: the other peer reported it too.
        Assert.Equal([BleContract.UART_RX_CHARACTERISTIC_UUID], fx.Proto.characteristicsMap.Keys);
        BleFixture.LinkDown("AA:02");
        Assert.Empty(fx.Proto.characteristicsMap);
    }

    [Fact]
    public void ALinkTheAppDidNotAskForIsDisconnectedAndToldOnce()
    {
        var slot = fx.Slot("Toy");
        Started();

        // No advert came first, so the app never requested this link. Three callbacks arrive for
        // the address, yet the disconnect and the log line must each come once, not once per
        // callback.
        BleFixture.Deliver(10, "x~AA:09");
        BleFixture.NotifyCharacteristic("AA:09");
        BleFixture.Deliver(13, $"x~AA:09~{BleContract.UART_SERVICE_UUID}~{BleContract.UART_TX_CHARACTERISTIC_UUID}");

        Assert.Single(plugin.Calls, "bleDisconnectPeripheral AA:09");
        Assert.Equal(1, fx.LogLines.Count("Link to AA:09 was not asked for: disconnecting it."));
        Assert.True(slot.canConnect);

        // Asked for, the same toy links as any other.
        BleFixture.LinkDown("AA:09");
        Link("AA:09", "Mek");
        // Still the one disconnect from before: neither the end of the unasked link nor the
        // requested one added another.
        Assert.Single(plugin.Calls, "bleDisconnectPeripheral AA:09");
    }

    /// <summary>Start-up, the plugin ready, a first scan running.</summary>
    private void Started()
    {
        fx.Start();
        BleFixture.Ready();
        fx.Host.Step();
    }

    private void Link(string address, string name)
    {
        BleFixture.Advert(address, name, Beacon);
        BleFixture.NotifyCharacteristic(address);
        fx.Host.Run(3);
        // Checked here so that no test goes on with a link that never came up.
        Assert.Contains(fx.Proto.devices, d => d.device_UUID == address && d.Connected);
    }
}
