/*
 * Talks to a VirtualMotionSensor over a loopback TCP socket, as a client would, and checks its
 * packets, commands, text and port handling. Connect switches the sensor on and opens the client,
 * so it comes before any Send or read. Sensor time moves only by Step: tests step by fractions of
 * a second to stream, while StepUntil steps by zero so that socket work can catch up without time
 * passing. Received bytes gather in inbox, which Packets parses and Text decodes.
 */
using System.Buffers.Binary;
using System.Net;
using System.Net.Sockets;
using System.Numerics;
using System.Text;
using MekanCompanion.Core;
using MekanCompanion.Playroom;

namespace MekanCompanion.Tests.Playroom;

/// <summary>The virtual motion sensor over a plain socket, its packets checked with the app's own checksum.</summary>
public sealed class VirtualMotionSensorTests : IDisposable
{
    private readonly VirtualMotionSensor sensor = new();
    private readonly List<byte> inbox = [];
    private Socket? client;

    /// <summary>
    /// xUnit makes a new instance for each test and disposes it afterwards, so no socket or port is
    /// shared between tests. A test that fails before Connect has no client yet.
    /// </summary>
    public void Dispose()
    {
        client?.Dispose();
        sensor.Dispose();
    }

    [Fact]
    public void ItStreamsAttitudeAndSensorPacketsAtTenHertzWithValidCheckBytes()
    {
        Connect();
        var held = Quaternion.Normalize(Quaternion.CreateFromYawPitchRoll(0.3f, 0.2f, 0.1f));
        sensor.SetOrientation(held);
        // 99 steps make 0.99 s. At 10 Hz that holds ten packets of each kind, provided the first
        // goes out at the start and not after a full interval, and it stops short of an eleventh.
        for (var i = 0; i < 99; i++)
        {
            sensor.Step(0.01f);
        }

        var packets = Packets(20);

        Assert.Equal(10, packets.Count(p => p.Id == 3));
        Assert.Equal(10, packets.Count(p => p.Id == 2));
        Assert.All(packets, p => Assert.Equal(p.Check, Check(p.Raw)));
        var last = packets.Last(p => p.Id == 3).Payload;
        var q = sensor.Orientation;
        Assert.Equal(held, q);
        // The attitude payload carries the quaternion as little-endian floats, with W at byte 24
        // and X at 28.
        Assert.Equal(q.W, BinaryPrimitives.ReadSingleLittleEndian(last.AsSpan(24)), 4);
        Assert.Equal(q.X, BinaryPrimitives.ReadSingleLittleEndian(last.AsSpan(28)), 4);
        Assert.Equal(48, packets.First(p => p.Id == 2).Payload.Length);

        // Gravity in the sensor's own axes is one g whichever way it is turned.
        var s = packets.Last(p => p.Id == 2).Payload;
        var acc = new Vector3(F(s, 4), F(s, 8), F(s, 12));
        Assert.Equal(1f, acc.Length(), 3);
    }

    [Fact]
    public void SettingsChangeTheRateAndStreamsAndPingsAreAnsweredAfterTheDelay()
    {
        Connect();
        sensor.PingDelay = 0.2f;
        Send("AEAE06AA1004FF79000001" + "25"); // 25 Hz, attitude only
        Send("AEAE01AA0000E6");
        // Waiting steps by zero, so none of the 0.2 s ping delay is used up here.
        StepUntil(() => sensor.Received.Count == 2);
        Assert.Equal(["rate 25 Hz, attitude", "ping"], sensor.Received.ToArray());
        Assert.Equal((25, true, false), (sensor.RateHz, sensor.StreamsAttitude, sensor.StreamsSensor));
        // Throws away whatever was streamed under the old settings; a leftover sensor packet would
        // fail the check that only id 3 arrives.
        Discard();

        // 0.1 + 0.09 is 0.19 s, just inside the delay, so no answer (id 0) may be among the
        // packets. The last 0.01 s reaches 0.2.
        sensor.Step(0.1f);
        sensor.Step(0.09f);
        var packets = Packets(3);
        Assert.All(packets, p => Assert.Equal(3, p.Id));

        sensor.Step(0.01f);
        Assert.Contains(Packets(1, pingAnswer: true), p => p.Id == 0);
    }

    [Fact]
    public void CalibrationIsStartedAndStoppedOnCommandAndSaidInText()
    {
        Connect();
        Send("AEAE01AA040174");
        StepUntil(() => sensor.Calibrating);
        Assert.Contains("Calibrating, keep me still", Text());

        Send("AEAE01AA0400E2");
        StepUntil(() => !sensor.Calibrating);
        Assert.Contains("Calibration done", Text());
    }

    [Fact]
    public void AReservedPortRefusesUntilTheSensorIsSwitchedOn()
    {
        // The port number is known before anything listens on it, so a connection is refused until
        // SwitchOn, which must then use that same port.
        var port = sensor.Reserve();
        Assert.NotEqual(0, port);
        using (var early = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp))
        {
            Assert.Throws<SocketException>(() => early.Connect(IPAddress.Loopback, port));
        }

        Connect();
        Assert.Equal(port, sensor.Port);
    }

    [Fact]
    public void OffClosesThePortAndForgetsSettingsOnComesBackOnTheSamePort()
    {
        Connect();
        Send("AEAE06AA1004FF79000001" + "25");
        StepUntil(() => sensor.RateHz == 25);
        var port = sensor.Port;

        sensor.SwitchOff();
        var rest = new byte[4096];
        // Reads what was still on its way until Receive returns 0, which means the sensor closed
        // its end.
        while (client!.Receive(rest) > 0)
        {
        }

        Assert.Throws<SocketException>(() => new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp).Connect(IPAddress.Loopback, port));
        Assert.Equal(10, sensor.RateHz);

        sensor.SwitchOn();
        Assert.Equal(port, sensor.Port);
        // Connect calls SwitchOn again although the sensor is already on, so a repeated call must
        // leave it usable.
        Connect();
        Assert.True(sensor.Connected);
    }

    /// <summary>
    /// The sensor goes on first because its port is read for the connection. The inbox is emptied
    /// so that bytes from an earlier connection are not parsed again, and the receive timeout turns
    /// a missing packet into an exception instead of a hang.
    /// </summary>
    private void Connect()
    {
        sensor.SwitchOn();
        client?.Dispose();
        inbox.Clear();
        client = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp) { ReceiveTimeout = 5000 };
        client.Connect(IPAddress.Loopback, sensor.Port);
        StepUntil(() => sensor.Connected);
    }

    private void Send(string hex)
    {
        var bytes = Convert.FromHexString(hex);
        // The 12-byte settings frames get their check byte here; the return value is dropped, so
        // the call matters for what it writes into the array. Shorter frames carry their own.
        if (bytes.Length == 12)
        {
            NetUtil.calcImuMsgCRC(bytes);
        }

        client!.Send(bytes);
    }

    private void StepUntil(Func<bool> done) =>
        Assert.True(SpinWait.SpinUntil(() => { sensor.Step(0); return done(); }, 5000), "the sensor did not get there");

    private static byte Check(byte[] raw)
    {
        // Works on a copy because the checksum routine may write to the array it is given, which
        // would spoil the raw packet.
        var copy = raw.ToArray();
        return NetUtil.calcImuMsgCRC(copy);
    }

    private static float F(byte[] b, int at) => BinaryPrimitives.ReadSingleLittleEndian(b.AsSpan(at));

    // Reads until at least `count` packets (or a ping answer) are in, skipping text between them.
    private List<(byte Id, byte[] Payload, byte Check, byte[] Raw)> Packets(int count, bool pingAnswer = false)
    {
        // A packet is AE AE, payload length n, a byte not examined here, the id, n payload bytes
        // and the check byte: 6 + n in all, so 54 for a payload of 48.
        var found = new List<(byte Id, byte[] Payload, byte Check, byte[] Raw)>();
        while (true)
        {
            // Each pass parses the whole inbox afresh, so what the last pass found must go or it
            // would count twice.
            found.Clear();
            var bytes = inbox.ToArray();
            for (var i = 0; i + 5 < bytes.Length; i++)
            {
                if (bytes[i] != 0xAE || bytes[i + 1] != 0xAE)
                {
                    continue;
                }

                var n = bytes[i + 2];
                // The tail of this packet has not arrived; stop and read more.
                if (i + 5 + n >= bytes.Length)
                {
                    break;
                }

                found.Add((bytes[i + 4], bytes[(i + 5)..(i + 5 + n)], bytes[i + 5 + n], bytes[i..(i + 6 + n)]));
                // Lands on the check byte, and the loop's own increment moves on to the next
                // packet.
                i += 5 + n;
            }

            if (found.Count >= count && (!pingAnswer || found.Exists(p => p.Id == 0)))
            {
                return found;
            }

            var buffer = new byte[4096];
            inbox.AddRange(buffer.AsSpan(0, client!.Receive(buffer)).ToArray());
        }
    }

    private void Discard()
    {
        // Available is checked first, so this never blocks on an empty socket.
        var buffer = new byte[4096];
        while (client!.Available > 0)
        {
            client.Receive(buffer);
        }

        inbox.Clear();
    }

    private string Text()
    {
        var buffer = new byte[4096];
        inbox.AddRange(buffer.AsSpan(0, client!.Receive(buffer)).ToArray());
        // Drops the unprintable bytes of packets mixed in with the text. Packet bytes that happen
        // to be printable stay, so callers look for a phrase within the result.
        return Encoding.UTF8.GetString([.. inbox.Where(b => b is >= 0x20 and < 0x7F)]);
    }
}
