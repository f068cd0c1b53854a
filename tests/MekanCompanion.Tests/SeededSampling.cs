using CsCheck;

namespace MekanCompanion.Tests;

/// <summary>
/// Property checks that draw their cases from one fixed seed, one case after another, so every run
/// of the suite checks the same inputs. A failure names the case that broke.
/// </summary>
internal static class SeededSampling
{
    public const uint SEED = 20261222;

    /// <summary>
    /// A generator state fixed by <see cref="SEED"/>. (PCG's one-argument constructor takes a stream
    /// and draws the seed itself, so it would differ from run to run.)
    /// </summary>
    public static PCG NewPcg() => new(1, SEED);

    public static void SampleSeeded<T>(this Gen<T> gen, Action<T> check, int iter = 500)
    {
        var pcg = NewPcg();
        for (var i = 0; i < iter; i++)
        {
            var value = gen.Generate(pcg, null, out _);
            try
            {
                check(value);
            }
            catch (Exception e)
            {
                throw new Xunit.Sdk.XunitException("Case " + i + " of seed " + SEED + " failed for " + Describe(value) + ": " + e.Message);
            }
        }
    }

    public static void SampleSeeded<T1, T2>(this Gen<(T1, T2)> gen, Action<T1, T2> check, int iter = 500) =>
        gen.SampleSeeded(t => check(t.Item1, t.Item2), iter);

    public static void SampleSeeded<T1, T2, T3>(this Gen<(T1, T2, T3)> gen, Action<T1, T2, T3> check, int iter = 500) =>
        gen.SampleSeeded(t => check(t.Item1, t.Item2, t.Item3), iter);

    public static void SampleSeeded<T1, T2, T3, T4>(this Gen<(T1, T2, T3, T4)> gen, Action<T1, T2, T3, T4> check, int iter = 500) =>
        gen.SampleSeeded(t => check(t.Item1, t.Item2, t.Item3, t.Item4), iter);

    public static void SampleSeeded<T1, T2, T3, T4, T5>(this Gen<(T1, T2, T3, T4, T5)> gen, Action<T1, T2, T3, T4, T5> check, int iter = 500) =>
        gen.SampleSeeded(t => check(t.Item1, t.Item2, t.Item3, t.Item4, t.Item5), iter);

    public static void SampleSeeded<T1, T2, T3, T4, T5, T6>(this Gen<(T1, T2, T3, T4, T5, T6)> gen, Action<T1, T2, T3, T4, T5, T6> check, int iter = 500) =>
        gen.SampleSeeded(t => check(t.Item1, t.Item2, t.Item3, t.Item4, t.Item5, t.Item6), iter);

    /// <summary>A property given as a predicate: every case must hold.</summary>
    public static void SampleSeeded<T>(this Gen<T> gen, Func<T, bool> holds, int iter = 500) =>
        gen.SampleSeeded(v => Assert.True(holds(v)), iter);

    public static void SampleSeeded<T1, T2, T3, T4, T5, T6>(this Gen<(T1, T2, T3, T4, T5, T6)> gen, Func<T1, T2, T3, T4, T5, T6, bool> holds, int iter = 500) =>
        gen.SampleSeeded(t => Assert.True(holds(t.Item1, t.Item2, t.Item3, t.Item4, t.Item5, t.Item6)), iter);

    private static string Describe(object? value) => value switch
    {
        byte[] b => Convert.ToHexString(b),
        null => "null",
        _ => value.ToString() ?? string.Empty,
    };
}
