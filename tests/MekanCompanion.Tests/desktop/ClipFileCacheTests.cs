/*
 * Checks that ClipFileCache keeps synthesised clips as files, so that a later start loads them
 * instead of making them again. Make stands in for the synthesiser and counts its calls in made,
 * which tells a load from a fresh synthesis. Each call to Cache builds a new cache object over the
 * same temporary folder, so whatever carries over between two of them comes from disk.
 */
using MekanCompanion.Desktop;
using MekanCompanion.Platform;
using MekanCompanion.Tests.App;

namespace MekanCompanion.Tests.Desktop;

public sealed class ClipFileCacheTests : IDisposable
{
    private readonly TempFolder folder = new();
    private int made;

    public void Dispose() => folder.Dispose();

    /// <summary>
    /// The count rises before the name is checked, so failed requests count too. The loop flag is
    /// true for "Tune" only, which lets a test see that it survives the file.
    /// </summary>
    private AudioClip? Make(string name)
    {
        made++;
        return name == "Unknown" ? null : new AudioClip(name, [0.5f, -0.25f, 1f, float.Epsilon], 32000, loop: name == "Tune");
    }

    private ClipFileCache Cache(string build = "build 1") => new(folder.Path, Make, build);

    [Fact]
    public void ASecondStartLoadsWhatTheFirstMadeAndAnotherSynthesiserMakesItAgain()
    {
        var first = Cache().Get("Tune")!;
        var again = Cache().Get("Tune")!;
        Assert.Equal(1, made);
        // The samples must come back exactly; float.Epsilon, the smallest positive float, would be
        // lost in a coarser sample format.
        Assert.Equal(first.Samples, again.Samples);
        Assert.Equal((first.SampleRate, true, "Tune"), (again.SampleRate, again.Loop, again.Name));

        // A new build of the synthesiser: made once more, and its old file goes.
        var old = Cache().PathFor("Tune");
        Assert.NotEqual(old, Cache("build 2").PathFor("Tune"));
        // The build string is part of the file's path, so build 2 finds no file, makes the clip
        // and removes build 1's file.
        Cache("build 2").Get("Tune");
        Assert.Equal(2, made);
        Assert.False(File.Exists(old));
        Assert.Single(Directory.GetFiles(folder.Path));
    }

    [Theory]
    [InlineData(new byte[0])]
    [InlineData(new byte[] { 0x50, 0x4C, 0x43, 0x4D, 0x00, 0x7D, 0, 0, 9, 0, 0, 0, 0, 0, 0, 0, 1, 2, 3, 4 })]
    [InlineData(new byte[] { 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 13, 14, 15, 16 })]
    public void ABrokenOrCutFileIsMadeAgainAndReplaced(byte[] broken)
    {
        var cache = Cache();
        File.WriteAllBytes(cache.PathFor("Effect"), broken);
        Assert.Equal(4, cache.Get("Effect")!.Samples.Length);
        Assert.Equal(1, made);
        // A fresh cache object reads the replaced file; made staying at 1 proves the rewrite was
        // usable.
        Assert.Equal(4, Cache().Get("Effect")!.Samples.Length);
        Assert.Equal(1, made);
    }

    [Fact]
    public void AClipThatCannotBeKeptStillPlaysAndUnknownNamesGiveNothing()
    {
        // A plain file stands where a parent folder is needed, so the sounds folder cannot be
        // created.
        var blocked = Path.Combine(folder.Path, "file");
        File.WriteAllText(blocked, "not a folder");
        var log = new CapturingLogSink();
        var previous = Log.Sink;
        Log.Sink = log;
        try
        {
            Assert.NotNull(new ClipFileCache(Path.Combine(blocked, "sounds"), Make, "b").Get("Tune"));
        }
        finally
        {
            Log.Sink = previous;
        }

        Assert.Contains(log.Lines, l => l.Level == LogLevel.Warning && l.Text.StartsWith("Could not keep the sound Tune", StringComparison.Ordinal));
        Assert.Null(Cache().Get("Unknown"));
        Assert.False(File.Exists(Cache().PathFor("Unknown")));
    }
}
