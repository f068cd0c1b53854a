/*
 * Selects the motor effect, as the first byte of a pm_haptic_fx_t payload.
 */
namespace MekanCompanion.Core;

public enum motor_fx_types_t : byte
{
    MOTOR_FX_SET = 0,
    MOTOR_FX_RAMP = 1,
    MOTOR_FX_PULSE = 2,
    MOTOR_FX_ADSR = 3,
}
