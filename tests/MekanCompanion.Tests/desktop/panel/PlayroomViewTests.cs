/*
 * A view splits one window between the app on the left and the playroom panel on the right, and
 * decides for each press which side receives it. The tests check the split's arithmetic, how the
 * app's canvas fills the area it is given, and the pointer's path: a press belongs to the side
 * where it began until it is released. While the app's part of a frame runs, input that belongs to
 * the panel is kept from it, and afterwards the shared input state reads as before.
 */
using System.Numerics;
using MekanCompanion.Desktop.Panel;
using MekanCompanion.Platform;
using MekanCompanion.Platform.Render;
using MekanCompanion.Platform.Ui;
using MekanCompanion.Playroom;

namespace MekanCompanion.Tests.Desktop.Panel;

/// <summary>The window shared between the app and the playroom panel: where each draws, and whose a press is.</summary>
public sealed class PlayroomViewTests
{
    /// <summary>
    /// The panel takes a third of the width, but at least 300 pixels and at most half the window:
    /// 1280 / 3 rounds to 427, 640 / 3 is raised to 300, and 500 stops at 250.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, true, 853, 427)]
    [InlineData(1920, 1080, true, 1280, 640)]
    [InlineData(640, 360, true, 340, 300)]
    [InlineData(500, 400, true, 250, 250)]
    [InlineData(1280, 720, false, 1280, 0)]
    public void ThePanelTakesAboutAThirdOnTheRightInWholePixels(int w, int h, bool shown, float app, float panel)
    {
        var split = WindowSplit.For(new Vector2(w, h), shown);
        Assert.Equal(new RectF(0, 0, app, h), split.App);
        Assert.Equal(new RectF(app, 0, panel, h), split.Panel);
        Assert.Equal(shown, split.PanelShown);
    }

    [Fact]
    public void TheAppsCanvasFitsIntoItsAreaAndItsButtonsStillTakeTheirClicks()
    {
        var f = new PanelFixture();
        var corner = new UiButton("Corner");
        corner.AnchorMin = corner.AnchorMax = Vector2.One;
        corner.Pivot = Vector2.One;
        corner.SizeDelta = new Vector2(100, 100);
        f.Ui.Canvas.Add(corner);
        var clicks = 0;
        corner.Clicked += () => clicks++;
        f.Frame();

        Assert.Equal(new Vector2(853, 720), f.Ui.WindowSize);
        // The small margin allows for rounding in the canvas's scale, not for real overlap.
        var rect = f.Ui.CanvasWindowRect;
        Assert.True(rect.Right <= 853.01f, "the canvas reaches " + rect.Right + " px, into the panel");

        // The corner button's lower right corner lies just inside the app's area.
        var inside = f.Ui.CanvasToWindow(f.Ui.CanvasSize - new Vector2(10, 10));
        Assert.InRange(inside.X, 800, 853);
        f.Click(inside);
        Assert.Equal(1, clicks);

        // Hidden, the panel gives the app the whole window.
        f.Frame(i => i.SetKey(PlayroomView.TOGGLE_KEY, wentDown: true, held: true));
        // The key hides the panel; a further frame lays out and draws with the new split before it
        // is checked.
        f.Frame();
        Assert.False(f.View.Split.PanelShown);
        Assert.Equal(new Vector2(1280, 720), f.Ui.WindowSize);
        // The canvas has changed size with its area, so the button's place is worked out again
        // rather than reusing the earlier point.
        f.Click(f.Ui.CanvasToWindow(f.Ui.CanvasSize - new Vector2(10, 10)));
        Assert.Equal(2, clicks);
        Assert.DoesNotContain(f.Window.Calls, c => c.Kind == RenderCallKind.DrawText && c.Text == PlayroomPanel.TITLE);
    }

    /// <summary>
    /// The scale is the smaller of w / 1920 and h / 1080, and the canvas is the area divided by it.
    /// For 853 by 720 that is 853 / 1920 = 0.444, so the height grows to 720 / 0.444, about 1620.6,
    /// while the width stays 1920.
    /// </summary>
    [Theory]
    [InlineData(853, 720, 1920, 1620.63f)]
    [InlineData(1280, 720, 1920, 1080)]
    [InlineData(2560, 1080, 2560, 1080)]
    [InlineData(960, 1080, 1920, 2160)]
    public void TheAppsCanvasGrowsToFillItsAreaAndNeverShrinksBelowTheReference(int w, int h, float cw, float ch)
    {
        var window = new RecordingRenderer(1280, 720);
        var ui = new UiRoot(window);
        CanvasExpand.Apply(ui);
        // The size changes after the expansion is applied, so Layout must work the scale out anew.
        window.Size = new Vector2(w, h);
        ui.Layout();
        Assert.Equal(cw, ui.CanvasSize.X, 1);
        Assert.Equal(ch, ui.CanvasSize.Y, 1);
        Assert.Equal(new RectF(0, 0, w, h), Round(ui.CanvasWindowRect));
    }

    [Fact]
    public void AClickOnThePanelIsTheToysAndNeverReachesTheApp()
    {
        var f = new PanelFixture();
        var everywhere = f.AppButton();
        var appClicks = 0;
        everywhere.Clicked += () => appClicks++;
        var downs = 0;
        // A button's clicks alone would not show a leak to screens that read the input directly,
        // so this object watches the input itself.
        var app = f.Host.Scene.Add(new PointerWatcher(() => downs++));
        f.Frame();

        var t1 = f.Toy("T1").Toy;
        Assert.True(t1.PoweredOn);
        f.Click(PanelControl.Power, "T1");
        Assert.False(t1.PoweredOn);
        f.Click(PanelControl.Power, "T1");
        Assert.True(t1.PoweredOn);

        Assert.Equal(0, appClicks);
        Assert.Equal(0, downs);
        Assert.NotNull(app);

        // The app still gets its own clicks.
        f.Click(new Vector2(400, 360));
        Assert.Equal(1, appClicks);
        Assert.Equal(1, downs);
    }

    [Fact]
    public void APressBegunInTheAppStaysTheAppsOverThePanel()
    {
        var f = new PanelFixture();
        var everywhere = f.AppButton();
        var presses = new List<bool>();
        everywhere.PressChanged += presses.Add;
        f.Frame();
        var power = f.Spot(PanelControl.Power, "KX1");

        f.Frame(i => (i.PointerPosition, i.PointerDown, i.PointerHeld) = (new Vector2(400, 300), true, true));
        // The pointer moves over a toy's power button with the wheel turning, yet the press still
        // belongs to the app, so the panel must not even hover.
        f.Frame(i => (i.PointerPosition, i.PointerHeld, i.Wheel) = (power, true, -3));
        Assert.Null(f.Panel.Hovered);
        f.Frame(i => (i.PointerPosition, i.PointerHeld, i.PointerUp) = (power, false, true));

        Assert.True(f.Toy("KX1").Toy.PoweredOn);
        // The app's button gets one press and one release, so it is not left stuck down by a
        // pointer let go over the panel.
        Assert.Equal([true, false], presses);
    }

    [Fact]
    public void TheInputComesBackAsItWasSoItsSourceCarriesOn()
    {
        var f = new PanelFixture();
        f.Frame();
        var power = f.Spot(PanelControl.Power, "Q1");
        f.Frame(i => (i.PointerPosition, i.PointerDown, i.PointerHeld, i.Wheel) = (power, true, true, 2));
        // Were down, held or the wheel left cleared after the frame, whoever fills this input
        // would carry on from a wrong state.
        Assert.True(f.Input.PointerDown);
        Assert.True(f.Input.PointerHeld);
        Assert.Equal(2, f.Input.Wheel);
    }

    /// <summary>
    /// Takes out the float error of scaling, so that a rectangle can be compared with whole pixels.
    /// </summary>
    private static RectF Round(RectF r) => new(MathF.Round(r.X), MathF.Round(r.Y), MathF.Round(r.Width), MathF.Round(r.Height));

    /// <summary>Counts the pointer going down as a screen that reads the input itself sees it.</summary>
    private sealed class PointerWatcher(Action down) : ScreenObject("Watcher")
    {
        protected override void Update()
        {
            // Either flag counts, so a press on the panel has to be hidden from both for the count
            // to stay at 0.
            if (Engine.Input.PointerDown || Engine.Input.AnyKeyDown)
            {
                down();
            }
        }
    }
}
