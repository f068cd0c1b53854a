/*
 * Holds local time as one tick count, which HeadlessHost moves by the frame's duration before
 * running the scene.
 */
namespace MekanCompanion.Platform;

/// <summary>A wall clock that moves only when told, for deterministic tests.</summary>
public sealed class ManualWallClock : IWallClock
{
    private long ticks;

    public ManualWallClock(DateTime start) => ticks = start.Ticks;

    public ManualWallClock()
        : this(new DateTime(2026, 1, 1, 12, 0, 0, DateTimeKind.Local))
    {
    }

    /// <summary>
    /// An interlocked read cannot tear, even in a 32-bit process.
    /// </summary>
    public long NowTicks => Interlocked.Read(ref ticks);

    public DateTime Now => new(NowTicks, DateTimeKind.Local);

    /// <summary>
    /// A negative span moves time back.
    /// </summary>
    public void Advance(TimeSpan by) => Interlocked.Add(ref ticks, by.Ticks);

    public void Set(DateTime to) => Interlocked.Exchange(ref ticks, to.Ticks);
}
