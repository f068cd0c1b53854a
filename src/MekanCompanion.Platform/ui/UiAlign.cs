namespace MekanCompanion.Platform.Ui;

/// <summary>Where children sit on an axis of their container when they do not fill it.</summary>
public enum UiAlign
{
    /// <summary>At the start (left or top).</summary>
    Start,

    /// <summary>In the middle.</summary>
    Center,

    /// <summary>At the end (right or bottom).</summary>
    End,

    /// <summary>Across the whole axis (for the cross axis of a stack; on its main axis, as <see cref="Start"/>).</summary>
    Stretch,
}
