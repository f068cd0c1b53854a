using System.Runtime.InteropServices;

namespace MekanCompanion.Core;

/// <summary>A vibration effect; the D, S and R fields shape an ADSR envelope.</summary>
[StructLayout(LayoutKind.Sequential, Pack = 1)]
public struct pm_haptic_fx_t
{
    public motor_fx_types_t effect_id;
    public byte motor_id;
    public ushort duration;
    public byte intensity;
    public ushort durationD;
    public byte intensityD;
    public ushort durationS;
    public ushort durationR;
    public byte intensityR;
}
