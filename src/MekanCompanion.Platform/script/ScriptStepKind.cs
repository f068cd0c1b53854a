namespace MekanCompanion.Platform.Script;

/// <summary>What one step of an input script does.</summary>
public enum ScriptStepKind
{
    /// <summary>The pointer goes down at a point and comes up on the next frame.</summary>
    Click,

    /// <summary>The pointer goes down at a point and stays down.</summary>
    Press,

    /// <summary>The pointer moves to a point (a drag while it is down).</summary>
    Move,

    /// <summary>The pointer comes up, where it is or at a given point.</summary>
    Release,

    /// <summary>The mouse wheel turns.</summary>
    Wheel,

    /// <summary>A key goes down and comes up on the next frame.</summary>
    Key,

    /// <summary>A key goes down and stays down.</summary>
    KeyDown,

    /// <summary>A held key comes up.</summary>
    KeyUp,

    /// <summary>Text is typed.</summary>
    Type,

    /// <summary>A gamepad button goes down and comes up on the next frame.</summary>
    Pad,

    /// <summary>The gamepad's left stick moves to a position.</summary>
    Stick,

    /// <summary>A step of a kind the host added (<see cref="ScriptStepForm"/>).</summary>
    Host,

    /// <summary>A picture of the window is saved after the frame is drawn.</summary>
    Screenshot,

    /// <summary>The app is closed after the frame.</summary>
    Quit,
}
