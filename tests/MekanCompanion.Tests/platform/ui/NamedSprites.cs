using MekanCompanion.Platform.Render;

namespace MekanCompanion.Tests.Platform.Ui;

/// <summary>A sprite library that knows a few names and records each sprite it draws.</summary>
internal sealed class NamedSprites : ISpriteLibrary
{
    public HashSet<string> Names { get; } = ["coin", "tile", "gear"];

    public List<(string Name, RectF Rect, Rgba Tint)> Drawn { get; } = [];

    public bool Has(string name) => Names.Contains(name);

    public void Draw(IRenderer renderer, string name, RectF rect, Rgba tint) => Drawn.Add((name, rect, tint));
}
