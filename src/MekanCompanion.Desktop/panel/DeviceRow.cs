using MekanCompanion.Platform.Render;
using MekanCompanion.Playroom;

namespace MekanCompanion.Desktop.Panel;

/// <summary>A device's row in the panel's list, after the toys (panel design units, scrolled).</summary>
public readonly record struct DeviceRow(IPoweredDevice Device, RectF Rect)
{
    /// <summary>Its power switch, where a toy row has its own.</summary>
    public RectF Power => new(Rect.Right - 8 - 50, Rect.Y + 10, 50, 24);

    /// <summary>The picture at its start: for a motion sensor, the handle to turn it by.</summary>
    public RectF Picture => new(Rect.X + 6, Rect.Y + 6, 32, 32);
}
