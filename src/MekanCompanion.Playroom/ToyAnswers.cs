using System.Buffers.Binary;

namespace MekanCompanion.Playroom;

/// <summary>Builds the frames a toy sends: the response layout with the payload from offset 5.</summary>
internal static class ToyAnswers
{
    public const int DeviceInfoLength = 9;
    public const int ButtonLength = 6;
    public const int ImuLength = 17;
    public const int ActivityLength = 9;

    /// <summary>Writes header, kind, type, OK and the payload header; returns the payload view.</summary>
    private static Span<byte> Begin(Span<byte> frame, byte kind, WireType type)
    {
        var payload = frame.Length - 5;
        frame[0] = (byte)(ToyWire.HeaderBase | (frame.Length - 1));
        frame[1] = kind;
        frame[2] = (byte)type;
        frame[3] = ToyWire.ResponseOk;
        frame[4] = (byte)(ToyWire.PayloadHeaderBase | payload);
        return frame[5..];
    }

    /// <summary>The answer to a ping: four information bytes.</summary>
    public static void DeviceInfo(Span<byte> frame, ReadOnlySpan<byte> info)
    {
        info[..4].CopyTo(Begin(frame[..DeviceInfoLength], ToyWire.ResponseToGet, WireType.DeviceInfo));
    }

    /// <summary>A touch button event: bit 7 pressed, bits 6..0 the button id.</summary>
    public static void Button(Span<byte> frame, int buttonId, bool pressed)
    {
        var p = Begin(frame[..ButtonLength], ToyWire.ResponseToObserve, WireType.Button);
        p[0] = (byte)((pressed ? 0x80 : 0) | (buttonId & 0x7F));
    }

    /// <summary>
    /// A quib IMU sample, every field little-endian: accelerometer counts (signed) then attitude
    /// angles in hundredths of a degree (unsigned).
    /// </summary>
    public static void QuibImu(Span<byte> frame, short ax, short ay, short az, ushort rx, ushort ry, ushort rz)
    {
        var p = Begin(frame[..ImuLength], ToyWire.ResponseToObserve, WireType.QuibImu);
        BinaryPrimitives.WriteInt16LittleEndian(p, ax);
        BinaryPrimitives.WriteInt16LittleEndian(p[2..], ay);
        BinaryPrimitives.WriteInt16LittleEndian(p[4..], az);
        BinaryPrimitives.WriteUInt16LittleEndian(p[6..], rx);
        BinaryPrimitives.WriteUInt16LittleEndian(p[8..], ry);
        BinaryPrimitives.WriteUInt16LittleEndian(p[10..], rz);
    }

    /// <summary>An activity increment, signed 32-bit little-endian.</summary>
    public static void Activity(Span<byte> frame, int increment)
    {
        var p = Begin(frame[..ActivityLength], ToyWire.ResponseToObserve, WireType.Activity);
        BinaryPrimitives.WriteInt32LittleEndian(p, increment);
    }
}
