/*
 * Defines ready-made instruments as shared Patch records; settings not named here take Patch's
 * defaults, such as a cutoff of 8000 and no sub-oscillator. The records are immutable, so a caller
 * needing a variation copies one using a with-expression, as Effects.EndSting does to give
 * GlassPad a faster envelope.
 */
namespace MekanCompanion.Art.Synth;

/// <summary>The instruments the tunes are played on.</summary>
internal static class Patches
{
    public static readonly Patch SoftLead = new(Waveform.Triangle, new Adsr(0.012f, 0.2f, 0.65f, 0.25f), Gain: 0.34f, Cutoff: 5200, VibratoDepth: 0.18f, VibratoRate: 5.2f);

    public static readonly Patch SquareLead = new(Waveform.Square, new Adsr(0.005f, 0.16f, 0.5f, 0.12f), Gain: 0.16f, Cutoff: 2400, CutoffEnv: 3200, FilterDecay: 0.12f, PulseWidth: 0.3f, VibratoDepth: 0.12f);

    public static readonly Patch SawLead = new(Waveform.Saw, new Adsr(0.004f, 0.18f, 0.55f, 0.14f), Gain: 0.17f, Cutoff: 1800, CutoffEnv: 4200, FilterDecay: 0.14f, Q: 1.4f, DetuneCents: 11, VibratoDepth: 0.1f);

    public static readonly Patch KeysLead = new(Waveform.Sine, new Adsr(0.004f, 0.5f, 0.35f, 0.35f), Gain: 0.36f, Cutoff: 6000, Sub: Waveform.Triangle, SubGain: 0.25f, VibratoDepth: 0.06f, VibratoRate: 4.5f);

    public static readonly Patch BellLead = new(Waveform.Sine, new Adsr(0.003f, 0.7f, 0.15f, 0.5f), Gain: 0.3f, DetuneCents: 7, VibratoDepth: 0.05f);

    public static readonly Patch RoundBass = new(Waveform.Triangle, new Adsr(0.005f, 0.12f, 0.8f, 0.07f), Gain: 0.45f, Cutoff: 900, Sub: Waveform.Sine, SubGain: 0.5f);

    public static readonly Patch PluckBass = new(Waveform.Saw, new Adsr(0.003f, 0.14f, 0.45f, 0.06f), Gain: 0.36f, Cutoff: 380, CutoffEnv: 1900, FilterDecay: 0.07f, Q: 2.2f, Sub: Waveform.Sine, SubGain: 0.4f);

    public static readonly Patch DriveBass = new(Waveform.Square, new Adsr(0.003f, 0.08f, 0.7f, 0.04f), Gain: 0.26f, Cutoff: 450, CutoffEnv: 1400, FilterDecay: 0.06f, Q: 1.3f, Sub: Waveform.Sine, SubGain: 0.6f);

    /// <summary>
    /// The 0.35 s attack suits long notes: one held for 0.175 s gets only halfway up, and its
    /// release fades from that level.
    /// </summary>
    public static readonly Patch WarmPad = new(Waveform.Saw, new Adsr(0.35f, 0.6f, 0.75f, 0.7f), Gain: 0.075f, Cutoff: 1300, DetuneCents: 14);

    public static readonly Patch GlassPad = new(Waveform.Triangle, new Adsr(0.25f, 0.8f, 0.6f, 0.8f), Gain: 0.11f, Cutoff: 3000, DetuneCents: 9, VibratoDepth: 0.05f, VibratoRate: 3f);

    /// <summary>
    /// With a sustain of 0, a held note is silent after attack plus decay, about 0.11 s, however
    /// long it is held; the release matters only for shorter notes.
    /// </summary>
    public static readonly Patch Pluck = new(Waveform.Square, new Adsr(0.002f, 0.11f, 0f, 0.05f), Gain: 0.12f, Cutoff: 2200, CutoffEnv: 2600, FilterDecay: 0.05f, PulseWidth: 0.25f);

    public static readonly Patch Bell = new(Waveform.Sine, new Adsr(0.002f, 0.35f, 0f, 0.3f), Gain: 0.2f, DetuneCents: 5);
}
