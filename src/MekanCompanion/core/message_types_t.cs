namespace MekanCompanion.Core;

/// <summary>Type byte of a packed IMU device message.</summary>
public enum message_types_t : byte
{
    PM_IMU_STREAM_REQ = 7,
    PM_IMU_STREAM_MSG = 8,
    PM_PING = 9,
    PM_PONG = 10,
    PM_INFO_REQ = 11,
    PM_INFO_MSG = 12,
    PM_HAPTIC_FX = 13,
    PM_LIGHT_FX = 14,
    PM_BUTTON = 15,
    PM_IMU_CAL_CMD = 16,
}
