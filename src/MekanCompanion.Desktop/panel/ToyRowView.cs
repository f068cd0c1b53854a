/*
 * Builds one toy's row and draws it from the toy's live state. The constructor fixes the row's
 * height and adds the power switch and, for a quib, a grid of buttons; these children are not
 * rebuilt later. OnDraw keeps no copy of the toy's state: each draw reads power, light, sound and
 * link afresh, and asks the selected callback which toy is picked. Control maps a panel control to
 * the row's part that performs it.
 */
using System.Numerics;
using MekanCompanion.Art;
using MekanCompanion.Platform.Ui;

namespace MekanCompanion.Desktop.Panel;

/// <summary>
/// A toy's row in the panel's list: its picture, name, light, what it says and how it is linked,
/// its power switch, and for a quib its six buttons below. Pressing the row (or anything on it)
/// picks the toy for the log.
/// </summary>
public sealed class ToyRowView : UiControl
{
    public const float MEKAN_HEIGHT = 44f;
    public const float QUIB_HEIGHT = 78f;

    /// <summary>
    /// The order matters: the constructor puts the first two left of the grid's narrow gap and the
    /// other four right of it.
    /// </summary>
    private static readonly PanelControl[] QuibControls =
        [PanelControl.PetLeft, PanelControl.PetRight, PanelControl.Shake, PanelControl.Jump, PanelControl.Flip, PanelControl.Dive];

    private readonly Func<NamedToy?> selected;
    private readonly List<PanelButton> buttons = [];

    public ToyRowView(NamedToy toy, Func<NamedToy?> selected)
        : base(toy.Name)
    {
        ArgumentNullException.ThrowIfNull(selected);
        Toy = toy;
        this.selected = selected;
        // A quib's 78 units hold the 44 of a mekan's row, the 26 of the buttons and 8 left beneath
        // them.
        SizeDelta = new(0, toy.Quib is null ? MEKAN_HEIGHT : QUIB_HEIGHT);
        Power = Add(new PanelSwitch(toy.Toy));
        if (toy.Quib is not { } q)
        {
            // A mekan's button list stays empty, so Control gives null for the petting and gesture
            // controls.
            return;
        }

        // Two petting buttons, a little apart from the four gestures.
        var grid = Add(new UiGrid("Buttons")
        {
            Columns = [UiTrack.Fraction(), UiTrack.Fraction(), UiTrack.Fixed(3), .. UiTrack.Repeat(4, UiTrack.Fraction())],
            ColumnGap = 5,
            Pivot = Vector2.Zero,
            AnchorMin = Vector2.Zero,
            AnchorMax = new(1, 0),
            AnchoredPosition = new(8, 44),
            SizeDelta = new(-16, 26),
        });
        for (var i = 0; i < QuibControls.Length; i++)
        {
            // Column 2 is the fixed gap, so buttons from the third on move one column along: i = 1
            // goes to column 1, i = 2 to column 3, i = 5 to column 6, the last of seven.
            buttons.Add(grid.Put(new PanelButton(QuibControls[i], q), i < 2 ? i : i + 1, 0));
        }
    }

    public NamedToy Toy { get; }

    public PanelSwitch Power { get; }

    /// <summary>A quib's buttons in order; none for a mekan.</summary>
    public IReadOnlyList<PanelButton> Buttons => buttons;

    protected override bool DrawsSelf => true;

    /// <summary>The control of the row that does <paramref name="control"/>, or null when the toy has none.</summary>
    public UiControl? Control(PanelControl control) => control switch
    {
        PanelControl.Select => this,
        PanelControl.Power => Power,
        _ => buttons.Find(b => b.Control == control),
    };

    protected override void OnDraw(UiPainter painter)
    {
        ArgumentNullException.ThrowIfNull(painter);
        var r = painter.Renderer;
        var rect = painter.Rect;
        var t = Toy;
        var toy = t.Toy;
        // Compares the toys themselves rather than their NamedToy records; with nothing picked the
        // left side is null and no row matches.
        var isSelected = ReferenceEquals(selected()?.Toy, toy);
        var on = toy.PoweredOn;
        r.FillRoundedRect(rect, 10, isSelected ? PanelStyle.CardSelected : PanelStyle.Card);
        if (isSelected)
        {
            r.StrokeRoundedRect(rect, 10, 2, PanelStyle.Accent);
        }

        var icon = new Platform.Render.RectF(rect.X + 6, rect.Y + 6, 32, 32);
        r.FillCircle(icon.Center, 17, ArtPalette.Paper.Fade(on ? 0.9f : 0.45f));
        if (t.Mekan is { } m)
        {
            MekanPainter.Draw(r, icon.Inset(2), StagePainter.Look(t), new MekanPose(LightColor: on ? m.Light : default), on ? null : PanelStyle.Asleep);
        }
        else
        {
            QuibPainter.Draw(r, icon.Inset(1), new QuibPose(LightColor: on ? toy.Light : default, Eyes: on ? QuibEyes.Open : QuibEyes.Closed), on ? null : PanelStyle.Asleep);
        }

        var x = PanelStyle.Name(r, rect, t.Name);
        var light = toy.Light;
        // Only the colour channels count here, and the dot is drawn at full alpha, so black shows
        // no dot and a faint colour shows solid.
        if (on && (light.R | light.G | light.B) != 0)
        {
            r.FillCircle(new Vector2(x + 5, rect.Y + 13), 6.5f, ArtPalette.Ink);
            r.FillCircle(new Vector2(x + 5, rect.Y + 13), 5, light with { A = 255 });
            // Moves the sound text past the dot; without a dot it starts right after the name.
            x += 16;
        }

        if (on && toy.Sound is { } sound)
        {
            // A quib's sound is always told by its id, while a mekan's may come from a group,
            // whose index 0 reads as 1.
            PanelStyle.Aside(r, rect, x, t.Mekan is null ? "♪ " + sound.Id : StagePainter.SoundText(sound));
        }

        // The first case that holds wins: a toy that is off says so whatever its link, and the
        // data rate shows only for a connected quib that is streaming.
        var (status, colour) = !on ? ("switched off", PanelStyle.Off)
            : !toy.Connected ? ("waiting for the app", PanelStyle.Waiting)
            : t.Quib is { Streaming: true } streaming ? ("connected, moving data " + streaming.AccelRate + "/s", PanelStyle.Connected)
            : ("connected", PanelStyle.Connected);
        PanelStyle.Status(r, rect, t.Kind + " · " + status, colour);
    }
}
