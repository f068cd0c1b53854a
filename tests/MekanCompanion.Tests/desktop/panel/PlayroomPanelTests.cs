/*
 * Drives the playroom panel through a PanelFixture with scripted pointer input, then checks the
 * layout, the state of the virtual toys, and the texts and draw calls the window recorded. Tests
 * that aim at a control run a frame first, then use the place the layout gave it. Toys are named
 * by kind and number, so the second quib in a list is Q2. The lamp and stage geometry tests need
 * no panel and call the painting and projection code directly.
 */
using MekanCompanion.Platform.Ble;
using System.Numerics;
using MekanCompanion.Desktop.Panel;
using MekanCompanion.Platform.Render;
using MekanCompanion.Platform.Ui;
using MekanCompanion.Playroom;
using MekanCompanion.Tests.Playroom;

namespace MekanCompanion.Tests.Desktop.Panel;

/// <summary>The playroom panel's layout, its controls on the toys, and what it draws.</summary>
public sealed class PlayroomPanelTests
{
    [Theory]
    [InlineData(1280, 720, 1f)]
    [InlineData(1920, 1080, 1.5f)]
    [InlineData(2560, 1440, 2f)]
    [InlineData(1024, 768, 0.81f)]
    [InlineData(640, 360, 0.5f)]
    public void EveryControlFitsInsideThePanelWithoutOverlapAndScalesWithTheWindow(int w, int h, float scale)
    {
        var f = new PanelFixture(width: w, height: h);
        f.Frame();
        var v = f.Panel.View;
        var window = f.View.Split.Panel;

        Assert.Equal(scale, f.Panel.Ui.CanvasScale, 2);
        // The canvas, taken to window pixels, must cover the panel's share of the window; rounding
        // absorbs the fractions that a scale such as 0.81 leaves.
        Assert.Equal(window, Round(f.ToWindow(new RectF(0, 0, f.Panel.Ui.CanvasSize.X, f.Panel.Ui.CanvasSize.Y))));
        Assert.True(v.Title.WorldRect.Bottom <= v.Stage.WorldRect.Y && v.Stage.WorldRect.Bottom < v.List.WorldRect.Y
            && v.List.WorldRect.Bottom < v.Log.WorldRect.Y && v.Log.WorldRect.Bottom <= f.Panel.Ui.CanvasSize.Y);
        Assert.True(v.Log.Rect.Height >= PanelLayout.MIN_LOG_HEIGHT);
        Assert.Equal(4, v.Rows.Count(f.Shows));

        var controls = v.Rows.SelectMany(r => r.Buttons.Prepend<UiControl>(r.Power)).ToList();
        // One power switch in each of the four rows, and six more buttons in two of them: 4 + 12 =
        // 16.
        Assert.Equal(4 + (2 * 6), controls.Count);
        foreach (var c in controls)
        {
            var r = f.ToWindow(c.WorldRect);
            Assert.True(r.X >= window.X && r.Right <= window.Right && r.Y >= 0 && r.Bottom <= h, c + " lies outside the panel");
            // Hit testing at the centre must give back this very control, so one covered by
            // another fails here even if its rectangle is right.
            Assert.Same(c, f.ControlAt(r.Center));
            // The least height is 20 canvas units, so it shrinks with the window: 10 pixels at
            // scale 0.5, 40 at scale 2.
            Assert.True(r.Height >= 20 * scale, c + " is too small to hit");
        }

        for (var i = 0; i < controls.Count; i++)
        {
            // Starting at i + 1 compares each pair once and never a control with itself.
            for (var j = i + 1; j < controls.Count; j++)
            {
                Assert.False(Overlap(controls[i].WorldRect, controls[j].WorldRect), controls[i] + " overlaps " + controls[j]);
            }
        }
    }

    [Fact]
    public void APettingButtonSendsTheButtonFramesTheQuibEmitsWhileItIsHeld()
    {
        var f = new PanelFixture();
        var q1 = f.Toy("Q1").Quib!;
        var link = new FakeLink(q1);
        q1.OnConnected(link);
        f.Frame();
        var pet = f.Spot(PanelControl.PetRight, "Q1");

        // PointerDown marks only the frame of the press; the frames after it set PointerHeld
        // alone, as for a finger that stays down.
        f.Frame(i => (i.PointerPosition, i.PointerDown, i.PointerHeld) = (pet, true, true));
        Assert.True(q1.IsPressed(VirtualQuib.RIGHT_BUTTON));
        for (var n = 0; n < 30; n++)
        {
            f.Roster.Step(1f / 30f);
            f.Frame(i => i.PointerHeld = true);
        }

        // Held for a second: still one press.
        Assert.True(q1.IsPressed(VirtualQuib.RIGHT_BUTTON));
        f.Frame(i => (i.PointerHeld, i.PointerUp) = (false, true));
        // Runs 0.05 s past the linger time, so the release is due before the button is checked.
        f.Roster.Run(PlayroomPanel.PET_LINGER_SECONDS + 0.05f);

        Assert.False(q1.IsPressed(VirtualQuib.RIGHT_BUTTON));
        // Exactly two frames, one for the press and one for the release. A press repeated during
        // the hold would add a third and fail.
        Assert.Equal(["25B280454182", "25B280454102"], link.OfType(0x80).Select(Convert.ToHexString));
        // Using a button in a toy's row also picks that toy for the log.
        Assert.Equal("Q1", f.Panel.Selected?.Name);
    }

    [Theory]
    [InlineData(PanelControl.Shake, QuibGesture.Shake)]
    [InlineData(PanelControl.Jump, QuibGesture.Jump)]
    [InlineData(PanelControl.Flip, QuibGesture.Flip)]
    [InlineData(PanelControl.Dive, QuibGesture.Dive)]
    public void GestureButtonsMoveTheQuibButNotWhileItIsOff(PanelControl control, QuibGesture gesture)
    {
        var f = new PanelFixture();
        var q2 = f.Toy("Q2").Quib!;
        f.Frame();

        f.Click(control, "Q2");
        Assert.Equal(gesture, q2.Gesture);

        // The null check below also needs the first gesture to be gone, so time passes before the
        // quib is switched off.
        f.Roster.Run(3f);
        q2.SwitchOff();
        f.Frame();
        f.Click(control, "Q2");
        Assert.Null(q2.Gesture);
    }

    [Fact]
    public void AClickThatSlipsOffItsButtonDoesNothing()
    {
        var f = new PanelFixture();
        f.Frame();
        var power = f.Spot(PanelControl.Power, "T1");
        var elsewhere = f.Spot(PanelControl.Power, "KX1");
        // The press lands on T1's switch and the release on KX1's. Acting on the press alone would
        // switch T1 off, and acting on the release alone would switch KX1 off.
        f.Frame(i => (i.PointerPosition, i.PointerDown, i.PointerHeld) = (power, true, true));
        f.Frame(i => (i.PointerPosition, i.PointerHeld, i.PointerUp) = (elsewhere, false, true));
        Assert.True(f.Toy("T1").Toy.PoweredOn);
        Assert.True(f.Toy("KX1").Toy.PoweredOn);
    }

    [Fact]
    public void ClickingAToyOnTheStageOrItsRowPicksItForTheLog()
    {
        var f = new PanelFixture();
        var kx = f.Toy("KX1").Mekan!;
        var link = new FakeLink(kx);
        kx.OnConnected(link);
        // Written before the click that picks KX1, so the log has to show a frame that came in
        // earlier. Its third byte, 03, is shown as a text of its own, and the five bytes after it
        // as "44 00 FF 80 00".
        kx.OnWrite(ToyWire.WriteCharacteristic, Convert.FromHexString("2742034400FF8000"));
        f.Frame();

        var figure = f.Panel.View.Scene.Figures.Single(x => x.Toy.Name == "KX1");
        f.Click(f.ToWindow(figure.Rect.Center));
        Assert.Equal("KX1", f.Panel.Selected?.Name);
        // The click changes the selection; one more frame draws the log for it.
        f.Frame();
        Assert.Contains("Frames KX1 received", f.Window.Texts);
        Assert.Contains("44 00 FF 80 00", f.Window.Texts);
        Assert.Contains("03", f.Window.Texts);

        var row = f.Row("Q2").WorldRect;
        // A point 20 canvas units in from the row's corner, turned into window pixels because that
        // is what the pointer uses.
        f.Click(f.ToWindow(new Vector2(row.X + 20, row.Y + 20)));
        Assert.Equal("Q2", f.Panel.Selected?.Name);
    }

    [Fact]
    public void ALongListScrollsWithTheWheelAndTheLogKeepsItsPlace()
    {
        var f = new PanelFixture("t,t,kx,kx,quib,quib,quib,quib");
        f.Frame();
        var v = f.Panel.View;
        // Eight toys must overflow the list, or the scrolling below would prove nothing.
        Assert.True(v.List.MaxScroll > 0);
        Assert.False(f.Shows(PanelControl.Dive, "Q4"));
        var list = f.Middle(v.List);

        // Twenty notches are meant to overshoot: the scroll must stop exactly at MaxScroll.
        for (var n = 0; n < 20; n++)
        {
            f.Frame(i => (i.PointerPosition, i.Wheel) = (list, -1));
        }

        f.Frame();
        Assert.Equal(v.List.MaxScroll, v.List.Scroll);
        Assert.True(f.Shows(PanelControl.Dive, "Q4"));
        Assert.False(f.Shows(PanelControl.Power, "T1"));
        Assert.True(v.Log.Rect.Height >= PanelLayout.MIN_LOG_HEIGHT);

        // A click after scrolling shows that hit testing follows the rows to where they are now
        // drawn.
        f.Click(PanelControl.Dive, "Q4");
        Assert.Equal(QuibGesture.Dive, f.Toy("Q4").Quib!.Gesture);
    }

    [Fact]
    public void ThePanelDrawsEveryToyByNameWithBalancedClipsAndTransforms()
    {
        var f = new PanelFixture("t,kx,quib:off,quib");
        var t1 = f.Toy("T1").Mekan!;
        t1.OnConnected(new FakeLink(t1));
        // The last three bytes, 00 FF 00, are the green looked for among the draw calls at the
        // end.
        t1.OnWrite(ToyWire.WriteCharacteristic, Convert.FromHexString("274203440000FF00"));
        f.Frame();

        var texts = f.Window.Texts.ToList();
        Assert.Contains(PlayroomPanel.TITLE, texts);
        Assert.Contains(PlayroomPanel.HIDE_HINT, texts);
        foreach (var name in new[] { "T1", "KX1", "Q1", "Q2" })
        {
            // Only texts equal to the name count, so a longer one such as the log's heading cannot
            // stand in for the stage or the row.
            Assert.True(texts.Count(t => t == name) >= 2, name + " should show on the stage and in its row");
        }

        Assert.Contains("quib · switched off", texts);
        Assert.Contains("T-series mekan · connected", texts);
        Assert.Contains("KX-series mekan · waiting for the app", texts);
        var calls = f.Window.Calls;
        // A push without its pop would go on clipping or moving whatever is drawn after it. The
        // counts must match; their order is not checked.
        Assert.Equal(calls.Count(c => c.Kind == RenderCallKind.PushClip), calls.Count(c => c.Kind == RenderCallKind.PopClip));
        Assert.Equal(calls.Count(c => c.Kind == RenderCallKind.PushTransform), calls.Count(c => c.Kind == RenderCallKind.PopTransform));
        Assert.Contains(calls, c => c.Color == new Rgba(0, 255, 0));
    }

    [Fact]
    public void ASoundShowsAsABubbleWithItsGroupOrNumber()
    {
        // Places within a group are counted from 0 but shown from 1: index 0 reads "Happy 1" and
        // index 2 reads "Jet 3". A sound played by id shows the id unchanged, and -1 fills the
        // fields its source does not use.
        Assert.Equal("♪ Happy 1", StagePainter.SoundText(new SoundPlaying(SoundSource.ByGroup, -1, 0, 0, 100, 0, 1)));
        Assert.Equal("♪ Jet 3", StagePainter.SoundText(new SoundPlaying(SoundSource.ByGroupAndIndex, -1, 10, 2, 100, 0, 1)));
        Assert.Equal("♪ 17", StagePainter.SoundText(new SoundPlaying(SoundSource.ById, 17, -1, -1, 63, 0, 1)));

        var f = new PanelFixture("t");
        var t1 = f.Toy("T1").Mekan!;
        t1.OnConnected(new FakeLink(t1));
        t1.OnWrite(ToyWire.WriteCharacteristic, Convert.FromHexString("27420F44440010" + "02"));
        f.Frame();
        Assert.Contains("♪ Amazed 1", f.Window.Texts);
    }

    [Theory]
    [InlineData(MekanSeries.T, 1, 1)]
    [InlineData(MekanSeries.T, 4, 4)]
    [InlineData(MekanSeries.KX, 1, 4)]
    [InlineData(MekanSeries.KX, 4, 1)]
    [InlineData(MekanSeries.KX, 2, 2)]
    [InlineData(MekanSeries.KX, 3, 6)]
    public void LampsShowAsTheAppMeansThemOnBothSeries(MekanSeries series, int sent, int shown)
    {
        // A T shows the lamp bits as sent, while a KX shows them mirrored: bits 1 and 4 change
        // places and 2 stays. So 3, which is 1 + 2, becomes 4 + 2 = 6.
        var m = new VirtualMekan(series, "D0:7A:10:00:00:09", new BeaconIdentity('T', 9, 1, 1));
        m.SwitchOn();
        m.OnConnected(new FakeLink(m));
        m.OnWrite(ToyWire.WriteCharacteristic, Convert.FromHexString("27420F44440048" + sent.ToString("X2", System.Globalization.CultureInfo.InvariantCulture)));
        Assert.Equal(shown, StagePainter.Lamps(m));
    }

    [Fact]
    public void TheStageShowsNearerToysLowerAndLargerAndTheirLeftOnTheViewersRight()
    {
        var stage = StageGeometry.For(new RectF(0, 0, 400, 240));
        var half = new Vector2(2f, 1.5f);
        var (middle, dm) = stage.Project(Vector2.Zero, half);
        // Floor y grows towards the viewer, so +1.5 is the front edge and -1.5 the back, which
        // must still lie below the wall.
        var (near, dn) = stage.Project(new Vector2(0, 1.5f), half);
        var (far, df) = stage.Project(new Vector2(0, -1.5f), half);
        var (plusX, _) = stage.Project(new Vector2(1.5f, 0), half);

        Assert.Equal(200, middle.X, 3);
        Assert.True(near.Y > middle.Y && middle.Y > far.Y && far.Y > stage.WallBottom);
        Assert.True(dn > dm && dm > df);
        // Floor +x runs to the viewer's left, because the toys are seen from the front.
        Assert.True(plusX.X < middle.X);

        // A mekan facing +y faces the viewer; one turning to its left (anticlockwise) heads to the viewer's right.
        Assert.True(StageGeometry.Direction(MathF.PI / 2).Y > 0);
        // The plain cosine of this angle is about -0.30; a positive X shows that Direction mirrors
        // x just as Project does.
        Assert.True(StageGeometry.Direction((MathF.PI / 2) + 0.3f).X > 0);
    }

    private static RectF Round(RectF r) => new(MathF.Round(r.X), MathF.Round(r.Y), MathF.Round(r.Width), MathF.Round(r.Height));

    /// <summary>
    /// The comparisons are strict, so boxes that only share an edge do not overlap.
    /// </summary>
    private static bool Overlap(RectF a, RectF b) => a.X < b.Right && b.X < a.Right && a.Y < b.Bottom && b.Y < a.Bottom;
}
