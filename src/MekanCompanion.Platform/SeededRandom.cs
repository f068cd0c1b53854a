#pragma warning disable RS0030 // The one place that owns a generator.

namespace MekanCompanion.Platform;

/// <summary>The usual random source: a seeded generator behind a lock, safe on any thread.</summary>
public sealed class SeededRandom : IRandomSource
{
    private readonly object gate = new();
    private readonly Random random;

    public SeededRandom(int seed) => random = new Random(seed);

    public SeededRandom() => random = new Random();

    public int Range(int min, int max)
    {
        if (max <= min)
        {
            return min;
        }

        lock (gate)
        {
            return random.Next(min, max);
        }
    }

    public float Range(float min, float max)
    {
        if (max <= min)
        {
            return min;
        }

        lock (gate)
        {
            // Include both ends: draw on a 2^24 grid over [0, 1].
            var step = random.Next(0, (1 << 24) + 1);
            return min + ((max - min) * (step / (float)(1 << 24)));
        }
    }
}
