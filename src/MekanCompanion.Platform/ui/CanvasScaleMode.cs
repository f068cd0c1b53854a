namespace MekanCompanion.Platform.Ui;

/// <summary>How the reference canvas is fitted into the window.</summary>
public enum CanvasScaleMode
{
    /// <summary>
    /// The canvas keeps the reference size and is scaled uniformly to fit inside the window,
    /// centred, with bars on the two sides the window has to spare.
    /// </summary>
    Letterbox,

    /// <summary>
    /// The canvas fills the window: its scale follows the window's width, its height, or a blend of
    /// the two (<see cref="UiRoot.MatchWidthOrHeight"/>), and its size in canvas units follows the
    /// window's shape.
    /// </summary>
    MatchWidthOrHeight,

    /// <summary>
    /// The canvas fills the window without cutting anything: it is scaled by the smaller of the two
    /// ratios, keeps the reference size on the window's tighter side and grows on the other.
    /// </summary>
    Expand,
}
