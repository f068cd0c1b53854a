using System.Runtime.InteropServices;

namespace MekanCompanion.Core;

/// <summary>
/// The stand-alone 16-byte stream packet a BLE IMU peer notifies: the stream sample without its
/// time stamp, shifted by one byte, with a trailing flag byte.
/// </summary>
[StructLayout(LayoutKind.Sequential, Pack = 1)]
public struct pm_imu_stream_t_banged
{
    public const int SIZE = 16;

    public byte status;
    public short quat_x;
    public short quat_y;
    public short quat_z;
    public short quat_w;
    public short accel_x;
    public short accel_y;
    public short accel_z;
    public byte bang;

    /// <summary>Reads the first 16 bytes; a shorter packet reads its missing bytes as zero.</summary>
    public static pm_imu_stream_t_banged FromBytes(ReadOnlySpan<byte> bytes) => PackedLayout.Read<pm_imu_stream_t_banged>(bytes);

    /// <summary>Writes the 16 wire bytes to the start of <paramref name="destination"/>.</summary>
    public readonly void WriteTo(Span<byte> destination) => PackedLayout.Write(in this, destination);

    public readonly byte[] ToBytes()
    {
        var bytes = new byte[SIZE];
        WriteTo(bytes);
        return bytes;
    }
}
