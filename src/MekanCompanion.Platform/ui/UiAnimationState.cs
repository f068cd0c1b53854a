namespace MekanCompanion.Platform.Ui;

/// <summary>
/// One named state of a <see cref="UiAnimator"/>: the sprites it shows in turn, how long it runs,
/// whether it loops, which state follows when it ends, and an optional pose that moves, turns or
/// fades the animated element (or what is inside it) every frame while the state runs.
/// </summary>
public sealed class UiAnimationState
{
    public UiAnimationState(string name, params string[] frames)
    {
        ArgumentNullException.ThrowIfNull(frames);
        Name = name;
        Frames = frames;
    }

    public string Name { get; }

    /// <summary>Sprite names shown in turn; none for a state that only poses.</summary>
    public IReadOnlyList<string> Frames { get; }

    public float FramesPerSecond { get; init; } = 12f;

    /// <summary>Length in seconds; 0 takes the length of the frames (or never ends, with one frame or none).</summary>
    public float Duration { get; init; }

    /// <summary>Starts over at the end instead of stopping (and moving to <see cref="Next"/>).</summary>
    public bool Loop { get; init; }

    /// <summary>The state entered when this one has run its length, unless it loops.</summary>
    public string? Next { get; init; }

    /// <summary>Called every frame while the state runs, after the time has advanced.</summary>
    public Action<UiAnimator>? Pose { get; init; }

    /// <summary>The state's length in seconds; 0 when it runs until something else is played.</summary>
    public float Length => Duration > 0f ? Duration : Frames.Count > 1 && FramesPerSecond > 0f ? Frames.Count / FramesPerSecond : 0f;
}
