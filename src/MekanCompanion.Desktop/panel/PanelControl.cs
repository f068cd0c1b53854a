namespace MekanCompanion.Desktop.Panel;

/// <summary>What a spot of the playroom panel does when it is pressed.</summary>
public enum PanelControl
{
    /// <summary>Shows the toy's frames in the log.</summary>
    Select,

    /// <summary>The power switch: switches the toy on or off.</summary>
    Power,

    /// <summary>Strokes the quib's left button while held.</summary>
    PetLeft,

    /// <summary>Strokes the quib's right button while held.</summary>
    PetRight,
    Shake,
    Jump,
    Flip,
    Dive,
}
