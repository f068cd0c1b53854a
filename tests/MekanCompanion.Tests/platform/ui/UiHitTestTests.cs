/*
 * Pins down which element a point finds, with hand-placed boxes on a canvas of 1920 by 1080. The
 * tests build a small tree, ask HitTestCanvas for a point, change one property and ask again, so a
 * different answer comes from that change alone. Sibling order, nesting, visibility, clipping and
 * transforms are covered this way, and the last test goes through HitTest, which takes window
 * points instead of canvas points.
 */
using System.Numerics;
using MekanCompanion.Platform;
using MekanCompanion.Platform.Ui;

namespace MekanCompanion.Tests.Platform.Ui;

public sealed class UiHitTestTests
{
    private sealed class Screen(UiRoot ui) : UiScreen("screen", ui);

    [Fact]
    public void TheTopmostSiblingIsHitAndBringToFrontChangesIt()
    {
        // The boxes are 200 square, so a spans x 900 to 1100, b 950 to 1150 and c 1000 to 1200.
        // The point (1050, 550) lies in all three and order alone decides.
        var ui = new UiRoot();
        var a = ui.Canvas.Add(Box("a", 900, 400));
        var b = ui.Canvas.Add(Box("b", 950, 450));
        var c = ui.Canvas.Add(Box("c", 1000, 500));
        var p = new Vector2(1050, 550);

        Assert.Same(c, ui.HitTestCanvas(p));

        a.BringToFront();
        Assert.Same(a, ui.HitTestCanvas(p));
        Assert.Equal(["b", "c", "a"], ui.Canvas.Children.Select(e => e.Name));

        // Sending a back restores a, b, c; moving b to index 2 then gives a, c, b, with b on top.
        a.SendToBack();
        b.SiblingIndex = 2;
        Assert.Same(b, ui.HitTestCanvas(p));

        // Where only a lies, a is hit wherever it stands in the order.
        Assert.Same(a, ui.HitTestCanvas(new Vector2(910, 410)));
        Assert.Null(ui.HitTestCanvas(new Vector2(10, 10)));
    }

    [Fact]
    public void ChildrenAreAboveTheirParentAndElementsThatTakeNoHitsAreSeenThrough()
    {
        var ui = new UiRoot();
        var under = ui.Canvas.Add(Box("under", 900, 400));
        var panel = ui.Canvas.Add(Box("panel", 900, 400));
        var child = panel.Add(new UiPicture("child") { AnchorMin = Vector2.Zero, AnchorMax = Vector2.One, SizeDelta = Vector2.Zero });
        // The label is the later sibling and covers the same area, yet the child is hit: text
        // takes no hits unless told to.
        var label = panel.Add(new UiText("label", "hello"));
        label.Stretch();
        var p = new Vector2(1000, 500);

        Assert.Same(child, ui.HitTestCanvas(p));

        child.ReceivesHits = false;
        Assert.Same(panel, ui.HitTestCanvas(p));

        panel.ReceivesHits = false;
        Assert.Same(under, ui.HitTestCanvas(p));

        panel.ReceivesHits = true;
        // Hiding the panel hides the child too, though the child's own active flag is untouched.
        panel.SetActive(false);
        Assert.False(child.IsShown);
        Assert.Same(under, ui.HitTestCanvas(p));
    }

    [Fact]
    public void AnElementFollowsItsOwnerScreenObject()
    {
        var host = new HeadlessHost(Path.GetTempPath());
        var ui = new UiRoot();
        host.Scene.Ui = ui;
        var screen = host.Scene.Add(new Screen(ui));
        var button = screen.Root.Add(Box("b", 0, 0));
        host.Step();
        Assert.True(button.IsShown);
        Assert.Same(button, ui.HitTestCanvas(new Vector2(50, 50)));

        // Only the screen object is switched off; the button must follow through the root it was
        // added to.
        screen.SetActive(false);
        Assert.False(button.IsShown);
        Assert.Null(ui.HitTestCanvas(new Vector2(50, 50)));
    }

    [Fact]
    public void ClippingChildrenAlsoClipsTheirHits()
    {
        var ui = new UiRoot();
        var mask = ui.Canvas.Add(Box("mask", 0, 0));
        mask.ReceivesHits = false;
        // The child is 400 wide in a mask of 200, so x = 300 is inside the child but outside the
        // mask, and x = 50 is inside both.
        var wide = mask.Add(new UiPanel("wide") { AnchorMin = Vector2.Zero, AnchorMax = Vector2.Zero, Pivot = Vector2.Zero, SizeDelta = new(400, 100) });
        Assert.Same(wide, ui.HitTestCanvas(new Vector2(300, 50)));

        mask.ClipChildren = true;
        Assert.Null(ui.HitTestCanvas(new Vector2(300, 50)));
        Assert.Same(wide, ui.HitTestCanvas(new Vector2(50, 50)));
    }

    [Fact]
    public void TurnedAndScaledElementsAreHitWhereTheyAreDrawn()
    {
        var ui = new UiRoot();
        // Centred on (960, 540), the bar spans x 760 to 1160. A quarter turn makes it span y 340
        // to 740, and halving its own X scale shortens that to 440 to 640, so y = 700 drops out
        // and 620 stays in.
        var bar = ui.Canvas.Add(new UiPanel("bar") { SizeDelta = new(400, 40) });
        Assert.Same(bar, ui.HitTestCanvas(new Vector2(1100, 540)));

        bar.Rotation = 90f;
        Assert.Null(ui.HitTestCanvas(new Vector2(1100, 540)));
        Assert.Same(bar, ui.HitTestCanvas(new Vector2(960, 700)));

        bar.Scale = new(0.5f, 1f);
        Assert.Null(ui.HitTestCanvas(new Vector2(960, 700)));
        Assert.Same(bar, ui.HitTestCanvas(new Vector2(960, 620)));
    }

    [Fact]
    public void WindowPointsInTheLetterboxBarsHitNothing()
    {
        // The canvas is scaled by 1280 / 1920 to 720 high, leaving bars of (1024 - 720) / 2 = 152
        // above and below. Window y = 100 is therefore in the top bar, at canvas y = -78.
        var ui = new UiRoot { WindowSize = new(1280, 1024) };
        var full = ui.Canvas.Add(new UiPanel("full"));
        full.Stretch(-50f);
        Assert.Same(full, ui.HitTest(new Vector2(640, 512)));
        Assert.Null(ui.HitTest(new Vector2(640, 100)));
    }

    /// <summary>
    /// Anchors and pivot at zero make x and y the top left corner in the parent, so the tests can
    /// work out overlaps directly.
    /// </summary>
    private static UiPanel Box(string name, float x, float y) => new(name)
    {
        AnchorMin = Vector2.Zero,
        AnchorMax = Vector2.Zero,
        Pivot = Vector2.Zero,
        SizeDelta = new(200, 200),
        AnchoredPosition = new(x, y),
    };
}
