using System.Numerics;

namespace MekanCompanion.Platform.Script;

/// <summary>
/// One timed step of an input script: what happens on which frame, and the line it came from.
/// Only the fields its kind uses are set.
/// </summary>
public sealed record ScriptStep(long Frame, ScriptStepKind Kind, int Line)
{
    /// <summary>The pointer position (click, press, move, release with a point) or the stick position.</summary>
    public Vector2? Position { get; init; }

    public Key Key { get; init; }

    public GamepadButton Button { get; init; }

    /// <summary>Wheel movement.</summary>
    public float Amount { get; init; }

    /// <summary>Typed text, the screenshot file, or the subject of a host step.</summary>
    public string Text { get; init; } = string.Empty;

    /// <summary>The kind of a host step.</summary>
    public ScriptStepForm? Form { get; init; }

    /// <summary>What a host step does to its subject, word by word.</summary>
    public IReadOnlyList<string> Words { get; init; } = [];
}
