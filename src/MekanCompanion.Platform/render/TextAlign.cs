namespace MekanCompanion.Platform.Render;

/// <summary>Horizontal alignment of text in its box.</summary>
public enum TextAlign
{
    Left,
    Center,
    Right,
}
