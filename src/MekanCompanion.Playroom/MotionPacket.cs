using System.Buffers.Binary;
using System.IO.Hashing;
using System.Numerics;

namespace MekanCompanion.Playroom;

/// <summary>
/// The motion sensor's side of its packet format: marker AE AE, payload length, AA, message id,
/// payload, and a check byte (the low byte of the inverted CRC-32 of everything before it).
/// </summary>
internal static class MotionPacket
{
    public const byte MARKER = 0xAE;
    public const byte ID_PING = 0;
    public const byte ID_SENSOR = 2;
    public const byte ID_ATTITUDE = 3;
    public const byte ID_CALIBRATION = 4;
    public const byte ID_SETTINGS = 16;

    /// <summary>Bytes around a payload: marker, three header bytes and the check byte.</summary>
    public const int OVERHEAD = 6;

    public const int ATTITUDE_PAYLOAD = 40;
    public const int SENSOR_PAYLOAD = 48;

    /// <summary>Writes a whole packet with <paramref name="payloadLength"/> payload bytes already in place at offset 5.</summary>
    public static int Seal(Span<byte> packet, byte id, int payloadLength)
    {
        packet[0] = MARKER;
        packet[1] = MARKER;
        packet[2] = (byte)payloadLength;
        packet[3] = 0xAA;
        packet[4] = id;
        var end = 5 + payloadLength;
        packet[end] = CheckByte(packet[..end]);
        return end + 1;
    }

    public static byte CheckByte(ReadOnlySpan<byte> bytes) => (byte)~Crc32.HashToUInt32(bytes);

    public static int Attitude(Span<byte> packet, Quaternion q)
    {
        var payload = packet.Slice(5, ATTITUDE_PAYLOAD);
        payload.Clear();
        var (roll, pitch, yaw) = Angles(q);
        BinaryPrimitives.WriteSingleLittleEndian(payload, roll);
        BinaryPrimitives.WriteSingleLittleEndian(payload[4..], pitch);
        BinaryPrimitives.WriteSingleLittleEndian(payload[8..], yaw);
        BinaryPrimitives.WriteSingleLittleEndian(payload[24..], q.W);
        BinaryPrimitives.WriteSingleLittleEndian(payload[28..], q.X);
        BinaryPrimitives.WriteSingleLittleEndian(payload[32..], q.Y);
        BinaryPrimitives.WriteSingleLittleEndian(payload[36..], q.Z);
        return Seal(packet, ID_ATTITUDE, ATTITUDE_PAYLOAD);
    }

    public static int Sensor(Span<byte> packet, in MotionReading r)
    {
        var payload = packet.Slice(5, SENSOR_PAYLOAD);
        BinaryPrimitives.WriteSingleLittleEndian(payload, r.Temperature);
        Write(payload[4..], r.Acceleration);
        Write(payload[16..], r.Gyro);
        Write(payload[28..], r.Magnetic);
        BinaryPrimitives.WriteSingleLittleEndian(payload[40..], 0f);
        BinaryPrimitives.WriteUInt32LittleEndian(payload[44..], r.Time5Ms);
        return Seal(packet, ID_SENSOR, SENSOR_PAYLOAD);
    }

    public static int PingAnswer(Span<byte> packet)
    {
        packet[5] = 0;
        return Seal(packet, ID_PING, 1);
    }

    /// <summary>Roll, pitch and yaw in radians (rotation about x, then y, then z).</summary>
    public static (float Roll, float Pitch, float Yaw) Angles(Quaternion q)
    {
        var roll = MathF.Atan2(2 * ((q.W * q.X) + (q.Y * q.Z)), 1 - (2 * ((q.X * q.X) + (q.Y * q.Y))));
        var pitch = MathF.Asin(Math.Clamp(2 * ((q.W * q.Y) - (q.Z * q.X)), -1f, 1f));
        var yaw = MathF.Atan2(2 * ((q.W * q.Z) + (q.X * q.Y)), 1 - (2 * ((q.Y * q.Y) + (q.Z * q.Z))));
        return (roll, pitch, yaw);
    }

    /// <summary>The message rate a settings packet's rate code asks for.</summary>
    public static int RateHz(byte code) => code switch
    {
        0 => 4,
        1 => 5,
        2 => 10,
        3 => 20,
        4 => 25,
        5 => 50,
        _ => 100,
    };

    private static void Write(Span<byte> to, Vector3 v)
    {
        BinaryPrimitives.WriteSingleLittleEndian(to, v.X);
        BinaryPrimitives.WriteSingleLittleEndian(to[4..], v.Y);
        BinaryPrimitives.WriteSingleLittleEndian(to[8..], v.Z);
    }
}
