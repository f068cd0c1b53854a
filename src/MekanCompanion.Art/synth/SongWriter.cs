/*
 * Renders a song bar by bar on a grid of 16 steps. Render first draws two melody motifs, then for
 * each bar turns a scale degree into a chord and lets the part writers place notes, all timed
 * through StepTime. Pads, bass and drums go to a dry tape; melody and arpeggio go to a wet one
 * that gets the echo before the two are summed. One Rng runs through motifs, bass and drums in
 * turn, so an added or reordered draw changes everything random after it.
 */
namespace MekanCompanion.Art.Synth;

/// <summary>
/// Turns a <see cref="LeadSheet"/> into samples. The loop is cut in quarters: the first has pads,
/// bass and drums, the second brings in the melody, the third the arpeggio and an answering
/// phrase, the last everything. Melodies are motifs of chord tones and scale steps, repeated over
/// the changing chords so the tune is easy to remember.
/// </summary>
internal static class SongWriter
{
    public static float[] Render(LeadSheet song)
    {
        // Both tapes have the same length, which the sample-by-sample sum at the end relies on.
        // Both loop, so notes ringing past the last bar carry on under the first.
        var dry = new Tape(song.Seconds, loop: true, seed: song.Seed);
        var wet = new Tape(song.Seconds, loop: true, seed: song.Seed + 1);
        var rng = new Rng(song.Seed);
        var motifA = Motif(song.MelodyA, ref rng);
        var motifB = Motif(song.MelodyB, ref rng);
        // Sixteen bars give quarters of four. When the count does not divide by four, the leftover
        // bars join the last section through the cap of 3; the floor of 1 avoids a division by
        // zero in songs under four bars.
        var quarter = Math.Max(1, song.Bars / 4);
        for (var bar = 0; bar < song.Bars; bar++)
        {
            var section = Math.Min(3, bar / quarter);
            var degree = song.Progression[bar % song.Progression.Length];
            // Wraps round the progression, so when its length divides the bar count the last bar
            // leads into the chord that bar 0 starts on.
            var next = song.Progression[(bar + 1) % song.Progression.Length];
            var chord = Chord(song, degree);
            Pad(dry, song, bar, chord);
            Bass(dry, song, bar, degree, next, ref rng);
            Drum(dry, song, bar, section, bar % quarter == quarter - 1, ref rng);
            if (section >= 2)
            {
                Arp(wet, song, bar, chord);
            }

            if (section >= 1)
            {
                // In a 16-bar song the third section is bars 8 to 11, and bars 10 and 11 answer
                // with motif B. Motif and rhythm must switch together, since each motif holds one
                // entry per onset of its own rhythm.
                var useB = section == 2 && bar % 4 >= 2;
                var motif = useB ? motifB : motifA;
                var rhythm = useB ? song.MelodyB : song.MelodyA;
                var last = bar == song.Bars - 1 || bar % quarter == quarter - 1;
                Melody(wet, song, bar, degree, rhythm, motif, last, section == 3 ? 1.1f : 1f);
            }
        }

        // Must come after the bar loop, because the echo only covers what is already on the tape.
        // The delay is three grid steps, so repeats stay in time at any tempo.
        wet.Echo(song.StepSeconds * 3, 0.35f, song.LeadEcho);
        var mix = dry.Samples;
        var w = wet.Samples;
        for (var i = 0; i < mix.Length; i++)
        {
            mix[i] += w[i];
        }

        return Dsp.Master(mix, 1.3f, 0.85f);
    }

    /// <summary>
    /// Only odd steps swing. With a swing of 0.33, step 1 plays at 1.33 steps while step 2 stays
    /// put, so beats never move.
    /// </summary>
    private static float StepTime(LeadSheet song, int bar, int step)
    {
        var t = ((bar * 16) + step) * song.StepSeconds;
        return step % 2 == 1 ? t + (song.Swing * song.StepSeconds) : t;
    }

    /// <summary>Semitones above the key of scale degree <paramref name="d"/> (any integer, octaves wrap).</summary>
    private static int Degree(LeadSheet song, int d)
    {
        // Floor, unlike integer division, rounds down for negative degrees and keeps the index in
        // range. In a seven-note major scale, d = -1 gives octave -1, index 6 and 11 - 12 = -1; d
        // = 9 gives octave 1, index 2 and 4 + 12 = 16.
        var n = song.Scale.Length;
        var octave = (int)Math.Floor(d / (double)n);
        return song.Scale[d - (octave * n)] + (12 * octave);
    }

    /// <summary>
    /// Stacks every other scale degree, so the scale decides whether a chord is major or minor.
    /// Degree 4 in major yields 7, 11 and 14 semitones above the key; the tones are not folded into
    /// one octave here.
    /// </summary>
    private static int[] Chord(LeadSheet song, int degree)
    {
        var tones = song.Sevenths ? new[] { 0, 2, 4, 6 } : new[] { 0, 2, 4 };
        return [.. tones.Select(t => Degree(song, degree + t))];
    }

    private static void Pad(Tape tape, LeadSheet song, int bar, int[] chord)
    {
        var at = StepTime(song, bar, 0);
        var held = 16 * song.StepSeconds * 0.96f;
        // The window runs from Key + 3 up to, but not including, Key + 15. With key 53, a root on
        // the key itself moves up from 53 to 65.
        var low = song.Key + 3;
        foreach (var tone in chord)
        {
            // Each tone lands in one octave window, which voice-leads the chords smoothly.
            var note = song.Key + tone;
            while (note < low)
            {
                note += 12;
            }

            while (note >= low + 12)
            {
                note -= 12;
            }

            tape.Note(song.Pad, at, held, note, 0.8f);
        }
    }

    private static void Bass(Tape tape, LeadSheet song, int bar, int degree, int next, ref Rng rng)
    {
        var root = song.Key - 12 + Degree(song, degree);
        // Used only by 'A', which plays a semitone below the next bar's root and so leans into the
        // chord change.
        var nextRoot = song.Key - 12 + Degree(song, next);
        var p = song.Bass;
        for (var step = 0; step < 16; step++)
        {
            var c = p[step % p.Length];
            int? note = c switch
            {
                'R' => root,
                'O' => root + 12,
                'F' => root + 7,
                'A' => nextRoot - 1,
                _ => null,
            };
            if (note is null)
            {
                continue;
            }

            var len = 1;
            // Each '-' lengthens the note before it by a step, and the count stops at the bar line
            // even though the pattern repeats. A '-' is itself no note, so the loop skips it when
            // it gets there.
            while (step + len < 16 && p[(step + len) % p.Length] == '-')
            {
                len++;
            }

            var held = (len * song.StepSeconds) - 0.01f;
            tape.Note(song.BassPatch, StepTime(song, bar, step), held, note.Value, 0.9f + (0.1f * rng.NextSigned()));
        }
    }

    private static void Drum(Tape tape, LeadSheet song, int bar, int section, bool fill, ref Rng rng)
    {
        foreach (var pattern in song.Drums)
        {
            // Lets a pattern span several bars: with 32 characters, odd bars read from 16 and even
            // bars from 0. Sixteen or fewer always start at 0.
            var offset = bar % Math.Max(1, pattern.Length / 16) * 16;
            for (var step = 0; step < 16; step++)
            {
                var c = pattern[(offset + step) % pattern.Length];
                if (c == '.')
                {
                    continue;
                }

                var kind = char.ToLowerInvariant(c);
                var accent = char.IsUpper(c) ? 1f : 0.72f;

                // The opening quarter keeps the hats back; the last bar of each quarter rolls a tom fill.
                if (section == 0 && kind is 'h' or 'o' or 'x' && step % 4 != 2)
                {
                    // In the first section these hats survive only on steps 2, 6, 10 and 14. A
                    // line such as "x...x...x...x.x." is left with just step 14.
                    continue;
                }

                Drums.Hit(tape, kind, StepTime(song, bar, step), accent * (0.92f + (0.08f * rng.NextSigned())));
            }
        }

        if (fill)
        {
            for (var step = 12; step < 16; step++)
            {
                // Played on top of the patterns, rising from 0.5 through 0.62 and 0.74 to 0.86
                // into the next section.
                Drums.Hit(tape, 't', StepTime(song, bar, step), 0.5f + (step - 12) * 0.12f);
            }
        }
    }

    private static void Arp(Tape tape, LeadSheet song, int bar, int[] chord)
    {
        for (var step = 0; step < 16; step++)
        {
            var c = song.Arp[step % song.Arp.Length];
            if (c is < '0' or > '9')
            {
                continue;
            }

            var i = c - '0';
            // Digits past the chord's size climb an octave: '3' is the root an octave up in a
            // triad, but the seventh in a four-note chord.
            var tone = chord[i % chord.Length] + (12 * (i / chord.Length));
            tape.Note(song.ArpPatch, StepTime(song, bar, step), song.StepSeconds * 0.8f, song.Key + 12 + tone, step % 4 == 0 ? 1f : 0.75f);
        }
    }

    /// <summary>Scale degrees above the chord root for each note of a rhythm.</summary>
    private static int[] Motif(string rhythm, ref Rng rng)
    {
        var notes = new List<int>();
        var prev = 4;
        for (var step = 0; step < rhythm.Length; step++)
        {
            if (rhythm[step] != 'x')
            {
                continue;
            }

            int d;
            if (step % 4 == 0)
            {
                // Strong beats take a chord tone near the last note.
                int[] tones = [0, 2, 4, 7, 9];
                d = tones[0];
                var best = float.MaxValue;
                foreach (var t in tones)
                {
                    // Distance plus a random 0 to 3, lowest wins, so a tone at least 3 further
                    // away than the nearest cannot be picked. From 4, only 2 or 4 can win.
                    var score = Math.Abs(t - prev) + (rng.NextFloat() * 3);
                    if (score < best)
                    {
                        best = score;
                        d = t;
                    }
                }
            }
            else
            {
                // The repeated entries make single steps twice as likely as jumps of two, in
                // either direction.
                d = prev + rng.Pick(new[] { -2, -1, -1, 1, 1, 2 });
            }

            d = Math.Clamp(d, -1, 9);
            notes.Add(d);
            prev = d;
        }

        return [.. notes];
    }

    /// <summary>
    /// The rhythm needs 32 characters, because odd bars read up to index 31.
    /// </summary>
    private static void Melody(Tape tape, LeadSheet song, int bar, int degree, string rhythm, int[] motif, bool resolve, float lift)
    {
        // A two-bar rhythm: even bars play its first half, odd bars its second.
        var half = bar % 2;
        var noteIndex = 0;
        // Counts the onsets of the first half, so an odd bar carries on through the motif where
        // the even bar stopped.
        for (var s = 0; s < half * 16; s++)
        {
            if (rhythm[s] == 'x')
            {
                noteIndex++;
            }
        }

        for (var step = 0; step < 16; step++)
        {
            var s = (half * 16) + step;
            if (rhythm[s] != 'x')
            {
                continue;
            }

            var len = 1;
            // Unlike the bass, a hold may run past the bar line into the second half of the
            // rhythm.
            while (s + len < rhythm.Length && rhythm[s + len] == '-')
            {
                len++;
            }

            var rel = motif[noteIndex % motif.Length];
            noteIndex++;
            var isLast = !rhythm[(s + 1)..].Contains('x', StringComparison.Ordinal);
            if (resolve && half == 1 && isLast)
            {
                // The last onset of a closing phrase lands on the chord's root and lasts at least
                // four steps, so the section comes to rest.
                rel = 0;
                len = Math.Max(len, 4);
            }

            var note = song.Key + 12 + Degree(song, degree + rel);
            // Keeps high notes within reach. In major, degree 4 with rel 9 gives 23, so Key + 35
            // drops to Key + 23.
            if (note > song.Key + 26)
            {
                note -= 12;
            }

            tape.Note(song.Lead, StepTime(song, bar, step), (len * song.StepSeconds) - 0.02f, note, (step % 4 == 0 ? 1f : 0.82f) * lift);
        }
    }
}
