namespace MekanCompanion.Platform;

/// <summary>The engine's frame clock. Read on the frame thread.</summary>
public interface IClock
{
    /// <summary>Seconds of frame time since start, fixed for the whole frame.</summary>
    float Time { get; }

    /// <summary>
    /// The same frame time in double precision. A float time after weeks of uptime moves in steps
    /// of a quarter second or more; timers that must stay exact (timed routines) use this one.
    /// </summary>
    double PreciseTime { get; }

    /// <summary>Duration of the current frame in seconds.</summary>
    float DeltaTime { get; }

    /// <summary>Number of frames begun so far (the first frame is frame 1).</summary>
    long FrameCount { get; }

    /// <summary>The frame rate the host aims for; 0 or less means as fast as possible.</summary>
    int TargetFrameRate { get; set; }
}
