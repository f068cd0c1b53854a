/*
 * Overlays the payload layouts on the same bytes, so writing one member changes what the others
 * read; the type byte in pm_message_t tells which one applies.
 */
using System.Runtime.InteropServices;

namespace MekanCompanion.Core;

/// <summary>The 16-byte payload of a packed message: every member starts at its first byte.</summary>
[StructLayout(LayoutKind.Explicit, Size = SIZE, Pack = 1)]
public struct pm_data_t
{
    /// <summary>
    /// pm_imu_stream_t fills this exactly: 2 single bytes plus 7 shorts of 2 bytes.
    /// </summary>
    public const int SIZE = 16;

    [FieldOffset(0)]
    public pm_imu_stream_t imu_stream;

    [FieldOffset(0)]
    public pm_imu_request_t imu_request;

    [FieldOffset(0)]
    public pm_imu_calibrate_t calibrate;

    [FieldOffset(0)]
    public pm_button_t button;

    [FieldOffset(0)]
    public pm_ping_t ping;

    [FieldOffset(0)]
    public pm_pong_t pong;

    [FieldOffset(0)]
    public pm_info_msg_t info_msg;

    [FieldOffset(0)]
    public pm_haptic_fx_t haptic_fx;

    [FieldOffset(0)]
    public pm_light_fx_t light_fx;
}
