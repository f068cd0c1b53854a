/*
 * Checks where UiStack, UiGrid and UiCard place their children, both in canvas units and in the
 * pixels drawn. HubBox gives each container the same 400 x 400 area starting at (100, 100), and
 * Box makes the coloured children. Expected rectangles are written in canvas units. Drawn compares
 * them with the elements' own rectangles, then scales them to compare with the recorded fills.
 */
using System.Numerics;
using MekanCompanion.Platform.Render;
using MekanCompanion.Platform.Ui;

namespace MekanCompanion.Tests.Platform.Ui;

/// <summary>Stacks, grids, padding and cards, drawn at the reference size and scaled down to 1280 x 720.</summary>
public sealed class UiContainerTests
{
    /// <summary>
    /// The second window gives a scale of 1280 / 1920 = 2/3, so a layout that mixed up canvas units
    /// and pixels would pass at 1920 but fail here.
    /// </summary>
    public static TheoryData<float, float> Windows => new() { { 1920f, 1080f }, { 1280f, 720f } };

    [Theory]
    [MemberData(nameof(Windows))]
    public void AStackLaysOutItsShownChildrenInsideItsPadding(float width, float height)
    {
        var f = new UiFixture(width, height);
        var stack = HubBox(f.Canvas, new UiStack("stack", UiDirection.Vertical, spacing: 10) { Padding = new UiPadding(20, 30) });
        var a = stack.Add(Box("a", 50, 40));
        var hidden = stack.Add(Box("hidden", 50, 500));
        hidden.SetActive(false);
        var c = stack.Add(Box("c", 50, 60));

        f.Frame();
        var s = width / 1920f;
        // Padding of 20 and 30 moves the first child to (120, 130) and leaves 400 - 40 = 360 of
        // width, which replaces the child's own 50. The next child starts at 130 + 40 + 10 = 180,
        // so the hidden one takes neither space nor a gap.
        Drawn(f, s, (a, new RectF(120, 130, 360, 40)), (c, new RectF(120, 180, 360, 60)));

        hidden.SetActive(true);
        f.Frame();
        // Once shown, the 500-high child pushes c to 180 + 500 + 10 = 690. That is past the bottom
        // of the container at 500: children keep their heights and are not shrunk to fit.
        Drawn(f, s, (a, new RectF(120, 130, 360, 40)), (hidden, new RectF(120, 180, 360, 500)), (c, new RectF(120, 690, 360, 60)));
    }

    [Theory]
    [MemberData(nameof(Windows))]
    public void AStackKeepsChildSizesAcrossWhenAskedAndCentresTheRun(float width, float height)
    {
        var f = new UiFixture(width, height);
        var row = HubBox(f.Canvas, new UiStack("row", UiDirection.Horizontal, spacing: 20) { CrossAlign = UiAlign.End, MainAlign = UiAlign.Center });
        var a = row.Add(Box("a", 100, 50));
        var b = row.Add(Box("b", 140, 80));

        f.Frame();
        // The run is 100 + 20 + 140 = 260 wide, so 70 is left on each side and it starts at x 170.
        // End alignment puts each bottom edge at 500, giving y 450 and 420.
        Drawn(f, width / 1920f, (a, new RectF(170, 450, 100, 50)), (b, new RectF(290, 420, 140, 80)));

        // A child asking for another size moves its neighbours.
        a.SizeDelta = new(200, 50);
        f.Frame();
        Drawn(f, width / 1920f, (a, new RectF(120, 450, 200, 50)), (b, new RectF(340, 420, 140, 80)));
    }

    [Theory]
    [MemberData(nameof(Windows))]
    public void AGridSizesFixedAutoAndFractionalTracksAndFillsCellsInOrder(float width, float height)
    {
        var f = new UiFixture(width, height);
        var grid = HubBox(f.Canvas, new UiGrid("grid")
        {
            Columns = [UiTrack.Fixed(60), UiTrack.Auto, UiTrack.Fraction(), UiTrack.Fraction(2)],
            Rows = [UiTrack.Auto],
            MoreRows = UiTrack.Fixed(100),
            ColumnGap = 10,
            RowGap = 20,
        });
        var first = grid.Add(Box("first", 0, 30));
        var wide = grid.Add(Box("wide", 75, 0));
        var third = grid.Add(Box("third", 0, 0));
        var fourth = grid.Add(Box("fourth", 0, 0));
        // Placed by hand in the second row, over columns 1 to 3: 75 + 78.333 + 156.667 plus two
        // gaps of 10 makes 330.
        var spanning = grid.Put(Box("spanning", 0, 0), column: 1, row: 1, columnSpan: 3);
        // Automatic placement carries on after "fourth" and takes column 0 of the second row,
        // which the spanning child leaves free.
        var next = grid.Add(Box("next", 0, 0));

        f.Frame();

        // 400 wide: 60 fixed, 75 auto, 3 gaps of 10, leaving 235 split 1:2.
        Drawn(
            f,
            width / 1920f,
            (first, new RectF(100, 100, 60, 30)),
            (wide, new RectF(170, 100, 75, 30)),
            (third, new RectF(255, 100, 78.333f, 30)),
            (fourth, new RectF(343.333f, 100, 156.667f, 30)),
            (spanning, new RectF(170, 150, 330, 100)),
            (next, new RectF(100, 150, 60, 100)));
    }

    [Theory]
    [MemberData(nameof(Windows))]
    public void ACardDrawsItsShadowUnderItAndHoldsItsChildrenInItsPadding(float width, float height)
    {
        var f = new UiFixture(width, height);
        var shadow = new Rgba(0, 0, 0, 40);
        var card = HubBox(f.Canvas, new UiCard("card") { Color = Rgba.White, ShadowColor = shadow, CornerRadius = 20, Padding = new UiPadding(28) });
        var inside = card.Add(new UiPanel("inside") { Color = new Rgba(9, 9, 9, 255) });
        inside.Stretch();

        f.Frame();

        var s = width / 1920f;
        var fills = f.Renderer.Calls.Where(c => c.Kind is RenderCallKind.FillRoundedRect or RenderCallKind.FillRect).ToList();
        // The order matters as much as the colours: the shadow has to be drawn first or it would
        // cover the card.
        Assert.Equal([shadow, Rgba.White, new Rgba(9, 9, 9, 255)], fills.Select(c => c.Color));
        // The shadow has the card's size, moved by 4 across and 8 down. The child loses 28 on each
        // side, so 400 becomes 344.
        UiFixture.Near(Scaled(new RectF(104, 108, 400, 400), s), fills[0].Rect);
        UiFixture.Near(Scaled(new RectF(100, 100, 400, 400), s), fills[1].Rect);
        UiFixture.Near(Scaled(new RectF(128, 128, 344, 344), s), fills[2].Rect);
    }

    /// <summary>
    /// Returns the element with its own type, so callers can go on using members of the stack, grid
    /// or card. The zero pivot makes the anchored position the top left corner.
    /// </summary>
    private static T HubBox<T>(UiElement canvas, T e)
        where T : UiElement
    {
        e.Place(Vector2.Zero, new(400, 400));
        e.Pivot = Vector2.Zero;
        e.AnchoredPosition = new(100, 100);
        return canvas.Add(e);
    }

    /// <summary>
    /// The opaque colour makes each shown box draw one fill, which Drawn relies on when it counts
    /// them.
    /// </summary>
    private static UiPanel Box(string name, float w, float h) =>
        new(name) { Color = new Rgba((byte)name.Length, 1, 1, 255), SizeDelta = new(w, h) };

    private static RectF Scaled(RectF r, float s) => new(r.X * s, r.Y * s, r.Width * s, r.Height * s);

    /// <summary>
    /// Elements must be listed in drawing order, because fills are matched by index. The count has
    /// to match too, so an unexpected fill, such as one from a hidden box, fails the test.
    /// </summary>
    private static void Drawn(UiFixture f, float scale, params (UiElement Element, RectF Canvas)[] expected)
    {
        foreach (var (e, r) in expected)
        {
            UiFixture.Near(r, e.Rect);
        }

        var fills = f.Renderer.Calls.Where(c => c.Kind is RenderCallKind.FillRect or RenderCallKind.FillRoundedRect).Select(c => c.Rect).ToList();
        Assert.Equal(expected.Length, fills.Count);
        for (var i = 0; i < expected.Length; i++)
        {
            UiFixture.Near(Scaled(expected[i].Canvas, scale), fills[i], 0.01f);
        }
    }
}
