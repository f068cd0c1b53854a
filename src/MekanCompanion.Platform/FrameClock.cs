namespace MekanCompanion.Platform;

/// <summary>
/// The frame clock that hosts advance: the desktop host with real elapsed time,
/// tests with chosen frame durations.
/// </summary>
public sealed class FrameClock : IClock
{
    private double time;

    /// <summary>A clock whose time starts at <paramref name="startSeconds"/>, as after that much uptime.</summary>
    public FrameClock(double startSeconds = 0)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(startSeconds);
        time = startSeconds;
    }

    public float Time => (float)time;

    public double PreciseTime => time;

    public float DeltaTime { get; private set; }

    public long FrameCount { get; private set; }

    public int TargetFrameRate { get; set; } = 30;

    /// <summary>Begins a new frame that lasts <paramref name="deltaSeconds"/>.</summary>
    public void BeginFrame(float deltaSeconds)
    {
        if (deltaSeconds < 0 || float.IsNaN(deltaSeconds))
        {
            throw new ArgumentOutOfRangeException(nameof(deltaSeconds), "A frame cannot last less than zero seconds.");
        }

        DeltaTime = deltaSeconds;
        time += deltaSeconds;
        FrameCount++;
    }
}
