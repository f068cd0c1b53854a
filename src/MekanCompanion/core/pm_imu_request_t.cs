using System.Runtime.InteropServices;

namespace MekanCompanion.Core;

/// <summary>Asks the device to stream at a rate and report the gestures in the mask.</summary>
[StructLayout(LayoutKind.Sequential, Pack = 1)]
public struct pm_imu_request_t
{
    public uint frequency;
    public byte gesture_mask;
}
