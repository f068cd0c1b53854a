namespace MekanCompanion.Core;

/// <summary>Which lights an effect drives.</summary>
[Flags]
public enum led_mask_t : byte
{
    LED_RGB_1 = 1,
    LED_MONO_R = 2,
    LED_MONO_G = 4,
}
