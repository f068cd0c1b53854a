using System.Runtime.CompilerServices;

namespace MekanCompanion.Art.Synth;

/// <summary>Oscillators and small signal helpers. Saw and square are band-limited with PolyBLEP so high notes stay clean.</summary>
internal static class Dsp
{
    public const int RATE = 32000;

    public static float MidiToHz(float note) => 440f * MathF.Pow(2f, (note - 69f) / 12f);

    /// <summary>One sample of <paramref name="wave"/> at <paramref name="phase"/> in cycles [0, 1), advancing by <paramref name="dt"/> cycles a sample.</summary>
    public static float Osc(Waveform wave, float phase, float dt, float pulseWidth, ref Rng noise) => wave switch
    {
        Waveform.Sine => MathF.Sin(phase * MathF.Tau),
        Waveform.Triangle => 1f - (4f * MathF.Abs(phase - 0.5f)),
        Waveform.Saw => (2f * phase) - 1f - Blep(phase, dt),
        Waveform.Square => Square(phase, dt, pulseWidth),
        _ => noise.NextSigned(),
    };

    private static float Square(float phase, float dt, float pw)
    {
        var v = phase < pw ? 1f : -1f;
        v += Blep(phase, dt);
        var shifted = phase - pw;
        if (shifted < 0)
        {
            shifted += 1f;
        }

        return v - Blep(shifted, dt);
    }

    private static float Blep(float t, float dt)
    {
        if (t < dt)
        {
            t /= dt;
            return t + t - (t * t) - 1f;
        }

        if (t > 1f - dt)
        {
            t = (t - 1f) / dt;
            return (t * t) + t + t + 1f;
        }

        return 0f;
    }

    /// <summary>Gentle saturation that keeps peaks below one.</summary>
    public static float SoftClip(float x) => MathF.Tanh(x);

    /// <summary>Scales the samples so the loudest reaches <paramref name="peak"/>, passing them through a soft clip first.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Master(float[] s, float drive, float peak)
    {
        var max = 0f;
        for (var i = 0; i < s.Length; i++)
        {
            s[i] = SoftClip(s[i] * drive);
            max = MathF.Max(max, MathF.Abs(s[i]));
        }

        if (max > 1e-6f)
        {
            var g = peak / max;
            for (var i = 0; i < s.Length; i++)
            {
                s[i] *= g;
            }
        }

        return s;
    }
}
