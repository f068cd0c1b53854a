using System.Runtime.InteropServices;

namespace MekanCompanion.Core;

/// <summary>One streamed IMU sample; quaternion and acceleration are fixed-point, 1000 meaning 1.0.</summary>
[StructLayout(LayoutKind.Sequential, Pack = 1)]
public struct pm_imu_stream_t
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
