namespace MekanCompanion.Art.Synth;

/// <summary>
/// An instrument: one or two detuned oscillators through an enveloped low-pass filter, with vibrato.
/// </summary>
internal sealed record Patch(
    Waveform Wave,
    Adsr Env,
    float Gain = 0.3f,
    float Cutoff = 8000f,
    float CutoffEnv = 0f,
    float FilterDecay = 0.2f,
    float Q = 0.7f,
    float DetuneCents = 0f,
    float VibratoDepth = 0f,
    float VibratoRate = 5.5f,
    float VibratoDelay = 0.15f,
    float PulseWidth = 0.5f,
    Waveform? Sub = null,
    float SubGain = 0f);
