namespace MekanCompanion.Playroom;

/// <summary>What a player can do with a quib in their hands.</summary>
public enum QuibGesture
{
    /// <summary>Shaken side to side for about a second.</summary>
    Shake,

    /// <summary>Held head up, then thrown upwards and caught.</summary>
    Jump,

    /// <summary>Turned head over heels once.</summary>
    Flip,

    /// <summary>Held head down, then tossed so it dives and lands.</summary>
    Dive,
}
