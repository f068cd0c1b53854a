using BenchmarkDotNet.Attributes;
using MekanCompanion.Art.Synth;

namespace MekanCompanion.Benchmarks.Art;

/// <summary>
/// Making the sounds at load time: one tune, all tunes and effects in parallel (as the library
/// prepares them in the background), and one toy voice of each kind. The whole set should be
/// ready well within a second on the thread pool; a voice in a few milliseconds.
/// </summary>
[MemoryDiagnoser]
public class SynthBenchmarks
{
    [Benchmark]
    public float[] MainMusic() => SongWriter.Render(Songs.Main);

    [Benchmark]
    public int AllTunesAndEffectsInParallel()
    {
        var made = 0;
        Parallel.Invoke(
            [
                .. Songs.All.Select(s => (Action)(() => Interlocked.Add(ref made, SongWriter.Render(s).Length))),
                () => Interlocked.Add(ref made, Effects.Click().Length),
                () => Interlocked.Add(ref made, Effects.CoinFlip().Length),
                () => Interlocked.Add(ref made, Effects.TimerTick().Length),
                () => Interlocked.Add(ref made, Effects.EndSting().Length),
            ]);
        return made;
    }

    [Benchmark]
    public float[] MekanBleep() => MekanVoice.Group(5, 3);

    [Benchmark]
    public float[] QuibChirp() => QuibVoice.Sound(26);
}
