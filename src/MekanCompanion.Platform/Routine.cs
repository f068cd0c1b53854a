namespace MekanCompanion.Platform;

/// <summary>
/// A step-wise routine owned by one screen object and resumed by the frame loop.
/// Each step ends by yielding a <see cref="Wait"/>.
/// </summary>
public sealed class Routine
{
    /// <summary>
    /// A wait that ends within this of a frame's time ends in that frame: frame durations and waits
    /// are floats, and their sums must not slip a routine to the next frame by a rounding.
    /// </summary>
    private const double DueTolerance = 1e-5;

    private readonly IEnumerator<Wait> steps;
    private List<Routine>? waiters;

    internal Routine(ScreenObject owner, IEnumerator<Wait> steps, string? name)
    {
        Owner = owner;
        this.steps = steps;
        Name = name;
    }

    public ScreenObject Owner { get; }

    public string? Name { get; }

    /// <summary>True once the routine ran to its end or was stopped.</summary>
    public bool IsDone { get; private set; }

    internal Wait Pending { get; private set; }

    internal long ResumeFrame { get; private set; }

    internal double ResumeTime { get; private set; }

    /// <summary>Runs steps until the routine waits or ends.</summary>
    internal void Step(Scene scene)
    {
        if (IsDone)
        {
            return;
        }

        bool more;
        try
        {
            more = steps.MoveNext();
        }
#pragma warning disable CA1031 // A failing routine must not take the frame loop down.
        catch (Exception e)
#pragma warning restore CA1031
        {
            Log.Error("Routine " + (Name ?? "(unnamed)") + " of " + Owner.ObjectName + " failed: " + e);
            more = false;
        }

        if (!more)
        {
            Finish(scene);
            return;
        }

        Pending = steps.Current;
        ResumeFrame = scene.Clock.FrameCount + 1;
        ResumeTime = scene.Clock.PreciseTime + Pending.Seconds;
        if (Pending.Kind == WaitKind.Routine)
        {
            var other = Pending.Other;
            if (other is null || other.IsDone)
            {
                // Nothing to wait for: go on at once.
                Step(scene);
            }
            else
            {
                (other.waiters ??= []).Add(this);
            }
        }
        else if (Pending.Kind == WaitKind.EndOfFrame && scene.Phase is FramePhase.EndOfFrame or FramePhase.Idle)
        {
            // Already past this frame's end (or between frames): wait for the next one.
            ResumeFrame = scene.Clock.FrameCount + 1;
        }
        else if (Pending.Kind == WaitKind.EndOfFrame)
        {
            ResumeFrame = scene.Clock.FrameCount;
        }
    }

    /// <summary>True when this routine is due in the given phase of the current frame.</summary>
    internal bool IsDue(Scene scene, FramePhase phase)
    {
        if (IsDone)
        {
            return false;
        }

        var frame = scene.Clock.FrameCount;
        return Pending.Kind switch
        {
            WaitKind.NextFrame => phase == FramePhase.Routines && frame >= ResumeFrame,
            WaitKind.Seconds => phase == FramePhase.Routines && frame >= ResumeFrame && scene.Clock.PreciseTime >= ResumeTime - DueTolerance,
            WaitKind.EndOfFrame => phase == FramePhase.EndOfFrame && frame >= ResumeFrame,
            _ => false,
        };
    }

    internal void Stop(Scene scene) => Finish(scene);

    private void Finish(Scene scene)
    {
        if (IsDone)
        {
            return;
        }

        IsDone = true;
        scene.Forget(this);
        var w = waiters;
        waiters = null;
        if (w is null)
        {
            return;
        }

        // Waiters resume in the frame this routine ended; a waiter whose owner was hidden is being
        // stopped too and must not take another step.
        foreach (var r in w)
        {
            if (!r.IsDone && r.Owner.IsShown)
            {
                r.Step(scene);
            }
        }
    }
}
