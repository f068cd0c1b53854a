using System.Buffers.Binary;
using System.Globalization;
using System.Numerics;
using System.Reflection;

namespace MekanCompanion.Toy;

/// <summary>
/// One inbound toy frame, read in place. Only the length, the type byte and the payload of the
/// response layout are looked at; the method byte and the response code are not checked.
/// </summary>
public readonly ref struct ToyFrame
{
    public const int TYPE_OFFSET = 2;
    public const int PAYLOAD_OFFSET = 5;
    public const int BUTTON_MIN_LENGTH = 6;
    public const int DEVICE_INFO_MIN_LENGTH = 9;
    public const int IMU_MIN_LENGTH = 11;
    public const int IMU_ATTITUDE_MIN_LENGTH = 17;
    public const int ACTIVITY_MIN_LENGTH = 9;

    private static readonly string[] TypeNames = BuildTypeNames();

    private readonly ReadOnlySpan<byte> bytes;

    public ToyFrame(ReadOnlySpan<byte> bytes) => this.bytes = bytes;

    public int Length => bytes.Length;

    /// <summary>Frames shorter than three bytes carry no type.</summary>
    public bool HasType => bytes.Length > TYPE_OFFSET;

    public BLEMessageType Type => (BLEMessageType)bytes[TYPE_OFFSET];

    /// <summary>The name of this frame's type (see <see cref="NameOf"/>).</summary>
    public string TypeName => TypeNames[bytes[TYPE_OFFSET]];

    /// <summary>The first name of a type code, or its decimal number when it has none.</summary>
    public static string NameOf(byte code) => TypeNames[code];

    /// <summary>Metres per second squared of an accelerometer count.</summary>
    public static float AccelOf(short counts) => counts * ToyDevice.TOY_ACCEL_SCALAR;

    /// <summary>Degrees of an angle field in hundredths of a degree.</summary>
    public static float DegreesOf(ushort hundredths) => hundredths / 100f;

    /// <summary>The button state of a button frame (at least 6 bytes).</summary>
    public bool TryReadButton(out ToyButtonEvent button)
    {
        var ok = HasType && Type == BLEMessageType.BLEMT_Button && bytes.Length >= BUTTON_MIN_LENGTH;
        button = ok ? new ToyButtonEvent(bytes[PAYLOAD_OFFSET]) : default;
        return ok;
    }

    /// <summary>The four information bytes of a device-information frame (at least 9 bytes).</summary>
    public bool TryReadDeviceInfo(out ReadOnlySpan<byte> info)
    {
        var ok = HasType && Type == BLEMessageType.BLEMT_Pong && bytes.Length >= DEVICE_INFO_MIN_LENGTH;
        info = ok ? bytes.Slice(PAYLOAD_OFFSET, 4) : default;
        return ok;
    }

    /// <summary>
    /// An IMU sample: a phone's frame (type 0x21, big-endian fields) or a quib's (type 0x82,
    /// little-endian fields); at least 11 bytes, 17 with the attitude.
    /// </summary>
    public bool TryReadImu(out ToyImuSample sample)
    {
        sample = default;
        if (!HasType || bytes.Length < IMU_MIN_LENGTH)
        {
            return false;
        }

        bool little;
        switch (Type)
        {
            case BLEMessageType.BLEMT_ImuInfo:
                little = false;
                break;
            case BLEMessageType.BLEMT_Accel_Info:
                little = true;
                break;
            default:
                return false;
        }

        var accel = new Vector3(
            AccelOf((short)Read16(PAYLOAD_OFFSET, little)),
            AccelOf((short)Read16(PAYLOAD_OFFSET + 2, little)),
            AccelOf((short)Read16(PAYLOAD_OFFSET + 4, little)));
        var hasAttitude = bytes.Length >= IMU_ATTITUDE_MIN_LENGTH;
        var angles = hasAttitude
            ? new Vector3(
                DegreesOf(Read16(PAYLOAD_OFFSET + 6, little)),
                DegreesOf(Read16(PAYLOAD_OFFSET + 8, little)),
                DegreesOf(Read16(PAYLOAD_OFFSET + 10, little)))
            : Vector3.Zero;
        sample = new ToyImuSample(accel, hasAttitude, angles);
        return true;
    }

    /// <summary>The activity increment of a quib activity frame (at least 9 bytes, little-endian).</summary>
    public bool TryReadActivity(out int increment)
    {
        var ok = HasType && Type == BLEMessageType.BLEMT_Activity_Info && bytes.Length >= ACTIVITY_MIN_LENGTH;
        increment = ok ? BinaryPrimitives.ReadInt32LittleEndian(bytes.Slice(PAYLOAD_OFFSET, 4)) : 0;
        return ok;
    }

    private static string[] BuildTypeNames()
    {
        var names = new string[256];
        // Declaration order puts the name used for a shared code first.
        foreach (var f in typeof(BLEMessageType).GetFields(BindingFlags.Public | BindingFlags.Static))
        {
            var code = (int)f.GetValue(null)!;
            names[code] ??= f.Name;
        }

        for (var i = 0; i < names.Length; i++)
        {
            names[i] ??= i.ToString(CultureInfo.InvariantCulture);
        }

        return names;
    }

    private ushort Read16(int offset, bool littleEndian)
    {
        var s = bytes.Slice(offset, 2);
        return littleEndian ? BinaryPrimitives.ReadUInt16LittleEndian(s) : BinaryPrimitives.ReadUInt16BigEndian(s);
    }
}
