namespace MekanCompanion.Core;

/// <summary>Kinds of play message, as carried in byte 0 of the inbound binary form.</summary>
public enum PlayMsgType : byte
{
    PM_NOOP = 0,
    PM_OPAQUE_STRING = 1,
    PM_ATTITUDE = 2,
    PM_IMU_SENSOR = 3,
    PM_IMU_PING = 4,
    PM_IMU_START_CALIB = 5,
    PM_IMU_END_CALIB = 6,
    PM_BUTTON = 7,
    PM_ROLLO_DATA = 8,
    PM_RGB_LED = 9,
    PM_MOTOR = 10,
    PM_OPAQUE_BINARY = 11,
}
