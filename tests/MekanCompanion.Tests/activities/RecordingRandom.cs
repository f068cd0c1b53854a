using MekanCompanion.Platform;

namespace MekanCompanion.Tests.Activities;

/// <summary>Integer draws taken in turn from a script, with every range asked for written down.</summary>
internal sealed class RecordingRandom(params int[] draws) : IRandomSource
{
    private int next;

    public List<(int Min, int Max)> IntRanges { get; } = [];

    public int Range(int min, int max)
    {
        IntRanges.Add((min, max));
        return max <= min || draws.Length == 0 ? min : draws[next++ % draws.Length];
    }

    public float Range(float min, float max) => min;
}
