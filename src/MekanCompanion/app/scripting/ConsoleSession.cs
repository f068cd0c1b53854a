using MekanCompanion.Quib;
using MekanCompanion.Toy;

namespace MekanCompanion.App.Scripting;

/// <summary>What the console keeps for one link: whether it watches, what it waits for, and the motors it started.</summary>
internal sealed class ConsoleSession(ConsoleConnection link)
{
    public ConsoleConnection Link { get; } = link;

    public bool Watching { get; set; }

    /// <summary>A command that answers later (a wait, a connect): asked every frame, it gives its answer once it has one; the link's later lines wait for it.</summary>
    public Func<string?>? Pending { get; set; }

    /// <summary>Mekans whose motors this link started; they stop when it drops.</summary>
    public HashSet<DevController> Mekans { get; } = [];

    /// <summary>Quibs this link moved or lit; they stop when it drops.</summary>
    public HashSet<QuibController> Quibs { get; } = [];

    /// <summary>When a timed drive of each mekan ends.</summary>
    public Dictionary<DevController, float> DriveEnds { get; } = [];

    /// <summary>When a timed head turn of each mekan ends.</summary>
    public Dictionary<DevController, float> HeadEnds { get; } = [];
}
