namespace MekanCompanion.Art.Synth;

/// <summary>
/// A state-variable filter in the trapezoidal form, stable under fast cutoff sweeps. Set the
/// cutoff, then run samples; callers that sweep the cutoff set it once a block, not every sample.
/// </summary>
internal struct Svf
{
    private float ic1;
    private float ic2;
    private float g;
    private float k;
    private float a1;

    /// <summary>Cutoff in Hz and resonance <paramref name="q"/> (0.5 soft, 5 ringing).</summary>
    public void Set(float cutoff, float q)
    {
        var fc = Math.Clamp(cutoff, 20f, Dsp.RATE * 0.45f);
        g = MathF.Tan(MathF.PI * fc / Dsp.RATE);
        k = 1f / MathF.Max(q, 0.1f);
        a1 = 1f / (1f + (g * (g + k)));
    }

    public float LowPass(float x)
    {
        Step(x, out _, out var low);
        return low;
    }

    public float BandPass(float x)
    {
        Step(x, out var band, out _);
        return band;
    }

    public float HighPass(float x)
    {
        Step(x, out var band, out var low);
        return x - (k * band) - low;
    }

    private void Step(float x, out float band, out float low)
    {
        var v3 = x - ic2;
        var v1 = a1 * (ic1 + (g * v3));
        var v2 = ic2 + (g * v1);
        ic1 = (2 * v1) - ic1;
        ic2 = (2 * v2) - ic2;
        band = v1;
        low = v2;
    }
}
