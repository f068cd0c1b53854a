namespace MekanCompanion.Platform.Ui;

/// <summary>Vertical placement of text lines in their box.</summary>
public enum TextVerticalAlign
{
    Top,
    Middle,
    Bottom,
}
