using System.Collections.Concurrent;
using System.Globalization;
using MekanCompanion.Art.Synth;
using MekanCompanion.Platform;

namespace MekanCompanion.Art;

/// <summary>
/// Every sound of the app, synthesised on first request and kept: tunes, effects and toy voices.
/// Safe to call from any thread (the audio system loads resources on the thread pool); a sound
/// asked for by two threads at once is made once.
/// </summary>
public static class SoundLibrary
{
    private static readonly ConcurrentDictionary<string, Lazy<AudioClip?>> Cache = new(StringComparer.Ordinal);

    /// <summary>Sample rate of the silent stand-ins: enough to keep a clip's length to the millisecond.</summary>
    private const int SilentRate = 1000;

    private static readonly Dictionary<string, (Func<float[]> Make, float Seconds)> Effects = new(StringComparer.Ordinal)
    {
        [ClipNames.ButtonClick] = (Synth.Effects.Click, Synth.Effects.CLICK_SECONDS),
        [ClipNames.CoinFlip] = (Synth.Effects.CoinFlip, Synth.Effects.COIN_FLIP_SECONDS),
        [ClipNames.TimerTick] = (Synth.Effects.TimerTick, Synth.Effects.TIMER_TICK_SECONDS),
        [ClipNames.EndSting] = (Synth.Effects.EndSting, Synth.Effects.END_STING_SECONDS),
    };

    /// <summary>Sample rate of every clip.</summary>
    public static int SampleRate => Dsp.RATE;

    /// <summary>Every tune, with its tempo.</summary>
    public static IReadOnlyList<SongInfo> Songs { get; } = [.. Synth.Songs.All.Select(s => new SongInfo(s.Name, s.Bpm, s.Bars, 4))];

    /// <summary>The tunes and effects by name (toy voices are named by pattern, see <see cref="ClipNames"/>).</summary>
    public static IReadOnlyList<string> Names { get; } = [.. Songs.Select(s => s.Name), .. Effects.Keys];

    /// <summary>The provider for the audio system's resources: a clip, or null for an unknown name.</summary>
    public static Func<string, AudioClip?> Provider { get; } = Get;

    /// <summary>
    /// The provider when nothing will be heard: tunes and effects as silent clips of their length
    /// (the splash and the dance pace themselves by the music), made without synthesis; no voices.
    /// </summary>
    public static Func<string, AudioClip?> SilentProvider { get; } = Silent;

    /// <summary>Timing of a tune, or null when <paramref name="name"/> is not a tune.</summary>
    public static SongInfo? Song(string name) => Songs.FirstOrDefault(s => s.Name == name);

    /// <summary>Tempo of the dance activity's song <paramref name="index"/> (0..2).</summary>
    public static float DanceTrackBeatsPerMinute(int index) =>
        Song("DanceTrack" + index.ToString(CultureInfo.InvariantCulture))?.BeatsPerMinute ?? throw new ArgumentOutOfRangeException(nameof(index));

    /// <summary>The sound of this name, made on first use; null when there is none.</summary>
    public static AudioClip? Get(string name) =>
        Cache.GetOrAdd(name, n => new Lazy<AudioClip?>(() => Make(n), LazyThreadSafetyMode.ExecutionAndPublication)).Value;

    /// <summary>Makes every tune and effect in parallel, off the calling thread; voices are made as toys speak.</summary>
    public static Task PrepareAllAsync() =>
        Task.Run(() => Parallel.ForEach(Names, n => Get(n)));

    private static AudioClip? Silent(string name)
    {
        var song = Synth.Songs.All.FirstOrDefault(s => s.Name == name);
        var seconds = song?.Seconds ?? (Effects.TryGetValue(name, out var effect) ? effect.Seconds : 0);
        return seconds <= 0
            ? null
            : new AudioClip(name, new float[Math.Max(1, (int)MathF.Round(seconds * SilentRate))], SilentRate, loop: song is not null || name == ClipNames.TimerTick);
    }

    private static AudioClip? Make(string name)
    {
        var song = Synth.Songs.All.FirstOrDefault(s => s.Name == name);
        if (song is not null)
        {
            return new AudioClip(name, SongWriter.Render(song), Dsp.RATE, loop: true);
        }

        if (Effects.TryGetValue(name, out var effect))
        {
            return new AudioClip(name, effect.Make(), Dsp.RATE, loop: name == ClipNames.TimerTick);
        }

        if (TryId(name, ClipNames.MekanSoundPrefix, out var id))
        {
            return new AudioClip(name, MekanVoice.Group(id % SoundGroups.COUNT, 1000 + id), Dsp.RATE);
        }

        if (TryId(name, ClipNames.QuibSoundPrefix, out id))
        {
            return new AudioClip(name, QuibVoice.Sound(id), Dsp.RATE);
        }

        if (name.StartsWith(ClipNames.MekanGroupPrefix, StringComparison.Ordinal))
        {
            var parts = name[ClipNames.MekanGroupPrefix.Length..].Split('.');
            if (parts.Length == 2 && Parse(parts[0], out var group) && Parse(parts[1], out var index) && group < SoundGroups.COUNT)
            {
                return new AudioClip(name, MekanVoice.Group(group, index), Dsp.RATE);
            }
        }

        return null;
    }

    private static bool TryId(string name, string prefix, out int id)
    {
        id = 0;
        return name.StartsWith(prefix, StringComparison.Ordinal) && Parse(name[prefix.Length..], out id);
    }

    private static bool Parse(string s, out int v) =>
        int.TryParse(s, NumberStyles.None, CultureInfo.InvariantCulture, out v) && v <= 255;
}
