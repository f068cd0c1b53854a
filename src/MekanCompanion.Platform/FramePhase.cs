namespace MekanCompanion.Platform;

/// <summary>The phases of one frame, in the order the scene runs them.</summary>
public enum FramePhase
{
    /// <summary>Between frames.</summary>
    Idle,

    /// <summary>Engine messages and work handed over from other threads.</summary>
    Messages,

    /// <summary>Input is read and handed to the user interface.</summary>
    Input,

    /// <summary>Every shown object's per-frame work, in creation order.</summary>
    Update,

    /// <summary>Routines waiting a frame or a number of seconds.</summary>
    Routines,

    /// <summary>Drawing.</summary>
    Draw,

    /// <summary>Routines waiting for the end of the frame.</summary>
    EndOfFrame,
}
