/*
 * Checks the bounds of SeededRandom's integer and float draws, with a fixed seed so that each run
 * sees the same numbers.
 */
using MekanCompanion.Platform;

namespace MekanCompanion.Tests.Platform;

public sealed class RandomTests
{
    [Fact]
    public void IntegerDrawsExcludeTheUpperEndAndAnEmptyRangeGivesTheLowerEnd()
    {
        var r = new SeededRandom(7);
        var seen = new HashSet<int>();
        for (var i = 0; i < 1000; i++)
        {
            seen.Add(r.Range(2, 5));
        }

        Assert.Equal([2, 3, 4], seen.Order());
        Assert.Equal(9, r.Range(9, 9));
        // A reversed range counts as empty too: from 9 to 3 gives 9, the lower argument.
        Assert.Equal(9, r.Range(9, 3));
    }

    [Fact]
    public void FloatDrawsStayInsideTheClosedRange()
    {
        var r = new SeededRandom(7);
        for (var i = 0; i < 1000; i++)
        {
            Assert.InRange(r.Range(-1f, 1f), -1f, 1f);
        }

        Assert.Equal(0.5f, r.Range(0.5f, 0.5f));
    }
}
