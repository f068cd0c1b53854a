using System.Numerics;
using MekanCompanion.Platform.Render;
using MekanCompanion.Platform.Ui;

namespace MekanCompanion.Tests.Platform.Ui;

/// <summary>A scrolling list: the wheel over it moves its rows within their ends, and only rows that show are drawn and hit.</summary>
public sealed class UiScrollViewTests
{
    public static TheoryData<float, float> Windows => new() { { 1920f, 1080f }, { 1280f, 720f } };

    [Theory]
    [MemberData(nameof(Windows))]
    public void TheWheelMovesTheRowsWithinTheirEndsAndOnlyRowsThatShowAreDrawn(float width, float height)
    {
        var f = new UiFixture(width, height);
        var s = width / 1920f;
        var (list, rows) = List(f.Canvas, 5);
        f.Frame();

        // 5 rows of 80 and 4 gaps of 10 in a list 200 high: 240 to scroll.
        Assert.Equal(240, list.MaxScroll);
        Drawn(f, s, 100, 190, 280);
        UiFixture.Near(new RectF(100 * s, 100 * s, 400 * s, 200 * s), f.Renderer.Calls.Last(c => c.Kind == RenderCallKind.PushClip).Rect);

        var over = new Vector2(300, 200) * s;
        f.Frame(i => (i.PointerPosition, i.Wheel) = (over, -1));
        Assert.Equal(40, list.Scroll);
        Drawn(f, s, 60, 150, 240);
        Assert.Same(rows[1], f.Ui.HitTest(over));

        f.Frame(i => (i.PointerPosition, i.Wheel) = (over, -10));
        Assert.Equal(240, list.Scroll);
        Drawn(f, s, 40, 130, 220);

        // A row scrolled out below the list is not hit where it lies.
        f.Frame(i => (i.PointerPosition, i.Wheel) = (over, 100));
        Assert.Equal(0, list.Scroll);
        Assert.Null(f.Ui.HitTest(new Vector2(300, 350) * s));

        // A list that grows shorter keeps no scroll beyond its new end.
        list.Scroll = 240;
        rows[4].Destroy();
        rows[3].Destroy();
        f.Frame();
        Assert.Equal(60, list.MaxScroll);
        Assert.Equal(60, list.Scroll);
    }

    [Fact]
    public void TheWheelGoesToTheListAroundTheControlUnderThePointerAndNowhereElse()
    {
        var f = new UiFixture();
        var (list, rows) = List(f.Canvas, 5);
        var button = rows[0].Add(new UiButton("b"));
        button.Stretch();
        var clicks = 0;
        button.Clicked += () => clicks++;
        f.Frame();

        f.Frame(i => (i.PointerPosition, i.Wheel) = (new Vector2(300, 140), -1));
        Assert.Equal(40, list.Scroll);
        f.Frame(i => (i.PointerPosition, i.Wheel) = (new Vector2(700, 140), -1));
        Assert.Equal(40, list.Scroll);
        Assert.Equal(0, clicks);
    }

    private static (UiScrollView List, UiPanel[] Rows) List(UiElement canvas, int count)
    {
        var list = canvas.Add(new UiScrollView("list", spacing: 10));
        list.Place(Vector2.Zero, new(400, 200));
        list.Pivot = Vector2.Zero;
        list.AnchoredPosition = new(100, 100);
        var rows = Enumerable.Range(0, count).Select(i => list.Add(new UiPanel("row" + i) { SizeDelta = new(0, 80) })).ToArray();
        return (list, rows);
    }

    /// <summary>The rows drawn this frame, by the canvas y of their tops.</summary>
    private static void Drawn(UiFixture f, float scale, params float[] tops)
    {
        var fills = f.Renderer.Calls.Where(c => c.Kind is RenderCallKind.FillRect or RenderCallKind.FillRoundedRect).Select(c => c.Rect).ToList();
        Assert.Equal(tops.Length, fills.Count);
        for (var i = 0; i < tops.Length; i++)
        {
            UiFixture.Near(new RectF(100 * scale, tops[i] * scale, 400 * scale, 80 * scale), fills[i], 0.01f);
        }
    }
}
