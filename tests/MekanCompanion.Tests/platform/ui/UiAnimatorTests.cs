/*
 * Drives UiAnimator through its states and checks which state is current, how long it has run and
 * what it shows. Time comes either from stepping the fixture's host, which runs an animator placed
 * on the canvas, or from calling Advance directly on one that has no canvas. The final test covers
 * UiPartModel, which also turns with time. The log test swaps the shared Log.Sink, so it has to
 * put the old one back before it ends.
 */
using MekanCompanion.Platform;
using MekanCompanion.Platform.Render;
using MekanCompanion.Platform.Ui;

namespace MekanCompanion.Tests.Platform.Ui;

public sealed class UiAnimatorTests
{
    [Fact]
    public void PlayedStatesRunTheirLengthAndMoveOn()
    {
        // The rolling timer: "Roll" plays until the screen plays "Done".
        var f = new UiFixture();
        // The first state added becomes current without a Play call, so "Idle" is expected below
        // before anything has run.
        var coin = f.Canvas.Add(new UiAnimator("coin") { SizeDelta = new(200, 200) });
        coin.AddState(new UiAnimationState("Idle", "coin"))
            .AddState(new UiAnimationState("Flip", "coin", "tile", "gear") { FramesPerSecond = 10, Next = "Idle" });
        var entered = new List<string>();
        coin.StateChanged += entered.Add;
        Assert.Equal("Idle", coin.CurrentState);

        // Flip has 3 frames at 10 per second, so it lasts 0.3 s. At 0.15 s it is halfway, and 0.15
        // * 10 = 1.5 selects frame index 1, "tile".
        coin.Play("Flip");
        f.Host.Step(0.15f);
        Assert.Equal("Flip", coin.CurrentState);
        Assert.Equal(0.15f, coin.TimeInState, 4);
        Assert.Equal("tile", f.Sprites.Drawn[^1].Name);
        Assert.Equal(0.5f, coin.NormalizedTime, 3);

        // The total of 0.35 s passes the 0.3 s length, so Next takes over. The extra 0.05 s is not
        // carried into Idle, whose time starts at exactly 0.
        f.Host.Step(0.2f);
        Assert.Equal("Idle", coin.CurrentState);
        Assert.Equal(0f, coin.TimeInState);
        // StateChanged reports the played state and the automatic move to Next alike, each by the
        // name of the state entered.
        Assert.Equal(["Flip", "Idle"], entered);
    }

    /// <summary>
    /// A null source state lets a transition start from whatever state is current, while a named
    /// source limits it to that state.
    /// </summary>
    [Fact]
    public void ParametersDriveTransitionsInTheOrderTheyWereAdded()
    {
        var quib = new UiAnimator("quib");
        quib.AddState(new UiAnimationState("idle"))
            .AddState(new UiAnimationState("cuddle_left"))
            .AddState(new UiAnimationState("cuddle_right"))
            .AddState(new UiAnimationState("excited"))
            .AddTransition(null, "cuddle_left", UiAnimator.WhenBool("cuddle_left_bool"))
            .AddTransition(null, "cuddle_right", UiAnimator.WhenBool("cuddle_right_bool"))
            .AddTransition("idle", "excited", UiAnimator.WhenFloatAbove("happiness", 0.8f))
            .AddTransition("cuddle_left", "idle", a => !a.GetBool("cuddle_left_bool"))
            .AddTransition("cuddle_right", "idle", a => !a.GetBool("cuddle_right_bool"));

        // Both flags are true, and the right one was set first, but cuddle_left wins because its
        // transition was added first.
        quib.SetBool("cuddle_right_bool", true);
        quib.SetBool("cuddle_left_bool", true);
        quib.Advance(0.1f);
        Assert.Equal("cuddle_left", quib.CurrentState);

        // Both flags must be cleared, or a transition with a null source could take the animator
        // into a cuddle state again.
        quib.SetBool("cuddle_left_bool", false);
        quib.SetBool("cuddle_right_bool", false);
        quib.Advance(0.1f);
        Assert.Equal("idle", quib.CurrentState);

        // 0.9 is above the 0.8 limit and the current state is "idle", so both halves of the
        // transition's condition are met.
        quib.SetFloat("happiness", 0.9f);
        quib.Advance(0.1f);
        Assert.Equal("excited", quib.CurrentState);
        Assert.True(quib.GetFloat("happiness") > 0.8f);
        // Reading a parameter that was never set gives false and does not throw.
        Assert.False(quib.GetBool("never_set"));
    }

    [Fact]
    public void ADisabledOrHiddenAnimatorHoldsItsPose()
    {
        var f = new UiFixture();
        var timer = f.Canvas.Add(new UiAnimator("kx9Timer"));
        timer.AddState(new UiAnimationState("Roll") { Loop = true, Duration = 1f, Pose = a => a.Rotation = -360f * a.NormalizedTime });
        // A quarter of the 1 s loop gives NormalizedTime 0.25, and the Pose callback turns that
        // into -360 * 0.25 = -90 degrees.
        f.Host.Step(0.25f);
        Assert.Equal(-90f, timer.Rotation, 3);

        // The animator is first disabled while active, then enabled while inactive, so each switch
        // is shown to stop the clock by itself. Neither 0.25 s step is added.
        timer.Enabled = false;
        f.Host.Step(0.25f);
        timer.Enabled = true;
        timer.SetActive(false);
        f.Host.Step(0.25f);
        Assert.Equal(0.25f, timer.TimeInState, 4);

        // Time resumes from the held 0.25 s. TimeInState keeps counting across loops and reaches
        // 1.25, while NormalizedTime wraps back to 0.25.
        timer.SetActive(true);
        f.Host.Step(1f);
        Assert.Equal(1.25f, timer.TimeInState, 4);
        Assert.Equal(0.25f, timer.NormalizedTime, 3);
    }

    [Fact]
    public void PlayingAnUnknownStateIsLoggedAndChangesNothing()
    {
        // Log.Sink is shared by the whole process, so the finally block restores it even when an
        // assertion fails.
        var previous = Log.Sink;
        var log = new CapturingLogSink();
        Log.Sink = log;
        try
        {
            var a = new UiAnimator("coin");
            a.AddState(new UiAnimationState("Idle"));
            a.Play("InstructionsImage_Strategy_FlipForMekan");
            Assert.Equal("Idle", a.CurrentState);
            Assert.Contains(log.Texts, t => t.Contains("InstructionsImage_Strategy_FlipForMekan", StringComparison.Ordinal));
            // A state name must be unique within an animator, so adding "Idle" twice throws,
            // unlike playing an unknown name, which is only logged.
            Assert.Throws<InvalidOperationException>(() => a.AddState(new UiAnimationState("Idle")));
        }
        finally
        {
            Log.Sink = previous;
        }
    }

    [Fact]
    public void AClonedAnimatorHasItsOwnParameters()
    {
        var a = new UiAnimator("a");
        a.AddState(new UiAnimationState("idle")).AddState(new UiAnimationState("on")).AddTransition("idle", "on", UiAnimator.WhenBool("go"));
        // The clone can reach "on" only if the states and the transition were copied too. Setting
        // its flag must leave the source animator in "idle".
        var b = (UiAnimator)a.Clone();
        b.SetBool("go", true);
        a.Advance(0.1f);
        b.Advance(0.1f);
        Assert.Equal("idle", a.CurrentState);
        Assert.Equal("on", b.CurrentState);
    }

    [Fact]
    public void PartModelsDrawUprightIntoTheirBoxAndHideWithTheirFlag()
    {
        // A 960 x 540 window draws the 1920 x 1080 canvas at half scale.
        var f = new UiFixture(960, 540);
        var preview = f.Canvas.Add(new UiElement("preview") { SizeDelta = new(400, 400), Rotation = 30f });
        preview.Add(new UiPartModel("head", "T_HEAD_2") { SizeDelta = new(200, 200), SpinSpeed = 90f });
        var body = preview.Add(new UiPartModel("body", "T_BODY_1") { SizeDelta = new(200, 200) });
        body.SetActive(false);

        f.Host.Step(0.5f);

        var drawn = f.Calls(RenderCallKind.DrawPartModel).Single();
        Assert.Equal("T_HEAD_2", drawn.Text);
        // 90 degrees per second for 0.5 s gives 45. The parent's 30 degree turn is not added to
        // this value and pushes no transform; it only widens the box.
        Assert.Equal(45f, drawn.Value, 3);
        Assert.Empty(f.Calls(RenderCallKind.PushTransform));
        // The upright box of a 200-unit square turned 30 degrees, at half scale.
        var side = 100f * (MathF.Cos(MathF.PI / 6) + MathF.Sin(MathF.PI / 6));
        // The side is 100 * (0.866 + 0.5), about 136.6 pixels, centred on the window because both
        // elements sit at the middle of their parents.
        UiFixture.Near(RectF.FromCenter(new(480, 270), side, side), drawn.Rect, 0.05f);
    }
}
