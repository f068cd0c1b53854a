using System.Runtime.InteropServices;

namespace MekanCompanion.Core;

/// <summary>A packed IMU device message: type byte, reserved byte, 16-byte payload, little-endian.</summary>
[StructLayout(LayoutKind.Sequential, Pack = 1)]
public struct pm_message_t
{
    public const int SIZE = 18;

    public message_types_t message_type;

    /// <summary>0 when sent.</summary>
    public byte reserved;

    public pm_data_t data;

    /// <summary>Reads the first 18 bytes; a shorter packet reads its missing bytes as zero.</summary>
    public static pm_message_t FromBytes(ReadOnlySpan<byte> bytes) => PackedLayout.Read<pm_message_t>(bytes);

    /// <summary>An IMU calibration command; every other byte is zero.</summary>
    public static pm_message_t CalibrateCommand(imu_calibrate_cmds_t cmd, byte data = 0)
    {
        var m = new pm_message_t { message_type = message_types_t.PM_IMU_CAL_CMD };
        m.data.calibrate.calibrate_cmd = cmd;
        m.data.calibrate.data = data;
        return m;
    }

    /// <summary>Asks the device to stream at <paramref name="frequency"/> with the gestures of <paramref name="gestureMask"/>.</summary>
    public static pm_message_t StreamRequest(uint frequency, byte gestureMask)
    {
        var m = new pm_message_t { message_type = message_types_t.PM_IMU_STREAM_REQ };
        m.data.imu_request.frequency = frequency;
        m.data.imu_request.gesture_mask = gestureMask;
        return m;
    }

    /// <summary>Writes the 18 wire bytes to the start of <paramref name="destination"/>.</summary>
    public readonly void WriteTo(Span<byte> destination) => PackedLayout.Write(in this, destination);

    public readonly byte[] ToBytes()
    {
        var bytes = new byte[SIZE];
        WriteTo(bytes);
        return bytes;
    }
}
