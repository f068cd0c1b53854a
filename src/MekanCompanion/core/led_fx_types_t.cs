/*
 * Numbers light effects 0 to 9 in one byte; a value left at zero is LED_FX_SET_RGB.
 */
namespace MekanCompanion.Core;

public enum led_fx_types_t : byte
{
    LED_FX_SET_RGB = 0,
    LED_FX_FADE_RGB = 1,
    LED_FX_FLASH_RGB = 2,
    LED_FX_NOISE_RGB = 3,
    LED_FX_PULSE_RGB = 4,
    LED_FX_SET_MONO = 5,
    LED_FX_FLASH_MONO = 6,
    LED_FX_STROBE_MONO = 7,
    LED_FX_PULSE_MONO = 8,
    LED_FX_PULSE_END_MONO = 9,
}
