/*
 * Exercises BLEConnection directly: tests set its fields, hand bytes to gotBytes and look at the
 * messages that reach the figure node. Linked prepares a slot for this by starting the fixture and
 * registering the slot with the manager, and BleFixture.Drain then collects what was posted. The
 * isIMU and isRollo flags choose how the bytes are decoded, and with neither set they are posted
 * raw. The remaining tests cover copying, name matching, reset timing and failed sends, for which
 * no peer is needed.
 */
using MekanCompanion.Platform.Ble;
using System.Numerics;
using MekanCompanion.Ble;
using MekanCompanion.Core;
using NetUtil = MekanCompanion.Core.NetUtil;

namespace MekanCompanion.Tests.Ble;

/// <summary>The slot on its own: cloning, the name rule, decoding per kind of peer, reset and sends without a link.</summary>
public sealed class BLEConnectionTests : IDisposable
{
    private readonly BleFixture fx = new();

    public void Dispose() => fx.Dispose();

    [Fact]
    public void ACloneCopiesIdentityNodeAndServicesOnly()
    {
        // Fields that must not be copied also get values other than their defaults. A clone that
        // copied too much would show up in the checks below.
        var template = new BLEConnection
        {
            Name = "Toy",
            connectionType = "mekan",
            nodeType = NodeType.NODE_FIGURE,
            cloneOnConnect = true,
            service_UUID = "S",
            tx_characteristic_UUID = "T",
            rx_characteristic_UUID = "R",
            wantName = "Mek",
            mode = BLEProtocol.BLE_MODE.BLE_CONN_DISABLED,
            isIMU = true,
            isGorpIMU = true,
            isRollo = true,
            device_UUID = "AA",
            state = BLEProtocol.BLE_STATE.CONNECTED,
            lastReset = 5,
        };

        var names = new HashSet<string>();
        // Repeating the copy tests the number in the name. Repeats are possible in principle, so
        // the final check asks for more than 45 different names out of 50.
        for (var i = 0; i < 50; i++)
        {
            var clone = new BLEConnection(template);
            names.Add(clone.Name);
            Assert.StartsWith("Toy-", clone.Name, StringComparison.Ordinal);
            // Index 4 skips "Toy-", so only the digits are parsed and the hyphen isn't read as a
            // minus sign.
            var n = long.Parse(clone.Name.AsSpan(4), System.Globalization.CultureInfo.InvariantCulture);
            Assert.InRange(n, 1, 999_999_999);
            Assert.Equal(("mekan", NodeType.NODE_FIGURE, true), (clone.connectionType, clone.nodeType, clone.cloneOnConnect));
            Assert.Equal(("S", "T", "R"), (clone.service_UUID, clone.tx_characteristic_UUID, clone.rx_characteristic_UUID));
            Assert.Equal(string.Empty, clone.wantName);
            Assert.Equal(BLEProtocol.BLE_MODE.SCAN_FOR, clone.mode);
            Assert.False(clone.isIMU || clone.isGorpIMU || clone.isRollo);
            Assert.Equal((BLEProtocol.BLE_STATE.CONNECTING, 0f, 0L, ""), (clone.state, clone.connect_time, clone.lastReset, clone.device_UUID));
        }

        Assert.True(names.Count > 45, "clone names should differ");
    }

    /// <summary>
    /// An empty wantName accepts any peer; otherwise it is a pattern that ignores case and may
    /// match inside the name. "(" isn't a valid pattern and then matches only an equal name. When a
    /// slot also advertises and both names are wantName plus a number, the peer's number must not
    /// be lower than the slot's: QUIB5 takes QUIB5 and QUIB7 but refuses QUIB3. With wantName
    /// "QUIB3" the numbers aren't compared, so the peer QUIB3 is accepted.
    /// </summary>
    [Theory]
    [InlineData("", BLEProtocol.BLE_MODE.SCAN_FOR, "Slot", "anything", true)]
    [InlineData("quib", BLEProtocol.BLE_MODE.SCAN_FOR, "Slot", "MyQUIB-Q-5-3-300", true)]
    [InlineData("^mek", BLEProtocol.BLE_MODE.SCAN_FOR, "Slot", "Quib", false)]
    [InlineData("(", BLEProtocol.BLE_MODE.SCAN_FOR, "Slot", "(", true)]
    [InlineData("(", BLEProtocol.BLE_MODE.SCAN_FOR, "Slot", "Quib(", false)]
    [InlineData("QUIB", BLEProtocol.BLE_MODE.SCAN_AND_ADVERT, "QUIB5", "QUIB3", false)]
    [InlineData("QUIB", BLEProtocol.BLE_MODE.SCAN_AND_ADVERT, "QUIB5", "QUIB7", true)]
    [InlineData("QUIB", BLEProtocol.BLE_MODE.SCAN_AND_ADVERT, "QUIB5", "QUIB5", true)]
    [InlineData("QUIB", BLEProtocol.BLE_MODE.SCAN_AND_ADVERT, "QUIB5", "QUIBX", false)]
    [InlineData("QUIB", BLEProtocol.BLE_MODE.SCAN_AND_ADVERT, "QUIB5", "QUI", false)]
    [InlineData("QUIB", BLEProtocol.BLE_MODE.SCAN_AND_ADVERT, "QUIBY", "QUIB7", false)]
    [InlineData("MEK", BLEProtocol.BLE_MODE.SCAN_AND_ADVERT, "QUIB5", "QUIB3", false)]
    [InlineData("QUIB3", BLEProtocol.BLE_MODE.SCAN_AND_ADVERT, "QUIB5", "QUIB3", true)]
    public void NameRule(string wantName, BLEProtocol.BLE_MODE mode, string own, string peer, bool expected)
    {
        var c = new BLEConnection { Name = own, wantName = wantName, mode = mode };

        Assert.Equal(expected, c.nameMatch(peer));
    }

    [Fact]
    public void TheDirectionRuleLogsBothNumbers()
    {
        new BLEConnection { Name = "QUIB5", wantName = "QUIB", mode = BLEProtocol.BLE_MODE.SCAN_AND_ADVERT }.nameMatch("QUIB3");

        // The slot's own number comes first and the peer's second.
        Assert.True(fx.LogLines.Has("Compaert 5 > 3"));
    }

    [Fact]
    public void ARawPeerPostsEveryNotificationUnchanged()
    {
        var c = Linked(_ => { });
        byte[] one = [0x00];
        byte[] frame = [0x81, 0x01, 0x02];

        c.gotBytes(one, 1);
        c.gotBytes(frame, 3);
        // A count of zero and a null array must both be ignored without an exception, which leaves
        // two messages from four calls.
        c.gotBytes(frame, 0);
        c.gotBytes(null!, 3);

        var got = BleFixture.Drain(fx.Figure);
        Assert.Equal(2, got.Count);
        var first = Assert.IsType<OpaqueBinaryMessage>(got[0]);
        // A full-length array is posted without copying, so whoever delivers it must not reuse the
        // buffer afterwards.
        Assert.Same(one, first.bytes);
        Assert.Same(c, first.sender);
        Assert.Same(frame, ((OpaqueBinaryMessage)got[1]).bytes);
    }

    [Fact]
    public void ACountShorterThanTheArrayPostsOnlyTheValidBytes()
    {
        var c = Linked(_ => { });

        c.gotBytes([1, 2, 3, 4], 2);
        // A count of 9 for an array of two is cut down to the array's length instead of reading
        // past its end.
        c.gotBytes([5, 6], 9);

        var got = BleFixture.Drain(fx.Figure).Cast<OpaqueBinaryMessage>().Select(m => m.bytes).ToList();
        Assert.Equal([new byte[] { 1, 2 }, new byte[] { 5, 6 }], got);
    }

    [Fact]
    public void ARolloStylePeerPostsOnlyStreamedDataPackets()
    {
        var c = Linked(c => c.isRollo = true);

        // The third byte must be 0x03, which rules out the second packet. The first has that byte
        // but is too short. In the last, the bytes from index 5 are read in pairs, high byte
        // first: 00 01 and 00 02 give 1 and 2, and the closing 0x7F isn't part of the values.
        c.gotBytes([0xFF, 0xFE, 0x03, 0, 0, 0, 1], 7);
        c.gotBytes([0xFF, 0xFE, 0x02, 0, 0, 0, 1, 0, 2, 0x7F], 10);
        c.gotBytes([0xFF, 0xFE, 0x03, 0, 0, 0, 1, 0, 2, 0x7F], 10);

        var m = Assert.IsType<RolloDataMessage>(Assert.Single(BleFixture.Drain(fx.Figure)));
        Assert.Equal(new short[] { 1, 2 }, m.vals);
    }

    [Fact]
    public void AnImuStreamPacketPostsAttitudeThenAcceleration()
    {
        var c = Linked(c => c.isIMU = true);

        // Status, quaternion x y z w = 1000 0 0 0, acceleration 500 -1000 2000, bang.
        c.gotBytes([0x01, 0xE8, 0x03, 0, 0, 0, 0, 0, 0, 0xF4, 0x01, 0x18, 0xFC, 0xD0, 0x07, 0x01], 16);

        var got = BleFixture.Drain(fx.Figure);
        Assert.Equal(2, got.Count);
        var att = Assert.IsType<ImuAttitudeMessage>(got[0]);
        // Values are 16-bit with the low byte first, divided by 1000. E8 03 is 1000 and becomes 1,
        // while 18 FC is -1000 and becomes -1.
        Assert.Equal(new Quaternion(1, 0, 0, 0), att.q);
        // calcEulersFromQuat takes w first, so the quaternion x = 1 is passed as (0, 1, 0, 0). Its
        // Z, X and Y results are the roll, pitch and yaw.
        var e = NetUtil.calcEulersFromQuat(0, 1, 0, 0);
        Assert.Equal((e.Z, e.X, e.Y), (att.roll, att.pitch, att.yaw));
        var sensor = Assert.IsType<ImuSensorMessage>(got[1]);
        Assert.Equal(new Vector3(0.5f, -1f, 2f), sensor.acc);
        Assert.Equal(Vector3.Zero, sensor.gyro);
    }

    [Fact]
    public void AnEmbeddedImuStreamMessageConvertsTheSameWay()
    {
        var c = Linked(c => c.isIMU = true);
        var packet = new byte[18];
        // A first byte of 8 in an 18-byte packet selects a layout in which w starts at index 10.
        // In the 16-byte packet it starts at index 7.
        packet[0] = 8;
        packet[10] = 0xE8; // quat_w = 1000
        packet[11] = 0x03;

        c.gotBytes(packet, 18);

        var got = BleFixture.Drain(fx.Figure);
        Assert.Equal(new Quaternion(0, 0, 0, 1), Assert.IsType<ImuAttitudeMessage>(got[0]).q);
        Assert.Equal((0f, 0f, 0f), (((ImuAttitudeMessage)got[0]).roll, ((ImuAttitudeMessage)got[0]).pitch, ((ImuAttitudeMessage)got[0]).yaw));
        Assert.IsType<ImuSensorMessage>(got[1]);
    }

    /// <summary>
    /// Byte 2 holds the button and byte 3 the event, where 2 means released and 1 means pressed.
    /// </summary>
    [Theory]
    [InlineData(2, true)]
    [InlineData(1, false)]
    public void AnImuButtonPacketPostsAButton(byte eventId, bool up)
    {
        var c = Linked(c => c.isIMU = true);
        var packet = new byte[18];
        packet[0] = 0x0F;
        packet[2] = 5;
        packet[3] = eventId;

        c.gotBytes(packet, 18);

        var b = Assert.IsType<ButtonMessage>(Assert.Single(BleFixture.Drain(fx.Figure)));
        Assert.Equal((5, up, 0), (b.buttonId, b.up, b.holdTime));
    }

    [Fact]
    public void AShortImuPacketReadsMissingBytesAsZero()
    {
        var c = Linked(c => c.isIMU = true);

        // Byte 3, the event, is missing and counts as 0. That isn't the release event 2, so the
        // button is reported as pressed.
        c.gotBytes([0x0F, 0x00, 0x07], 3);

        var b = Assert.IsType<ButtonMessage>(Assert.Single(BleFixture.Drain(fx.Figure)));
        Assert.Equal((7, false), (b.buttonId, b.up));
    }

    [Fact]
    public void ACalibrationReportIsLoggedNotPosted()
    {
        var c = Linked(c => c.isIMU = true);

        // The first byte 0x10 marks the report, and 0x2A in the fourth byte is the 42 in the log
        // line.
        c.gotBytes([0x10, 0x00, 0x01, 0x2A, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0], 18);

        Assert.Empty(BleFixture.Drain(fx.Figure));
        Assert.True(fx.LogLines.Has("imu cal: 42"));
    }

    [Fact]
    public void OtherImuPacketsAreTakenAsText()
    {
        var c = Linked(c => c.isIMU = true);

        c.gotBytes("hello"u8.ToArray(), 5);

        Assert.Equal("hello", Assert.IsType<OpaqueStringMessage>(Assert.Single(BleFixture.Drain(fx.Figure))).str);
    }

    /// <summary>
    /// CONNECTING is also the state of a free slot, so listeners are told about a reset that leaves
    /// the state as it was. The reset time is stamped too, and readyForReconnect depends on it.
    /// </summary>
    [Fact]
    public void ResettingAFreeSlotNotifiesOnceAndLeavesItFree()
    {
        var c = fx.Slot("Toy");
        fx.Start();

        c.reset();

        Assert.Equal([(c, BLEProtocol.BLE_STATE.CONNECTING)], fx.StateChanges);
        Assert.True(c.canConnect);
        Assert.Equal(fx.Host.WallClock.NowTicks, c.lastReset);
    }

    [Fact]
    public void ReconnectingWaitsMoreThanFifteenSecondsAfterAReset()
    {
        var c = fx.Slot("Toy");
        fx.Start();
        c.reset();

        // A tick is 100 ns, so fifteen seconds are 150,000,000 ticks. One tick less must still
        // refuse, and the tick that completes the time allows reconnecting.
        fx.Host.WallClock.Advance(TimeSpan.FromTicks(149_999_999));
        Assert.False(c.readyForReconnect());
        fx.Host.WallClock.Advance(TimeSpan.FromTicks(1));
        Assert.True(c.readyForReconnect());
    }

    /// <summary>
    /// Both forms of sendPacket report the missing link by returning false, not by throwing, so
    /// callers have to look at the result.
    /// </summary>
    [Fact]
    public void WithoutALinkSendsFailUnlessTheSlotAdvertises()
    {
        var c = fx.Slot("Toy");
        fx.Start();

        Assert.False(c.sendPacket([1, 2, 3], 0));
        Assert.True(fx.LogLines.Has("not advert conn"));
        Assert.False(c.sendPacket([1, 2, 3], NetworkManager.MSG_FLAG_RELIABLE, BleContract.UART_TX_CHARACTERISTIC_UUID));
        Assert.False(c.maySend());
        Assert.False(c.Connected);
    }

    [Fact]
    public void AMessageWithoutABinaryFormIsAFailedSend()
    {
        var c = fx.Slot("Toy");
        fx.Start();

        // The failure to turn the message into bytes is logged and comes back as false. It doesn't
        // escape to the caller.
        Assert.False(c.sendPacket(new ButtonMessage(), 0));
        Assert.Contains(fx.LogLines.Texts, t => t.StartsWith("sendPacket send error: ", StringComparison.Ordinal));
    }

    [Fact]
    public void WritingOwnedLogsIt()
    {
        // Setting owned both stores the value in _owned and writes a log line, even from an object
        // initialiser.
        var c = new BLEConnection { owned = true };

        Assert.True(c._owned);
        Assert.True(fx.LogLines.Has("I am owned: True"));
    }

    /// <summary>A started slot associated with its node, as if a link had just come up.</summary>
    private BLEConnection Linked(Action<BLEConnection> configure)
    {
        var c = fx.Slot("Toy", configure: configure);
        fx.Start();
        // Registers the slot under its own node type, which is how its messages come to the figure
        // node that the tests drain. The slot's state isn't advanced to CONNECTED.
        fx.Manager.addConnection(c, c.nodeType);
        return c;
    }
}
