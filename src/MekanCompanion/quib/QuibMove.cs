namespace MekanCompanion.Quib;

/// <summary>A gesture the controller read from the quib's accelerometer history and reacted to.</summary>
public enum QuibMove
{
    None,
    Shake,
    Jump,
    Flip,
    Dive,
}
