/*
 * Checks how the race's thumbstick turns pointer, arrow key and gamepad input into a knob position
 * and change events. Input goes through the fixture, which steps the host, and the listener added
 * in the constructor collects the events in order. Many tests therefore compare the number of
 * events as well as their values, because a repeated or missing report matters as much as a wrong
 * one. Pointer positions are in canvas units with y down and a radius of 180, while reported
 * values run from -1 to 1 with y up.
 */
using System.Numerics;
using MekanCompanion.Activities;
using MekanCompanion.Platform;
using MekanCompanion.Platform.Ui;
using MekanCompanion.Tests.Platform.Ui;

namespace MekanCompanion.Tests.Activities;

public sealed class ThumbstickTests : IDisposable
{
    private readonly RaceFixture f = new();
    private readonly List<(float X, float Y)> events = [];

    public ThumbstickTests()
    {
        f.StartDriving();
        // Added after StartDriving, so events raised while the race starts up are not counted.
        f.Stick.onValueChanged.AddListener((x, y) => events.Add((x, y)));
    }

    public void Dispose() => f.Dispose();

    /// <summary>
    /// The edge itself, 180, is outside. A press at the exact centre starts a drag but raises no
    /// event, because the value stays (0, 0).
    /// </summary>
    [Theory]
    [InlineData(180f, false)]
    [InlineData(179.9f, true)]
    [InlineData(0f, true)]
    public void APressStartsADragOnlyStrictlyInsideTheCircle(float distance, bool drags)
    {
        Assert.Equal(180f, f.Stick.Radius, 3);
        f.Press(f.StickCentre + new Vector2(0, distance));
        Assert.Equal(drags, f.Stick.isDragging);
        Assert.Equal(drags && distance > 0, events.Count == 1);
    }

    [Fact]
    public void DraggingBeyondTheCircleKeepsTheKnobOnItAndReportsAUnitVectorWithYUp()
    {
        f.Press(f.StickCentre);
        // The offset is 500 long and is cut to 180: (300, -400) * 180 / 500 is (108, -144).
        // Divided by the radius, with y flipped, that gives (0.6, 0.8).
        f.Drag(f.StickCentre + new Vector2(300, -400));

        var (x, y) = events[^1];
        Assert.Equal(1f, (x * x) + (y * y), 4);
        Assert.Equal(0.6f, x, 4);
        Assert.Equal(0.8f, y, 4);
        UiFixture.Near(new Vector2(108, -144), f.Stick.knob.LocalPosition);
        UiFixture.Near(f.StickCentre + new Vector2(108, -144), f.Stick.knob.WorldRect.Center);
    }

    [Fact]
    public void JittersUnderHalfAHundredthRaiseNothingAndKeepTheStoredValues()
    {
        f.Press(f.StickCentre + new Vector2(90, 0));
        Near([(0.5f, 0f)]);

        // 0.9 units of 180 would be 0.005 of the radius; these stay under it on both axes.
        f.Drag(f.StickCentre + new Vector2(90.8f, -0.8f));
        // From 90.8 to 89.3 is 1.5 units, or 0.0083 of the radius, yet nothing is raised: changes
        // are measured from the stored 0.5, not from the last pointer position.
        f.Drag(f.StickCentre + new Vector2(89.3f, 0.5f));
        Assert.Single(events);
        Assert.Equal(0.5f, f.Stick.xAxis, 5);
        Assert.Equal(0f, f.Stick.yAxis, 5);

        // 91.5 / 180 is 0.5083, which is 0.0083 from the stored 0.5 and so enough to report.
        f.Drag(f.StickCentre + new Vector2(91.5f, 0));
        Assert.Equal(2, events.Count);
        Assert.Equal(91.5f / 180f, f.Stick.xAxis, 5);
    }

    [Fact]
    public void ReleasingAnywhereRecentresTheKnobAndReportsRestOnce()
    {
        f.Press(f.StickCentre);
        f.Drag(f.StickCentre + new Vector2(-60, 20));
        f.Release(new Vector2(1800, 50));
        // The further steps would expose a stick that reports rest again on each idle frame.
        f.Step();
        f.Step();

        Assert.Equal((0f, 0f), events[^1]);
        Assert.Single(events, e => e == (0f, 0f));
        Assert.False(f.Stick.isDragging);
        Assert.Equal(Vector2.Zero, f.Stick.knob.LocalPosition);
    }

    [Fact]
    public void APointerThatIsNoLongerHeldEndsTheDragEvenWithoutAReleaseEvent()
    {
        // A window that loses the focus mid-drag never reports the release.
        f.Press(f.StickCentre + new Vector2(0, -90));
        // Clears the held state without setting PointerUp, so the drag has to end on the held
        // state alone.
        f.Once += i => i.PointerHeld = false;
        f.Step();

        Near([(0f, 0.5f), (0f, 0f)]);
        Assert.False(f.Stick.isDragging);
    }

    [Fact]
    public void APressOnSomethingDrawnOverTheStickIsNotADrag()
    {
        // The cover is centred on the stick, so the press is well inside the circle and can fail
        // only because something else is hit first.
        var cover = f.Ui.Canvas.Add(new UiPanel("Notice"));
        cover.Place(Vector2.Zero, new Vector2(100, 100));
        cover.AnchoredPosition = f.StickCentre;
        f.Press(f.StickCentre);
        Assert.False(f.Stick.isDragging);
        Assert.Empty(events);
    }

    /// <summary>
    /// Up and Right together give (0.7071, 0.7071), of length 1, not (1, 1). The doubled steps
    /// check that keys held or released without change raise nothing more.
    /// </summary>
    [Fact]
    public void ArrowKeysPushTheKnobToTheEdgeDiagonalsIncludedAndLettingGoRestsIt()
    {
        f.HeldKeys.Add(Key.Up);
        f.Step();
        f.HeldKeys.Add(Key.Right);
        f.Step();
        f.Step();
        f.HeldKeys.Clear();
        f.Step();
        f.Step();

        Near([(0f, 1f), (MathF.Sqrt(0.5f), MathF.Sqrt(0.5f)), (0f, 0f)]);
        Assert.Equal(Vector2.Zero, f.Stick.knob.LocalPosition);
    }

    /// <summary>
    /// The expected values fit a dead zone of 0.2 with the rest stretched to full range: (0.6 -
    /// 0.2) / 0.8 is 0.5. The pad's y points down and is flipped, and (1, 1) is cut to length 1.
    /// Null means that no event is expected.
    /// </summary>
    [Theory]
    [InlineData(0.15f, 0f, null, null)]
    [InlineData(0.6f, 0f, 0.5f, 0f)]
    [InlineData(0f, -1f, 0f, 1f)]
    [InlineData(0f, 0.6f, 0f, -0.5f)]
    [InlineData(1f, 1f, 0.70711f, -0.70711f)]
    public void TheGamepadStickHasADeadZoneAndIsSpreadOverTheRestOfItsTravel(float padX, float padY, float? x, float? y)
    {
        f.PadStick = new Vector2(padX, padY);
        f.Step();
        if (x is null)
        {
            Assert.Empty(events);
            return;
        }

        var e = Assert.Single(events);
        Assert.Equal(x.Value, e.X, 4);
        Assert.Equal(y!.Value, e.Y, 4);

        f.PadStick = Vector2.Zero;
        f.Step();
        Assert.Equal((0f, 0f), events[^1]);
    }

    [Fact]
    public void ThePointerTakesOverFromTheKeysWhileItDrags()
    {
        f.HeldKeys.Add(Key.Left);
        f.Step();
        // Left is still held here, yet x drops to 0: the pointer replaces the keys' value instead
        // of adding to it. 45 / 180 below the centre gives -0.25.
        f.Press(f.StickCentre + new Vector2(0, 45));
        f.Drag(f.StickCentre + new Vector2(0, 90));
        Near([(-1f, 0f), (0f, -0.25f), (0f, -0.5f)]);
    }

    [Fact]
    public void HiddenMidDragTheStickRestsWithoutAWordAndStartsIdleWhenShownAgain()
    {
        f.Press(f.StickCentre + new Vector2(90, 0));
        f.Race.View.thumbstickUI.SetActive(false);
        Assert.False(f.Stick.isDragging);
        Assert.Equal((0f, 0f), (f.Stick.xAxis, f.Stick.yAxis));
        Assert.Equal(Vector2.Zero, f.Stick.knob.LocalPosition);
        // The single event is the press itself; going to rest while hidden changes the axes
        // without notifying listeners.
        Assert.Single(events);

        f.Race.View.thumbstickUI.SetActive(true);
        // Moving the pointer is not enough to resume: the old drag is over, and a new one needs a
        // press.
        f.Drag(f.StickCentre + new Vector2(0, 90));
        Assert.Single(events);
    }

    private void Near((float X, float Y)[] expected)
    {
        // The count comes first, so an extra event fails the test and a missing one can't run the
        // loop past the end of the list.
        Assert.Equal(expected.Length, events.Count);
        for (var i = 0; i < expected.Length; i++)
        {
            UiFixture.Near(new Vector2(expected[i].X, expected[i].Y), new Vector2(events[i].X, events[i].Y), 1e-4f);
        }
    }
}
