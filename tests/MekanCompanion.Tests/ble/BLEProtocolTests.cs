/*
 * Runs BLEProtocol frame by frame and checks the plugin calls, slot states and log lines that
 * result. A link is built in a fixed order: a slot is added, the fixture starts, the plugin
 * reports ready, an advert creates a pending connection, and the notify characteristic matches it
 * to a slot, which connects some frames later. Started and Connected cover the first part or all
 * of this path for tests that begin further on. Plugin calls pile up in one list, so tests that
 * care about a single step remember the count before it and skip that many.
 */
using MekanCompanion.Ble;
using MekanCompanion.Core;
using MekanCompanion.Platform.Ble;

namespace MekanCompanion.Tests.Ble;

/// <summary>
/// The protocol manager driven through the wrapper, with a plugin that records its calls; the
/// callbacks arrive on the listener route the way a plugin delivers them.
/// </summary>
public sealed class BLEProtocolTests : IDisposable
{
    private const string Scan = "bleScanForPeripheralsWithServices []";
    private const string StopScan = "bleStopScan";

    /// <summary>
    /// The 'Q', 5, 3 and 300 return in the device name: a peer advertising as "Mek" is listed as
    /// "Mek-Q-5-3-300".
    /// </summary>
    private static readonly byte[] Beacon = VBeacon.BuildIdentityRecord('Q', 5, 3, 300, owned: false, advertisingOnly: false);

    private readonly RecordingBlePlugin plugin = new();
    private readonly BleFixture fx;

    public BLEProtocolTests()
    {
        fx = new BleFixture(plugin);
        // A quarter of a second has an exact binary form, so sums of frame times can be compared
        // for equality without a tolerance.
        fx.Host.DefaultFrameSeconds = 0.25f;
    }

    public void Dispose() => fx.Dispose();

    /// <summary>
    /// The effect of an error depends on when it comes. Before the plugin is ready it sends the
    /// state back to UNINITIALIZED, and the next frame initialises again. After that it is only
    /// logged and the state stays INITIALIZED.
    /// </summary>
    [Fact]
    public void ThePluginIsInitialisedOnTheFirstFrameAndAgainAfterAnError()
    {
        fx.Slot("Toy");
        fx.Start();
        Assert.Equal(BLEProtocol.BLE_STATE.INITIALIZING, fx.Proto.state);
        Assert.Equal(1, plugin.Calls.Count(c => c == "bleInitialize True False"));

        BleFixture.Deliver(3, "Error~radio off");
        Assert.Equal(BLEProtocol.BLE_STATE.UNINITIALIZED, fx.Proto.state);
        fx.Host.Step();
        Assert.Equal(2, plugin.Calls.Count(c => c == "bleInitialize True False"));

        BleFixture.Ready();
        BleFixture.Deliver(3, "Error~later");
        Assert.Equal(BLEProtocol.BLE_STATE.INITIALIZED, fx.Proto.state);
        Assert.True(fx.LogLines.Has("Error: later"));
    }

    [Fact]
    public void ScansRunInBurstsOfNineSecondsEveryTwelve()
    {
        fx.Slot("Toy");
        fx.Start();
        BleFixture.Ready();

        var starts = new List<float>();
        var stops = new List<float>();
        // A hundred frames are 25 seconds. That is enough for starts at 0.5, 12.5 and 24.5 and
        // stops at 9.5 and 21.5: nine seconds of scanning, then three of rest.
        for (var i = 0; i < 100; i++)
        {
            var before = plugin.Calls.Count;
            fx.Host.Step();
            // Calls that neither start nor stop a scan select a null list and are dropped by the
            // null-conditional Add.
            foreach (var call in plugin.Calls.Skip(before))
            {
                (call == Scan ? starts : call == StopScan ? stops : null)?.Add(fx.Host.Clock.Time);
            }
        }

        // Ready came after frame 1 (t 0.25); the first scan starts on the next frame.
        Assert.Equal([0.5f, 12.5f, 24.5f], starts.Take(3));
        Assert.Equal([9.5f, 21.5f], stops.Take(2));
    }

    [Fact]
    public void EnablingAgainRestartsTheBurstAndDisablingStopsItNextFrame()
    {
        fx.Slot("Toy");
        fx.Start();
        BleFixture.Ready();
        fx.Host.RunFor(5f);
        Assert.True(fx.Proto.scanning);

        // Frames last 0.25 s: 35 frames are 8.75 s of the restarted burst, the 36th ends it.
        fx.Proto.enableScanning(true);
        fx.Host.Run(35);
        Assert.True(fx.Proto.scanning);
        fx.Host.Step();
        Assert.False(fx.Proto.scanning);

        // Twelve frames are three seconds, the rest between two bursts, so scanning is on again
        // here.
        fx.Host.Run(12);
        Assert.True(fx.Proto.scanning);
        fx.Proto.enableScanning(false);
        // Counted after the disable call but before the frame, so the stop must come from the
        // frame itself. A stop issued inside enableScanning would be missed and fail the
        // comparison.
        var before = plugin.Calls.Count;
        fx.Host.Step();
        Assert.Equal([StopScan], plugin.Calls.Skip(before));
        // Twenty seconds is longer than a full twelve-second cycle, so a scan that was still
        // scheduled would appear.
        fx.Host.RunFor(20f);
        Assert.DoesNotContain(Scan, plugin.Calls.Skip(before));
    }

    [Fact]
    public void AnAdvertBecomesOnePendingConnectionAndOneConnectRequest()
    {
        fx.Slot("Toy");
        Started();

        BleFixture.Advert("AA:01", "Mek", Beacon);
        // Peripherals may advertise repeatedly while scanning. The second advert must not add
        // another entry or another connect request, and only leaves a log line.
        BleFixture.Advert("AA:01", "Mek", Beacon);

        var p = Assert.Single(fx.Proto.pendingConnections);
        Assert.Equal(("AA:01", "Mek-Q-5-3-300", false, 0), (p.d_UUID, p.d_name, p.d_owned, p.d_waitCount));
        Assert.Single(plugin.Calls, "bleConnectToPeripheral AA:01");
        Assert.True(fx.LogLines.Has("Already have pending connection for: AA:01"));
        Assert.True(fx.LogLines.Has("Connecting... Mek-Q-5-3-300 with Toy "));
    }

    /// <summary>
    /// With a limit of one, the entry for AA:01 fills the list. AA:02 is refused before a connect
    /// request is made for it.
    /// </summary>
    [Fact]
    public void ThePendingLimitRefusesFurtherDevices()
    {
        fx.Slot("Toy");
        fx.Proto.pendingLimit = 1;
        Started();

        BleFixture.Advert("AA:01", "Mek", Beacon);
        BleFixture.Advert("AA:02", "Mek", Beacon);

        Assert.Single(fx.Proto.pendingConnections);
        Assert.DoesNotContain("bleConnectToPeripheral AA:02", plugin.Calls);
        Assert.True(fx.LogLines.Has("At pending limit"));
    }

    [Fact]
    public void NamesThatMatchNoPatternAreIgnoredQuietly()
    {
        fx.Slot("Toy");
        // Patterns ignore case, and one without an anchor may match anywhere, so "Quib" accepts
        // "myquib". "Robot" fits neither and must not even be logged. Neither advert here carries
        // any beacon data.
        fx.Proto.deviceNames = ["^Mek", "Quib"];
        Started();

        BleFixture.Advert("AA:01", "Robot", null);
        Assert.Empty(fx.Proto.pendingConnections);
        Assert.DoesNotContain(fx.LogLines.Texts, t => t.Contains("Robot", StringComparison.Ordinal));

        BleFixture.Advert("AA:02", "myquib", null);
        Assert.Single(fx.Proto.pendingConnections);
        Assert.True(fx.LogLines.Has("Matched myquib with Quib"));
    }

    [Fact]
    public void UnconnectableAndFilteredDevicesAreRefused()
    {
        fx.Slot("Toy");
        var filter = new RecordingFilter { AllowByName = false };
        fx.Proto.incomingConnectionFilter = filter;
        Started();

        // The leading "-" marks a device that can't be connected. It is refused before the filter
        // is asked, which is why the filter records only AA:02.
        BleFixture.Advert("-AA:01", "Mek", null);
        BleFixture.Advert("AA:02", "Mek", null);

        Assert.True(fx.LogLines.Has("Device not connectable. Ignore. Mek"));
        Assert.True(fx.LogLines.Has("filtered"));
        Assert.Equal(["Mek AA:02 0"], filter.ByName);
        Assert.Empty(fx.Proto.pendingConnections);
    }

    [Fact]
    public void OnlyTheNotifyCharacteristicCompletesAMatchAndAnUnmatchedPeripheralTimesOut()
    {
        var slot = fx.Slot("Toy");
        Started();
        BleFixture.Advert("AA:01", "Mek", Beacon);

        // The transmit characteristic is stored with its service, but it doesn't claim the slot.
        // Only the receive characteristic, the one that notifies, does that. The lookup of the
        // service ignores case.
        BleFixture.Deliver(13, $"x~AA:01~{BleContract.UART_SERVICE_UUID}~{BleContract.UART_TX_CHARACTERISTIC_UUID}");
        Assert.True(slot.canConnect);
        Assert.Equal(BleContract.UART_SERVICE_UUID, fx.Proto.getServiceForCharacteristic(BleContract.UART_TX_CHARACTERISTIC_UUID.ToLowerInvariant()));

        // The wait count grows by one each frame. At 300 the entry is still kept, and the next
        // frame removes it and disconnects the peripheral.
        fx.Host.Run(BLEProtocol.MAX_UPDATES_FOR_PENDING_CONNECTION);
        Assert.Equal(300, Assert.Single(fx.Proto.pendingConnections).d_waitCount);
        Assert.DoesNotContain("bleDisconnectPeripheral AA:01", plugin.Calls);

        fx.Host.Step();
        Assert.Empty(fx.Proto.pendingConnections);
        Assert.Single(plugin.Calls, "bleDisconnectPeripheral AA:01");

        // Found again later, it may become pending again.
        BleFixture.Advert("AA:01", "Mek", Beacon);
        Assert.Single(fx.Proto.pendingConnections);
    }

    [Fact]
    public void CharacteristicsOfUnknownPeripheralsAreOnlyRecorded()
    {
        fx.Slot("Toy");
        Started();

        // No advert came first, so there is no pending entry for AA:09. The message is logged and
        // the slot stays free.
        BleFixture.NotifyCharacteristic("AA:09");

        Assert.True(fx.LogLines.Has("Characteristic from non pending connection. Hopefully already matched."));
        Assert.True(fx.Proto.devices[0].canConnect);
    }

    [Fact]
    public void AMatchedSlotSubscribesSettlesAndConnectsOnTheFirstFrameAfterHalfASecond()
    {
        var slot = fx.Slot("Toy");
        Started();
        // Same identity as Beacon except that the owned bit is set, which must arrive in the
        // slot's owned flag.
        BleFixture.Advert("AA:01", "Mek", VBeacon.BuildIdentityRecord('Q', 5, 3, 300, owned: true, advertisingOnly: false));

        BleFixture.NotifyCharacteristic("AA:01");

        Assert.Equal(BLEProtocol.BLE_STATE.CONNECTION_SETUP, slot.state);
        Assert.Equal(("AA:01", "Mek-Q-5-3-300", true), (slot.device_UUID, slot.deviceName, slot.owned));
        Assert.Empty(fx.Proto.pendingConnections);
        Assert.Contains($"androidSubscribeCharacteristic AA:01 {BleContract.UART_SERVICE_UUID} {BleContract.UART_RX_CHARACTERISTIC_UUID}", plugin.Calls);
        // The slot already has its node's queue during set-up, before it counts as connected.
        Assert.Same(fx.Figure.msgQ, fx.Manager.getConnectionQueue(slot));
        var setupTime = fx.Host.Clock.Time;

        // Two frames of 0.25 s reach exactly half a second, which isn't enough. The third frame
        // passes it and connects the slot. Tests that need a link therefore run three frames after
        // the characteristic.
        fx.Host.Run(2);
        Assert.Equal(setupTime + 0.5f, fx.Host.Clock.Time);
        Assert.False(slot.Connected);
        fx.Host.Step();
        Assert.True(slot.Connected);
        Assert.False(slot.ready);
        Assert.Equal([(slot, BLEProtocol.BLE_STATE.CONNECTED)], fx.StateChanges);
    }

    [Fact]
    public void ASlotWhoseNodeTypeHasNoNodeIsResetAndStaysFree()
    {
        // The fixture has no node for NODE_WEAPON. The match is undone by a reset before any
        // subscription is made, so the slot can be used again.
        var slot = fx.Slot("Toy", NodeType.NODE_WEAPON);
        Started();
        BleFixture.Advert("AA:01", "Mek", Beacon);

        BleFixture.NotifyCharacteristic("AA:01");
        fx.Host.Run(5);

        Assert.True(fx.LogLines.Has("no node to associate with connection"));
        Assert.True(slot.canConnect);
        Assert.Equal(string.Empty, slot.device_UUID);
        Assert.DoesNotContain(plugin.Calls, c => c.StartsWith("androidSubscribeCharacteristic", StringComparison.Ordinal));
    }

    /// <summary>
    /// The template itself never links. Each peripheral gets a copy added after it in the device
    /// list, so the template stays at index 0, free for the next one.
    /// </summary>
    [Fact]
    public void ATemplateGivesEachPeripheralAClone()
    {
        var template = fx.Slot("Toy", configure: c => c.cloneOnConnect = true);
        Started();

        foreach (var address in new[] { "AA:01", "AA:02" })
        {
            BleFixture.Advert(address, "Mek", Beacon);
            BleFixture.NotifyCharacteristic(address);
        }

        fx.Host.Run(3);
        Assert.Equal(3, fx.Proto.devices.Count);
        Assert.Same(template, fx.Proto.devices[0]);
        Assert.True(template.canConnect);
        var clones = fx.Proto.devices.Skip(1).ToList();
        Assert.Equal(["AA:01", "AA:02"], clones.Select(c => c.device_UUID));
        Assert.All(clones, c => Assert.True(c.Connected));
        Assert.NotEqual(clones[0].Name, clones[1].Name);
        Assert.All(clones, c => Assert.StartsWith("Toy-", c.Name, StringComparison.Ordinal));
    }

    [Fact]
    public void ADisconnectResetsTheSlotOnceAndTellsTheListenersTwice()
    {
        var slot = Connected("AA:01");
        // Drops the CONNECTED notice from building the link, leaving just those from the
        // disconnect.
        fx.StateChanges.Clear();

        BleFixture.LinkDown("AA:01");

        // Listeners hear about the same state twice, although the log and the plugin show only one
        // reset and one disconnect. A listener has to cope with the repeat.
        Assert.Equal([(slot, BLEProtocol.BLE_STATE.CONNECTING), (slot, BLEProtocol.BLE_STATE.CONNECTING)], fx.StateChanges);
        Assert.Equal(1, fx.LogLines.Count("Disconnect on reset AA:01"));
        Assert.Single(plugin.Calls, "bleDisconnectPeripheral AA:01");
        Assert.True(slot.canConnect);
        Assert.Equal((string.Empty, string.Empty), (slot.device_UUID, slot.deviceName));
        Assert.Null(fx.Manager.getConnectionQueue(slot));

        // For an address that no slot holds, the disconnect is simply logged.
        BleFixture.LinkDown("AA:07");
        Assert.True(fx.LogLines.Has("Disconnected: AA:07"));
    }

    [Fact]
    public void ValuesReachTheLinkedSlotOnly()
    {
        var slot = Connected("AA:01");

        BleFixture.Value("AA:01", [0x81, 0x02]);
        // Addresses are compared without regard to case, so this value also reaches the slot.
        // AA:09 belongs to no slot and its value is dropped.
        BleFixture.Value("aa:01", [0x81, 0x03]);
        BleFixture.Value("AA:09", [0x81, 0x04]);

        var got = BleFixture.Drain(fx.Figure).Cast<OpaqueBinaryMessage>().ToList();
        Assert.Equal([new byte[] { 0x81, 0x02 }, new byte[] { 0x81, 0x03 }], got.Select(m => m.bytes));
        Assert.All(got, m => Assert.Same(slot, m.sender));
    }

    [Fact]
    public void AConnectedSlotWritesEachPacketWholeWithoutResponse()
    {
        var slot = Connected("AA:01");
        fx.Proto.debugNet = true;

        // Flag 0 means no response is asked for, which is the False at the end of the recorded
        // call. The bytes go out as they are, with their count and no header: "AB" becomes 4142.
        Assert.True(slot.sendPacket([0x01, 0x02, 0x03], 0));
        Assert.True(slot.sendPacket(new OpaqueStringMessage("AB"), 0));

        Assert.Contains($"androidWriteCharacteristic AA:01 {BleContract.UART_SERVICE_UUID} {BleContract.UART_TX_CHARACTERISTIC_UUID} 010203 3 False", plugin.Calls);
        Assert.Contains($"androidWriteCharacteristic AA:01 {BleContract.UART_SERVICE_UUID} {BleContract.UART_TX_CHARACTERISTIC_UUID} 4142 2 False", plugin.Calls);
        Assert.True(fx.LogLines.Has("Sending 3 bytes to Toy"));
    }

    [Fact]
    public void ANamedCharacteristicIsWrittenUnderItsRecordedService()
    {
        var slot = Connected("AA:01");
        // Records that characteristic 2a29 belongs to service 180a. Naming it as 2A29 below finds
        // the service in spite of the case. 2A50 was never reported, so that send fails with a log
        // line.
        BleFixture.Deliver(13, "x~AA:01~180a~2a29");

        // The reliable flag turns into a write with response, and without it the same
        // characteristic is written with False.
        Assert.True(slot.sendPacket([0x07], NetworkManager.MSG_FLAG_RELIABLE, "2A29"));
        Assert.True(slot.sendPacket([0x08], 0, "2A29"));
        Assert.False(slot.sendPacket([0x09], 0, "2A50"));

        Assert.Contains("androidWriteCharacteristic AA:01 180a 2A29 07 1 True", plugin.Calls);
        Assert.Contains("androidWriteCharacteristic AA:01 180a 2A29 08 1 False", plugin.Calls);
        Assert.True(fx.LogLines.Has("No service for characteristic: 2A50"));
    }

    [Fact]
    public void AnImuPeerGetsTheCalibrationCheckAndStreamRequestOnConnecting()
    {
        Connected("AA:01", c => c.isGorpIMU = true);

        var writes = plugin.Calls.Where(c => c.StartsWith("androidWriteCharacteristic", StringComparison.Ordinal)).ToList();
        var prefix = $"androidWriteCharacteristic AA:01 {BleContract.UART_SERVICE_UUID} {BleContract.UART_TX_CHARACTERISTIC_UUID} ";
        // Both packets are padded with zeros to 18 bytes: two hex digits plus 34, or eight plus
        // 28, make 36. The calibration check goes out before the stream request.
        Assert.Equal(
            [
                prefix + "10" + new string('0', 34) + " 18 False",
                prefix + "07003E49" + new string('0', 28) + " 18 False",
            ],
            writes);
    }

    [Fact]
    public void CalibrationCommandsGoOutOnceEach()
    {
        var slot = Connected("AA:01");
        // The value goes into the fourth byte, so 255 appears as FF in the packet that starts 10
        // 00 03.
        slot.orient = 255;
        slot.sendCal = true;
        slot.sendMagCal = true;

        // Three frames leave room for repeats. Each command must still appear once, because the
        // request fields are cleared, as the last assertions check.
        fx.Host.Run(3);

        var prefix = $"androidWriteCharacteristic AA:01 {BleContract.UART_SERVICE_UUID} {BleContract.UART_TX_CHARACTERISTIC_UUID} ";
        Assert.Single(plugin.Calls, prefix + "100003FF" + new string('0', 28) + " 18 False");
        Assert.Single(plugin.Calls, prefix + "100002" + new string('0', 30) + " 18 False");
        Assert.Equal(0, slot.orient);
        Assert.False(slot.sendCal || slot.sendMagCal);
    }

    [Fact]
    public void EnablingScanningForANameWakesDisabledSlots()
    {
        var disabled = fx.Slot("Toy", configure: c => c.mode = BLEProtocol.BLE_MODE.BLE_CONN_DISABLED);
        fx.Proto.scanningEnabled = false;
        fx.Start();
        // With scanning off and no slot that advertises, start-up doesn't touch the radio. It is
        // initialised in the first frame after scanning has been enabled.
        Assert.DoesNotContain(plugin.Calls, c => c.StartsWith("bleInitialize", StringComparison.Ordinal));

        fx.Proto.enableScanningForName("Mek.*");
        fx.Host.Step();
        BleFixture.Ready();
        fx.Host.Step();

        // The name is written to the slot as well as to the device patterns, and the slot's mode
        // changes so that it takes part in scans.
        Assert.Equal((BLEProtocol.BLE_MODE.SCAN_FOR, "Mek.*"), (disabled.mode, disabled.wantName));
        Assert.Equal(["Mek.*"], fx.Proto.deviceNames);
        Assert.Contains(Scan, plugin.Calls);
    }

    [Fact]
    public void DisconnectedFreesALinkedSlotAndForgetsATemplate()
    {
        var template = fx.Slot("Toy", configure: c => c.cloneOnConnect = true);
        Started();
        BleFixture.Advert("AA:01", "Mek", Beacon);
        BleFixture.NotifyCharacteristic("AA:01");
        fx.Host.Run(3);
        var clone = fx.Proto.devices[1];
        Assert.True(clone.Connected);

        // The template has no link, so nothing is logged and it stays in the list.
        template.Disconnected("idle");
        Assert.False(fx.LogLines.Has("Disconnected: idle"));
        Assert.Equal(2, fx.Proto.devices.Count);

        // A clone carries its template's flag: it is forgotten, and its reset cannot find it in the list.
        clone.Disconnected("gone");
        Assert.True(clone.canConnect);
        Assert.True(fx.LogLines.Has("Disconnected: gone"));
        Assert.Equal([template], fx.Proto.devices);
        Assert.Null(fx.Manager.getConnectionQueue(clone));
    }

    [Fact]
    public void ASlotThatScansAndAdvertisesKeepsItsNodeWhenItsScanFindsThePeer()
    {
        var slot = fx.Slot("QUIB5", configure: c =>
        {
            // A slot that does both needs the central and the peripheral role, hence "True True"
            // in the bleInitialize call.
            c.mode = BLEProtocol.BLE_MODE.SCAN_AND_ADVERT;
            c.wantName = "QUIB";
        });
        Started();
        // Advertising starts only once the plugin has confirmed the service, and then on the next
        // frame.
        BleFixture.Deliver(4, "ServiceAdded~" + BleContract.UART_SERVICE_UUID);
        fx.Host.Step();
        Assert.True(fx.Proto.advertising);
        Assert.Contains("bleInitialize True True", plugin.Calls);

        // 3 is lower than the slot's own 5, so this side leaves the connection to the other. QUIB7
        // is higher and is accepted.
        BleFixture.Advert("AA:03", "QUIB3", null);
        Assert.Empty(fx.Proto.pendingConnections);
        BleFixture.Advert("AA:07", "QUIB7", null);
        BleFixture.NotifyCharacteristic("AA:07");
        fx.Host.Run(4);

        Assert.True(slot.Connected);
        Assert.False(fx.Proto.advertising);
        Assert.True(fx.LogLines.Has("Stop advert."));
        // Stopping the advertising must not cost the slot its node. The value still has to reach
        // the figure.
        BleFixture.Value("AA:07", [0x42]);
        Assert.Equal(new byte[] { 0x42 }, Assert.IsType<OpaqueBinaryMessage>(Assert.Single(BleFixture.Drain(fx.Figure))).bytes);
    }

    /// <summary>
    /// The list may hold the same pattern twice. Both entries are replaced in place, with a log
    /// line for each, and the order is kept.
    /// </summary>
    [Fact]
    public void SwappingADeviceNameReplacesEveryEqualPattern()
    {
        fx.Proto.deviceNames = ["Mek", "Quib", "Mek"];

        fx.Proto.swapDeviceName("Mek", "Robo");

        Assert.Equal(["Robo", "Quib", "Robo"], fx.Proto.deviceNames);
        Assert.Equal(2, fx.LogLines.Count("Swapped Mek for Robo"));
    }

    [Fact]
    public void KillResetsEverySlotStopsTheRadioAndUnsubscribes()
    {
        var slot = Connected("AA:01");
        // Scanning must still be on, otherwise the stop call expected after quitting wouldn't be
        // made.
        Assert.True(fx.Proto.scanning);

        fx.Host.Scene.Quit();

        Assert.True(slot.canConnect);
        Assert.Empty(fx.Proto.devices);
        // The order matters: links are dropped and the scan is stopped while the plugin is still
        // up, and bleDeInitialize comes last.
        Assert.Equal(["bleDisconnectPeripheral AA:01", StopScan, "bleDeInitialize"], plugin.Calls.TakeLast(3));
        Assert.True(fx.LogLines.Has("Stop scan."));
        var lines = fx.LogLines.Texts.Count;
        // An advert after shutdown must leave no log line, which shows that the protocol no longer
        // listens to the API.
        BleFixture.Advert("AA:02", "Mek", Beacon);
        Assert.Equal(lines, fx.LogLines.Texts.Count);
    }

    /// <summary>Start-up, the plugin ready, a first scan running.</summary>
    private void Started()
    {
        // Start runs the frame that initialises the plugin, so Ready has to come after it. The
        // next frame then starts the scan. Slots are added before this call.
        fx.Start();
        BleFixture.Ready();
        fx.Host.Step();
    }

    /// <summary>A slot linked to <paramref name="address"/> and connected.</summary>
    private BLEConnection Connected(string address, Action<BLEConnection>? configure = null)
    {
        var slot = fx.Slot("Toy", configure: configure);
        Started();
        BleFixture.Advert(address, "Mek", Beacon);
        BleFixture.NotifyCharacteristic(address);
        // Three frames are 0.75 s, just past the half second that a matched slot waits.
        fx.Host.Run(3);
        Assert.True(slot.Connected);
        return slot;
    }
}
