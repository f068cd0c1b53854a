using System.Runtime.InteropServices;

namespace MekanCompanion.Core;

/// <summary>A light effect between two colours on the lights of the mask.</summary>
[StructLayout(LayoutKind.Sequential, Pack = 1)]
public struct pm_light_fx_t
{
    public led_fx_types_t effect_id;
    public byte r1;
    public byte g1;
    public byte b1;
    public led_mask_t led_mask;
    public byte layer;
    public ushort duration;
    public byte rate;
    public byte frequency;
    public byte range;
    public byte r2;
    public byte g2;
    public byte b2;
    public byte inverted;
}
