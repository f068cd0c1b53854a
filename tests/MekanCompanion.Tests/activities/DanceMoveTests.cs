using MekanCompanion.Activities;

namespace MekanCompanion.Tests.Activities;

public sealed class DanceMoveTests : IDisposable
{
    // A frame time that writes every wait of the moves without rounding, so each wait lasts an exact number of frames.
    private const float FrameSeconds = 1f / 64f;

    private readonly DanceFixture f = new(quibsConnected: 2, FrameSeconds);

    public DanceMoveTests()
    {
        f.OpenDanceFace();
        f.Frames(5);
    }

    public void Dispose() => f.Dispose();

    public static TheoryData<int, bool> Moves()
    {
        var data = new TheoryData<int, bool>();
        for (var m = 0; m < DanceCatalog.MOVE_COUNT; m++)
        {
            data.Add(m, true);
            data.Add(m, false);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Moves))]
    public void EachMoveSendsItsScriptToEveryMekanAndBobsTheQuibsOnlyWhenPerformed(int move, bool doQuib)
    {
        var (start, end) = Run(move, doQuib);
        var steps = DanceScript.Move(move);
        Assert.Equal(DanceScript.Frames(steps, FrameSeconds), end - start);

        var (mekans, quib) = DanceScript.Expected(steps, start, FrameSeconds, doQuib);
        Assert.Equal(Normalise(mekans), Normalise(f.MekanFrames()));
        for (var q = 0; q < f.Hub.Quibs.Count; q++)
        {
            var calls = f.QuibFrames().Where(s => s.Quib == q && DanceScript.QuibCall(s.Hex) is not null)
                .Select(s => (s.Frame, DanceScript.QuibCall(s.Hex)!)).ToList();
            Assert.Equal(quib, calls);
        }
    }

    [Fact]
    public void TheShimmyTurnsLeftThreeTimesAndCentresOnceAfterItsLastPassAndA032SecondPause()
    {
        Run(6, doQuib: false);
        var sent = f.MekanFrames().Where(s => s.Mekan == 0).ToList();
        Assert.Equal(3, sent.Count(s => s.Hex == DanceScript.Motor(0, 255, reverse: true)));
        var center = Assert.Single(sent, s => s.Hex == DanceScript.CENTER);
        var lastHeadLeftRelease = sent.Last(s => s.Hex == DanceScript.Motor(2, 0, reverse: false));

        // The last head-left release keeps its own 0.3 s, then the shimmy rests 0.32 s before it centres.
        Assert.Equal(Math.Ceiling(0.3f / FrameSeconds) + Math.Ceiling(0.32f / FrameSeconds), center.Frame - lastHeadLeftRelease.Frame);
    }

    [Theory]
    [InlineData(7)]
    [InlineData(-1)]
    public void AMoveNumberOutsideTheSevenEndsAtOnceAndSendsNothing(int move)
    {
        f.Hub.ClearSent();
        var r = f.Game.StartRoutine(f.Game.DoDanceMove(move, true));
        Assert.True(r.IsDone);
        Assert.False(f.Game.doingDanceMove);
        Assert.True(f.Hub.LogLines.Has("DoDanceMove: " + move));
        f.Frames(3);
        Assert.Empty(f.MekanFrames());
        Assert.Empty(f.QuibFrames());
    }

    /// <summary>Runs one move from between two frames to its end; returns the frame it started in and the frame it ended in.</summary>
    private (long Start, long End) Run(int move, bool doQuib)
    {
        f.Hub.ClearSent();
        var start = f.FrameCount;
        var r = f.Game.StartRoutine(f.Game.DoDanceMove(move, doQuib));
        Assert.True(f.Game.doingDanceMove);
        f.Host.RunUntil(() => r.IsDone, 2000, "move " + move + " to end");
        var end = f.FrameCount;
        Assert.False(f.Game.doingDanceMove);

        // Whatever the last step started on the hub goes out over the next frames.
        f.Frames(4);
        return (start, end);
    }

    private static List<string> Normalise(IEnumerable<(long Frame, int Mekan, string Hex)> sent) =>
        [.. sent.Select(s => s.Frame + " " + s.Mekan + " " + s.Hex).Order(StringComparer.Ordinal)];
}
