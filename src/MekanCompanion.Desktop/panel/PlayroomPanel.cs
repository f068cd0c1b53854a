/*
 * Turns the pointer and wheel into actions on the virtual toys and devices, and draws their
 * current state from one shared layout. Input is tested against the layout that Update computed,
 * so hits match what Draw then paints. HandleInput keeps what is hovered, pressed and being turned
 * in fields, and Draw reads them for highlights. Selection and petting act on the press, switches
 * and gestures on a release over the spot where the press began, and turning acts during the drag.
 * Backdrop and hit tests use window pixels; the rest is drawn in design units under a scaling
 * transform.
 */
using System.Numerics;
using MekanCompanion.Art;
using MekanCompanion.Platform;
using MekanCompanion.Platform.Render;
using MekanCompanion.Playroom;

namespace MekanCompanion.Desktop.Panel;

/// <summary>
/// The playroom panel beside the app: the stage with the virtual toys as they are now, a row per
/// toy with its power switch (and for quibs the petting and gesture buttons), a row per device
/// (classic serial module, motion sensor: drag its picture to turn it) with its own switch, and a log of the
/// frames the selected toy has received. Each frame the host lays it out (<see cref="Update"/>),
/// hands it the input while it is shown (<see cref="HandleInput"/>) and draws it (<see cref="Draw"/>),
/// all on the frame thread; the toys guard their own state.
/// </summary>
public sealed class PlayroomPanel
{
    /// <summary>Design units the list moves per notch of the mouse wheel.</summary>
    public const float WHEEL_STEP = 40f;

    /// <summary>A petting button keeps stroking this long after it is let go, as a hand lingers.</summary>
    public const float PET_LINGER_SECONDS = 0.35f;

    public const string TITLE = "Playroom";
    public const string HIDE_HINT = "F2 hides";

    /// <summary>
    /// Row looks labels up here by control. Power has no entry because it is drawn as a switch; any
    /// other control that a row offers needs one, or its label comes back null.
    /// </summary>
    private static readonly (PanelControl Control, string Label)[] QuibButtons =
    [
        (PanelControl.PetLeft, "♥ Left"), (PanelControl.PetRight, "Right ♥"),
        (PanelControl.Shake, "Shake"), (PanelControl.Jump, "Jump"), (PanelControl.Flip, "Flip"), (PanelControl.Dive, "Dive"),
    ];

    private readonly ToyDirectory toys;
    private readonly StageAnimator animator = new();
    /// <summary>
    /// List offset in design units. HandleInput changes it, and the next Update lays the list out
    /// with it.
    /// </summary>
    private float scroll;
    /// <summary>
    /// Where the press began, kept until release or loss of the pointer, so that the release can be
    /// compared with it.
    /// </summary>
    private PanelHit? pressed;
    private PanelHit? hovered;
    /// <summary>Radians a motion sensor turns per design unit it is dragged.</summary>
    public const float TURN_PER_UNIT = 0.03f;

    /// <summary>
    /// Device switches are tracked apart from toy hits, because they are found by their own hit
    /// test and carry no toy.
    /// </summary>
    private IPoweredDevice? pressedModule;
    private IPoweredDevice? hoveredModule;
    private VirtualMotionSensor? turning;
    /// <summary>
    /// Pointer position, in window pixels, up to which the drag has already been applied.
    /// </summary>
    private Vector2 turnFrom;

    public PlayroomPanel(ToyDirectory toys)
    {
        ArgumentNullException.ThrowIfNull(toys);
        this.toys = toys;
        // With no toys nothing is selected, and the log shows a prompt instead.
        Selected = toys.Toys.Count > 0 ? toys.Toys[0] : null;
        // A first layout at design size, so that Layout is usable before the first Update.
        Layout = PanelLayout.Compute(new RectF(0, 0, PanelLayout.DESIGN_WIDTH, PanelLayout.DESIGN_HEIGHT), toys.Toys, 0, toys.Devices);
    }

    /// <summary>The toy whose frames the log shows.</summary>
    public NamedToy? Selected { get; set; }

    /// <summary>The layout of the last <see cref="Update"/>.</summary>
    public PanelLayout Layout { get; private set; }

    /// <summary>The spot under the pointer, if the pointer is free or pressing the panel.</summary>
    public PanelHit? Hovered => hovered;

    /// <summary>Follows the toys and lays the panel out in <paramref name="window"/> (window pixels).</summary>
    public PanelLayout Update(RectF window)
    {
        animator.Update(toys.Toys);
        Layout = PanelLayout.Compute(window, toys.Toys, scroll, toys.Devices);
        // Takes back the offset the layout settled on, so the next wheel step counts from what is
        // on screen.
        scroll = Layout.Scroll;
        return Layout;
    }

    /// <summary>
    /// The frame's pointer and wheel, after <see cref="Update"/>. <paramref name="ownsPointer"/> says
    /// the press under way began on the panel; presses that began on the app are not the panel's.
    /// </summary>
    public void HandleInput(InputState input, bool ownsPointer)
    {
        ArgumentNullException.ThrowIfNull(input);
        var at = input.PointerPosition;
        var hit = Layout.HitAt(at);
        var module = Layout.DeviceSwitchAt(at);
        // A held press that began on the app highlights nothing here, even while it passes over
        // the panel.
        hovered = ownsPointer || !input.PointerHeld ? hit : null;
        hoveredModule = ownsPointer || !input.PointerHeld ? module : null;
        if (input.Wheel != 0 && Layout.ToWindow(Layout.List).Contains(at))
        {
            // A positive wheel moves towards the top: from 100, one notch gives 60 and minus one
            // gives 140, or MaxScroll if that is less. Layout is not recomputed here, so the move
            // shows from the next Update.
            scroll = Math.Clamp(scroll - (input.Wheel * WHEEL_STEP), 0, Layout.MaxScroll);
        }

        // Without the pointer, a press or drag under way is dropped without counting as a click.
        if (!ownsPointer)
        {
            pressed = null;
            pressedModule = null;
            turning = null;
            return;
        }

        Turn(input, at);
        if (input.PointerDown)
        {
            pressed = hit;
            pressedModule = module;
            // Acting on the press itself lets petting start at once and the log follow straight
            // away.
            if (hit is { } h)
            {
                Selected = h.Toy;
                Hold(h);
            }
        }
        else if (pressed is { } held && input.PointerHeld && !input.PointerUp && held.Same(hit))
        {
            Hold(held);
        }

        // The release checks come after the press block, so a press and release within one frame
        // still switch the device. Testing PointerHeld as well ends the press if the release
        // itself was not seen.
        if (pressedModule is { } m && (input.PointerUp || !input.PointerHeld))
        {
            pressedModule = null;
            if (ReferenceEquals(m, module))
            {
                Switch(m);
            }
        }

        if (pressed is { } p && (input.PointerUp || !input.PointerHeld))
        {
            pressed = null;
            // Letting go elsewhere cancels the click.
            if (p.Same(hit))
            {
                Click(p);
            }
        }
    }

    /// <summary>Draws the panel where the last <see cref="Update"/> laid it out.</summary>
    public void Draw(IRenderer r)
    {
        ArgumentNullException.ThrowIfNull(r);
        var l = Layout;
        r.FillGradientRect(l.Window, PanelStyle.Backdrop, PanelStyle.BackdropLow);
        // The left edge scales with the panel but stays at least one pixel wide: at scale 0.25, 2
        // × 0.25 = 0.5 becomes 1.
        r.FillRect(new RectF(l.Window.X, l.Window.Y, MathF.Max(1, 2 * l.Scale), l.Window.Height), ArtPalette.Ink);
        r.PushTransform(l.Window.Position, 0, l.Scale);
        Header(r, l);
        StagePainter.Draw(r, l, animator, Selected?.Toy, hovered?.Toy.Toy);
        // The clip is given in window pixels although drawing is now in design units, hence
        // ToWindow. It keeps scrolled rows from covering the stage and the log.
        r.PushClip(l.ToWindow(l.List));
        foreach (var row in l.Rows)
        {
            Row(r, row);
        }

        foreach (var row in l.DeviceRows)
        {
            var hover = ReferenceEquals(hoveredModule, row.Device);
            switch (row.Device)
            {
                case VirtualClassicDevice classic:
                    ClassicRowPainter.Draw(r, row, classic, hover);
                    break;
                case VirtualMotionSensor sensor:
                    MotionRowPainter.Draw(r, row, sensor, hover, ReferenceEquals(turning, sensor));
                    break;
            }
        }

        r.PopClip();
        if (l.MaxScroll > 0)
        {
            var track = l.List.Height;
            // The thumb is to the track as the visible height is to the whole list, but at least
            // 24 long. With a track of 300 and MaxScroll 100 it is 300 × 300 / 400 = 225, and at
            // scroll 50 it sits 75 × 50 / 100 = 37.5 down. MaxScroll is above zero here, so the
            // division holds.
            var thumb = MathF.Max(24, track * track / (track + l.MaxScroll));
            var y = l.List.Y + ((track - thumb) * l.Scroll / l.MaxScroll);
            // Lies to the right of the list, so it has to be drawn after the clip is popped.
            r.FillRoundedRect(new RectF(l.List.Right + 3, y, 4, thumb), 2, PanelStyle.TextSoft.Fade(0.6f));
        }

        FrameLog(r, l.Log);
        r.PopTransform();
    }

    private void Hold(PanelHit h)
    {
        if (h.Toy.Quib is { } q && h.Control is PanelControl.PetLeft or PanelControl.PetRight)
        {
            q.Pet(h.Control == PanelControl.PetLeft ? VirtualQuib.LEFT_BUTTON : VirtualQuib.RIGHT_BUTTON, PET_LINGER_SECONDS);
        }
    }

    /// <summary>
    /// Carries out a completed click. Gesture buttons do nothing on a quib that is off, and the
    /// petting controls fall through to the default because GestureOf gives null for them.
    /// </summary>
    private static void Click(PanelHit h)
    {
        var toy = h.Toy.Toy;
        switch (h.Control)
        {
            // The guarded case is tried first, so the plain Power case below is reached by a toy
            // that is off.
            case PanelControl.Power when toy.PoweredOn:
                toy.SwitchOff();
                break;
            case PanelControl.Power:
                toy.SwitchOn();
                break;
            case var c when GestureOf(c) is { } gesture && h.Toy.Quib is { PoweredOn: true } q:
                q.Perform(gesture);
                break;
            default:
                // Selecting happened on the press; petting acts while held.
                break;
        }
    }

    // Dragging a motion sensor's picture turns it, as a hand would: across about the up axis,
    // up and down about the side axis. It then holds that orientation until switched off and on.
    private void Turn(InputState input, Vector2 at)
    {
        if (input.PointerDown && Layout.DevicePictureAt(at) is VirtualMotionSensor s)
        {
            turning = s;
            turnFrom = at;
            // The press just marks the starting point; turning begins with the next frame's
            // movement.
            return;
        }

        if (turning is null)
        {
            return;
        }

        if (!input.PointerHeld || input.PointerUp)
        {
            turning = null;
            return;
        }

        // Dividing by the scale makes a drag turn the sensor equally at any panel size: 20 pixels
        // at scale 2 are 10 units, or 0.3 radians. Moving turnFrom along afterwards means the same
        // movement is not applied twice.
        var d = (at - turnFrom) / Layout.Scale;
        turnFrom = at;
        if (d != Vector2.Zero)
        {
            var spin = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, d.X * TURN_PER_UNIT)
                * Quaternion.CreateFromAxisAngle(Vector3.UnitY, d.Y * TURN_PER_UNIT);
            // In such a product the right factor acts first, so the new step is added on top of
            // the present orientation, about the fixed axes. Swapping the factors would turn it
            // about axes that have already been rotated.
            turning.SetOrientation(spin * turning.Orientation);
        }
    }

    private static void Switch(IPoweredDevice module)
    {
        if (module.PoweredOn)
        {
            module.SwitchOff();
        }
        else
        {
            module.SwitchOn();
        }
    }

    /// <summary>
    /// Null marks a control that is no gesture; Click relies on that to skip it, and Row uses the
    /// same mapping to light the running gesture's button.
    /// </summary>
    private static QuibGesture? GestureOf(PanelControl c) => c switch
    {
        PanelControl.Shake => QuibGesture.Shake,
        PanelControl.Jump => QuibGesture.Jump,
        PanelControl.Flip => QuibGesture.Flip,
        PanelControl.Dive => QuibGesture.Dive,
        _ => null,
    };

    private static void Header(IRenderer r, PanelLayout l)
    {
        var h = l.Header;
        var title = r.MeasureText(TITLE, PanelStyle.TitleSize);
        r.DrawText(TITLE, new Vector2(h.X + 2, h.Center.Y - (title.Y / 2)), PanelStyle.TitleSize, PanelStyle.Text);
        var hint = r.MeasureText(HIDE_HINT, PanelStyle.SmallSize);
        // Sized from the text with 6 units of padding at each side and 2 left free at the right: a
        // hint 50 wide gets a box of 62 starting 64 from the edge.
        var key = new RectF(h.Right - hint.X - 14, h.Center.Y - (hint.Y / 2) - 3, hint.X + 12, hint.Y + 6);
        r.FillRoundedRect(key, 6, PanelStyle.Card);
        r.DrawText(HIDE_HINT, new Vector2(key.X + 6, key.Y + 3), PanelStyle.SmallSize, PanelStyle.TextSoft);
    }

    private void Row(IRenderer r, ToyRow row)
    {
        var t = row.Toy;
        var toy = t.Toy;
        var rect = row.Rect;
        // Compares the toys themselves rather than the NamedToy around them, as the hover and
        // press tests below do.
        var selected = ReferenceEquals(Selected?.Toy, toy);
        var on = toy.PoweredOn;
        r.FillRoundedRect(rect, 10, selected ? PanelStyle.CardSelected : PanelStyle.Card);
        if (selected)
        {
            r.StrokeRoundedRect(rect, 10, 2, PanelStyle.Accent);
        }

        var icon = new RectF(rect.X + 6, rect.Y + 6, 32, 32);
        r.FillCircle(icon.Center, 17, ArtPalette.Paper.Fade(on ? 0.9f : 0.45f));
        if (t.Mekan is { } m)
        {
            MekanPainter.Draw(r, icon.Inset(2), StagePainter.Look(t), new MekanPose(LightColor: on ? m.Light : default), on ? null : PanelStyle.Asleep);
        }
        else
        {
            QuibPainter.Draw(r, icon.Inset(1), new QuibPose(LightColor: on ? toy.Light : default, Eyes: on ? QuibEyes.Open : QuibEyes.Closed), on ? null : PanelStyle.Asleep);
        }

        var name = r.MeasureText(t.Name, PanelStyle.NameSize);
        r.DrawText(t.Name, new Vector2(rect.X + 46, rect.Y + 5), PanelStyle.NameSize, PanelStyle.Text);
        // Running left edge for what follows the name; the light dot moves it on by 16, and the
        // sound text gets the space that remains.
        var x = rect.X + 46 + name.X + 8;
        var light = toy.Light;
        // A black light counts as unlit and takes no space. The dot is drawn opaque whatever alpha
        // the light carries.
        if (on && (light.R | light.G | light.B) != 0)
        {
            r.FillCircle(new Vector2(x + 5, rect.Y + 13), 6.5f, ArtPalette.Ink);
            r.FillCircle(new Vector2(x + 5, rect.Y + 13), 5, light with { A = 255 });
            x += 16;
        }

        // Both texts end 6 units before this edge. With a row from 0 to 400 it is 342, and the
        // status text runs from 58 for 278 units, to 336.
        var powerLeft = rect.Right - 8 - 50;
        if (on && toy.Sound is { } sound)
        {
            var text = t.Mekan is null ? "♪ " + sound.Id : StagePainter.SoundText(sound);
            PanelStyle.FittedText(r, text, new Vector2(x, rect.Y + 7), powerLeft - x - 6, PanelStyle.SmallSize, ArtPalette.Sky);
        }

        // The order matters: each state is tested after the ones that override it, so the data
        // rate appears just for a quib that is on, connected and streaming.
        var (status, colour) = !on ? ("switched off", PanelStyle.Off)
            : !toy.Connected ? ("waiting for the app", PanelStyle.Waiting)
            : t.Quib is { Streaming: true } streaming ? ("connected, moving data " + streaming.AccelRate + "/s", PanelStyle.Connected)
            : ("connected", PanelStyle.Connected);
        r.FillCircle(new Vector2(rect.X + 50, rect.Y + 31), 3.5f, colour);
        PanelStyle.FittedText(r, t.Kind + " · " + status, new Vector2(rect.X + 58, rect.Y + 24), powerLeft - rect.X - 64, PanelStyle.SmallSize, PanelStyle.TextSoft);

        foreach (var (control, box) in PanelLayout.RowControls(row))
        {
            var isHovered = hovered is { } hv && hv.Control == control && ReferenceEquals(hv.Toy.Toy, toy);
            // Requiring hover lets the button spring back when the pointer slides off, which is
            // when a release would no longer click.
            var isPressed = pressed is { } pr && pr.Control == control && ReferenceEquals(pr.Toy.Toy, toy) && isHovered;
            if (control == PanelControl.Power)
            {
                PanelStyle.Switch(r, box, on, isHovered);
                continue;
            }

            // Relies on RowControls giving controls other than Power to quib rows alone; on a
            // mekan row this would be null and fail below.
            var q = t.Quib!;
            var label = Array.Find(QuibButtons, b => b.Control == control).Label;
            var pet = control is PanelControl.PetLeft or PanelControl.PetRight;
            // Lit from the quib's own state, not the pointer, so it also shows petting that
            // lingers and gestures started elsewhere.
            var active = pet
                ? q.IsPressed(control == PanelControl.PetLeft ? VirtualQuib.LEFT_BUTTON : VirtualQuib.RIGHT_BUTTON)
                : q.Gesture is { } g && g == GestureOf(control);
            var face = active ? PanelStyle.Accent : pet ? ArtPalette.Rose : ArtPalette.Sky;
            PanelStyle.Button(r, box, label, face, isHovered, isPressed, on);
        }
    }

    private void FrameLog(IRenderer r, RectF box)
    {
        // Too low for even the heading, so nothing is drawn.
        if (box.Height < 24)
        {
            return;
        }

        r.FillRoundedRect(box, 10, PanelStyle.LogBack);
        var x = box.X + 10;
        var y = box.Y + 7;
        if (Selected is not { } t)
        {
            r.DrawText("Pick a toy to see the frames it receives.", new Vector2(x, y), PanelStyle.SmallSize, PanelStyle.TextSoft);
            return;
        }

        r.DrawText("Frames " + t.Name + " received", new Vector2(x, y), PanelStyle.SmallSize, PanelStyle.Text);
        const string order = "newest first";
        var ow = r.MeasureText(order, PanelStyle.SmallSize).X;
        r.DrawText(order, new Vector2(box.Right - 10 - ow, y), PanelStyle.SmallSize, PanelStyle.TextSoft);
        var frames = t.Toy.ReceivedFrames;
        y += 20;
        if (frames.Count == 0)
        {
            r.DrawText(t.Toy.PoweredOn ? "Nothing yet." : "Nothing yet; the toy is switched off.", new Vector2(x, y), PanelStyle.LogSize, PanelStyle.TextSoft);
            return;
        }

        var lineHeight = PanelStyle.LogSize + 4;
        // Measured from a sample time, so that the bytes of all lines start in one column whatever
        // the digits before them.
        var timeWidth = r.MeasureText("000.00", PanelStyle.LogSize).X + 10;
        // Walks back from the newest frame until a line would cross the bottom margin. In a box
        // 100 high at y 0, lines of 16 start at 27, 43, 59 and 75; one at 91 would end at 107,
        // past 96.
        for (var i = frames.Count - 1; i >= 0 && y + lineHeight <= box.Bottom - 4; i--)
        {
            var f = frames[i];
            r.DrawText(f.Time.ToString("0.00", System.Globalization.CultureInfo.InvariantCulture), new Vector2(x, y), PanelStyle.LogSize, PanelStyle.TextSoft);
            HexLine(r, f.Bytes, new Vector2(x + timeWidth, y), box.Right - 10 - x - timeWidth);
            y += lineHeight;
        }
    }

    /// <summary>A frame's bytes in hex, its type byte (the third) picked out.</summary>
    private static void HexLine(IRenderer r, byte[] bytes, Vector2 at, float width)
    {
        // Drawn in up to three pieces because the colour changes: 01 02 03 04 05 becomes "01 02 ",
        // then "03" in the accent colour, then "04 05". Measuring includes the trailing spaces,
        // which keeps the pieces apart, and just the last piece is shortened to fit. Frames of two
        // bytes or fewer are drawn whole.
        var head = bytes.Length > 2 ? Hex(bytes.AsSpan(0, 2)) + " " : Hex(bytes);
        r.DrawText(head, at, PanelStyle.LogSize, PanelStyle.Text);
        if (bytes.Length <= 2)
        {
            return;
        }

        var x = at.X + r.MeasureText(head, PanelStyle.LogSize).X;
        var type = Hex(bytes.AsSpan(2, 1));
        r.DrawText(type, new Vector2(x, at.Y), PanelStyle.LogSize, PanelStyle.Accent);
        x += r.MeasureText(type + " ", PanelStyle.LogSize).X;
        if (bytes.Length > 3)
        {
            PanelStyle.FittedText(r, Hex(bytes.AsSpan(3)), new Vector2(x, at.Y), at.X + width - x, PanelStyle.LogSize, PanelStyle.Text);
        }
    }

    /// <summary>
    /// Two digits per byte, so 10 reads "0A". The span is copied to an array because LINQ cannot
    /// run over a span.
    /// </summary>
    private static string Hex(ReadOnlySpan<byte> bytes) => string.Join(' ', bytes.ToArray().Select(b => b.ToString("X2", System.Globalization.CultureInfo.InvariantCulture)));
}
