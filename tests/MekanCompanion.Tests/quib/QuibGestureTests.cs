/*
 * Checks the gesture detectors on hand-made motion data, without a host or a connection. Most
 * tests write a history straight into shakeHist and ask one detector about it; the tilt test sets
 * only currentAccel. Index 0 is the newest sample, so a movement that unfolds in time runs from
 * higher indices to lower ones.
 */
using System.Numerics;
using MekanCompanion.Quib;

namespace MekanCompanion.Tests.Quib;

public sealed class QuibGestureTests
{
    private static readonly Vector3 Flat = new(0, 0, 9.8f);

    /// <summary>A controller whose history is <paramref name="samples"/>, newest first.</summary>
    private static QuibController With(params Vector3[] samples)
    {
        var q = new QuibController("q", "none");
        q.shakeHist.AddRange(samples);
        return q;
    }

    /// <summary>
    /// Ten resting samples with a few replaced by index. Each call makes a new array, so cases do
    /// not affect each other.
    /// </summary>
    private static Vector3[] TenFlat(params (int Index, Vector3 Sample)[] changes)
    {
        var h = Enumerable.Repeat(Flat, 10).ToArray();
        foreach (var (i, s) in changes)
        {
            h[i] = s;
        }

        return h;
    }

    [Fact]
    public void AJumpFromRestReportsItsStrengthAndAPushTheWrongWayCancelsIt()
    {
        var rest = new Vector3(0, -9.8f, 0);
        // The rest at index 3 is older than the push at index 1, so the jump counts.
        Assert.Equal(2.0f, With(TenFlat((3, rest), (1, new Vector3(1, -20, 2)))).didJump(), 5);
        // The opposite push at index 2 falls between the rest and the jump, which brings the
        // strength to 0.
        Assert.Equal(0f, With(TenFlat((3, rest), (1, new Vector3(1, -20, 2)), (2, new Vector3(0, 16, 0)))).didJump());
        Assert.Equal(0f, With(TenFlat((1, new Vector3(1, -20, 2)))).didJump());
        Assert.True(With(TenFlat((3, rest))).readyToJump());
        // The same rest pose makes the controller ready at index 3 but not as the very newest
        // sample.
        Assert.False(With(TenFlat((0, rest))).readyToJump());
    }

    [Fact]
    public void ADiveCountsOnlyFromARestInTheNewerHalf()
    {
        var headDown = new Vector3(0, 9.8f, 0);
        var lowG = new Vector3(0, 1, 1);
        Assert.True(With(TenFlat((4, headDown), (2, lowG))).didDive());
        // With ten samples, a head-down rest at index 4 still counts and one at index 6 is too
        // old.
        Assert.False(With(TenFlat((6, headDown), (2, lowG))).didDive());
        // Here the history has just three samples, and the head-down one is newer than the low
        // reading.
        Assert.False(With(headDown, lowG, Flat).didDive());
        Assert.True(With(TenFlat((4, headDown))).readyToDive());
    }

    [Fact]
    public void ADiveAfterAPushNeedsFreeFallThenAnotherPush()
    {
        var headDown = new Vector3(0, 9.8f, 0);
        var push = new Vector3(0, 16, 0);
        var freeFall = new Vector3(0.5f, 0.5f, 0.5f);
        // Oldest to newest at indices 4..0: rest, push, free fall, push, flat.
        Assert.True(With(Flat, push, freeFall, push, headDown, Flat, Flat, Flat, Flat, Flat).didDive());
        // Same rest and first push, but flat samples follow instead of free fall and a second
        // push, so there is no dive.
        Assert.False(With(Flat, Flat, Flat, push, headDown, Flat, Flat, Flat, Flat, Flat).didDive());
    }

    /// <summary>
    /// Repeats and noise between poses are skipped: "flat flat upright upright flat noise upright"
    /// reduces to flat, upright, flat, upright. A leading upright does no harm, and an empty
    /// history is no flip.
    /// </summary>
    public static TheoryData<string, bool> FlipCases => new()
    {
        { "flat noise upright flat upright", true },
        { "flat upright flat", false },
        { "upright flat upright flat upright", true },
        { "flat flat upright upright flat noise upright", true },
        { "", false },
    };

    [Theory]
    [MemberData(nameof(FlipCases))]
    public void AFlipIsFlatUprightFlatUprightOldestFirst(string oldestFirst, bool flipped)
    {
        // The words read oldest first while the history is newest first, hence the Reverse.
        // Removing empty entries turns the empty string into an empty history rather than one
        // noise sample.
        var samples = oldestFirst.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(w => w switch
        {
            "flat" => Flat,
            "upright" => new Vector3(0, 9.8f, 0),
            _ => new Vector3(6, 6, 6),
        }).Reverse().ToArray();
        Assert.Equal(flipped, With(samples).didFlip());
    }

    /// <summary>
    /// A quarter of 8 samples is 2, holding magnitudes 1 and 2, so the answer is 2. A quarter of 3
    /// or of 1 rounds down to none, but one sample is still considered.
    /// </summary>
    [Theory]
    [InlineData(8, 2)]
    [InlineData(3, 1)]
    [InlineData(1, 1)]
    public void ShakeStrengthLooksAtTheNewestQuarter(int count, int considered)
    {
        // Sample i has magnitude i + 1, so the answer tells how far the look went.
        var samples = Enumerable.Range(0, count).Select(i => new Vector3(i + 1, 0, 0)).ToArray();
        Assert.Equal(considered, With(samples).ShakeStength);
        Assert.Equal(0, With().ShakeStength);
    }

    /// <summary>
    /// The shifts give only a direction: x of 4 and -8 yield 1 and -1, while 2 yields 0, and z of 9
    /// and -8.5 yield 1 and -1. Spin and pitch carry a size, as in -2 and 3.
    /// </summary>
    [Theory]
    [InlineData(4, -9, 0, -2, 0, 0, 1, 0)]
    [InlineData(0, 3, 9, 0, 3, 0, 0, 1)]
    [InlineData(-8, 0, 2, 0, 0, 0, -1, 0)]
    [InlineData(2, 0, -8.5f, 0, 0, 0, 0, -1)]
    [InlineData(0, 0, 0, 0, 0, 0, 0, 0)]
    public void TiltReadings(float x, float y, float z, float spin, float pitch, float roll, float h, float v)
    {
        var q = new QuibController("q", "none") { currentAccel = new Vector3(x, y, z) };
        Assert.Equal((spin, pitch, roll, h, v), (q.spin(), q.pitch(), q.roll(), q.hShift(), q.vShift()));
    }
}
