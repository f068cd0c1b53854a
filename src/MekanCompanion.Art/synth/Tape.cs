using System.Runtime.CompilerServices;

namespace MekanCompanion.Art.Synth;

/// <summary>
/// A mono buffer that notes and drums are mixed into. On a looping tape anything that rings past
/// the end wraps to the start, so the loop point is seamless.
/// </summary>
internal sealed class Tape
{
    private readonly bool loop;
    private Rng noise;

    /// <summary>Samples between updates of pitch and filter.</summary>
    public const int Block = 32;

    public Tape(float seconds, bool loop, int seed = 1)
    {
        Samples = new float[Math.Max(1, (int)MathF.Round(seconds * Dsp.RATE))];
        this.loop = loop;
        noise = new Rng(seed);
    }

    public float[] Samples { get; }

    public int Length => Samples.Length;

    public float Seconds => Length / (float)Dsp.RATE;

    public void Add(int index, float v)
    {
        if (loop)
        {
            // Sounds start inside the tape and are shorter than it, so one wrap is enough.
            if (index >= Samples.Length)
            {
                index -= Samples.Length;
            }

            if ((uint)index >= (uint)Samples.Length)
            {
                index = ((index % Samples.Length) + Samples.Length) % Samples.Length;
            }
        }
        else if ((uint)index >= (uint)Samples.Length)
        {
            return;
        }

        Samples[index] += v;
    }

    /// <summary>Plays one note of <paramref name="patch"/>; <paramref name="glideFrom"/> slides the pitch in from another note.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Note(Patch patch, float start, float held, float midi, float velocity, float? glideFrom = null, float glideTime = 0.05f)
    {
        var s0 = (int)(start * Dsp.RATE);
        var total = (int)((held + patch.Env.Release) * Dsp.RATE);
        var filter = default(Svf);
        var p1 = 0f;
        var p2 = 0.37f;
        var ps = 0f;
        var detune = MathF.Pow(2f, patch.DetuneCents / 1200f);
        var dt = 0f;
        for (var i = 0; i < total; i++)
        {
            var t = i / (float)Dsp.RATE;
            var env = patch.Env.Level(t, held);
            if (env <= 0 && t > held)
            {
                break;
            }

            // Pitch and filter move at block rate; per-sample updates cost much and sound the same.
            if ((i & (Block - 1)) == 0)
            {
                var note = midi;
                if (glideFrom is float g && t < glideTime)
                {
                    note = g + ((midi - g) * (t / glideTime));
                }

                if (patch.VibratoDepth > 0 && t > patch.VibratoDelay)
                {
                    var ramp = MathF.Min(1, (t - patch.VibratoDelay) / 0.3f);
                    note += patch.VibratoDepth * ramp * MathF.Sin(MathF.Tau * patch.VibratoRate * t);
                }

                dt = Dsp.MidiToHz(note) / Dsp.RATE;
                filter.Set(patch.Cutoff + (patch.CutoffEnv * MathF.Exp(-t / MathF.Max(patch.FilterDecay, 1e-3f))), patch.Q);
            }

            var v = Dsp.Osc(patch.Wave, p1, dt, patch.PulseWidth, ref noise);
            if (patch.DetuneCents != 0)
            {
                v = 0.5f * (v + Dsp.Osc(patch.Wave, p2, dt * detune, patch.PulseWidth, ref noise));
                p2 = Wrap(p2 + (dt * detune));
            }

            if (patch.Sub is Waveform sub)
            {
                v += patch.SubGain * Dsp.Osc(sub, ps, dt * 0.5f, 0.5f, ref noise);
                ps = Wrap(ps + (dt * 0.5f));
            }

            p1 = Wrap(p1 + dt);
            Add(s0 + i, filter.LowPass(v) * env * velocity * patch.Gain);
        }
    }

    /// <summary>
    /// A noise burst through a band-pass, for hats, snares and breath: <paramref name="decay"/>
    /// seconds to fade by e, centred on <paramref name="hz"/>.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Noise(float start, float length, float decay, float hz, float q, float gain, bool highPass = false)
    {
        var s0 = (int)(start * Dsp.RATE);
        var n = (int)(length * Dsp.RATE);
        var f = default(Svf);
        f.Set(hz, q);
        for (var i = 0; i < n; i++)
        {
            var t = i / (float)Dsp.RATE;
            var x = noise.NextSigned();
            var y = highPass ? f.HighPass(x) : f.BandPass(x);
            var fadeIn = MathF.Min(1, t * 2000);
            Add(s0 + i, y * gain * fadeIn * MathF.Exp(-t / decay));
        }
    }

    /// <summary>A sine whose pitch falls from <paramref name="fromHz"/> to <paramref name="toHz"/>, for kicks, toms and zaps.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Sweep(float start, float length, float fromHz, float toHz, float pitchDecay, float ampDecay, float gain, Waveform wave = Waveform.Sine)
    {
        var s0 = (int)(start * Dsp.RATE);
        var n = (int)(length * Dsp.RATE);
        var phase = 0f;
        for (var i = 0; i < n; i++)
        {
            var t = i / (float)Dsp.RATE;
            var hz = toHz + ((fromHz - toHz) * MathF.Exp(-t / pitchDecay));
            var dt = hz / Dsp.RATE;
            var v = Dsp.Osc(wave, phase, dt, 0.5f, ref noise);
            phase = Wrap(phase + dt);
            var fadeIn = MathF.Min(1, t * 3000);
            var fadeOut = MathF.Min(1, (n - i) / (0.004f * Dsp.RATE));
            Add(s0 + i, v * gain * fadeIn * fadeOut * MathF.Exp(-t / ampDecay));
        }
    }

    /// <summary>A feedback echo over the whole tape (wrapping when it loops).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Echo(float delay, float feedback, float mix)
    {
        var d = (int)(delay * Dsp.RATE);
        if (d <= 0 || d >= Samples.Length)
        {
            return;
        }

        var wet = new float[Samples.Length];
        var passes = loop ? 2 : 1;
        for (var pass = 0; pass < passes; pass++)
        {
            for (var i = 0; i < Samples.Length; i++)
            {
                var j = i - d;
                if (j < 0)
                {
                    if (!loop)
                    {
                        continue;
                    }

                    j += Samples.Length;
                }

                wet[i] = (Samples[j] + wet[j]) * feedback;
            }
        }

        for (var i = 0; i < Samples.Length; i++)
        {
            Samples[i] += wet[i] * mix;
        }
    }

    private static float Wrap(float p) => p >= 1f ? p - 1f : p;
}
