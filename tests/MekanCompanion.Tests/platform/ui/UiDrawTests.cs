/*
 * Checks what the interface sends to the renderer: the order of calls, colours, text lines,
 * scaling, turning and clipping. Each test builds a small tree, runs a frame and reads the
 * recorded calls. Sprites go to the fixture's sprite list and so do not appear among the
 * renderer's calls. The canvas wraps each frame in a clip, which is why the last thing drawn is
 * found one place before the final call.
 */
using System.Numerics;
using MekanCompanion.Platform.Render;
using MekanCompanion.Platform.Ui;

namespace MekanCompanion.Tests.Platform.Ui;

public sealed class UiDrawTests
{
    [Fact]
    public void ParentsDrawBeforeTheirChildrenAndSiblingsInOrder()
    {
        var f = new UiFixture();
        var back = f.Canvas.Add(new UiPanel("back"));
        back.Stretch();
        var dialog = f.Canvas.Add(new UiPanel("dialog") { SizeDelta = new(800, 400), CornerRadius = 20 });
        dialog.Add(new UiText("title", "Settings") { SizeDelta = new(700, 60) });
        dialog.Add(new UiButton("ok", "OK") { SizeDelta = new(200, 80) });
        var hidden = f.Canvas.Add(new UiPanel("hidden"));
        hidden.SetActive(false);
        f.Canvas.Add(new UiPicture("coin", "coin"));

        f.Frame();
        // In order: the canvas clip, the plain back panel, the rounded dialog, its title, the
        // button with its caption, and the end of the clip. The hidden panel adds nothing.
        Assert.Equal(
            [RenderCallKind.PushClip, RenderCallKind.FillRect, RenderCallKind.FillRoundedRect, RenderCallKind.DrawText, RenderCallKind.FillRoundedRect, RenderCallKind.DrawText, RenderCallKind.PopClip],
            f.Renderer.Calls.Select(c => c.Kind));
        Assert.Equal(["Settings", "OK"], f.Renderer.Texts);
        Assert.Equal(["coin"], f.Sprites.Drawn.Select(d => d.Name));

        back.BringToFront();
        f.Frame();
        // Index ^1 is the closing PopClip, so ^2 is the last thing drawn by the renderer. Only the
        // back panel uses a square fill, so it is now on top.
        Assert.Equal(RenderCallKind.FillRect, f.Renderer.Calls[^2].Kind);
    }

    [Fact]
    public void GroupAlphaFadesEverythingInsideAndColourAlphaOnlyTheElement()
    {
        var f = new UiFixture();
        var panel = f.Canvas.Add(new UiPanel("panel") { Color = new Rgba(255, 0, 0), GroupAlpha = 0.5f });
        panel.Add(new UiText("hint", "hi") { Color = new Rgba(0, 0, 255, 128) });
        f.Frame();
        // Half of 255 rounds to 128. The text's own alpha of 128 is halved by its parent's group
        // to 64.
        Assert.Equal(128, f.Calls(RenderCallKind.FillRect).Single().Color.A);
        Assert.Equal(64, f.Calls(RenderCallKind.DrawText).Single().Color.A);

        // Alpha affects the panel's own fill alone, so the text stays. A GroupAlpha of 0 then
        // hides the text as well.
        panel.Alpha = 0f;
        f.Frame();
        Assert.Empty(f.Calls(RenderCallKind.FillRect));
        Assert.Single(f.Calls(RenderCallKind.DrawText));

        panel.GroupAlpha = 0f;
        f.Frame();
        Assert.Empty(f.Renderer.Texts);
    }

    [Fact]
    public void TextWrapsAtWordsWithinItsBoxAndAligns()
    {
        // Fixed-width measuring: at size 20 each character is 10 pixels wide; the box is 100 wide.
        var f = new UiFixture();
        var text = f.Canvas.Add(new UiText("t", "Tap Yes if your mekan is beeping.\nsupercalifragilistic", 20)
        {
            SizeDelta = new(100, 200),
            Align = TextAlign.Right,
            VerticalAlign = TextVerticalAlign.Bottom,
            LineSpacing = 1.5f,
        });
        f.Frame();

        // "Tap Yes if" is exactly 10 characters and just fits, while "is beeping." has 11 and is
        // broken. A word longer than the box is cut into pieces of 10, and the newline starts a
        // new line.
        Assert.Equal(["Tap Yes if", "your mekan", "is", "beeping.", "supercalif", "ragilistic"], f.Renderer.Texts);
        var calls = f.Calls(RenderCallKind.DrawText).ToList();
        // The box spans x 910 to 1010 and y 440 to 640. "is" is 20 wide, so right alignment starts
        // it at 990. Lines are 20 * 1.5 = 30 apart and it lies three above the last, which starts
        // at 620.
        Assert.Equal(new Vector2(1010 - 20, 640 - 20 - (3 * 30)), calls[2].Rect.Position);
        Assert.Equal(640 - 20, calls[^1].Rect.Y);

        // Without wrapping only the newline divides the text, and lines may run past the box.
        text.Wrap = false;
        f.Frame();
        Assert.Equal(["Tap Yes if your mekan is beeping.", "supercalifragilistic"], f.Renderer.Texts);
    }

    [Fact]
    public void AnUnwrappedLineTooWideForItsBoxEndsInAnEllipsisWhereItIsCut()
    {
        // At size 20 each character is 10 pixels wide; the box is 100 wide, so 9 characters and "…" fit.
        var f = new UiFixture();
        var text = f.Canvas.Add(new UiText("t", "Last: Roll 1.5 Pitch 2\nshort", 20) { SizeDelta = new(100, 60), Wrap = false, Ellipsis = true, Align = TextAlign.Right });
        f.Frame();
        Assert.Equal(["Last: Rol…", "short"], f.Renderer.Texts);
        // Right alignment must use the width of the shortened line. Measuring the full text would
        // push the line out past the left edge.
        Assert.All(f.Calls(RenderCallKind.DrawText), c => Assert.InRange(c.Rect.Right, 0, text.WorldRect.Right + 0.01f));
        Assert.All(f.Calls(RenderCallKind.DrawText), c => Assert.True(c.Rect.X >= text.WorldRect.X - 0.01f, c.Text));

        // A surrogate pair is never split, and a box too narrow for anything shows the ellipsis alone.
        text.Text = "Heard 😀😀😀😀";
        text.SizeDelta = new(80, 60);
        f.Frame();
        Assert.Equal(["Heard…"], f.Renderer.Texts);
        // 5 pixels is less than the width of one character, so even the ellipsis overflows, but it
        // is still drawn.
        text.SizeDelta = new(5, 60);
        f.Frame();
        Assert.Equal(["…"], f.Renderer.Texts);
    }

    [Fact]
    public void TheCanvasScalesRectanglesAndFontsToTheWindow()
    {
        var f = new UiFixture(960, 540);
        f.Canvas.Add(new UiText("t", "Hi", 40) { SizeDelta = new(200, 100) });
        f.Frame();
        var call = f.Calls(RenderCallKind.DrawText).Single();
        // The scale is 960 / 1920 = 0.5, so font size 40 becomes 20. The box becomes 100 x 50
        // around (480, 270), which puts its corner at (430, 245).
        Assert.Equal(20, call.Value);
        Assert.Equal(new Vector2(430, 245), call.Rect.Position);
        Assert.Equal(new RectF(0, 0, 960, 540), f.Calls(RenderCallKind.PushClip).First().Rect);
    }

    [Fact]
    public void TurnedElementsDrawThroughATransformAboutTheirCorner()
    {
        var f = new UiFixture();
        f.Canvas.Add(new UiPicture("gear", "gear") { SizeDelta = new(100, 100), Rotation = -90f });
        f.Frame();
        var push = f.Calls(RenderCallKind.PushTransform).Single();
        // The sign flips: a Rotation of -90 is pushed to the renderer as 90.
        Assert.Equal(90f, push.Value, 3);
        // The unturned corner is (910, 490). A quarter turn about the centre (960, 540) carries it
        // to (1010, 490), and the sprite is then drawn from (0, 0) in the turned space.
        UiFixture.Near(new RectF(1010, 490, 1, 1), push.Rect);
        UiFixture.Near(new RectF(0, 0, 100, 100), f.Sprites.Drawn.Single().Rect);
        // The transform must be popped before the canvas clip closes, or it would also affect what
        // is drawn later.
        Assert.Equal(RenderCallKind.PopTransform, f.Renderer.Calls[^2].Kind);
    }

    [Fact]
    public void ClippedChildrenAreDrawnInsideTheirParentsAndMissingSpritesShowAsTheirColour()
    {
        var f = new UiFixture();
        var mask = f.Canvas.Add(new UiElement("mask") { SizeDelta = new(200, 100), ClipChildren = true });
        mask.Add(new UiPicture("trail", "no-such-sprite") { SizeDelta = new(400, 50) });
        f.Frame();
        var clips = f.Calls(RenderCallKind.PushClip).ToList();
        // One clip belongs to the canvas and one to the mask. Each needs its own pop, checked at
        // the end.
        Assert.Equal(2, clips.Count);
        Assert.Equal(new RectF(860, 490, 200, 100), clips[1].Rect);
        // The child keeps its full 400 width in the call, although the mask is 200 wide; the clip
        // does the cutting. An unknown sprite name turns the picture into a plain fill.
        Assert.Equal(new RectF(760, 515, 400, 50), f.Calls(RenderCallKind.FillRect).Single().Rect);
        Assert.Equal(2, f.Calls(RenderCallKind.PopClip).Count());
    }
}
