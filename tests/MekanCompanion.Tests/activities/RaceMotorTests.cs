/*
 * Checks how a race turns the thumbstick's position into two motor speeds, and when those speeds
 * go out to the mekans as frames. RaceGame.MixMotors is tested as plain arithmetic; the other
 * tests drive a simulated host and look at the recorded frames, the last values sent or the wheel
 * gauge. Notice stores the axes and reports the change, and Move adds time for one update, so the
 * test about the pause between updates calls Notice and steps the host itself. xUnit builds a new
 * instance for each case, so no speed carries over.
 */
using MekanCompanion.Activities;
using MekanCompanion.App.Screens;
using MekanCompanion.Platform.Ui;
using MekanCompanion.Style;
using static MekanCompanion.Tests.App.HubFrames;

namespace MekanCompanion.Tests.Activities;

public sealed class RaceMotorTests : IDisposable
{
    private readonly RaceFixture f = new();

    public RaceMotorTests() => f.StartDriving();

    public void Dispose() => f.Dispose();

    /// <summary>
    /// In the upper right quarter motor 0 holds 200 while motor 1 follows the angle: (0.6, 0.8)
    /// lies at 53.13 degrees, and 53.13 / 90 * 200 is 118.07. The stick's length, capped at 1,
    /// scales both, so (3, 4) gives the same pair and (0.3, 0) gives 60. Weak results are dropped
    /// or raised: 0.079 gives 15.8 and becomes 0, while 0.081 gives 16.2 and becomes 32.
    /// </summary>
    public static TheoryData<float, float, float, float> Mixes => new()
    {
        // stick x, y (y up), motor 0, motor 1
        { 0f, 1f, 200f, 200f },
        { 0f, -1f, -200f, -200f },
        { 1f, 0f, 200f, 0f },
        { -1f, 0f, 0f, 200f },
        { MathF.Sqrt(0.5f), MathF.Sqrt(0.5f), 200f, 100f },
        { -MathF.Sqrt(0.5f), MathF.Sqrt(0.5f), 100f, 200f },
        { -MathF.Sqrt(0.5f), -MathF.Sqrt(0.5f), -100f, 0f },
        { MathF.Sqrt(0.5f), -MathF.Sqrt(0.5f), 0f, -100f },
        { 1f, -1e-6f, 200f, 0f },
        { 0f, 0f, 0f, 0f },
        { 0f, 0.25f, 50f, 50f },
        { 0f, 0.1f, 32f, 32f },
        { 0f, -0.1f, -32f, -32f },
        { 0f, 0.081f, 32f, 32f },
        { 0f, 0.079f, 0f, 0f },
        { 0.3f, 0f, 60f, 0f },
        { 0.6f, 0.8f, 200f, 118.0669f },
        { 3f, 4f, 200f, 118.0669f },
    };

    [Theory]
    [MemberData(nameof(Mixes))]
    public void TheStickIsMixedIntoTwoMotorsAroundTheCircleThenScaledFlooredAndRaised(float x, float y, float left, float right)
    {
        var (l, r) = RaceGame.MixMotors(x, y);
        Assert.Equal(left, l, 0.01f);
        Assert.Equal(right, r, 0.01f);
    }

    /// <summary>
    /// The steps build on one another, because the ramp and the skipping of a motor depend on the
    /// speeds already in force. Going from (1, 0) to (0.6, 0.8) leaves motor 0 at 200, so it gets
    /// no frame, while motor 1 starts from rest with ramp 5. Stopping uses ramp 5 too.
    /// </summary>
    [Fact]
    public void EveryMekanOfBothSeriesGetsEachChangeWithRampFiveFromRestOrOnTurningAndThirtyOnTheSameWay()
    {
        // The second mekan is a ball-bodied one: the race drives both alike.
        f.Hub.devControllers[1].theCharacter = 514;
        (float X, float Y, string[] Frames)[] steps =
        [
            (0f, 1f, [Motor(0, 200, 5, false), Motor(1, 200, 5, false)]),
            (0f, 0.5f, [Motor(0, 100, 30, false), Motor(1, 100, 30, false)]),
            (0f, -0.5f, [Motor(0, 100, 5, true), Motor(1, 100, 5, true)]),
            (0f, -1f, [Motor(0, 200, 30, true), Motor(1, 200, 30, true)]),
            (1f, 0f, [Motor(0, 200, 5, false), Motor(1, 0, 5, false)]),
            (0.6f, 0.8f, [Motor(1, 118, 5, false)]),
            (0f, 0f, [Motor(0, 0, 5, false), Motor(1, 0, 5, false)]),
        ];

        foreach (var (x, y, frames) in steps)
        {
            f.Hubs.ClearSent();
            Move(x, y);
            Assert.Equal(frames, f.Motors(f.Mekan0));
            Assert.Equal(frames, f.Motors(f.Mekan1));
        }

        Assert.True(f.Hub.ConnectedToKX9);
        Assert.Equal((0f, 0f), f.Race.LastSent);
    }

    [Fact]
    public void ADeflectionTooSmallToMoveKeepsBothMotorsAtZeroOrStopsThem()
    {
        // 0.05 * 200 is 10, too weak to move, so the target is the 0 already in force and no frame
        // is due.
        Move(0f, 0.05f);
        Assert.Empty(f.Motors(f.Mekan0));

        Move(0f, 1f);
        f.Hubs.ClearSent();
        // The length is about 0.058, at most 11.7 in speed: again 0, but now it differs from the
        // 200 in force and must be sent.
        Move(0.05f, 0.03f);
        Assert.Equal([Motor(0, 0, 5, false), Motor(1, 0, 5, false)], f.Motors(f.Mekan0));
    }

    [Fact]
    public void AChangeOfPointNineNineOrLessSendsNothingForThatMotor()
    {
        Move(0f, 1f);
        f.Hubs.ClearSent();

        // 90.4 degrees gives 199.11 on motor 0 (0.89 less) and 200 on motor 1: nothing to send.
        Move(Polar(90.4f).X, Polar(90.4f).Y);
        Assert.Empty(f.Motors(f.Mekan0));

        // 91 degrees: 197.78 is more than 0.99 from the 200 still in force; motor 1 stays.
        Move(Polar(91f).X, Polar(91f).Y);
        // The frame carries whole numbers, so 197.78 is cut to 197, not rounded to 198.
        Assert.Equal([Motor(0, 197, 30, false)], f.Motors(f.Mekan0));
    }

    [Fact]
    public void AChangeDuringThePauseAfterAnUpdateIsDroppedButAReleaseStillStopsTheMekan()
    {
        Notice(0f, 1f);
        f.Step();
        Assert.Equal(2, f.Motors(f.Mekan0).Count());

        // Half way through the pause: this change is lost with the pause's end.
        Notice(0f, 0.5f);
        // A full second outlasts the pause, so a change that had merely been queued would show up
        // here as extra frames.
        f.Host.RunFor(1f);
        Assert.Equal(2, f.Motors(f.Mekan0).Count());
        Assert.Equal((200f, 200f), f.Race.LastSent);

        // Reversing sends and pauses again; the release comes during that pause, and its notice is
        // dropped too, but a stick back at rest with the motors running always stops them.
        f.Hubs.ClearSent();
        Notice(0f, -1f);
        f.Step();
        Notice(0f, 0f);
        f.Host.RunFor(1f);
        Assert.Equal([Motor(0, 200, 5, true), Motor(1, 200, 5, true), Motor(0, 0, 5, false), Motor(1, 0, 5, false)], f.Motors(f.Mekan0));
    }

    [Fact]
    public void StopSendsTheSticksPositionAgain()
    {
        // The axes are set without calling OnThumbstickChanged, so the frames below can come only
        // from StopMekan.
        f.Race.View.thumbstick.xAxis = 0f;
        f.Race.View.thumbstick.yAxis = 1f;
        f.Race.StopMekan();
        f.Host.RunFor(0.3f);
        Assert.Equal([Motor(0, 200, 5, false), Motor(1, 200, 5, false)], f.Motors(f.Mekan0));
    }

    [Fact]
    public void TheWheelBarsShowTheValuesLastSent()
    {
        // Half reverse puts both motors at -100 of 200, for which the bar's top anchor must be
        // 0.75.
        Move(0f, -0.5f);
        var left = (UiPanel)f.Race.View.WheelGauge.Find("LeftWheel")!.Find("Fill")!;
        Assert.True(left.ActiveSelf);
        Assert.Equal(0.75f, left.AnchorMax.Y, 4);
        Assert.Equal(HubStyle.Bad, left.Color);
    }

    private static (float X, float Y) Polar(float degrees) =>
        (MathF.Cos(degrees * MathF.PI / 180f), MathF.Sin(degrees * MathF.PI / 180f));

    /// <summary>The stick moves, its change notice arrives, and the driving routine has time for one update.</summary>
    private void Move(float x, float y)
    {
        Notice(x, y);
        f.Host.RunFor(0.3f);
    }

    /// <summary>
    /// Both the stored axes and the notice are needed: when a notice is dropped, the stop on
    /// release still depends on the axes reading zero.
    /// </summary>
    private void Notice(float x, float y)
    {
        f.Race.View.thumbstick.xAxis = x;
        f.Race.View.thumbstick.yAxis = y;
        f.Race.OnThumbstickChanged(x, y);
    }
}
