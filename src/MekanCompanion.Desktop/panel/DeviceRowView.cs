using MekanCompanion.Platform.Render;
using MekanCompanion.Platform.Ui;
using MekanCompanion.Playroom;

namespace MekanCompanion.Desktop.Panel;

/// <summary>
/// A device's row in the panel's list, after the toys: a classic serial module or a motion sensor
/// (whose picture is a handle to turn it by), with its power switch where a toy row has its own.
/// </summary>
public sealed class DeviceRowView : UiElement
{
    public DeviceRowView(IPoweredDevice device)
        : base(device?.Name ?? string.Empty)
    {
        ArgumentNullException.ThrowIfNull(device);
        Device = device;
        SizeDelta = new(0, ToyRowView.MEKAN_HEIGHT);
        Power = Add(new PanelSwitch(device));
        Handle = device is VirtualMotionSensor sensor ? Add(new TurnHandle(sensor)) : null;
    }

    public IPoweredDevice Device { get; }

    public PanelSwitch Power { get; }

    /// <summary>The handle over a motion sensor's picture; null for other devices.</summary>
    public TurnHandle? Handle { get; }

    protected override bool DrawsSelf => true;

    /// <summary>Where a row's picture sits at its start.</summary>
    public static RectF Picture(RectF row) => new(row.X + 6, row.Y + 6, 32, 32);

    protected override void OnDraw(UiPainter painter)
    {
        ArgumentNullException.ThrowIfNull(painter);
        switch (Device)
        {
            case VirtualClassicDevice classic:
                ClassicRowPainter.Draw(painter.Renderer, painter.Rect, classic);
                break;
            case VirtualMotionSensor sensor:
                MotionRowPainter.Draw(painter.Renderer, painter.Rect, sensor, Handle is { IsPressed: true });
                break;
        }
    }
}
