/*
 * Checks the IMU link in both directions: packets and loose text decoded from a byte stream, and
 * commands, settings and pings written to a socket. A packet is AE AE, a payload length, AA, an
 * id, the payload and a check byte; bytes outside packets are text, ended by an exclamation mark,
 * a line feed or the next packet. The builders at the end make such packets as hex, Feed pushes
 * them into the link, and Describe turns each resulting message into a short string to compare.
 * Tests that send use Connected, which gives the link a socket; the others need none.
 */
using System.Buffers.Binary;
using System.Numerics;
using CsCheck;
using MekanCompanion.Core;
using MekanCompanion.Ip;

namespace MekanCompanion.Tests.Ip;

public sealed class IPImuConnectionTests : IDisposable
{
    /// <summary>
    /// One payload byte, id 0. The same bytes serve as the ping and as its answer.
    /// </summary>
    private const string Ping = "AEAE01AA0000E6";

    private readonly LinkFixture fx = new();
    private readonly SocketPair pair = new();

    public void Dispose()
    {
        pair.Dispose();
        fx.Dispose();
    }

    /// <summary>
    /// An attitude needs 40 payload bytes and a sensor packet 44, so 39 and 43 give nothing. The
    /// tick count is read from bytes 44 to 47: a payload of 46 bytes still gives its temperature,
    /// with a tick count of 0. Cutting 4 hex digits removes the two marker bytes, and cutting the
    /// last 2 removes the check byte.
    /// </summary>
    public static TheoryData<string, string, string[]> Streams => new()
    {
        // Name, stream in hex (or "text:" parts joined), the messages that reach the node.
        { "attitude", Attitude(0.1f, 0.2f, 0.3f, Quaternion.Identity), ["att 0.1 0.2 0.3"] },
        { "attitude angles from the quaternion", Attitude(0, 0, 0, Quaternion.Identity), ["att 0 0 0"] },
        { "attitude too short", Packet(3, new byte[39]), [] },
        { "sensor", Sensor(44 + 4, 200), ["sensor 21.5 t=200 1"] },
        { "sensor without a whole tick count reads none, not the last packet's", Sensor(48, 200) + Sensor(46, 0), ["sensor 21.5 t=200 1", "sensor 21.5 t=0 0"] },
        { "sensor too short", Packet(2, new byte[43]), [] },
        { "text between packets", Hex("hi!") + Attitude(0.1f, 0, 0, Quaternion.Identity), ["hi", "att 0.1 0 0"] },
        { "text ended by the marker", Hex("yo") + Attitude(0.1f, 0, 0, Quaternion.Identity), ["yo", "att 0.1 0 0"] },
        { "text ended by a line feed", Hex("a b\nc!"), ["a b", "c"] },
        { "a byte between the marker bytes is ignored", "AE41AE" + Attitude(0.5f, 0, 0, Quaternion.Identity)[4..], ["att 0.5 0 0"] },
        { "unknown ids are read and passed over", Packet(9, [1, 2, 3]) + Attitude(0.1f, 0, 0, Quaternion.Identity), ["att 0.1 0 0"] },
        { "a bad check byte is not looked at", Attitude(0.1f, 0, 0, Quaternion.Identity)[..^2] + "00", ["att 0.1 0 0"] },
    };

    [Theory]
    [MemberData(nameof(Streams))]
    public void AStreamGivesItsMessages(string name, string stream, string[] expected)
    {
        var c = fx.Live(new IPImuConnection { inbound = true });
        Feed(c, Convert.FromHexString(stream));
        Assert.Equal(expected, fx.Drain().Select(Describe));
        _ = name;
    }

    [Fact]
    public void TheTextBufferKeepsTheFirst256Bytes()
    {
        var c = fx.Live(new IPImuConnection { inbound = true });
        // 300 letters come before the end mark; the 44 that do not fit are dropped and the text is
        // still delivered.
        Feed(c, System.Text.Encoding.ASCII.GetBytes(new string('x', 300) + "!"));
        Assert.Equal(256, Assert.Single(fx.DrainTexts()).Length);
    }

    [Fact]
    public void AnySplitOfAStreamGivesTheSameMessagesAndGarbageNeverLosesTheNextGoodPacket()
    {
        // The link is kept from sample to sample. Each stream ends with a complete sensor packet,
        // so the next sample starts between packets.
        var c = fx.Live(new IPImuConnection { inbound = true });
        var good = Convert.FromHexString(Attitude(0.25f, 0, 0, Quaternion.Identity) + Hex("ok!") + Sensor(48, 7));
        Gen.Select(Gen.Byte.Array[0, 40], Gen.Int[1, 17].Array[1, 20]).SampleSeeded(t =>
        {
            var (garbage, cuts) = t;

            // Garbage then a resync: a packet whose length byte swallows what is left of a torn one.
            var stream = garbage.Concat(Convert.FromHexString("AEAEFFAA00")).Concat(new byte[256]).Concat(good).ToArray();
            // The length byte FF claims 255 payload bytes, which with the check byte are just the
            // 256 zeros. A packet torn inside the garbage can claim no more than that either, so
            // it too ends before the good bytes.
            var pos = 0;
            var i = 0;
            while (pos < stream.Length)
            {
                var n = Math.Min(cuts[i++ % cuts.Length], stream.Length - pos);
                c.gotBytes(stream[pos..(pos + n)], n);
                pos += n;
            }

            // The garbage may itself give messages, so just the last three are compared. Seven
            // ticks at 0.005 each make 0.035.
            var got = fx.Drain().Select(Describe).ToList();
            Assert.Equal(["att 0.25 0 0", "ok", "sensor 21.5 t=7 0.035"], got.TakeLast(3));
        }, iter: 200);
    }

    /// <summary>
    /// The one-way time is half the round trip in whole milliseconds. The first one counted is
    /// taken as it is; later ones weigh a tenth: 100 ms gives 50, then 60 ms gives 0.9 * 50 + 0.1 *
    /// 30 = 48. Round trips of 3 and 2002 ms leave the average alone, while 4 and 2001 count: 0.9 *
    /// 2 + 0.1 * 1000 = 101.8.
    /// </summary>
    [Theory]
    [InlineData(100, 50f, 60, 48f)]
    [InlineData(3, 0f, 2002, 0f)]
    [InlineData(4, 2f, 2001, 101.8f)]
    public void PingsMeasureTheSmoothedOneWayLatency(int firstMs, float afterFirst, int secondMs, float afterSecond)
    {
        var c = Connected();
        foreach (var (ms, expected) in new[] { (firstMs, afterFirst), (secondMs, afterSecond) })
        {
            Assert.True(c.pingSend(0));
            Assert.Equal(Ping, Convert.ToHexString(pair.Read(7)));
            // The round trip is made by moving the fixture's clock between ping and answer, so the
            // test does not wait.
            fx.Net.Host.WallClock.Advance(TimeSpan.FromMilliseconds(ms));
            Feed(c, Convert.FromHexString(Ping));
            Assert.Equal(expected, c.oneWayAverage, 3);
        }

        // The whole-number latency is cut, not rounded: 101.8 becomes 101.
        Assert.Equal((int)afterSecond, c.avgNetLatencyMilliSecs);

        // An answer with no ping under way changes nothing.
        Feed(c, Convert.FromHexString(Ping));
        Assert.Equal(afterSecond, c.oneWayAverage, 3);
    }

    /// <summary>
    /// After the id 10 comes the rate code, which rises from 0 at 4 Hz to 6 at 100 Hz. The flags
    /// byte starts at 71, to which attitude adds 08 and sensor adds 04, so both give 7D. The last
    /// byte shown is AB for a permanent setting and 01 otherwise.
    /// </summary>
    [Theory]
    [InlineData(30, true, false, false, "AEAE06AA1004FF79000001")]
    [InlineData(4, false, false, false, "AEAE06AA1000FF71000001")]
    [InlineData(5, true, true, true, "AEAE06AA1001FF7D0000AB")]
    [InlineData(19, false, true, false, "AEAE06AA1002FF75000001")]
    [InlineData(20, false, false, false, "AEAE06AA1003FF71000001")]
    [InlineData(99, false, false, false, "AEAE06AA1005FF71000001")]
    [InlineData(100, false, false, false, "AEAE06AA1006FF71000001")]
    public void MessageSettingsCarryTheRateCodeFlagsAndPermanence(int hz, bool attitude, bool sensor, bool perm, string head)
    {
        var c = Connected();
        Assert.True(c.updateMsgSettings(hz, attitude, sensor, perm));
        var sent = pair.Read(12);
        Assert.Equal(head, Convert.ToHexString(sent[..11]));
        // The check is worked out on a copy, so nothing the calculation does to its array can
        // alter the byte it is compared with.
        Assert.Equal(NetUtil.calcImuMsgCRC(sent.ToArray()), sent[11]);
        Assert.Equal(hz >= 100, fx.Net.LogLines.HasPart("Very high IMU rate!"));
    }

    [Fact]
    public void MessagesAreSentByKindAndOtherKindsAreRefused()
    {
        var c = Connected();
        Assert.True(c.sendPacket(ImuCommandMessage.StartCalibration, 0));
        Assert.True(c.sendPacket(ImuCommandMessage.EndCalibration, 0));
        Assert.True(c.sendPacket(new OpaqueStringMessage("hi"), 0));
        Assert.True(c.sendPacket(ImuCommandMessage.Ping, 0));
        // Both calibration commands have id 04 and differ in their payload byte, 01 for start and
        // 00 for end. Text goes out as bare bytes, with no packet around it.
        Assert.Equal("AEAE01AA040174" + "AEAE01AA0400E2" + "6869" + Ping, Convert.ToHexString(pair.Read(7 + 7 + 2 + 7)));
        Assert.True(fx.Net.LogLines.HasPart("Sending start calib msg"));
        Assert.True(fx.Net.LogLines.HasPart("Sending: hi"));

        Assert.False(c.sendPacket(new MotorMessage(0, 128, 0), 0));
        Assert.True(fx.Net.LogLines.HasPart("Cannot send message type to imu: "));
    }

    [Fact]
    public void AResetClearsThePacketUnderWayAndACloneIsAnImuConnection()
    {
        var c = fx.Live(new IPImuConnection { inbound = true, Name = "Imu", ipAddress = "127.0.0.*" });
        var packet = Convert.FromHexString(Attitude(0.1f, 0, 0, Quaternion.Identity));
        // The whole packet is 46 bytes. If the reset kept these 20, the first 26 bytes of the next
        // packet would be taken as the rest of this one.
        Feed(c, packet[..20]);
        c.reset();
        Feed(c, packet);
        Assert.Equal(["att 0.1 0 0"], fx.Drain().Select(Describe));

        var clone = Assert.IsType<IPImuConnection>(c.clone());
        Assert.Equal(("Imu", "127.0.0.*", true), (clone.Name, clone.ipAddress, clone.inbound));
        // The third byte is the payload length, 40, which is 28 in hex.
        Assert.Equal("aeae28", IPImuConnection.ByteArrayToString(packet, 3));
    }

    private IPImuConnection Connected()
    {
        var c = new IPImuConnection { inbound = true };
        fx.Live(c).TakeSocket(pair.App, "test");
        return c;
    }

    private static void Feed(IPImuConnection c, byte[] bytes) => c.gotBytes(bytes, bytes.Length);

    /// <summary>
    /// Angles are rounded to three places because a float such as 0.1 is not exact once widened to
    /// double. The invariant culture keeps the decimal point the same on any machine.
    /// </summary>
    private static string Describe(PlayMessage m) => m switch
    {
        ImuAttitudeMessage a => FormattableString.Invariant($"att {Math.Round(a.roll, 3)} {Math.Round(a.pitch, 3)} {Math.Round(a.yaw, 3)}"),
        ImuSensorMessage s => FormattableString.Invariant($"sensor {s.temperature} t={s.time_5msec} {s.time_msec}"),
        OpaqueStringMessage o => o.str,
        _ => m.MsgType.ToString(),
    };

    private static string Hex(string text) => Convert.ToHexString(System.Text.Encoding.UTF8.GetBytes(text));

    /// <summary>
    /// Writes the angles at bytes 0, 4 and 8 and the quaternion from byte 24 in the order W, X, Y,
    /// Z. Bytes 12 to 23 stay zero.
    /// </summary>
    private static string Attitude(float roll, float pitch, float yaw, Quaternion q)
    {
        var p = new byte[40];
        BinaryPrimitives.WriteSingleLittleEndian(p, roll);
        BinaryPrimitives.WriteSingleLittleEndian(p.AsSpan(4), pitch);
        BinaryPrimitives.WriteSingleLittleEndian(p.AsSpan(8), yaw);
        BinaryPrimitives.WriteSingleLittleEndian(p.AsSpan(24), q.W);
        BinaryPrimitives.WriteSingleLittleEndian(p.AsSpan(28), q.X);
        BinaryPrimitives.WriteSingleLittleEndian(p.AsSpan(32), q.Y);
        BinaryPrimitives.WriteSingleLittleEndian(p.AsSpan(36), q.Z);
        return Packet(3, p);
    }

    /// <summary>
    /// Ticks are written only when the payload has room for all four bytes; for a shorter one the
    /// argument is ignored.
    /// </summary>
    private static string Sensor(int length, uint ticks)
    {
        var p = new byte[length];
        BinaryPrimitives.WriteSingleLittleEndian(p, 21.5f);
        if (length >= 48)
        {
            BinaryPrimitives.WriteUInt32LittleEndian(p.AsSpan(44), ticks);
        }

        return Packet(2, p);
    }

    /// <summary>
    /// Leaves the last byte zero for the check calculation. The length counts the payload alone,
    /// without id or check byte, and must fit one byte.
    /// </summary>
    private static string Packet(byte id, byte[] payload)
    {
        var bytes = new byte[] { 0xAE, 0xAE, (byte)payload.Length, 0xAA, id }.Concat(payload).Append((byte)0).ToArray();
        NetUtil.calcImuMsgCRC(bytes);
        return Convert.ToHexString(bytes);
    }

}
