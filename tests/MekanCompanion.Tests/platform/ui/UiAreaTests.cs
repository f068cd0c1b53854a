/*
 * Lays out and draws a small clip, panel and text on a canvas that covers only part of the window.
 * Layout has to run first, since it settles the scale and canvas size that the hit tests and
 * drawing rely on. The recorded render calls then show which coordinates are in canvas units and
 * which in window pixels.
 */
using System.Numerics;
using MekanCompanion.Platform.Render;
using MekanCompanion.Platform.Ui;

namespace MekanCompanion.Tests.Platform.Ui;

/// <summary>An interface on a share of the window: where its canvas lands, how it is drawn through one transform, and its hits.</summary>
public sealed class UiAreaTests
{
    /// <summary>
    /// The smaller ratio of area to reference size sets the scale: 640/420 is 1.52 and 1080/720 is
    /// 1.5, so the second case takes 1.5 and its canvas is 640/1.5 = 426.67 wide.
    /// </summary>
    [Theory]
    [InlineData(427, 720, 853, 1f, 427, 720)]
    [InlineData(640, 1080, 1280, 1.5f, 426.67f, 720)]
    [InlineData(300, 360, 340, 0.5f, 600, 720)]
    public void AnExpandingCanvasFromAnOriginKeepsItsTighterSideAndDrawsInCanvasUnitsThroughOneTransform(
        float areaWidth, float areaHeight, float originX, float scale, float canvasWidth, float canvasHeight)
    {
        var area = new RecordingRenderer(areaWidth, areaHeight);
        var ui = new UiRoot(area)
        {
            ReferenceSize = new(420, 720),
            ScaleMode = CanvasScaleMode.Expand,
            WindowOrigin = new(originX, 0),
            DrawsThroughTransform = true,
        };
        var clip = ui.Canvas.Add(new UiElement("clip") { ClipChildren = true });
        clip.Place(Vector2.Zero, new(100, 50));
        clip.Pivot = Vector2.Zero;
        clip.AnchoredPosition = new(10, 10);
        var box = clip.Add(new UiPanel("box"));
        box.Stretch();
        var text = clip.Add(new UiText("text", "Hi", 12.5f) { Color = Rgba.White });
        text.Stretch(0.3f);

        ui.Layout();
        Assert.Equal(scale, ui.CanvasScale, 3);
        Assert.Equal(canvasWidth, ui.CanvasSize.X, 1);
        Assert.Equal(canvasHeight, ui.CanvasSize.Y, 1);
        // Canvas point (15, 15) lies inside the clip, which spans 10 to 110 across and 10 to 60
        // down.
        Assert.Same(box, ui.HitTest(new Vector2(originX + (15 * scale), 15 * scale)));
        Assert.Null(ui.HitTest(new Vector2(originX - 5, 15 * scale)));

        ui.Draw();
        var calls = area.Calls;
        Assert.Equal(RenderCallKind.PushTransform, calls[0].Kind);
        Assert.Equal(new RectF(originX, 0, scale, scale), calls[0].Rect);
        Assert.Equal(RenderCallKind.PopTransform, calls[^1].Kind);

        // Shapes and texts in canvas units, texts where they fall (the renderer places them); the clip in window pixels.
        UiFixture.Near(new RectF(originX + (10 * scale), 10 * scale, 100 * scale, 50 * scale), calls.Single(c => c.Kind == RenderCallKind.PushClip).Rect);
        UiFixture.Near(new RectF(10, 10, 100, 50), calls.Single(c => c.Kind is RenderCallKind.FillRect or RenderCallKind.FillRoundedRect).Rect);
        // The text's inset of 0.3 is added to the clip's 10 and must stay unrounded.
        UiFixture.Near(new Vector2(10.3f, 10.3f), calls.Single(c => c.Kind == RenderCallKind.DrawText).Rect.Position);
    }
}
