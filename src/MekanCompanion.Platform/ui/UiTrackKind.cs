namespace MekanCompanion.Platform.Ui;

/// <summary>How a grid's row or column gets its size.</summary>
public enum UiTrackKind
{
    /// <summary>A fixed number of canvas units.</summary>
    Fixed,

    /// <summary>A share of the room the fixed and auto-sized tracks leave.</summary>
    Fraction,

    /// <summary>As large as the largest child in it asks for (children spanning one track).</summary>
    Auto,
}
