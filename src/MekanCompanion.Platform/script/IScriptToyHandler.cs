namespace MekanCompanion.Platform.Script;

/// <summary>
/// Does the toy steps of a script (<c>toy NAME ACTION...</c>), for instance switching a virtual
/// toy off. The playroom provides one; without it scripts cannot contain toy steps.
/// </summary>
public interface IScriptToyHandler
{
    /// <summary>Checks a step before the script starts: null when it can be done, otherwise why not.</summary>
    string? Check(string toy, IReadOnlyList<string> action);

    /// <summary>Does a step on the frame thread, before the frame: null when done, otherwise why not.</summary>
    string? Perform(string toy, IReadOnlyList<string> action);
}
