/*
 * Synthesises one mekan sound per group and seed, returning mastered samples. Group picks a
 * recipe, which writes onto a shared tape and reports the second at which it ends; the tape is
 * then trimmed there and levelled. Most recipes are strings of calls to Syllable, while Servo,
 * Blaster and Jet shape their own sweeps and noise. One random generator is passed by reference
 * through the chosen recipe, so the order of draws is part of the sound: adding or moving a draw
 * changes what follows it.
 */
using System.Runtime.CompilerServices;

namespace MekanCompanion.Art.Synth;

/// <summary>
/// A mekan's bleeps: a phrase of short syllables whose pitch contour, timbre and rhythm follow the
/// sound group's mood (happy rises, grumbly growls low, chuckly giggles, sad sighs...). The index
/// reseeds the phrase, so every sound of a group is its own while keeping the group's character.
/// </summary>
internal static class MekanVoice
{
    public static float[] Group(int group, int seed)
    {
        // The result depends on these two numbers alone, so a pair can be regenerated at will. The
        // large multipliers keep neighbouring pairs on different seeds.
        var rng = new Rng((group * 7919) + (seed * 104729) + 17);
        var tape = new Tape(2.2f, loop: false, seed: seed + 1);
        var end = group switch
        {
            0 => Phrase(tape, ref rng, count: rng.Below(3) + 4, lo: 74, hi: 88, len: (0.05f, 0.11f), gap: (0.015f, 0.04f), bend: (2, 9), Waveform.Square, warble: 0),
            1 => Phrase(tape, ref rng, count: rng.Below(2) + 2, lo: 46, hi: 56, len: (0.14f, 0.26f), gap: (0.03f, 0.06f), bend: (-7, -2), Waveform.Saw, warble: 28),
            2 => Phrase(tape, ref rng, count: rng.Below(2) + 1, lo: 62, hi: 70, len: (0.3f, 0.5f), gap: (0.05f, 0.08f), bend: (12, 19), Waveform.Sine, warble: 6),
            3 => Phrase(tape, ref rng, count: rng.Below(3) + 3, lo: 66, hi: 78, len: (0.08f, 0.16f), gap: (0.02f, 0.05f), bend: (-3, 4), Waveform.Triangle, warble: 14),
            4 => Phrase(tape, ref rng, count: rng.Below(2) + 2, lo: 40, hi: 50, len: (0.1f, 0.2f), gap: (0.02f, 0.04f), bend: (-12, -5), Waveform.Saw, warble: 45, grit: 0.35f),
            5 => Giggle(tape, ref rng),
            6 => Phrase(tape, ref rng, count: 2, lo: 60, hi: 66, len: (0.35f, 0.55f), gap: (0.08f, 0.12f), bend: (-8, -4), Waveform.Sine, warble: 5),
            7 => PowerUp(tape, ref rng),
            8 => Servo(tape, ref rng),
            9 => Blaster(tape, ref rng),
            _ => Jet(tape, ref rng),
        };

        // Keeps 80 ms after the reported end. The longest recipe, Jet, ends by about 1.42 s and so
        // fits the 2.2 s tape; a longer one would be cut off by the Min.
        var n = Math.Min(tape.Length, (int)((end + 0.08f) * Dsp.RATE));
        return Dsp.Master(tape.Samples[..n], 1.2f, 0.8f);
    }

    /// <summary>Lays out syllables one after another and returns when the phrase ends.</summary>
    private static float Phrase(Tape tape, ref Rng rng, int count, float lo, float hi, (float Lo, float Hi) len, (float Lo, float Hi) gap, (float Lo, float Hi) bend, Waveform wave, float warble, float grit = 0)
    {
        var at = 0.01f;
        var pitch = rng.Range(lo, hi);
        for (var i = 0; i < count; i++)
        {
            var d = rng.Range(len.Lo, len.Hi);
            // Only the starting pitch is held within lo and hi. The bend may leave that range: in
            // group 2 a start at 70 can glide up to 89.
            var to = pitch + rng.Range(bend.Lo, bend.Hi);
            Syllable(tape, at, d, pitch, to, wave, warble, grit);
            at += d + rng.Range(gap.Lo, gap.Hi);
            // The next syllable wanders from this one's start, not from where its bend ended, so
            // rising bends don't push the phrase ever higher.
            pitch = Math.Clamp(pitch + rng.Range(-5, 5), lo, hi);
        }

        return at;
    }

    /// <summary>One bleep: a pitch glide from <paramref name="from"/> to <paramref name="to"/> (MIDI notes), with optional warble and grit.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Syllable(Tape tape, float at, float length, float from, float to, Waveform wave, float warble, float grit)
    {
        var s0 = (int)(at * Dsp.RATE);
        var n = (int)(length * Dsp.RATE);
        var phase = 0f;
        var noise = new Rng(s0 + 1);
        var filter = default(Svf);
        filter.Set(5200, 0.7f);
        var dt = 0f;
        for (var i = 0; i < n; i++)
        {
            var u = i / (float)n;
            var t = i / (float)Dsp.RATE;

            // An eased glide sounds more like speech than a straight line.
            if ((i & 7) == 0)
            {
                // Runs every eighth sample, 0.25 ms at 32,000 a second, to spare the power
                // function. Sample 0 is included, so dt is set before the oscillator first needs
                // it.
                var note = from + ((to - from) * u * u * (3 - (2 * u)));
                if (warble > 0)
                {
                    note += 0.6f * MathF.Sin(MathF.Tau * warble * t);
                }

                dt = Dsp.MidiToHz(note) / Dsp.RATE;
            }

            var v = Dsp.Osc(wave, phase, dt, 0.4f, ref noise);
            phase += dt;
            if (phase >= 1)
            {
                phase -= 1;
            }

            if (grit > 0)
            {
                // At a grit of 0.35 the wave is driven 3.1 times and gets up to 0.105 of noise
                // before the clip flattens it.
                v = Dsp.SoftClip((v * (1 + (grit * 6))) + (noise.NextSigned() * grit * 0.3f));
            }

            v = filter.LowPass(v);
            // Ramps of 6 ms in and 12 ms out keep the syllable from clicking at its edges.
            var env = MathF.Min(1, t / 0.006f) * MathF.Min(1, (n - i) / (0.012f * Dsp.RATE));
            tape.Add(s0 + i, v * env * 0.5f);
        }
    }

    /// <summary>
    /// Even syllables start 3 semitones higher, and the base sinks 0.8 each time: from 80 the
    /// starts run 83, 79.2, 81.4.
    /// </summary>
    private static float Giggle(Tape tape, ref Rng rng)
    {
        var at = 0.01f;
        var pitch = rng.Range(76, 84);
        var count = rng.Below(3) + 6;
        for (var i = 0; i < count; i++)
        {
            var hi = i % 2 == 0 ? 3f : 0f;
            Syllable(tape, at, 0.055f, pitch + hi, pitch + hi - 2, Waveform.Square, 0, 0);
            at += 0.085f;
            pitch -= 0.8f;
        }

        return at;
    }

    /// <summary>
    /// A half-second climb of 30 semitones, then a major arpeggio whose root is the note the climb
    /// reached.
    /// </summary>
    private static float PowerUp(Tape tape, ref Rng rng)
    {
        var from = rng.Range(40, 46);
        Syllable(tape, 0.01f, 0.5f, from, from + 30, Waveform.Saw, 18, 0);
        var at = 0.55f;
        var root = from + 30;
        foreach (var step in new[] { 0, 4, 7, 12 })
        {
            Syllable(tape, at, 0.07f, root + step, root + step, Waveform.Square, 0, 0);
            at += 0.08f;
        }

        return at;
    }

    private static float Servo(Tape tape, ref Rng rng)
    {
        var len = rng.Range(0.45f, 0.75f);
        var s0 = (int)(0.01f * Dsp.RATE);
        var n = (int)(len * Dsp.RATE);
        var phase = 0f;
        var noise = new Rng(n);
        var f = default(Svf);
        var baseHz = rng.Range(110, 170);
        for (var i = 0; i < n; i++)
        {
            var t = i / (float)Dsp.RATE;
            var hz = baseHz * (1 + (0.25f * MathF.Sin(MathF.Tau * 3 * t))) * (1 + (0.4f * t / len));
            var dt = hz / Dsp.RATE;
            var v = Dsp.Osc(Waveform.Saw, phase, dt, 0.5f, ref noise);
            phase += dt;
            if (phase >= 1)
            {
                phase -= 1;
            }

            // The mask finds block starts only while Tape.Block is a power of two. Sample 0
            // matches, so the filter is set before its first use.
            if ((i & (Tape.Block - 1)) == 0)
            {
                f.Set(hz * 6, 2.5f);
            }

            v = f.BandPass(v + (0.2f * noise.NextSigned()));
            var env = MathF.Min(1, t / 0.03f) * MathF.Min(1, (n - i) / (0.05f * Dsp.RATE));
            tape.Add(s0 + i, v * env * 1.2f);
        }

        tape.Noise(len, 0.03f, 0.008f, 3000, 2, 0.4f);
        return len + 0.04f;
    }

    /// <summary>
    /// Shots start 0.2 s apart but sweep for 0.22 s, so they overlap slightly; the extra 0.05 s
    /// returned covers the last one's tail.
    /// </summary>
    private static float Blaster(Tape tape, ref Rng rng)
    {
        var shots = rng.Below(3) + 1;
        var at = 0.01f;
        for (var i = 0; i < shots; i++)
        {
            var top = rng.Range(1800, 2600);
            tape.Sweep(at, 0.22f, top, 180, 0.05f, 0.09f, 0.5f, Waveform.Square);
            tape.Noise(at, 0.12f, 0.03f, 2500, 0.8f, 0.25f);
            at += 0.2f;
        }

        return at + 0.05f;
    }

    private static float Jet(Tape tape, ref Rng rng)
    {
        var len = rng.Range(1.0f, 1.4f);
        var s0 = (int)(0.01f * Dsp.RATE);
        var n = (int)(len * Dsp.RATE);
        var noise = new Rng(n + 3);
        var f = default(Svf);
        var rumble = 0f;
        for (var i = 0; i < n; i++)
        {
            var u = i / (float)n;
            var t = i / (float)Dsp.RATE;
            var swell = MathF.Sin(MathF.PI * u);
            if ((i & (Tape.Block - 1)) == 0)
            {
                f.Set(600 + (2600 * swell), 1.2f);
            }

            var v = f.BandPass(noise.NextSigned());
            // A one-pole low-pass at roughly 100 Hz. It leaves little of the noise's level, hence
            // the gain of 3 in the mix.
            rumble += 0.02f * (noise.NextSigned() - rumble);
            var env = MathF.Min(1, t / 0.05f) * swell;
            tape.Add(s0 + i, ((v * 1.1f) + (rumble * 3f)) * env);
        }

        return len + 0.02f;
    }
}
