/*
 * Converts IMU device messages between raw bytes and structs, and turns a quaternion into Euler
 * angles. The byte layout lives in the offsets that ImuPackets uses, not in the field order of the
 * structs, so Read and ToBytes must change together. Framed messages begin with a type byte and a
 * reserved byte, with the body from byte 2; multi-byte numbers are little-endian. The command
 * builders fill a pm_message_t and pass it through ToBytes. Nothing here keeps state between
 * calls.
 */
using System.Buffers.Binary;
using System.Numerics;

namespace MekanCompanion.Ble;

// Stand-in for the packed device messages until the core's own land; replaced then.
#pragma warning disable SA1649, SA1402, CA1815, SA1307, SA1310, IDE1006
internal enum message_types_t : byte
{
    PM_IMU_STREAM_REQ = 7,
    PM_IMU_STREAM_MSG = 8,
    PM_BUTTON = 15,
    PM_IMU_CAL_CMD = 16,
}

internal enum imu_calibrate_cmds_t : byte
{
    IMU_CAL_CHECK = 0,
    IMU_CAL_REPORT = 1,
    IMU_MAG_CAL_START = 2,
    IMU_ACC_CAL = 3,
}

internal enum button_events_t : byte
{
    BUTTON_NO_CHANGE = 0,
    BUTTON_DOWN = 1,
    BUTTON_UP = 2,
}

internal struct pm_imu_stream_t
{
    public byte status;
    public byte time_stamp;
    public short quat_x;
    public short quat_y;
    public short quat_z;
    public short quat_w;
    public short accel_x;
    public short accel_y;
    public short accel_z;
}

internal struct pm_imu_calibrate_t
{
    public imu_calibrate_cmds_t calibrate_cmd;
    public byte data;
}

internal struct pm_button_t
{
    public byte button_id;
    public button_events_t event_id;
}

internal struct pm_imu_request_t
{
    public uint frequency;
    public byte gesture_mask;
}

/// <summary>
/// The fields do not overlap in memory: Read fills all four from the same body bytes, and only the
/// one matching message_type is meaningful.
/// </summary>
internal struct pm_data_t
{
    public pm_imu_stream_t imu_stream;
    public pm_imu_request_t imu_request;
    public pm_imu_calibrate_t calibrate;
    public pm_button_t button;
}

internal struct pm_message_t
{
    public message_types_t message_type;
    public byte reserved;
    public pm_data_t data;
}

internal static class NetUtil
{
    /// <summary>
    /// Takes the scalar part first, whereas the stream carries it last as quat_w. Returns radians
    /// in the order b, c, a, with a and c wrapped into 0 to 2π. For (0.7071, 0, 0, -0.7071), c
    /// comes out of Atan2 near -1.571 and becomes about 4.712.
    /// </summary>
    public static Vector3 calcEulersFromQuat(float q0, float q1, float q2, float q3)
    {
        var a = MathF.Atan2(2 * ((q0 * q1) + (q2 * q3)), 1 - (2 * ((q1 * q1) + (q2 * q2))));
        if (a < 0)
        {
            a += 6.2831855f;
        }

        var s = (q1 * q2) + (q0 * q3);
        // The two singular cases are exact float comparisons, so values merely close to them take
        // the Asin path. The clamp is needed because rounding can push the argument just past 1,
        // where Asin gives NaN.
        var b = s == 0.5f ? 2 * MathF.Atan2(q1, q0)
            : s == -0.5f ? -2 * MathF.Atan2(q1, q0)
            : MathF.Asin(Math.Clamp(2 * ((q0 * q2) - (q1 * q3)), -1f, 1f));
        var c = MathF.Atan2(2 * s, 1 - (2 * ((q2 * q2) + (q3 * q3))));
        if (c < 0)
        {
            c += 6.2831855f;
        }

        return new Vector3(b, c, a);
    }
}

internal static class ImuPackets
{
    /// <summary>
    /// Decodes the body in every layout without checking the type byte, so the caller must test
    /// message_type before choosing a field.
    /// </summary>
    public static pm_message_t Read(ReadOnlySpan<byte> bytes)
    {
        Span<byte> b = stackalloc byte[18];
        // Copying at most 18 bytes into a fixed buffer lets short packets through without a slice
        // running out of range; anything longer is cut off.
        bytes[..Math.Min(bytes.Length, 18)].CopyTo(b);
        var m = new pm_message_t { message_type = (message_types_t)b[0], reserved = b[1] };
        m.data.imu_stream = new pm_imu_stream_t
        {
            status = b[2],
            time_stamp = b[3],
            quat_x = BinaryPrimitives.ReadInt16LittleEndian(b[4..]),
            quat_y = BinaryPrimitives.ReadInt16LittleEndian(b[6..]),
            quat_z = BinaryPrimitives.ReadInt16LittleEndian(b[8..]),
            quat_w = BinaryPrimitives.ReadInt16LittleEndian(b[10..]),
            accel_x = BinaryPrimitives.ReadInt16LittleEndian(b[12..]),
            accel_y = BinaryPrimitives.ReadInt16LittleEndian(b[14..]),
            accel_z = BinaryPrimitives.ReadInt16LittleEndian(b[16..]),
        };
        m.data.calibrate = new pm_imu_calibrate_t { calibrate_cmd = (imu_calibrate_cmds_t)b[2], data = b[3] };
        m.data.button = new pm_button_t { button_id = b[2], event_id = (button_events_t)b[3] };
        m.data.imu_request = new pm_imu_request_t { frequency = BinaryPrimitives.ReadUInt32LittleEndian(b[2..]), gesture_mask = b[6] };
        return m;
    }

    /// <summary>
    /// This layout has no two-byte header and no time stamp, so time_stamp stays 0 and the numbers
    /// start at odd offsets. It needs at least 15 bytes, as the last number occupies bytes 13 and
    /// 14; shorter input throws.
    /// </summary>
    public static pm_imu_stream_t ReadBangedStream(ReadOnlySpan<byte> b) => new()
    {
        status = b[0],
        quat_x = BinaryPrimitives.ReadInt16LittleEndian(b[1..]),
        quat_y = BinaryPrimitives.ReadInt16LittleEndian(b[3..]),
        quat_z = BinaryPrimitives.ReadInt16LittleEndian(b[5..]),
        quat_w = BinaryPrimitives.ReadInt16LittleEndian(b[7..]),
        accel_x = BinaryPrimitives.ReadInt16LittleEndian(b[9..]),
        accel_y = BinaryPrimitives.ReadInt16LittleEndian(b[11..]),
        accel_z = BinaryPrimitives.ReadInt16LittleEndian(b[13..]),
    };

    /// <summary>
    /// The result is 18 bytes whatever the type. Only calibration commands and stream requests have
    /// their body written; other types go out with a zero body.
    /// </summary>
    public static byte[] ToBytes(pm_message_t m)
    {
        var b = new byte[18];
        b[0] = (byte)m.message_type;
        b[1] = m.reserved;
        switch (m.message_type)
        {
            case message_types_t.PM_IMU_CAL_CMD:
                b[2] = (byte)m.data.calibrate.calibrate_cmd;
                b[3] = m.data.calibrate.data;
                break;
            case message_types_t.PM_IMU_STREAM_REQ:
                BinaryPrimitives.WriteUInt32LittleEndian(b.AsSpan(2), m.data.imu_request.frequency);
                b[6] = m.data.imu_request.gesture_mask;
                break;
        }

        return b;
    }

    public static byte[] CalibrationCheck() => Calibration(imu_calibrate_cmds_t.IMU_CAL_CHECK, 0);

    public static byte[] AccelerometerCalibration(byte orient) => Calibration(imu_calibrate_cmds_t.IMU_ACC_CAL, orient);

    public static byte[] MagnetometerCalibrationStart() => Calibration(imu_calibrate_cmds_t.IMU_MAG_CAL_START, 0);

    public static byte[] StreamRequest()
    {
        var m = new pm_message_t { message_type = message_types_t.PM_IMU_STREAM_REQ };
        // 18750 is 0x493E, so bytes 2 to 5 become 3E 49 00 00.
        m.data.imu_request.frequency = 18750;
        return ToBytes(m);
    }

    /// <summary>
    /// Orientation 2 through AccelerometerCalibration gives the bytes 16, 0, 3, 2, then zeros.
    /// </summary>
    private static byte[] Calibration(imu_calibrate_cmds_t cmd, byte data)
    {
        var m = new pm_message_t { message_type = message_types_t.PM_IMU_CAL_CMD };
        m.data.calibrate = new pm_imu_calibrate_t { calibrate_cmd = cmd, data = data };
        return ToBytes(m);
    }
}
