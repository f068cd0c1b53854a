using MekanCompanion.Platform.Render;
using MekanCompanion.Playroom;

namespace MekanCompanion.Desktop.Panel;

/// <summary>A classic serial module's row in the panel's list (panel design units, scrolled).</summary>
public readonly record struct ClassicRow(VirtualClassicDevice Device, RectF Rect)
{
    /// <summary>Its power switch, where a toy row has its own.</summary>
    public RectF Power => new(Rect.Right - 8 - 50, Rect.Y + 10, 50, 24);
}
