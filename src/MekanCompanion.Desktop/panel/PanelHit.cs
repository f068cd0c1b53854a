using MekanCompanion.Platform.Render;

namespace MekanCompanion.Desktop.Panel;

/// <summary>A pressable spot of the panel: what it does, to which toy, and where it is (panel design units).</summary>
public readonly record struct PanelHit(PanelControl Control, NamedToy Toy, RectF Rect)
{
    public bool Same(PanelHit? other) => other is { } o && o.Control == Control && ReferenceEquals(o.Toy.Toy, Toy.Toy);
}
