namespace MekanCompanion.Platform;

/// <summary>Uniform random draws. Injectable so tests can fix them.</summary>
public interface IRandomSource
{
    /// <summary>An integer from [min, max); an empty range gives <paramref name="min"/>.</summary>
    int Range(int min, int max);

    /// <summary>A float from [min, max], both ends included.</summary>
    float Range(float min, float max);
}
