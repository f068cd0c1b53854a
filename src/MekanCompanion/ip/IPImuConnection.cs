using System.Buffers.Binary;
using System.Globalization;
using System.Numerics;
using System.Text;
using MekanCompanion.Core;
using MekanCompanion.Platform;

namespace MekanCompanion.Ip;

/// <summary>
/// The IP link to a motion sensor: instead of length framing, packets behind an AE AE marker
/// (attitude, raw sensor values, ping answers) with short text lines between them; pings measure
/// the one-way latency; calibration and the message rate are set by command.
/// </summary>
/// <remarks>
/// The transport's threads feed it (the stream and, with a side channel, datagrams), so one lock
/// keeps the parser whole; the frame thread sends. The ping's start time is read through the
/// wall clock, so tests time it on a manual one.
/// </remarks>
public sealed class IPImuConnection : IPConnection
{
    public const int ATTITUDE_MESSAGE = 3;
    public const int FP_MESSAGE = 2;
    public const int MARKER_SIZE = 2;
    public const int HEADER_SIZE = 3;
    public const int CHECK_SIZE = 1;
    public const int HEADER_PACKET_LEN_BYTE = 0;
    public const int HEADER_MESSAGE_ID_BYTE = 2;

    private const byte MARKER = 0xAE;
    private const int ATTITUDE_BYTES = 40;
    private const int SENSOR_BYTES = 44;
    private const int SENSOR_TIME_OFFSET = 44;
    private const int BUFFER = 256;

    public static readonly byte[] startCalibMsg = [0xAE, 0xAE, 0x01, 0xAA, 0x04, 0x01, 0x74];
    public static readonly byte[] stopCalibMsg = [0xAE, 0xAE, 0x01, 0xAA, 0x04, 0x00, 0xE2];
    public static readonly byte[] imuPingMsg = [0xAE, 0xAE, 0x01, 0xAA, 0x00, 0x00, 0xE6];

    public readonly byte[] packetHeader = new byte[HEADER_SIZE];
    public readonly byte[] imuBytes = new byte[BUFFER];
    public int markerRead;
    public int headerRead;
    public int imuPacketRead;
    public int checkRead;
    public readonly byte[] stringBytes = new byte[BUFFER];
    public int stringLen;

    /// <summary>Wall-clock ticks when the ping under way was sent; 0 when none is.</summary>
    public long pingSendTime;

    /// <summary>The smoothed one-way latency in milliseconds; 0 until the first sample.</summary>
    public float oneWayAverage;

    private readonly object parser = new();

    /// <summary>The one-way latency, whole milliseconds.</summary>
    public int avgNetLatencyMilliSecs => (int)Volatile.Read(ref oneWayAverage);

    public override string kindText => "motion sensor";

    public override IPConnection clone()
    {
        var c = new IPImuConnection();
        c.copyFrom(this);
        return c;
    }

    public override void gotBytes(byte[] inBytes, int count)
    {
        if (!Arrived(inBytes, ref count))
        {
            return;
        }

        lock (parser)
        {
            for (var i = 0; i < count; i++)
            {
                if (processByte(inBytes[i]))
                {
                    Packet();
                    markerRead = headerRead = imuPacketRead = checkRead = 0;
                }
            }
        }
    }

    /// <summary>Datagrams carry the same packets as the stream.</summary>
    public override void gotDatagram(byte[] data, int count)
    {
        ArgumentNullException.ThrowIfNull(data);
        gotBytes(data, count);
    }

    /// <summary>Feeds one byte to the packet parser; true when it completes a packet.</summary>
    public bool processByte(byte b)
    {
        if (markerRead < MARKER_SIZE)
        {
            // Text runs up to the first marker byte; between the two marker bytes others are ignored.
            if (markerRead == 0)
            {
                processStrByte(b);
            }

            if (b == MARKER)
            {
                markerRead++;
            }

            return false;
        }

        if (headerRead < HEADER_SIZE)
        {
            packetHeader[headerRead++] = b;
            return false;
        }

        if (imuPacketRead < packetHeader[HEADER_PACKET_LEN_BYTE])
        {
            imuBytes[imuPacketRead++] = b;
            return false;
        }

        checkRead = CHECK_SIZE;
        return true;
    }

    /// <summary>Collects text between packets; a line feed, "!" or a marker byte ends it.</summary>
    public void processStrByte(byte b)
    {
        if (b is (byte)'\n' or (byte)'!' or MARKER)
        {
            if (stringLen == 0)
            {
                return;
            }

            var text = Encoding.UTF8.GetString(stringBytes, 0, stringLen);
            stringLen = 0;
            Log.Info("STring msg: " + LogText.Escape(text) + "\n" + Convert.ToHexString(Encoding.UTF8.GetBytes(text)));
            if (PlayMessage.FromText(text) is { } m)
            {
                post(m);
            }
            else
            {
                Log.Warning("Failed to convert net text msg " + LogText.Escape(text) + " to play message.");
            }

            return;
        }

        if (stringLen < BUFFER)
        {
            stringBytes[stringLen++] = b;
        }
    }

    public override bool sendPacket(PlayMessage data, byte flags)
    {
        ArgumentNullException.ThrowIfNull(data);
        switch (data.MsgType)
        {
            case PlayMsgType.PM_OPAQUE_STRING:
                var text = data.ToNetMsgText();
                Log.Info("Sending: " + LogText.Escape(text));
                return sendPacket(Encoding.UTF8.GetBytes(text), flags);
            case PlayMsgType.PM_IMU_PING:
                return pingSend(flags);
            case PlayMsgType.PM_IMU_START_CALIB:
                Log.Info("Sending start calib msg");
                return sendPacket(startCalibMsg, flags);
            case PlayMsgType.PM_IMU_END_CALIB:
                return sendPacket(stopCalibMsg, flags);
            default:
                Log.Warning("Cannot send message type to imu: " + data.MsgType);
                return false;
        }
    }

    /// <summary>Sends a ping and starts timing it.</summary>
    public bool pingSend(byte flags)
    {
        if (!Connected)
        {
            return false;
        }

        Interlocked.Exchange(ref pingSendTime, Math.Max(1, Engine.WallClock.NowTicks));
        Log.Info("Send ping to: " + Name);
        return sendPacket(imuPingMsg, flags);
    }

    /// <summary>A ping answer: a round trip of 4 to 2001 ms gives a sample of half of it.</summary>
    public void pingRcvd()
    {
        var sent = Interlocked.Exchange(ref pingSendTime, 0);
        if (sent == 0)
        {
            return;
        }

        Log.Info("Ping from: " + Name);
        var t = (Engine.WallClock.NowTicks - sent) / TimeSpan.TicksPerMillisecond;
        if (t is < 4 or > 2001)
        {
            return;
        }

        var sample = (int)(t / 2);
        var average = Volatile.Read(ref oneWayAverage);
        Volatile.Write(ref oneWayAverage, average == 0 ? sample : (0.1f * sample) + (0.9f * average));
    }

    /// <summary>
    /// Asks the sensor for <paramref name="msgRateInHz"/> messages a second of the chosen streams,
    /// kept across power cycles when <paramref name="perm"/>.
    /// </summary>
    public bool updateMsgSettings(int msgRateInHz, bool attitude, bool sensor, bool perm) =>
        sendPacket(MsgSettings(msgRateInHz, attitude, sensor, perm), 0);

    /// <summary>The settings packet <see cref="updateMsgSettings"/> sends.</summary>
    public static byte[] MsgSettings(int msgRateInHz, bool attitude, bool sensor, bool perm)
    {
        byte code;
        if (msgRateInHz <= 4)
        {
            code = 0;
        }
        else if (msgRateInHz < 10)
        {
            code = 1;
        }
        else if (msgRateInHz < 20)
        {
            code = 2;
        }
        else if (msgRateInHz < 25)
        {
            code = 3;
        }
        else if (msgRateInHz < 50)
        {
            code = 4;
        }
        else if (msgRateInHz < 100)
        {
            code = 5;
        }
        else
        {
            code = 6;
            Log.Warning("Very high IMU rate!");
        }

        var flags = (byte)(0x71 | (attitude ? 0x08 : 0) | (sensor ? 0x04 : 0));
        byte[] packet = [0xAE, 0xAE, 0x06, 0xAA, 0x10, code, 0xFF, flags, 0x00, 0x00, (byte)(perm ? 0xAB : 0x01), 0x00];
        NetUtil.calcImuMsgCRC(packet);
        return packet;
    }

    public override void reset()
    {
        lock (parser)
        {
            markerRead = headerRead = imuPacketRead = checkRead = 0;
        }

        base.reset();
    }

    /// <summary>The first <paramref name="len"/> bytes in lower-case hexadecimal, without separators.</summary>
    public static string ByteArrayToString(byte[] bytes, int len)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        return Convert.ToHexStringLower(bytes, 0, Math.Clamp(len, 0, bytes.Length));
    }

    private void Packet()
    {
        var id = packetHeader[HEADER_MESSAGE_ID_BYTE];
        var length = packetHeader[HEADER_PACKET_LEN_BYTE];
        if (Log.MinimumLevel <= LogLevel.Info)
        {
            Log.Info("msg: " + id.ToString(CultureInfo.InvariantCulture));
        }

        var payload = imuBytes.AsSpan(0, length);
        switch (id)
        {
            case ATTITUDE_MESSAGE when length >= ATTITUDE_BYTES:
                post(Attitude(payload));
                break;
            case FP_MESSAGE when length >= SENSOR_BYTES:
                post(Sensor(payload));
                break;
            case 0:
                pingRcvd();
                break;
        }
    }

    private static ImuAttitudeMessage Attitude(ReadOnlySpan<byte> p)
    {
        var m = new ImuAttitudeMessage
        {
            roll = F(p, 0),
            pitch = F(p, 4),
            yaw = F(p, 8),
            q = new Quaternion(F(p, 28), F(p, 32), F(p, 36), F(p, 24)),
        };
        if (m.roll == 0 && m.pitch == 0 && m.yaw == 0)
        {
            var e = NetUtil.calcEulersFromQuat(m.q.W, m.q.X, m.q.Y, m.q.Z);
            (m.roll, m.pitch, m.yaw) = (e.Z, e.X, e.Y);
        }

        return m;
    }

    // A payload of 44 to 47 bytes has no whole tick count: it reads as 0, not as stale buffer bytes.
    private static ImuSensorMessage Sensor(ReadOnlySpan<byte> p)
    {
        var ticks = p.Length >= SENSOR_TIME_OFFSET + 4 ? BinaryPrimitives.ReadUInt32LittleEndian(p[SENSOR_TIME_OFFSET..]) : 0u;
        return new ImuSensorMessage
        {
            temperature = F(p, 0),
            acc = new Vector3(F(p, 4), F(p, 8), F(p, 12)),
            gyro = new Vector3(F(p, 16), F(p, 20), F(p, 24)),
            mag = new Vector3(F(p, 28), F(p, 32), F(p, 36)),
            spare = F(p, 40),
            time_5msec = ticks,
            time_msec = ticks * 0.005f,
        };
    }

    private static float F(ReadOnlySpan<byte> p, int at) => BinaryPrimitives.ReadSingleLittleEndian(p[at..]);
}
