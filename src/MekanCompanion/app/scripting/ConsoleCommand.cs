namespace MekanCompanion.App.Scripting;

/// <summary>
/// One parsed console line: the verb, the toy it names (a slot number or a name; none for every
/// connected toy of its kind), its whole numbers in the order the line gives them, and its seconds
/// (0 when it gives none).
/// </summary>
public sealed record ConsoleCommand(ConsoleVerb Verb, string? Toy, IReadOnlyList<int> Numbers, float Seconds)
{
    /// <summary>A quib command names a quib; every other toy command names a mekan.</summary>
    public bool ForQuib => Verb is ConsoleVerb.QuibPet or ConsoleVerb.QuibBob or ConsoleVerb.QuibLed or ConsoleVerb.QuibStop;

    /// <summary>Whether it moves, lights or sounds a toy (what the app's rest while paused holds back); stopping never does.</summary>
    public bool Acts => Verb is not (ConsoleVerb.Help or ConsoleVerb.List or ConsoleVerb.Connect or ConsoleVerb.Watch or ConsoleVerb.Unwatch
        or ConsoleVerb.Wait or ConsoleVerb.Stop or ConsoleVerb.LightsOff or ConsoleVerb.QuibStop);
}
