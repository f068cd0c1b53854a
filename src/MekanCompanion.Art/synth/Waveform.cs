/*
 * Names five wave shapes; Sine is zero, hence the default value.
 */
namespace MekanCompanion.Art.Synth;

internal enum Waveform
{
    Sine,
    Triangle,
    Saw,
    Square,
    Noise,
}
