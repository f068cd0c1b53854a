namespace MekanCompanion.Platform;

/// <summary>How a timed routine waits between two steps.</summary>
public enum WaitKind
{
    /// <summary>Resume in the next frame, after the per-frame work.</summary>
    NextFrame,

    /// <summary>Resume after the drawing of this frame.</summary>
    EndOfFrame,

    /// <summary>Resume in the first later frame whose frame time has reached the target.</summary>
    Seconds,

    /// <summary>Resume when another routine has finished.</summary>
    Routine,
}
