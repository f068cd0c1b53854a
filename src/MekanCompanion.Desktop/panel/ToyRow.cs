using MekanCompanion.Platform.Render;

namespace MekanCompanion.Desktop.Panel;

/// <summary>A toy's row in the panel's list (panel design units, scrolled).</summary>
public readonly record struct ToyRow(NamedToy Toy, RectF Rect);
