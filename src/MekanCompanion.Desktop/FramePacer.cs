using System.Diagnostics;

namespace MekanCompanion.Desktop;

/// <summary>
/// Real frame time for the desktop loop: how long each frame lasted, how long its work took, and
/// the wait that holds the loop to the target frame rate.
/// </summary>
internal sealed class FramePacer
{
    /// <summary>
    /// Longest frame the app is told about. After a stall (the window dragged, the machine asleep)
    /// timers move on by this much rather than leaping over everything at once.
    /// </summary>
    public const float MAX_FRAME_SECONDS = 1f / 3;

    private long lastStart;
    private long frameStart;
    private long deadline;

    /// <summary>Starts a frame; returns the seconds since the last one began (one period for the first).</summary>
    public float BeginFrame(int targetFrameRate)
    {
        frameStart = Stopwatch.GetTimestamp();
        var seconds = lastStart == 0
            ? 1f / (targetFrameRate > 0 ? targetFrameRate : 60)
            : (float)Stopwatch.GetElapsedTime(lastStart, frameStart).TotalSeconds;
        lastStart = frameStart;
        return Math.Min(seconds, MAX_FRAME_SECONDS);
    }

    /// <summary>Ends a frame: returns how long its work took in milliseconds, then waits for the next frame's turn.</summary>
    public double EndFrame(int targetFrameRate)
    {
        var now = Stopwatch.GetTimestamp();
        var work = Stopwatch.GetElapsedTime(frameStart, now).TotalMilliseconds;
        if (targetFrameRate <= 0)
        {
            deadline = 0;
            return work;
        }

        var period = Stopwatch.Frequency / targetFrameRate;

        // Keep a steady cadence; after falling behind by more than a frame, start afresh instead of racing.
        deadline = deadline == 0 || now - deadline > period ? now + period - (now - frameStart) : deadline + period;
        WaitUntil(deadline);
        return work;
    }

    private static void WaitUntil(long target)
    {
        var remaining = target - Stopwatch.GetTimestamp();
        var coarse = TimeSpan.FromTicks(remaining * TimeSpan.TicksPerSecond / Stopwatch.Frequency) - TimeSpan.FromMilliseconds(1);
        if (coarse > TimeSpan.Zero)
        {
            Thread.Sleep(coarse);
        }

        while (Stopwatch.GetTimestamp() < target)
        {
            Thread.Yield();
        }
    }
}
