/*
 * Calibration command with one argument byte, which pm_message_t.CalibrateCommand leaves at 0
 * unless given.
 */
using System.Runtime.InteropServices;

namespace MekanCompanion.Core;

[StructLayout(LayoutKind.Sequential, Pack = 1)]
public struct pm_imu_calibrate_t
{
    public imu_calibrate_cmds_t calibrate_cmd;
    public byte data;
}
