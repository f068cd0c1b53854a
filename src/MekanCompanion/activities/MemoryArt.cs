namespace MekanCompanion.Activities;

/// <summary>
/// The pictures and sounds of the memory game, by their names in the art's libraries (the system
/// library cannot see the art, so the names are written here and a test holds them to the catalogue).
/// </summary>
public static class MemoryArt
{
    public const string Red = "Memory.Red";
    public const string Blue = "Memory.Blue";
    public const string Both = "Memory.Both";
    public const string Timer = "Memory.Timer";
    public const string Trail = "Memory.Trail";
    public const string Correct = "Mark.Correct";
    public const string Wrong = "Mark.Wrong";
    public const string Logo = "Activity.Memory";

    public const string TRed = "Memory.T.Red";
    public const string TBlue = "Memory.T.Blue";
    public const string TBoth = "Memory.T.Both";

    public const string KXRed = "Memory.KX.Red";
    public const string KXBlue = "Memory.KX.Blue";
    public const string KXBoth = "Memory.KX.Both";

    public const string WatchMusic = "MemoryWatch";
    public const string TestMusic = "MemoryTest";
    public const string TimerTick = "TimerTick";
    public const string EndSting = "EndSting";

    /// <summary>Every picture named here, for the catalogue check.</summary>
    public static IReadOnlyList<string> Sprites { get; } =
        [Red, Blue, Both, Timer, Trail, Correct, Wrong, Logo, TRed, TBlue, TBoth, KXRed, KXBlue, KXBoth];

    /// <summary>Every sound named here.</summary>
    public static IReadOnlyList<string> Clips { get; } = [WatchMusic, TestMusic, TimerTick, EndSting];
}
