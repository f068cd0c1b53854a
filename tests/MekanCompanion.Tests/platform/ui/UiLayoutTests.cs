/*
 * Checks how anchors, offsets, pivots and parent transforms turn into boxes, in canvas units and
 * in window pixels. Most tests build a few elements on a UiRoot and compare their rectangles or
 * positions with numbers worked out by hand; those that need a window that changes or draws use
 * UiFixture, whose frames apply the renderer's size and record the fills. Several tests read a
 * box, convert or move the element, and read it again, because the conversion must leave the place
 * on the canvas unchanged.
 */
using System.Numerics;
using MekanCompanion.Platform.Render;
using MekanCompanion.Platform.Ui;

namespace MekanCompanion.Tests.Platform.Ui;

public sealed class UiLayoutTests
{
    /// <summary>
    /// In the first row the stretched box runs from 0.25 x 1920 + 10 = 490 to 0.75 x 1920 - 10 =
    /// 1430, hence 940 wide. At 1280 x 1024 the letterbox scales by 2/3 and adds a bar of 152: 560
    /// x 2/3 + 152 = 525.333. With match 1 only the height sets the scale, so 1920 x 540 gives
    /// scale 0.5 and a canvas 3840 wide: (960 + 10) x 0.5 = 485.
    /// </summary>
    public static TheoryData<CanvasScaleMode, float, float, float, RectF, RectF> Windows => new()
    {
        // mode, match, window width, window height, stretched box in window pixels, corner box in window pixels
        { CanvasScaleMode.Letterbox, 0f, 1920f, 1080f, new RectF(490, 560, 940, 490), new RectF(1700, 960, 200, 100) },
        { CanvasScaleMode.Letterbox, 0f, 1280f, 720f, new RectF(326.667f, 373.333f, 626.667f, 326.667f), new RectF(1133.333f, 640, 133.333f, 66.667f) },
        { CanvasScaleMode.Letterbox, 0f, 1280f, 1024f, new RectF(326.667f, 525.333f, 626.667f, 326.667f), new RectF(1133.333f, 792, 133.333f, 66.667f) },
        { CanvasScaleMode.MatchWidthOrHeight, 0f, 1920f, 1440f, new RectF(490, 740, 940, 670), new RectF(1700, 1320, 200, 100) },
        { CanvasScaleMode.MatchWidthOrHeight, 1f, 960f, 1080f, new RectF(250, 560, 460, 490), new RectF(740, 960, 200, 100) },
        { CanvasScaleMode.MatchWidthOrHeight, 1f, 1920f, 540f, new RectF(485, 280, 950, 245), new RectF(1810, 480, 100, 50) },
    };

    [Theory]
    [MemberData(nameof(Windows))]
    public void AnchorsAndOffsetsFollowTheWindow(CanvasScaleMode mode, float match, float width, float height, RectF stretched, RectF corner)
    {
        var f = new UiFixture(width, height);
        f.Ui.ScaleMode = mode;
        f.Ui.MatchWidthOrHeight = match;
        f.Canvas.Add(new UiPanel("box")
        {
            AnchorMin = new(0.25f, 0.5f),
            AnchorMax = new(0.75f, 1f),
            OffsetMin = new(10, 20),
            OffsetMax = new(-10, -30),
        });
        f.Canvas.Add(new UiPanel("corner")
        {
            AnchorMin = Vector2.One,
            AnchorMax = Vector2.One,
            Pivot = Vector2.One,
            SizeDelta = new(200, 100),
            AnchoredPosition = new(-20, -20),
        });

        f.Frame();

        // Fills are recorded in drawing order, so the first belongs to the box and the second to
        // the corner. The count is checked first, as an extra fill would shift the indices.
        var fills = f.Calls(RenderCallKind.FillRect).ToList();
        Assert.Equal(2, fills.Count);
        UiFixture.Near(stretched, fills[0].Rect);
        UiFixture.Near(corner, fills[1].Rect);
    }

    [Fact]
    public void ResizingTheWindowRelaysOutTheCanvasAndTellsScreens()
    {
        var f = new UiFixture(1920, 1080);
        f.Ui.ScaleMode = CanvasScaleMode.MatchWidthOrHeight;
        f.Ui.MatchWidthOrHeight = 0f;
        // Anchored and pivoted at the bottom edge with a width delta of zero, the bar keeps the
        // canvas width and its top sits at canvas height minus 100: 980, then 1340 once the canvas
        // is 1440 high.
        var bottom = f.Canvas.Add(new UiPanel("bar") { AnchorMin = new(0, 1), AnchorMax = new(1, 1), Pivot = new(0.5f, 1), SizeDelta = new(0, 100) });
        var told = 0;
        f.Ui.WindowSizeChanged += _ => told++;
        f.Frame();
        UiFixture.Near(new RectF(0, 980, 1920, 100), bottom.Rect);

        f.Renderer.Size = new Vector2(1920, 1440);
        f.Frame();

        // The counter runs over both frames, so a notice on both would make it 2 and fail.
        Assert.Equal(1, told);
        Assert.Equal(new Vector2(1920, 1440), f.Ui.CanvasSize);
        UiFixture.Near(new RectF(0, 1340, 1920, 100), bottom.Rect);
        Assert.True(f.Ui.WindowAspectRatio < 1.5f);
        Assert.False(f.Ui.PrefersPhoneLayout());
    }

    /// <summary>
    /// The ratios are 1.778, 1.333 and exactly 1.5. The last one shows that a window at the limit
    /// does not count as a phone.
    /// </summary>
    [Theory]
    [InlineData(1920f, 1080f, true)]
    [InlineData(2048f, 1536f, false)]
    [InlineData(1500f, 1000f, false)]
    public void PhoneLayoutIsForWindowsWiderThanTheTabletRatio(float width, float height, bool phone)
    {
        var ui = new UiRoot { WindowSize = new(width, height) };
        Assert.Equal(phone, ui.PrefersPhoneLayout(1.5f));
    }

    [Fact]
    public void WindowPointsMapToTheLetterboxedCanvas()
    {
        // Scale 2/3 with bars of 152 puts the canvas between window y 152 and 872; its middle
        // lands at 540 x 2/3 + 152 = 512.
        var ui = new UiRoot { WindowSize = new(1280, 1024) };
        UiFixture.Near(new Vector2(0, 0), ui.WindowToCanvas(new(0, 152)));
        UiFixture.Near(new Vector2(1920, 1080), ui.WindowToCanvas(new(1280, 872)));
        UiFixture.Near(new Vector2(640, 512), ui.CanvasToWindow(new(960, 540)));
    }

    [Fact]
    public void AnAnchorBoxConvertedToAFixedBoxKeepsItsPlace()
    {
        // The conversion the dance tiles and the thumbstick make: read the anchor box, then anchor
        // at the centre with the same size and a local position from the canvas centre.
        var ui = new UiRoot();
        var screen = ui.Canvas.Add(new UiElement("screen"));
        screen.Stretch();
        var tile = screen.Add(new UiPicture("tile") { AnchorMin = new(0.1f, 0.2f), AnchorMax = new(0.3f, 0.5f), SizeDelta = Vector2.Zero });
        var before = tile.WorldRect;
        var canvas = ui.CanvasSize;
        // Width, height and the lower anchor have to be read before the anchors are overwritten
        // below. Here w = 0.2 x 1920 = 384 and h = 0.3 x 1080 = 324.
        var w = (tile.AnchorMax.X - tile.AnchorMin.X) * canvas.X;
        var h = (tile.AnchorMax.Y - tile.AnchorMin.Y) * canvas.Y;
        var min = tile.AnchorMin;

        tile.AnchorMin = tile.AnchorMax = new(0.5f, 0.5f);
        tile.Size = new(w, h);
        // Half the size plus the box's corner gives its centre from the canvas corner; taking off
        // half the canvas makes it relative to the middle: 192 + 192 - 960 = -576 and 162 + 216 -
        // 540 = -162.
        tile.LocalPosition = new((w * 0.5f) + (min.X * canvas.X) - MathF.Floor(canvas.X / 2), (h * 0.5f) + (min.Y * canvas.Y) - MathF.Floor(canvas.Y / 2));

        UiFixture.Near(before, tile.WorldRect);
        UiFixture.Near(new Vector2(384, 378), tile.WorldPosition);
    }

    [Fact]
    public void WorldPositionGoesThroughScaledAndTurnedParents()
    {
        var ui = new UiRoot();
        // The parent's scale doubles the child's offset: 960 + 50 x 2 = 1060. After the quarter
        // turn the same 100 units point up the screen, to y = 440.
        var parent = ui.Canvas.Add(new UiElement("p") { SizeDelta = new(400, 400), Scale = new(2, 2) });
        var child = parent.Add(new UiPanel("c") { SizeDelta = new(10, 10), AnchoredPosition = new(50, 0) });
        UiFixture.Near(new Vector2(1060, 540), child.WorldPosition);

        parent.Rotation = 90f;
        UiFixture.Near(new Vector2(960, 440), child.WorldPosition);

        // Setting a world position has to undo both turn and scale. 100 below the parent's centre
        // is the opposite of where +50 led, so the local position is (-50, 0).
        child.WorldPosition = new Vector2(960, 640);
        UiFixture.Near(new Vector2(960, 640), child.WorldPosition);
        UiFixture.Near(new Vector2(-50, 0), child.LocalPosition);
    }

    [Fact]
    public void SizeKeepsStretchedAnchorsAndOffsetsShiftTheBox()
    {
        var ui = new UiRoot();
        // The anchors span 0.05 x 1920 = 96 across and nothing down, so a width of 300 is stored
        // as a delta of 204 while the height of 40 is stored as it is.
        var bar = ui.Canvas.Add(new UiPanel("bar") { AnchorMin = new(0, 0.75f), AnchorMax = new(0.05f, 0.75f) });
        bar.Size = new(300, 40);
        Assert.Equal(new Vector2(300 - 96, 40), bar.SizeDelta);
        UiFixture.Near(new Vector2(300, 40), bar.Size);

        // Moving a box by both horizontal offsets, as the memory game's rolling timer does.
        var timer = ui.Canvas.Add(new UiPanel("timer") { AnchorMin = new(0, 0), AnchorMax = new(0.1f, 0.1f), OffsetMin = Vector2.Zero, OffsetMax = Vector2.Zero });
        // Raising both offsets by 500 moves the left edge from 0 to 500 and the right edge from
        // 192 to 692, so the width stays 192.
        timer.OffsetMin = timer.OffsetMin with { X = 500 };
        timer.OffsetMax = timer.OffsetMax with { X = 500 };
        UiFixture.Near(new RectF(500, 0, 192, 108), timer.Rect);
    }

    [Fact]
    public void ReparentingKeepsTheCanvasPlaceWhenAsked()
    {
        // The memory game's trail leaves its mask while the mask's anchor moves, then goes back.
        var ui = new UiRoot();
        var mask = ui.Canvas.Add(new UiElement("mask") { AnchorMin = new(0.05f, 0.65f), AnchorMax = new(0.5f, 0.75f), SizeDelta = Vector2.Zero, ClipChildren = true });
        var trail = mask.Add(new UiPicture("trail") { AnchorMin = Vector2.Zero, AnchorMax = new(1, 1), SizeDelta = new(-20, -10) });
        var before = trail.WorldRect;

        trail.SetParent(ui.Canvas);
        UiFixture.Near(before, trail.WorldRect);
        // The trail is now the canvas's child, so widening the mask from 864 to 1440 must leave it
        // alone.
        mask.AnchorMax = new(0.8f, 0.75f);
        UiFixture.Near(before, trail.WorldRect);

        // Going back into the widened mask needs new offsets, since the old ones would stretch the
        // trail with it.
        trail.SetParent(mask);
        UiFixture.Near(before, trail.WorldRect);
        Assert.Same(mask, trail.Parent);

        var scaled = ui.Canvas.Add(new UiElement("scaled") { SizeDelta = new(500, 500), Scale = new(2, 2) });
        trail.SetParent(scaled);
        UiFixture.Near(before, trail.WorldRect, 0.05f);

        trail.SetParent(ui.Canvas, keepWorldPlace: false);
        Assert.NotEqual(before, trail.WorldRect);
    }

    [Fact]
    public void LayoutIsCachedUntilSomethingChanges()
    {
        var ui = new UiRoot();
        var a = ui.Canvas.Add(new UiPanel("a") { SizeDelta = new(100, 100) });
        // Reading the box before the change matters: a layout has then been worked out, and the
        // next reads show both that it is stable and that moving the element replaces it.
        var first = a.Rect;
        Assert.Equal(first, a.Rect);
        a.AnchoredPosition = new(10, 0);
        Assert.Equal(first.X + 10, a.Rect.X);
        var child = a.Add(new UiPanel("child") { AnchorMin = Vector2.Zero, AnchorMax = Vector2.One, SizeDelta = Vector2.Zero });
        // The child is tied to its parent's edges, so resizing the parent must reach the child
        // without a change to the child itself.
        a.SizeDelta = new(200, 50);
        UiFixture.Near(a.Rect, child.Rect);
    }

    [Fact]
    public void AnAnchorBoxBecomesAFixedBoxAboutTheParentsMiddleInTheSamePlace()
    {
        var ui = new UiRoot();
        var area = ui.Canvas.Add(new UiElement("area") { AnchorMin = new(0.1f, 0.4f), AnchorMax = new(0.35f, 0.9f), SizeDelta = Vector2.Zero });
        var knob = area.Add(new UiElement("knob") { AnchorMin = new(0.25f, 0.3f), AnchorMax = new(0.75f, 0.7f), SizeDelta = Vector2.Zero });
        // An off-centre pivot and uneven offsets make this the harder case: the box, 970 to 1890
        // across and 20 to 500 down, must survive although its pivot is not its middle.
        var odd = ui.Canvas.Add(new UiElement("odd") { AnchorMin = new(0.5f, 0), AnchorMax = new(1, 0.5f), Pivot = new(0, 1), OffsetMin = new(10, 20), OffsetMax = new(-30, -40) });
        var areaBefore = area.WorldRect;
        var knobBefore = knob.WorldRect;
        var oddBefore = odd.WorldRect;

        // The parent is converted first. It keeps its size of 480 x 540, so the knob's fractions
        // still give the same box when its turn comes.
        area.AnchorBoxToFixedBox();
        knob.AnchorBoxToFixedBox();
        odd.AnchorBoxToFixedBox();

        // The area, by the screen's fractions: w = 0.25 x 1920, local x = w / 2 + 0.1 x 1920 - 960.
        Assert.Equal(new Vector2(0.5f), area.AnchorMin);
        Assert.Equal(new Vector2(0.5f), area.AnchorMax);
        UiFixture.Near(new Vector2(480, 540), area.Size);
        UiFixture.Near(new Vector2((480 * 0.5f) + 192 - 960, (540 * 0.5f) + 432 - 540), area.LocalPosition);
        UiFixture.Near(new Vector2(240, 216), knob.Size);
        // Both sums come to zero, as the knob's anchors lie evenly about the area's middle.
        UiFixture.Near(new Vector2((240 * 0.5f) + 120 - 240, (216 * 0.5f) + 162 - 270), knob.LocalPosition);
        UiFixture.Near(areaBefore, area.WorldRect);
        UiFixture.Near(knobBefore, knob.WorldRect);
        UiFixture.Near(oddBefore, odd.WorldRect);

        // Fixed now: moving the knob keeps its size, and resizing the area no longer resizes it.
        knob.LocalPosition = new Vector2(30, -40);
        UiFixture.Near(area.WorldRect.Center + new Vector2(30, -40), knob.WorldPosition);
        // Were the knob still tied by fractions, half of 600 would make it 300 wide instead of
        // 240.
        area.Size = new Vector2(600, 600);
        UiFixture.Near(new Vector2(240, 216), knob.Size);
    }
}
