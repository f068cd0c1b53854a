/*
 * Numbers calibration commands in one byte; a zeroed value is IMU_CAL_CHECK.
 */
namespace MekanCompanion.Core;

public enum imu_calibrate_cmds_t : byte
{
    IMU_CAL_CHECK = 0,
    IMU_CAL_REPORT = 1,
    IMU_MAG_CAL_START = 2,
    IMU_ACC_CAL = 3,
}
