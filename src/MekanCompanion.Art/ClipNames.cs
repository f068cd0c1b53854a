namespace MekanCompanion.Art;

/// <summary>
/// Names of the synthesised sounds the resource provider answers to. Toy voices are named
/// "Mekan.Sound.id", "Mekan.Group.group.index" and "Quib.Sound.id".
/// </summary>
public static class ClipNames
{
    public const string MainMusic = "MainMusic";
    public const string DanceTrack0 = "DanceTrack0";
    public const string DanceTrack1 = "DanceTrack1";
    public const string DanceTrack2 = "DanceTrack2";
    public const string MemoryWatch = "MemoryWatch";
    public const string MemoryTest = "MemoryTest";
    public const string RaceWait = "RaceWait";
    public const string RaceGame = "RaceGame";
    public const string ButtonClick = "ButtonClick";
    public const string CoinFlip = "CoinFlip";

    /// <summary>A one-second tick-tock that loops under the memory game's timer.</summary>
    public const string TimerTick = "TimerTick";

    /// <summary>The memory game's time-is-up sting.</summary>
    public const string EndSting = "EndSting";

    public const string MekanSoundPrefix = "Mekan.Sound.";
    public const string MekanGroupPrefix = "Mekan.Group.";
    public const string QuibSoundPrefix = "Quib.Sound.";

    public static string MekanSound(int id) => MekanSoundPrefix + id;

    public static string MekanGroup(int group, int index) => MekanGroupPrefix + group + "." + index;

    public static string QuibSound(int id) => QuibSoundPrefix + id;
}
