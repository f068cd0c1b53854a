using System.Numerics;
using MekanCompanion.Art;
using MekanCompanion.Platform.Ui;
using MekanCompanion.Playroom;

namespace MekanCompanion.Desktop.Panel;

/// <summary>
/// One of a quib's buttons in its row: the two petting buttons stroke the quib while they are held
/// over, the gestures move it when clicked while it is on. It lights up while the quib does what it
/// stands for, and looks faded while the quib is off.
/// </summary>
public sealed class PanelButton : UiControl
{
    public PanelButton(PanelControl control, VirtualQuib quib)
        : base(control.ToString())
    {
        ArgumentNullException.ThrowIfNull(quib);
        Control = control;
        Quib = quib;
        Label = control switch
        {
            PanelControl.PetLeft => "♥ Left",
            PanelControl.PetRight => "Right ♥",
            _ => control.ToString(),
        };
    }

    public PanelControl Control { get; }

    public VirtualQuib Quib { get; }

    public string Label { get; }

    private bool Pets => Control is PanelControl.PetLeft or PanelControl.PetRight;

    private int PetButton => Control == PanelControl.PetLeft ? VirtualQuib.LEFT_BUTTON : VirtualQuib.RIGHT_BUTTON;

    private QuibGesture? Gesture => Control switch
    {
        PanelControl.Shake => QuibGesture.Shake,
        PanelControl.Jump => QuibGesture.Jump,
        PanelControl.Flip => QuibGesture.Flip,
        PanelControl.Dive => QuibGesture.Dive,
        _ => null,
    };

    protected override bool DrawsSelf => true;

    protected override void OnPointerDown(Vector2 canvasPoint) => Stroke();

    protected override void OnPointerDrag(Vector2 canvasPoint)
    {
        if (IsHovered)
        {
            Stroke();
        }
    }

    protected override void OnPointerUp(Vector2 canvasPoint, bool inside)
    {
        if (inside && Gesture is { } g && Quib.PoweredOn)
        {
            Quib.Perform(g);
        }
    }

    protected override void OnDraw(UiPainter painter)
    {
        ArgumentNullException.ThrowIfNull(painter);
        var active = Pets ? Quib.IsPressed(PetButton) : Quib.Gesture is { } g && g == Gesture;
        var face = active ? PanelStyle.Accent : Pets ? ArtPalette.Rose : ArtPalette.Sky;
        PanelStyle.Button(painter.Renderer, painter.Rect, Label, face, IsHovered, IsPressed && IsHovered, Quib.PoweredOn);
    }

    private void Stroke()
    {
        if (Pets)
        {
            Quib.Pet(PetButton, PlayroomPanel.PET_LINGER_SECONDS);
        }
    }
}
