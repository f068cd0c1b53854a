/*
 * Checks the clips that SoundLibrary makes: their length, loudness and looping, the silent
 * substitutes, the handling of names and the caching. Level measures a clip and AssertAudible sets
 * limits on the result, which the two length theories share. The later tests ask for clips from
 * many threads, through the engine's audio system and by background preparation. Several of them
 * compare references, because a clip should be made once and then shared.
 */
using MekanCompanion.Art;
using MekanCompanion.Platform;

namespace MekanCompanion.Tests.Art;

public sealed class SoundLibraryTests
{
    /// <summary>
    /// Peak is the largest absolute sample and RMS the root of the mean square, a measure of
    /// overall loudness. The sum is a double, so long clips do not lose small terms.
    /// </summary>
    private static (float Peak, float Rms) Level(AudioClip clip)
    {
        var peak = 0f;
        var sum = 0.0;
        foreach (var s in clip.Samples)
        {
            Assert.True(float.IsFinite(s), clip.Name + " has a broken sample");
            peak = MathF.Max(peak, MathF.Abs(s));
            sum += s * s;
        }

        return (peak, (float)Math.Sqrt(sum / clip.Samples.Length));
    }

    private static void AssertAudible(AudioClip clip, float minRms)
    {
        var (peak, rms) = Level(clip);
        // The upper limit of 1 is full scale, beyond which playback would clip. The RMS floor
        // catches a clip that is one spike and otherwise near silence.
        Assert.InRange(peak, 0.3f, 1f);
        Assert.True(rms >= minRms, $"{clip.Name} is too quiet: RMS {rms}");
        Assert.Equal(SoundLibrary.SampleRate, clip.SampleRate);
    }

    [Theory]
    [InlineData(ClipNames.MainMusic)]
    [InlineData(ClipNames.DanceTrack0)]
    [InlineData(ClipNames.DanceTrack1)]
    [InlineData(ClipNames.DanceTrack2)]
    public void TheLoopingTunesLastTwentyToFortySecondsAndMatchTheirTempo(string name)
    {
        var clip = SoundLibrary.Get(name)!;
        var song = SoundLibrary.Song(name)!;
        Assert.True(clip.Loop);
        Assert.InRange(clip.Length, 20f, 40f);
        // The clip must match its song's length to two decimals, or the loop would drift off the
        // beat.
        Assert.Equal(song.Length, clip.Length, 2);
        AssertAudible(clip, 0.1f);

        // Whatever rings past the end was folded back to the start, so the loop joins without a click.
        Assert.True(MathF.Abs(clip.Samples[^1] - clip.Samples[0]) < 0.25f, "the loop point clicks");
    }

    [Fact]
    public void TheDanceTracksHaveDistinctTemposAndTheActivityCanReadThem()
    {
        var bpm = Enumerable.Range(0, 3).Select(SoundLibrary.DanceTrackBeatsPerMinute).ToList();
        Assert.Equal(3, bpm.Distinct().Count());
        Assert.All(bpm, b => Assert.InRange(b, 70f, 160f));
        // Tracks are numbered 0 to 2, and an index past the last throws instead of giving a
        // default tempo.
        Assert.Throws<ArgumentOutOfRangeException>(() => SoundLibrary.DanceTrackBeatsPerMinute(3));
    }

    [Theory]
    [InlineData(ClipNames.MemoryWatch, 10f, 40f, true)]
    [InlineData(ClipNames.MemoryTest, 12f, 40f, true)]
    [InlineData(ClipNames.RaceWait, 10f, 40f, true)]
    [InlineData(ClipNames.RaceGame, 10f, 40f, true)]
    [InlineData(ClipNames.ButtonClick, 0.02f, 0.15f, false)]
    [InlineData(ClipNames.CoinFlip, 0.5f, 2f, false)]
    [InlineData(ClipNames.TimerTick, 1f, 1f, true)]
    [InlineData(ClipNames.EndSting, 1f, 3f, false)]
    public void TheOtherTunesAndEffectsHaveTheirLengthAndSound(string name, float minLength, float maxLength, bool loops)
    {
        var clip = SoundLibrary.Get(name)!;
        // The margin of 0.001 absorbs rounding where the limits coincide, as for TimerTick with
        // exactly 1 second.
        Assert.InRange(clip.Length, minLength - 0.001f, maxLength + 0.001f);
        Assert.Equal(loops, clip.Loop);
        AssertAudible(clip, 0.02f);
    }

    [Fact]
    public void WithNothingToHearTunesAndEffectsAreSilentClipsOfTheirLengthAndVoicesNone()
    {
        foreach (var name in SoundLibrary.Names)
        {
            var silent = SoundLibrary.SilentProvider(name)!;
            var made = SoundLibrary.Get(name)!;
            Assert.Equal((name, made.Loop), (silent.Name, silent.Loop));
            // The silent clip keeps its length in seconds with under a twentieth of the samples:
            // for 44,100 real samples, at most 2,204. Code that times itself by a clip must
            // therefore not go by the sample count alone.
            Assert.Equal(made.Length, silent.Length, 0.001f);
            Assert.All(silent.Samples, s => Assert.Equal(0f, s));
            Assert.True(silent.Samples.Length < made.Samples.Length / 20, name + " is as big as the real thing");
        }

        // Voices get no silent clip, even though the library can make this one.
        Assert.Null(SoundLibrary.SilentProvider(ClipNames.QuibSound(42)));
        Assert.Null(SoundLibrary.SilentProvider("DanceTrack3"));
    }

    [Fact]
    public void NamesOutsideTheLibraryGiveNoClip()
    {
        // Covers numbers out of range, too few or too many numbers, and text in place of a number.
        // Each must give null, not an exception from parsing.
        foreach (var name in new[] { "DanceTrack3", "", "Mekan.Group.11.0", "Mekan.Group.1", "Mekan.Sound.256", "Quib.Sound.-1", "Quib.Sound.x", "Mekan.Group.1.2.3" })
        {
            Assert.Null(SoundLibrary.Provider(name));
        }
    }

    [Fact]
    public void AClipIsMadeOnceEvenWhenManyThreadsAskAtOnce()
    {
        var clips = new AudioClip?[16];
        // Holds the 16 threads until all have arrived, so their requests overlap as closely as
        // possible. The joins below make sure that each slot is filled before it is read.
        using var barrier = new Barrier(clips.Length);
        var threads = Enumerable.Range(0, clips.Length).Select(i => new Thread(() =>
        {
            barrier.SignalAndWait();
            clips[i] = SoundLibrary.Get(ClipNames.QuibSound(42));
        })).ToList();
        threads.ForEach(t => t.Start());
        threads.ForEach(t => t.Join());
        Assert.All(clips, c => Assert.Same(clips[0], c));
    }

    [Fact]
    public void TheAudioSystemLoadsTheDanceTracksThroughTheProvider()
    {
        var host = new HeadlessHost(Path.GetTempPath());
        // The provider and the synchronous mode must be set before LoadAsync, which relies on
        // both. One host step runs before the result is checked.
        Engine.Audio.ResourceProvider = SoundLibrary.Provider;
        Engine.Audio.LoadSynchronously = true;
        AudioClip? loaded = null;
        Engine.Audio.LoadAsync(ClipNames.DanceTrack1, c => loaded = c);
        host.Step();
        Assert.NotNull(loaded);
        Assert.Same(loaded, Engine.Audio.GetLoaded(ClipNames.DanceTrack1));
        Assert.Equal(ClipNames.DanceTrack1, loaded.Name);
    }

    [Fact]
    public async Task PreparingEverythingInTheBackgroundFillsTheCache()
    {
        await SoundLibrary.PrepareAllAsync();
        // Asking twice must give the same object, which shows that the clip comes from the cache
        // and is not built anew.
        Assert.All(SoundLibrary.Names, n => Assert.Same(SoundLibrary.Get(n), SoundLibrary.Get(n)));
    }
}
