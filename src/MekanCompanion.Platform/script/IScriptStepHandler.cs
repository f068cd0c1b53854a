namespace MekanCompanion.Platform.Script;

/// <summary>Checks and does the steps of one kind the host added to the script language.</summary>
public interface IScriptStepHandler
{
    /// <summary>The kind of step handled.</summary>
    ScriptStepForm Form { get; }

    /// <summary>Checks a step before the script starts: null when it can be done, otherwise why not.</summary>
    string? Check(string subject, IReadOnlyList<string> words);

    /// <summary>Does a step on the frame thread, before the frame: null when done, otherwise why not.</summary>
    string? Perform(string subject, IReadOnlyList<string> words);
}
