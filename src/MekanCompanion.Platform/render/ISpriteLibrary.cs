namespace MekanCompanion.Platform.Render;

/// <summary>Named pictures that pictures and buttons refer to; the art library draws them procedurally.</summary>
public interface ISpriteLibrary
{
    /// <summary>True when a sprite of this name exists.</summary>
    bool Has(string name);

    /// <summary>Draws the sprite fitted into <paramref name="rect"/>, tinted.</summary>
    void Draw(IRenderer renderer, string name, RectF rect, Rgba tint);
}
