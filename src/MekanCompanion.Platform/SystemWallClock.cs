/*
 * Reads local time afresh on each access, so later values can jump backwards.
 */
namespace MekanCompanion.Platform;

/// <summary>The machine's local clock.</summary>
public sealed class SystemWallClock : IWallClock
{
#pragma warning disable RS0030 // The one place that reads the real clock.
    /// <summary>
    /// Local ticks of 100 ns, not UTC.
    /// </summary>
    public long NowTicks => DateTime.Now.Ticks;

    public DateTime Now => DateTime.Now;
#pragma warning restore RS0030
}
