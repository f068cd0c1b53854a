/*
 * Covers what happens to the element tree when parts of it are copied, destroyed or moved. Clone
 * must give a full copy that shares no children or listeners with its source. Destroy must take an
 * element and its children out of drawing, hit testing, focus and hover. The last test makes sure
 * that Add refuses to form a loop.
 */
using System.Numerics;
using MekanCompanion.Platform.Render;
using MekanCompanion.Platform.Ui;

namespace MekanCompanion.Tests.Platform.Ui;

public sealed class UiCloneDestroyTests
{
    [Fact]
    public void ACloneIsADeepIndependentCopyWithoutTheListeners()
    {
        var f = new UiFixture();
        var palette = f.Canvas.Add(new UiElement("palette"));
        palette.Stretch();
        // The anchored position is measured from the canvas centre (960, 540), so the tile's own
        // centre is at (660, 540), the point tapped below.
        var tile = palette.Add(new UiButton("Move3") { SizeDelta = new(120, 120), AnchoredPosition = new(-300, 0), Color = new Rgba(10, 20, 30), Sprite = "tile" });
        tile.SetLabel("Spin");
        tile.Add(new UiPicture("badge", "coin") { SizeDelta = new(20, 20) });
        var clicks = new List<string>();
        tile.Clicked += () => clicks.Add("original");

        var copy = (UiButton)tile.Clone(palette);

        Assert.Same(palette, copy.Parent);
        Assert.Equal(["Move3", "Move3"], palette.Children.Select(c => c.Name));
        Assert.Equal(tile.Rect, copy.Rect);
        Assert.Equal("tile", copy.Sprite);
        Assert.Equal(new Rgba(10, 20, 30), copy.Color);
        Assert.Equal(["Label", "badge"], copy.Children.Select(c => c.Name));
        Assert.NotSame(tile.Label, copy.Label);
        // The copy's Label must refer to the child inside the copy. A reference carried over from
        // the source would make the text change below alter both buttons.
        Assert.Same(copy, copy.Label!.Parent);
        Assert.Equal("Spin", copy.Label.Text);

        // Text, position and a child's scale are changed on the copy, one at each level, to show
        // that the original keeps its own values.
        copy.Label.Text = "Jump";
        copy.AnchoredPosition = new(300, 0);
        copy.Children[1].Scale = new(2, 2);
        Assert.Equal("Spin", tile.Label!.Text);
        Assert.Equal(new Vector2(-300, 0), tile.AnchoredPosition);
        Assert.Equal(Vector2.One, tile.Children[1].Scale);

        // The copy is on top where the two overlap, and is clickable without the original's listeners.
        copy.AnchoredPosition = tile.AnchoredPosition;
        f.Tap(660, 540);
        Assert.Empty(clicks);
        // With the copy behind, the same tap reaches the original, which proves that its listener
        // survived cloning.
        copy.SendToBack();
        f.Tap(660, 540);
        Assert.Equal(["original"], clicks);
    }

    [Fact]
    public void ADestroyedElementLeavesTheTreeAndIsNeverHitOrDrawn()
    {
        var f = new UiFixture();
        var slot = f.Canvas.Add(new UiPanel("slot") { SizeDelta = new(200, 200) });
        var placed = slot.Add(new UiPicture("placed", "tile") { SizeDelta = new(100, 100) });
        var inner = placed.Add(new UiText("t", "x"));
        f.Frame();
        Assert.Single(f.Sprites.Drawn);

        placed.Destroy();
        // Frame clears the renderer but not the sprite list, so the earlier "tile" entry has to be
        // removed by hand before checking that nothing new is drawn.
        f.Sprites.Drawn.Clear();
        f.Frame();

        Assert.True(placed.IsDestroyed);
        Assert.True(inner.IsDestroyed);
        Assert.Null(placed.Parent);
        Assert.Null(placed.Root);
        Assert.Empty(slot.Children);
        // The slot is hit where the picture used to cover it, so the destroyed child no longer
        // takes the pointer.
        Assert.Same(slot, f.Ui.HitTestCanvas(new Vector2(960, 540)));
        Assert.Empty(f.Sprites.Drawn);
        // Destruction is final: a destroyed element cannot be put back into a tree.
        Assert.Throws<InvalidOperationException>(() => slot.Add(placed));
    }

    [Fact]
    public void DestroyingAFocusedInputOrAHoveredButtonLetsGoOfThem()
    {
        var f = new UiFixture();
        var input = f.Canvas.Add(new UiTextInput("in") { SizeDelta = new(300, 80) });
        f.Tap(960, 540);
        Assert.Same(input, f.Ui.Focused);
        Assert.Same(input, f.Ui.Hovered);

        input.Destroy();

        // Both references are cleared by Destroy itself, before another frame runs. Text typed
        // afterwards therefore has no receiver.
        Assert.Null(f.Ui.Focused);
        Assert.Null(f.Ui.Hovered);
        f.Type("abc");
        Assert.Equal(string.Empty, input.Text);
    }

    [Fact]
    public void AnElementCannotBePlacedInsideItself()
    {
        var a = new UiElement("a");
        var b = a.Add(new UiElement("b"));
        // Placing a parent under its own child would close a loop, and a walk up the parents would
        // never end. Adding an element to itself is the shortest such loop.
        Assert.Throws<InvalidOperationException>(() => b.Add(a));
        Assert.Throws<InvalidOperationException>(() => a.Add(a));
    }
}
