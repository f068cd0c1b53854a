/*
 * Builds each short creature sound as samples from a numeric id. Sound asks KindOf for a kind, a
 * variant and a part count, then calls one helper that mixes into a single non-looping Tape and
 * returns, in seconds, where its sound ends; that time decides where the tape is cut. Pitched
 * material goes through Say, while bites, flaps and rumbles use the tape's own noise and sweep.
 * Rng is a struct, so helpers take it by ref: a copy would replay the same draws instead of moving
 * the sequence on.
 */
using System.Runtime.CompilerServices;

namespace MekanCompanion.Art.Synth;

/// <summary>
/// The quib's voice: a small, high, breathy creature voice made of a pulse through two vowel
/// formants, plus the noises of its body (crunching, wing flaps, tummy rumbles). Each sound id
/// belongs to a kind of sound; ids of one kind vary in pitch and shape. The sung parts are real
/// harmony: the parts of one song sing the same tune at different chord intervals.
/// </summary>
internal static class QuibVoice
{
    /// <summary>
    /// Each vowel is a pair of band-pass centres in Hz. Say slides from one pair to another, so any
    /// two of them can be joined in one syllable.
    /// </summary>
    private static readonly (float F1, float F2) Ee = (320, 2500);
    private static readonly (float F1, float F2) Oo = (360, 850);
    private static readonly (float F1, float F2) Ah = (780, 1300);
    private static readonly (float F1, float F2) Eh = (560, 1850);
    private static readonly (float F1, float F2) Mm = (250, 600);

    /// <summary>
    /// Every member but Hungry has its own arm in Sound. Hungry is served by the discard arm, so a
    /// new member added without an arm would sound like Hungry.
    /// </summary>
    private enum Kind
    {
        Crunch,
        Whimper,
        Afraid,
        Chirp,
        Cuddle,
        Eat,
        Idle,
        Yawn,
        Burp,
        Whee,
        Meet,
        Swallow,
        Flap,
        Flutter,
        SingVorn,
        SingMain,
        HappyYell,
        Yuck,
        Yumm,
        Hello,
        Goodbye,
        Dizzy,
        Sleepy,
        Hungry,
    }

    /// <summary>
    /// The random seeds come from the id, or inside Say from the syllable's position and length, so
    /// an id gives the same draws on each call.
    /// </summary>
    public static float[] Sound(int id)
    {
        var (kind, variant, parts) = KindOf(id);
        var rng = new Rng((id * 6151) + 5);
        var tape = new Tape(2.6f, loop: false, seed: id + 7);
        // Transposes by variant, in semitones: variant 0 gives -2, variant 1 gives -0.3 and
        // variant 3 gives 3.1. Fractions are fine because notes are floats until they are turned
        // into Hz.
        var shift = (variant * 1.7f) - 2f;
        // Each arm writes to the tape first and yields its end time second. A helper that returned
        // too early a time would have its tail cut off below.
        var end = kind switch
        {
            Kind.Crunch => Crunch(tape, ref rng, 3 + variant, voiced: variant == 2),
            Kind.Whimper => Say(tape, 0.01f, 0.55f, 84 + shift, 77, Ee, Ee, vibrato: 0.5f, rate: 7, breath: 0.35f, gain: 0.6f),
            Kind.Afraid => Tremble(tape, ref rng, 88 + shift),
            Kind.Chirp => Chirps(tape, ref rng, 1 + (variant % 3), 86 + shift),
            Kind.Cuddle => Say(tape, 0.01f, 0.7f + (variant * 0.1f), 70 + shift, 73 + shift, Oo, Mm, vibrato: 0.2f, rate: 4, purr: 26, breath: 0.15f),
            Kind.Eat => Crunch(tape, ref rng, 2 + variant, voiced: true),
            Kind.Idle => Mumble(tape, ref rng, 2 + (variant % 3), 76 + shift),
            Kind.Yawn => Say(tape, 0.01f, 1.2f + (variant * 0.1f), 80 + shift, 66 + shift, Ah, Oo, vibrato: 0.3f, rate: 5, breath: 0.35f),
            Kind.Burp => Say(tape, 0.01f, 0.35f + (variant * 0.05f), 50 + shift, 46 + shift, Ah, Oo, purr: 38, breath: 0.3f, gain: 1.1f),
            Kind.Whee => Say(tape, 0.01f, 0.7f + (variant * 0.15f), 76 + shift, 92 + shift, Ee, Ee, vibrato: 0.4f, rate: 6),
            Kind.Meet => TwoNotes(tape, 79 + shift, 84 + shift, Eh, Ee),
            Kind.Swallow => Gulp(tape, shift),
            Kind.Flap => Flaps(tape, ref rng, 2 + (variant % 3), 0.11f),
            Kind.Flutter => Flaps(tape, ref rng, 9, 0.045f),
            Kind.SingVorn => Sing(tape, [0, 2, 4, 2, 7, 4], parts, variant, 74),
            Kind.SingMain => Sing(tape, [0, 4, 7, 9, 7, 4, 2, 0], parts, variant, 72),
            Kind.HappyYell => Say(tape, 0.01f, 0.5f + (variant * 0.05f), 82 + shift, 89 + shift, Ah, Ee, vibrato: 0.6f, rate: 8, gain: 1.1f),
            Kind.Yuck => Say(tape, 0.01f, 0.55f, 64 + shift, 56 + shift, Eh, Ah, purr: 32, breath: 0.2f),
            Kind.Yumm => Say(tape, 0.01f, 0.6f, 70 + shift, 76 + shift, Mm, Mm, vibrato: 0.25f, rate: 5, gain: 1.2f),
            Kind.Hello => TwoNotes(tape, 78 + shift, 86 + shift, Ah, Ee),
            Kind.Goodbye => TwoNotes(tape, 84 + shift, 77 + shift, Ah, Oo),
            Kind.Dizzy => Say(tape, 0.01f, 1.0f, 78 + shift, 74 + shift, Oo, Ee, vibrato: 3f, rate: 2.5f),
            Kind.Sleepy => Sleepy(tape, ref rng),
            _ => Hungry(tape, ref rng),
        };

        // Keeps 0.08 s after the reported end, capped at the tape's length so the slice stays in
        // range. The eight-note song ends at 0.01 + 8 * 0.26 = 2.09 s, so it needs 2.17 s of the
        // 2.6 s tape; a longer tune needs a longer tape.
        var n = Math.Min(tape.Length, (int)((end + 0.08f) * Dsp.RATE));
        return Dsp.Master(tape.Samples[..n], 1.2f, 0.8f);
    }

    /// <summary>Which kind of sound an id is, its place within that kind, and for sung parts how many parts the song has.</summary>
    private static (Kind Kind, int Variant, int Parts) KindOf(int id) => id switch
    {
        1 => (Kind.Crunch, 0, 0),
        2 => (Kind.Whimper, 0, 0),
        3 => (Kind.Crunch, 2, 0),
        >= 4 and <= 7 => (Kind.Afraid, id - 4, 0),
        >= 8 and <= 13 => (Kind.Chirp, id - 8, 0),
        >= 14 and <= 16 => (Kind.Cuddle, id - 14, 0),
        >= 17 and <= 19 => (Kind.Eat, id - 17, 0),
        >= 20 and <= 25 => (Kind.Idle, id - 20, 0),
        >= 26 and <= 29 => (Kind.Yawn, id - 26, 0),
        >= 30 and <= 34 => (Kind.Burp, id - 30, 0),
        35 or 79 => (Kind.Whee, id == 35 ? 0 : 5, 0),
        36 or 37 => (Kind.Meet, id - 36, 0),
        38 => (Kind.Swallow, 0, 0),
        >= 41 and <= 54 => (Kind.Flap, id - 41, 0),
        55 => (Kind.Flutter, 0, 0),
        >= 57 and <= 60 => (Kind.SingVorn, id - 57, 4),
        >= 61 and <= 63 => (Kind.SingVorn, id - 61, 3),
        >= 64 and <= 67 => (Kind.SingMain, id - 64, 4),
        >= 68 and <= 70 => (Kind.SingMain, id - 68, 3),
        >= 71 and <= 74 => (Kind.HappyYell, id - 71, 0),
        >= 75 and <= 78 => (Kind.Whee, id - 75 + 1, 0),
        >= 80 and <= 83 => (Kind.Meet, id - 80 + 2, 0),
        >= 84 and <= 87 => (Kind.Yuck, id - 84, 0),
        >= 88 and <= 91 => (Kind.Yumm, id - 88, 0),
        >= 92 and <= 93 => (Kind.Hello, id - 92, 0),
        >= 94 and <= 95 => (Kind.Goodbye, id - 94, 0),
        >= 96 and <= 98 => (Kind.Dizzy, id - 96, 0),
        99 => (Kind.Sleepy, 0, 0),
        100 => (Kind.Hungry, 0, 0),

        // Ids outside the bank still answer, as a chirp of their own.
        _ => (Kind.Chirp, Math.Abs(id) % 5, 0),
    };

    /// <summary>One voiced syllable from pitch <paramref name="from"/> to <paramref name="to"/>, morphing between two vowels.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float Say(Tape tape, float at, float length, float from, float to, (float F1, float F2) v1, (float F1, float F2) v2, float vibrato = 0, float rate = 5, float purr = 0, float breath = 0.1f, float gain = 1)
    {
        var s0 = (int)(at * Dsp.RATE);
        var n = (int)(length * Dsp.RATE);
        var phase = 0f;
        // Seeded from where the syllable starts and how long it is, so breath noise does not
        // depend on the caller's Rng and takes no draws from it.
        var noise = new Rng(s0 + n);
        var f1 = default(Svf);
        var f2 = default(Svf);
        var tone = default(Svf);
        tone.Set(1800, 0.7f);
        var dt = 0f;
        for (var i = 0; i < n; i++)
        {
            var u = i / (float)n;
            var t = i / (float)Dsp.RATE;
            // Smoothstep of the progress u: 0 at the start, 0.5 halfway and 1 at the end, with no
            // slope at either end. Pitch and both formants share it, so they glide together.
            var e = u * u * (3 - (2 * u));
            // True on every 32nd sample, which works as a mask because Tape.Block is a power of
            // two. It is also true for i = 0, so dt and both formant filters are set before the
            // first sample uses them.
            if ((i & (Tape.Block - 1)) == 0)
            {
                // Vibrato depth is in semitones and fades in over the first 0.12 s, so a syllable
                // starts on its own pitch and short ones never reach the full wobble.
                var note = from + ((to - from) * e) + (vibrato * MathF.Sin(MathF.Tau * rate * t) * MathF.Min(1, t / 0.12f));
                dt = Dsp.MidiToHz(note) / Dsp.RATE;
                f1.Set(v1.F1 + ((v2.F1 - v1.F1) * e), 4);
                f2.Set(v1.F2 + ((v2.F2 - v1.F2) * e), 6);
            }

            var src = Dsp.Osc(Waveform.Square, phase, dt, 0.22f, ref noise) + (breath * noise.NextSigned());
            phase += dt;
            // One subtraction is enough as long as dt is below 1, that is, while the pitch stays
            // under the sample rate.
            if (phase >= 1)
            {
                phase -= 1;
            }

            // The two ringing bands at the formants shape the vowel, and a quarter of the source,
            // low-passed at 1800 Hz, fills in beneath them. Each filter carries state from one
            // sample to the next, so all three must run once per sample.
            var v = f1.BandPass(src) + (f2.BandPass(src) * 0.7f) + (tone.LowPass(src) * 0.25f);
            if (purr > 0)
            {
                // Swings the level between 0.3 and 1.0 purr times a second, so the voice growls
                // without falling silent.
                v *= 0.65f + (0.35f * MathF.Sin(MathF.Tau * purr * t));
            }

            // Rises over 0.02 s and falls over the last 0.06 s, which avoids clicks at both edges.
            // The two ramps multiply, so very short syllables stay below full level: at 0.07 s the
            // peak is about 0.83, reached 0.02 s in.
            var env = MathF.Min(1, t / 0.02f) * MathF.Min(1, (n - i) / (0.06f * Dsp.RATE));
            // The tape drops samples past its end, so an overlong syllable is cut rather than
            // failing.
            tape.Add(s0 + i, v * env * gain * 0.8f);
        }

        return at + length;
    }

    /// <summary>
    /// Every chirp rises: it starts at most 2 semitones above the pitch and ends at least 4 above.
    /// The returned time includes the gap after the last chirp.
    /// </summary>
    private static float Chirps(Tape tape, ref Rng rng, int count, float pitch)
    {
        var at = 0.01f;
        for (var i = 0; i < count; i++)
        {
            var d = rng.Range(0.07f, 0.12f);
            Say(tape, at, d, pitch + rng.Range(-2, 2), pitch + rng.Range(4, 9), Ee, Ee, breath: 0.05f);
            at += d + rng.Range(0.03f, 0.07f);
        }

        return at;
    }

    /// <summary>
    /// Each syllable starts within 3 semitones of the pitch and drifts up to 3 more. Both vowels
    /// are drawn separately and may be the same, which leaves that syllable without a vowel change.
    /// </summary>
    private static float Mumble(Tape tape, ref Rng rng, int count, float pitch)
    {
        var at = 0.01f;
        var vowels = new[] { Ah, Oo, Eh, Mm };
        for (var i = 0; i < count; i++)
        {
            var d = rng.Range(0.12f, 0.22f);
            var p = pitch + rng.Range(-3, 3);
            Say(tape, at, d, p, p + rng.Range(-3, 3), rng.Pick(vowels), rng.Pick(vowels), breath: 0.15f);
            at += d + rng.Range(0.02f, 0.06f);
        }

        return at;
    }

    /// <summary>
    /// The shake is a 16 Hz vibrato, too fast to be heard as a tune, on three cries that each drop
    /// 3 semitones.
    /// </summary>
    private static float Tremble(Tape tape, ref Rng rng, float pitch)
    {
        var at = 0.01f;
        for (var i = 0; i < 3; i++)
        {
            var d = rng.Range(0.14f, 0.22f);
            Say(tape, at, d, pitch, pitch - 3, Ee, Eh, vibrato: 1.2f, rate: 16, breath: 0.3f);
            at += d + 0.04f;
        }

        return at;
    }

    /// <summary>
    /// The first note runs from 0.01 to 0.17 s and the second from 0.22 to 0.52 s. Whether a pair
    /// sounds like a greeting or a parting depends on the caller's order: Hello steps up, Goodbye
    /// steps down.
    /// </summary>
    private static float TwoNotes(Tape tape, float a, float b, (float F1, float F2) va, (float F1, float F2) vb)
    {
        var end = Say(tape, 0.01f, 0.16f, a, a + 1, va, va);
        return Say(tape, end + 0.05f, 0.3f, b, b - 1, vb, vb, vibrato: 0.3f, rate: 6);
    }

    /// <summary>
    /// Drops 8 semitones, then climbs 7 after a 0.02 s gap. The vowels mirror each other, closing
    /// and then opening again.
    /// </summary>
    private static float Gulp(Tape tape, float shift)
    {
        var end = Say(tape, 0.01f, 0.12f, 60 + shift, 52 + shift, Oo, Mm, gain: 1.2f);
        return Say(tape, end + 0.02f, 0.1f, 55 + shift, 62 + shift, Mm, Oo, gain: 0.9f);
    }

    private static float Crunch(Tape tape, ref Rng rng, int bites, bool voiced)
    {
        var at = 0.01f;
        for (var i = 0; i < bites; i++)
        {
            for (var k = 0; k < 5; k++)
            {
                // The first grain lands exactly on the bite. Later ones are k times a fresh random
                // spacing, so the fifth falls 0.032 to 0.08 s in and grains may bunch up or swap
                // order.
                tape.Noise(at + (k * rng.Range(0.008f, 0.02f)), 0.02f, 0.004f, rng.Range(1800, 4200), 1.5f, 0.8f);
            }

            // Voices the second and fourth bites and so on, so two bites give one grunt and five
            // give two. The grunt ends 0.15 s after its bite, which is the shortest gap to the
            // next.
            if (voiced && i % 2 == 1)
            {
                Say(tape, at + 0.05f, 0.1f, 67, 64, Mm, Oo, gain: 0.7f);
            }

            at += rng.Range(0.15f, 0.22f);
        }

        return at;
    }

    /// <summary>
    /// At the 0.045 s spacing each 0.09 s burst overlaps the next and blurs into a flutter; at 0.11
    /// s they stay apart.
    /// </summary>
    private static float Flaps(Tape tape, ref Rng rng, int count, float spacing)
    {
        var at = 0.01f;
        for (var i = 0; i < count; i++)
        {
            tape.Noise(at, 0.09f, 0.03f, rng.Range(500, 900), 0.8f, 0.9f);
            tape.Noise(at + 0.01f, 0.05f, 0.015f, 2200, 1f, 0.25f);
            at += spacing + rng.Range(0, spacing * 0.3f);
        }

        // The last burst began at least one spacing earlier, so the extra 0.05 s covers its full
        // 0.09 s even at the tightest spacing.
        return at + 0.05f;
    }

    /// <summary>A sung line; part p of a choir sings it a chord tone higher, so the parts harmonise.</summary>
    private static float Sing(Tape tape, int[] tune, int parts, int part, float root)
    {
        int[] intervals = parts >= 4 ? [0, 4, 7, 12] : [0, 4, 7];
        // The three-part arrangements sit a tone higher, so they are songs of their own.
        var offset = intervals[Math.Clamp(part, 0, intervals.Length - 1)] + (parts >= 4 ? 0 : 2);
        // Timing depends only on the tune, so parts played together stay in step. Part 1 of a
        // three-part SingVorn has offset 4 + 2 = 6 and opens on 74 + 0 + 6 = 80.
        var at = 0.01f;
        foreach (var step in tune)
        {
            var note = root + step + offset;
            Say(tape, at, 0.24f, note, note, Ah, Oo, vibrato: 0.25f, rate: 5.5f, breath: 0.08f, gain: 0.8f);
            at += 0.26f;
        }

        return at;
    }

    /// <summary>
    /// The voice ends at 0.81 s and a low noise breath follows from 0.91 to 1.51 s, which is the
    /// returned time.
    /// </summary>
    private static float Sleepy(Tape tape, ref Rng rng)
    {
        var end = Say(tape, 0.01f, 0.8f, 70, 62, Mm, Oo, vibrato: 0.2f, rate: 3, breath: 0.3f);
        tape.Noise(end + 0.1f, 0.6f, 0.25f, rng.Range(300, 420), 1.5f, 0.8f);
        return end + 0.7f;
    }

    /// <summary>
    /// The rumble starts 0.1 s after the voice. A triangle sliding from 70 towards 55 Hz carries
    /// the pitch, and low noise over it adds the roughness.
    /// </summary>
    private static float Hungry(Tape tape, ref Rng rng)
    {
        var end = Say(tape, 0.01f, 0.45f, 76, 83, Eh, Ee, vibrato: 0.4f, rate: 6);
        tape.Sweep(end + 0.1f, 0.6f, 70, 55, 0.3f, 0.25f, 0.5f, Waveform.Triangle);
        tape.Noise(end + 0.1f, 0.5f, 0.2f, rng.Range(150, 220), 2f, 0.6f);
        return end + 0.7f;
    }
}
