namespace MekanCompanion.Platform;

/// <summary>The local wall clock: time stamps in 100-ns ticks since 1 January 0001.</summary>
public interface IWallClock
{
    /// <summary>Local time now, in ticks.</summary>
    long NowTicks { get; }

    /// <summary>Local date and time now.</summary>
    DateTime Now { get; }
}
