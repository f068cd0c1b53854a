/*
 * Checks how UiButton turns pointer input into press, release and click events, and how its colour
 * follows its state. Each test starts from Setup, which puts one button in the middle of the
 * canvas, then scripts the pointer frame by frame with the fixture's Down, Hold and Up. A click
 * needs the whole sequence, while PressChanged reports both ends of a press even when no click
 * results. Colours are read through Fill from the calls of the latest frame.
 */
using System.Numerics;
using MekanCompanion.Platform.Render;
using MekanCompanion.Platform.Ui;

namespace MekanCompanion.Tests.Platform.Ui;

public sealed class UiButtonTests
{
    /// <summary>
    /// The centre of the 1920 x 1080 canvas. The 300 x 120 button covers x 810 to 1110 and y 480 to
    /// 600, so this point is inside it and (100, 100) is well outside.
    /// </summary>
    private const float InX = 960f;
    private const float InY = 540f;
    private const float OutX = 100f;
    private const float OutY = 100f;

    /// <summary>
    /// Of the four pairs only inside-inside clicks. Dragging onto the button after pressing
    /// elsewhere does not count, nor does dragging off before letting go.
    /// </summary>
    [Theory]
    [InlineData(true, true, 1)]
    [InlineData(true, false, 0)]
    [InlineData(false, true, 0)]
    [InlineData(false, false, 0)]
    public void AClickNeedsAPressThatBeganAndEndedOnTheButton(bool downInside, bool upInside, int clicks)
    {
        var (f, button) = Setup();
        var clicked = 0;
        button.Clicked += () => clicked++;

        if (downInside)
        {
            f.Down(InX, InY);
        }
        else
        {
            f.Down(OutX, OutY);
        }

        // The pointer moves while still held, so the press and the release happen at different
        // places in the mixed cases. No click may come before the release.
        f.Hold(upInside ? InX : OutX, upInside ? InY : OutY);
        Assert.Equal(0, clicked);
        if (upInside)
        {
            f.Up(InX, InY);
        }
        else
        {
            f.Up(OutX, OutY);
        }

        Assert.Equal(clicks, clicked);
        // The interface must forget the pressed element after every release, including one that
        // gave no click.
        Assert.Null(f.Ui.Pressed);
    }

    [Fact]
    public void PressAndReleaseAreReportedWhereverThePointerIsLifted()
    {
        var (f, button) = Setup();
        var events = new List<bool>();
        button.PressChanged += events.Add;

        f.Down(InX, InY);
        Assert.True(button.IsPressed);
        // Leaving the button while holding does not end the press; the single false comes with the
        // release outside.
        f.Hold(OutX, OutY);
        f.Up(OutX, OutY);

        Assert.Equal([true, false], events);
        Assert.False(button.IsPressed);
    }

    [Fact]
    public void AButtonHiddenOrDestroyedWhileHeldIsReleased()
    {
        // A held drive button must never stay down: the press ends when its button goes away.
        var (f, button) = Setup();
        var events = new List<bool>();
        button.PressChanged += events.Add;
        f.Down(InX, InY);
        // The pointer stays down over the same spot, so the release reported here can only come
        // from hiding the button.
        button.SetActive(false);
        f.Hold(InX, InY);
        Assert.Equal([true, false], events);

        button.SetActive(true);
        var clicked = 0;
        button.Clicked += () => clicked++;
        f.Down(InX, InY);
        button.Destroy();
        // No frame runs between Destroy and this check, so destroying must report the release at
        // once. The later pointer-up then finds nothing to click.
        Assert.Equal([true, false, true, false], events);
        f.Up(InX, InY);
        Assert.Equal(0, clicked);
    }

    [Fact]
    public void ADisabledButtonTakesNoPressButStillBlocksWhatIsUnderIt()
    {
        var (f, button) = Setup();
        var under = f.Canvas.Add(new UiButton("under") { SizeDelta = new(600, 600) });
        // Elements added later lie on top, so the larger button has to be sent back to end up
        // under the first one.
        under.SendToBack();
        var clicks = new List<string>();
        button.Clicked += () => clicks.Add("button");
        under.Clicked += () => clicks.Add("under");

        button.Interactable = false;
        // The disabled button swallows the tap. If it let the pointer through, "under" would be
        // clicked here.
        f.Tap(InX, InY);
        Assert.Empty(clicks);

        button.Interactable = true;
        f.Tap(InX, InY);
        Assert.Equal(["button"], clicks);
    }

    [Fact]
    public void ALabelInsideTheButtonDoesNotTakeTheClick()
    {
        var (f, button) = Setup();
        var label = button.SetLabel("Dance");
        var picture = button.Add(new UiPicture("icon", "coin") { SizeDelta = new(50, 50) });
        var clicked = 0;
        button.Clicked += () => clicked++;

        f.Tap(InX, InY);

        Assert.Equal(1, clicked);
        Assert.Same(label, button.Label);
        // The hit test returns the picture, the topmost element at this point, yet the button was
        // clicked. A hit on a child must therefore be passed up to the button around it.
        Assert.Same(picture, f.Ui.HitTestCanvas(new Vector2(InX, InY)));
    }

    [Fact]
    public void TheLookFollowsHoverPressAndDisabling()
    {
        var (f, button) = Setup();
        button.Color = new Rgba(200, 100, 50);
        // Puts the pointer outside and lets go, so the first colour read is the plain one without
        // any tint.
        f.Hold(OutX, OutY);
        f.Up(OutX, OutY);
        Assert.Equal(new Rgba(200, 100, 50), Fill(f).Color);

        // Only the position is set, with no button down, which makes this frame a hover and not a
        // press.
        f.Frame(i => i.PointerPosition = new Vector2(InX, InY));
        Assert.True(button.IsHovered);
        Assert.Equal(new Rgba(200, 100, 50).Tint(button.HoverTint), Fill(f).Color);

        f.Down(InX, InY);
        Assert.Equal(new Rgba(200, 100, 50).Tint(button.PressedTint), Fill(f).Color);

        f.Up(InX, InY);
        button.Interactable = false;
        f.Frame(i => i.PointerPosition = new Vector2(InX, InY));
        Assert.Equal(new Rgba(200, 100, 50).Tint(button.DisabledTint), Fill(f).Color);
    }

    /// <summary>
    /// Single also checks that exactly one rounded rectangle was drawn, so a test using this must
    /// not add another element that draws one.
    /// </summary>
    private static RenderCall Fill(UiFixture f) => f.Calls(RenderCallKind.FillRoundedRect).Single();

    private static (UiFixture F, UiButton Button) Setup()
    {
        var f = new UiFixture();
        var button = f.Canvas.Add(new UiButton("go") { SizeDelta = new(300, 120) });
        return (f, button);
    }
}
