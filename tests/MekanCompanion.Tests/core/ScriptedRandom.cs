using MekanCompanion.Platform;

namespace MekanCompanion.Tests.Core;

/// <summary>Integer draws taken from a script, each clamped into the range asked for.</summary>
internal sealed class ScriptedRandom(params int[] draws) : IRandomSource
{
    private int next;

    public int Range(int min, int max) =>
        max <= min ? min : Math.Clamp(draws[next++ % draws.Length], min, max - 1);

    public float Range(float min, float max) => min;
}
