namespace MekanCompanion.Art.Synth;

/// <summary>A tiny deterministic generator (xorshift), so every clip sounds the same on every run.</summary>
internal struct Rng
{
    private uint state;

    public Rng(int seed) => state = (uint)seed * 2654435761u ^ 0x9E3779B9u | 1u;

    public uint Next()
    {
        state ^= state << 13;
        state ^= state >> 17;
        state ^= state << 5;
        return state;
    }

    /// <summary>Uniform in [0, 1).</summary>
    public float NextFloat() => (Next() >> 8) / 16777216f;

    public float NextSigned() => (NextFloat() * 2f) - 1f;

    public float Range(float lo, float hi) => lo + ((hi - lo) * NextFloat());

    /// <summary>Uniform in [0, n).</summary>
    public int Below(int n) => n <= 1 ? 0 : (int)(Next() % (uint)n);

    public T Pick<T>(IReadOnlyList<T> items) => items[Below(items.Count)];
}
