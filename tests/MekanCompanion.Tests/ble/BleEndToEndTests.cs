/*
 * Drives simulated toys and a simulated central through the wrapper, protocol and network manager,
 * and checks slots, node queues, log lines and the radio's own records. A test registers its slots
 * and peripherals first and calls radio.Start() afterwards, because the manager attaches slots to
 * the protocol at start-up. Time then moves only as frames are run, with Frame and Frames for
 * exact steps and Until for a condition. Requests to the radio can take effect a frame after the
 * protocol's own state changes, so several checks run one more frame before looking at the
 * peripheral. The fixture behind the radio replaces static instances and the log sink, so these
 * tests depend on process-wide state.
 */
using MekanCompanion.Ble;
using MekanCompanion.Core;
using MekanCompanion.Platform.Ble;
using MekanCompanion.Playroom;

namespace MekanCompanion.Tests.Ble;

/// <summary>The transport end to end: the playroom's simulated radio, the wrapper, the protocol, the slots, the manager's queues.</summary>
public sealed class BleEndToEndTests : IDisposable
{
    private const string A1 = "C0:00:00:00:00:01";
    private const string A2 = "C0:00:00:00:00:02";
    private const string A3 = "C0:00:00:00:00:03";
    private const string A4 = "C0:00:00:00:00:04";
    private const string A5 = "C0:00:00:00:00:05";

    /// <summary>
    /// Slots linked through this record are named Mek-Q-5-3-300 and marked owned: the advertised
    /// name followed by the four values given here.
    /// </summary>
    private static readonly byte[] Beacon = VBeacon.BuildIdentityRecord('Q', 5, 3, 300, owned: true, advertisingOnly: false);

    /// <summary>
    /// xUnit creates a new instance of the class for each fact, so every test gets its own radio,
    /// fixture and clock, and Dispose ends them with that test.
    /// </summary>
    private readonly SimulatedRadio radio = new();

    private BleFixture Fx => radio.Fx;

    public void Dispose() => radio.Dispose();

    [Fact]
    public void AToyIsFoundLinkedUsedDroppedAndFoundAgainByTheNextBurst()
    {
        var slot = Fx.Slot("Toy");
        var toy = radio.Toy(A1, "Mek", Beacon);
        radio.Start();

        // Advert with beacon data: a pending connection and a connect request; the notify
        // characteristic then sets the slot up.
        radio.Until(() => slot.state == BLEProtocol.BLE_STATE.CONNECTION_SETUP, "the slot to be set up");
        // Read at set-up because the settling delay checked below is measured from this time.
        var setupAt = slot.connect_time;
        Assert.True(Fx.LogLines.Has("Connecting... Mek-Q-5-3-300 with Toy "));
        Assert.True(Fx.LogLines.Has("Matched service and rx char: Mek-Q-5-3-300"));
        Assert.Empty(radio.Proto.pendingConnections);
        Assert.Equal((A1, "Mek-Q-5-3-300", true), (slot.device_UUID, slot.deviceName, slot.owned));
        Assert.Same(Fx.Figure.msgQ, Fx.Manager.getConnectionQueue(slot));
        Assert.Empty(Fx.StateChanges);

        // Connected on the first frame more than half a second later; the listeners hear of it.
        float lastBefore = 0;
        // The condition also records the clock while the slot is not yet connected. When the wait
        // ends, lastBefore holds the last time seen without a link, which brackets the moment of
        // change.
        radio.Until(
            () =>
            {
                if (!slot.Connected)
                {
                    lastBefore = Fx.Host.Clock.Time;
                }

                return slot.Connected;
            },
            "the link to settle");
        // The two bounds pin the threshold: at lastBefore no more than 0.5 s had passed, one frame
        // later more than 0.5 s had. The exact comparison that follows also requires the clock to
        // have advanced by a single frame between them.
        Assert.True(lastBefore - setupAt <= 0.5f);
        Assert.True(Fx.Host.Clock.Time - setupAt > 0.5f);
        Assert.Equal(lastBefore + radio.FrameSeconds, Fx.Host.Clock.Time);
        Assert.Equal([(slot, BLEProtocol.BLE_STATE.CONNECTED)], Fx.StateChanges);

        // A notification reaches the node's queue unchanged, from this slot; a send reaches the toy.
        toy.Notify([0x81, 0x01, 0x02]);
        Assert.True(slot.sendPacket([0x10, 0x20, 0x30], 0));
        radio.Frame();
        var m = Assert.IsType<OpaqueBinaryMessage>(Assert.Single(BleFixture.Drain(Fx.Figure)));
        Assert.Equal(new byte[] { 0x81, 0x01, 0x02 }, m.bytes);
        Assert.Same(slot, m.sender);
        radio.Frame();
        Assert.Equal(new byte[] { 0x10, 0x20, 0x30 }, Assert.Single(toy.Writes).Data);

        // The toy goes off: the slot is reset once, the listeners told twice, the slot free.
        Fx.StateChanges.Clear();
        toy.PoweredOn = false;
        radio.Frame();
        // The recorder reads the state during each call, so both entries show the slot already
        // back in CONNECTING. The list was cleared before power-off, which keeps the earlier
        // CONNECTED entry out of the count.
        Assert.Equal([(slot, BLEProtocol.BLE_STATE.CONNECTING), (slot, BLEProtocol.BLE_STATE.CONNECTING)], Fx.StateChanges);
        Assert.Equal(1, Fx.LogLines.Count("Disconnect on reset " + A1));
        Assert.True(slot.canConnect);
        Assert.Equal((string.Empty, string.Empty), (slot.device_UUID, slot.deviceName));
        Assert.Null(Fx.Manager.getConnectionQueue(slot));

        // Switched on during the pause between bursts, it is found when the next burst starts.
        radio.Until(() => !radio.Proto.scanning, "the burst to end", 100);
        toy.PoweredOn = true;
        // These four frames must fit inside the three-second pause; if a burst began within them,
        // the slot could be taken and the next check would fail.
        radio.Frames(4);
        Assert.True(slot.canConnect);
        radio.Until(() => radio.Proto.scanning, "the next burst", 100);
        radio.Until(() => slot.Connected, "the toy to be linked again", 40);
        Assert.Equal(A1, slot.device_UUID);
        Assert.Equal(2, toy.Connections);
    }

    [Fact]
    public void ASendHandsItsBytesOverSoTheCallerMayPatchItsTemplateAtOnce()
    {
        var slot = Fx.Slot("Toy");
        var toy = radio.Toy(A1, "Mek", Beacon);
        radio.Start();
        radio.Until(() => slot.Connected, "the link");

        byte[] template = [0x05, 0x00, 0x01];
        Assert.True(slot.sendPacket(template, 0));
        template[2] = 0x02;
        Assert.True(slot.sendPacket(template, 0));
        // Patched a third time before any frame runs. If sendPacket kept a reference to the array,
        // both writes would arrive as 05 00 03 instead of 05 00 01 and 05 00 02.
        template[2] = 0x03;
        radio.Frame();

        Assert.Equal([new byte[] { 0x05, 0x00, 0x01 }, new byte[] { 0x05, 0x00, 0x02 }], toy.Writes.Select(w => w.Data));
    }

    [Fact]
    public void ATemplateGivesTwoPeripheralsTwoClonesAndStaysFree()
    {
        var template = Fx.Slot("Toy", configure: c => c.cloneOnConnect = true);
        radio.Toy(A1, "Mek", Beacon);
        radio.Toy(A2, "Mek", Beacon);
        radio.Start();

        radio.Until(() => radio.Proto.devices.Count(d => d.Connected) == 2, "two links");

        // The template plus one clone for each toy; the template itself keeps an empty address and
        // can still connect.
        Assert.Equal(3, radio.Proto.devices.Count);
        Assert.True(template.canConnect);
        Assert.Equal(string.Empty, template.device_UUID);
        var clones = radio.Proto.devices.Where(d => d != template).ToList();
        // Sorted first, so the test does not depend on which toy was cloned first.
        Assert.Equal([A1, A2], clones.Select(c => c.device_UUID).Order());
        Assert.NotEqual(clones[0].Name, clones[1].Name);
        // The suffix is one to nine digits with no leading zero, so 1 to 999999999.
        Assert.All(clones, c => Assert.Matches("^Toy-[1-9][0-9]{0,8}$", c.Name));
    }

    [Fact]
    public void ScansRunNineSecondsOnAndThreeOffFromTheReadyMessage()
    {
        Fx.Slot("Toy");
        radio.Start();
        var readyAt = radio.Plugin.Time;

        var transitions = new List<(double At, bool On)>();
        var was = radio.Plugin.Scanning;
        // Five changes span 9 + 3 + 9 + 3 = 24 seconds after the first one, so 120 frames are
        // enough only while a frame lasts more than 0.2 s.
        for (var i = 0; i < 120; i++)
        {
            radio.Frame();
            if (radio.Plugin.Scanning != was)
            {
                was = radio.Plugin.Scanning;
                transitions.Add((radio.Plugin.Time, was));
            }
        }

        // The frame that sees ready asks for the scan; the radio starts it at its next step.
        Assert.Equal(readyAt + radio.FrameSeconds, transitions[0].At);
        Assert.Equal([true, false, true, false, true], transitions.Take(5).Select(t => t.On));
        // Pairs each change with the next one, so five changes give four lengths, beginning with a
        // scanning period.
        var lengths = transitions.Zip(transitions.Skip(1), (a, b) => b.At - a.At).Take(4);
        Assert.Equal([9.0, 3.0, 9.0, 3.0], lengths);
    }

    [Fact]
    public void ThePendingLimitHoldsBackTheSecondToyUntilTheFirstIsMatched()
    {
        Fx.Slot("ToyA");
        Fx.Slot("ToyB");
        radio.Proto.pendingLimit = 1;
        var first = radio.Toy(A1, "Mek", Beacon);
        var second = radio.Toy(A2, "Mek", Beacon);
        radio.Start();

        radio.Until(() => radio.Proto.pendingConnections.Count == 1, "a pending connection");
        Assert.Equal(A1, radio.Proto.pendingConnections[0].d_UUID);
        Assert.True(Fx.LogLines.Has("At pending limit"));
        // One more frame lets the radio act on the connect request. The second toy must still have
        // no connection, since the single pending place is taken.
        radio.Frame();
        Assert.Equal((1, 0), (first.Connections, second.Connections));

        radio.Until(() => radio.Proto.devices.All(d => d.Connected), "both links");
        // Slots are listed in the order they were added, so ToyA has the first address and ToyB
        // the second.
        Assert.Equal([A1, A2], radio.Proto.devices.Select(d => d.device_UUID));
    }

    [Fact]
    public void APeripheralWithoutTheNotifyCharacteristicIsDroppedAfterThreeHundredFrames()
    {
        // The toy does not offer this characteristic, so it connects but never matches, and its
        // pending entry can only end by running out of frames.
        var slot = Fx.Slot("Toy", configure: c => c.rx_characteristic_UUID = "6E400009-B5A3-F393-E0A9-E50E24DCCA9E");
        var toy = radio.Toy(A1, "Mek", Beacon);
        radio.Start();

        radio.Until(() => radio.Proto.pendingConnections.Count == 1, "a pending connection");
        // The entry has already been counted once when it is first seen here, which is why the
        // next step runs one frame fewer than the limit: 1 + 299 = 300.
        Assert.Equal(1, radio.Proto.pendingConnections[0].d_waitCount);

        radio.Frames(BLEProtocol.MAX_UPDATES_FOR_PENDING_CONNECTION - 1);
        Assert.True(toy.Connected);
        Assert.Equal(300, Assert.Single(radio.Proto.pendingConnections).d_waitCount);
        Assert.Equal(0, toy.Disconnections);

        // A count of 300 is still tolerated; the following frame removes the entry, and the toy's
        // disconnection is checked one frame after that.
        radio.Frame();
        Assert.Empty(radio.Proto.pendingConnections);
        radio.Frame();
        Assert.Equal(1, toy.Disconnections);
        Assert.True(Fx.LogLines.Has("Disconnected: " + A1));
        Assert.True(slot.canConnect);

        // Still advertising, it becomes pending again.
        radio.Until(() => radio.Proto.pendingConnections.Count == 1, "a new pending connection", 10);
    }

    [Fact]
    public void AdvertsAreHandedOnAsTheBeaconRecordSays()
    {
        // Cloning leaves the template free for any number of toys, so a toy that stays unconnected
        // was refused for its advert and not for lack of a slot.
        Fx.Slot("Toy", configure: c => c.cloneOnConnect = true);
        var company = BitConverter.GetBytes(BleContract.VBEACON_COMPANY_ID);
        var advertisingOnly = radio.Toy(A1, "Only", VBeacon.BuildIdentityRecord('Q', 5, 3, 300, owned: false, advertisingOnly: true));
        var locationOnly = radio.Toy(A2, "Loc", [.. company, 0x01, 0x04, 0x51, 0x85, 0x07, 0x2C]);
        // Flipping the lowest bit of the first company byte makes the id differ, while the rest of
        // the record matches the location-only one except for its first byte.
        var foreign = radio.Toy(A3, "Other", [(byte)(company[0] ^ 1), company[1], 0x03, 0x04, 0x51, 0x85, 0x07, 0x2C]);
        // An advert with no data at all still links; the slot then keeps the plain advertised name
        // and is not owned.
        var plain = radio.Toy(A4, "Plain", null);
        var beacon = radio.Toy(A5, "Mek", [.. company, 0x03, 0x04, 0x51, 0x05, 0x07, 0x2C]);
        radio.Start();

        radio.Until(() => radio.Proto.devices.Count(d => d.Connected) == 2, "two links");
        // The wait ends as soon as two links exist, so these extra frames give the other three
        // toys time to connect wrongly.
        radio.Frames(20);

        Assert.Equal((0, 0, 0), (advertisingOnly.Connections, locationOnly.Connections, foreign.Connections));
        Assert.Equal((1, 1), (plain.Connections, beacon.Connections));
        var names = radio.Proto.devices.Where(d => d.Connected).ToDictionary(d => d.device_UUID, d => (d.deviceName, d.owned));
        Assert.Equal(("Plain", false), names[A4]);
        Assert.Equal(("Mek-Q-5-3-300", false), names[A5]);
        Assert.True(Fx.LogLines.Has("\t\tAdvertising only"));
        Assert.True(Fx.LogLines.Has("Not vbeacon data"));
    }

    [Fact]
    public void TheAppAdvertisesACentralWritesAndTheBytesComeFromTheAdvertisingSlot()
    {
        var peer = Fx.Slot("Peer", NodeType.NODE_LOCAL, c => c.mode = BLEProtocol.BLE_MODE.ADVERT_TO);
        var central = new ScriptedCentral("D0:00:00:00:00:01", "QUIB1");
        // The app is the peripheral here, so the central listens on the RX characteristic and
        // writes to the TX one.
        central.SubscribeOnConnect(BleContract.UART_RX_CHARACTERISTIC_UUID);
        central.QueueWrite(BleContract.UART_TX_CHARACTERISTIC_UUID, [0x01, 0x02]);
        central.QueueWrite(BleContract.UART_TX_CHARACTERISTIC_UUID, [0x03]);
        radio.Plugin.AddCentral(central);
        radio.Start();
        Assert.True(Fx.LogLines.Has("Initialization Success"));

        radio.Until(() => central.Connected, "the central to connect");
        Assert.Same(peer, radio.Proto.advertConnection);
        Assert.True(Fx.LogLines.Has("Service added: " + BleContract.UART_SERVICE_UUID));
        Assert.True(Fx.LogLines.Has("Start advert."));

        var got = new List<PlayMessage>();
        // Drain empties the queue, and the two writes may arrive in different frames, so the
        // condition collects messages across calls until it has both.
        radio.Until(
            () =>
            {
                got.AddRange(BleFixture.Drain(Fx.Local));
                return got.Count == 2;
            },
            "both writes");
        Assert.Equal([new byte[] { 0x01, 0x02 }, new byte[] { 0x03 }], got.Cast<OpaqueBinaryMessage>().Select(m => m.bytes));
        Assert.All(got, m => Assert.Same(peer, m.sender));

        // Sending on the unlinked advertising slot publishes our own notify characteristic.
        Assert.True(peer.sendPacket([0x7F, 0x00], 0));
        radio.Frame();
        Assert.Equal(new byte[] { 0x7F, 0x00 }, Assert.Single(central.Notified).Data);

        // Once no slot wants to advertise, advertising stops on the next frame and the slot leaves its node.
        peer.mode = BLEProtocol.BLE_MODE.SCAN_FOR;
        // The protocol's flag, the log line and the slot's queue change in this frame; the
        // plugin's own flag is checked after the next.
        radio.Frame();
        Assert.False(radio.Proto.advertising);
        Assert.True(Fx.LogLines.Has("Stop advert."));
        Assert.Null(Fx.Manager.getConnectionQueue(peer));
        radio.Frame();
        Assert.False(radio.Plugin.Advertising);

        // Wanted again, it advertises again without building the service a second time.
        peer.mode = BLEProtocol.BLE_MODE.ADVERT_TO;
        radio.Frames(2);
        Assert.True(radio.Proto.advertising);
        // Counted over the whole test: the service set-up is logged once, although advertising
        // starts twice.
        Assert.Equal(1, Fx.LogLines.Texts.Count(t => t.StartsWith("BEGIN ADVERTISINT AS Peer", StringComparison.Ordinal)));
        Assert.Equal(2, Fx.LogLines.Count("Start advert."));
    }

    [Fact]
    public void TheEngineMessageRouteCarriesTheSameCallbacks()
    {
        // Chosen before Start so that the ready message and everything after it use this route
        // too.
        radio.Plugin.Delivery = BleDelivery.EngineMessages;
        radio.Plugin.ValuesOnDataRoute = true;
        var slot = Fx.Slot("Toy");
        var toy = radio.Toy(A1, "Mek", Beacon);
        radio.Start();

        radio.Until(() => slot.Connected, "the link");
        toy.Notify([0x81, 0x05]);
        radio.Frame();

        var m = Assert.IsType<OpaqueBinaryMessage>(Assert.Single(BleFixture.Drain(Fx.Figure)));
        Assert.Equal(new byte[] { 0x81, 0x05 }, m.bytes);
    }
}
