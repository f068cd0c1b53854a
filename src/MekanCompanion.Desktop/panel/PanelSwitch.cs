/*
 * Reduces either kind of powered object to three delegates, so one control can draw and toggle
 * both. Drawing and clicking each ask isOn afresh, so the switch stores no on/off state and
 * follows changes made elsewhere.
 */
using MekanCompanion.Platform.Ui;
using MekanCompanion.Playroom;

namespace MekanCompanion.Desktop.Panel;

/// <summary>A toy's or a device's power switch: a click switches it off when it is on, on when it is off.</summary>
public sealed class PanelSwitch : UiControl
{
    private readonly Func<bool> isOn;
    private readonly Action switchOn;
    private readonly Action switchOff;

    /// <summary>
    /// Arguments are evaluated left to right, so the null check in the first one throws before
    /// device.SwitchOn is read.
    /// </summary>
    public PanelSwitch(IPoweredDevice device)
        : this(device is null ? throw new ArgumentNullException(nameof(device)) : () => device.PoweredOn, device.SwitchOn, device.SwitchOff)
    {
    }

    public PanelSwitch(VirtualToy toy)
        : this(toy is null ? throw new ArgumentNullException(nameof(toy)) : () => toy.PoweredOn, toy.SwitchOn, toy.SwitchOff)
    {
    }

    private PanelSwitch(Func<bool> isOn, Action switchOn, Action switchOff)
        : base("Power")
    {
        this.isOn = isOn;
        this.switchOn = switchOn;
        this.switchOff = switchOff;
        // Anchored to the row's right edge, 8 in and 50 wide; PanelStyle.SwitchLeft repeats both
        // numbers to cut the row's texts, so change them together.
        Pivot = AnchorMin = AnchorMax = new(1, 0);
        AnchoredPosition = new(-8, 10);
        SizeDelta = new(50, 24);
    }

    protected override bool DrawsSelf => true;

    protected override void OnPointerUp(System.Numerics.Vector2 canvasPoint, bool inside)
    {
        if (!inside)
        {
            return;
        }

        if (isOn())
        {
            switchOff();
        }
        else
        {
            switchOn();
        }
    }

    protected override void OnDraw(UiPainter painter)
    {
        ArgumentNullException.ThrowIfNull(painter);
        PanelStyle.Switch(painter.Renderer, painter.Rect, isOn(), IsHovered);
    }
}
