using MekanCompanion.Quib;
using MekanCompanion.Toy;

namespace MekanCompanion.App.Scripting;

/// <summary>What the console keeps for one link: whether it watches, what it waits for, and the motors it started.</summary>
internal sealed class ConsoleSession(ConsoleConnection link)
{
    public ConsoleConnection Link { get; } = link;

    public bool Watching { get; set; }

    /// <summary>Frame time at which a wait ends and the next line is read; below 0 while nothing waits.</summary>
    public float WaitUntil { get; set; } = -1;

    /// <summary>Mekans whose motors this link started; they stop when it drops.</summary>
    public HashSet<DevController> Mekans { get; } = [];

    /// <summary>Quibs this link moved or lit; they stop when it drops.</summary>
    public HashSet<QuibController> Quibs { get; } = [];

    /// <summary>When a timed drive of each mekan ends.</summary>
    public Dictionary<DevController, float> DriveEnds { get; } = [];

    /// <summary>When a timed head turn of each mekan ends.</summary>
    public Dictionary<DevController, float> HeadEnds { get; } = [];
}
