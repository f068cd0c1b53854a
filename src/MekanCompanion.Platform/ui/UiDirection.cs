namespace MekanCompanion.Platform.Ui;

/// <summary>The way a stack lays its children out.</summary>
public enum UiDirection
{
    /// <summary>Top to bottom.</summary>
    Vertical,

    /// <summary>Left to right.</summary>
    Horizontal,
}
