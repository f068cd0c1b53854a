namespace MekanCompanion.Platform.Script;

/// <summary>A script line that cannot be read or a step that cannot be done, with where it is.</summary>
public sealed class ScriptException : Exception
{
    public ScriptException(string scriptName, int line, string reason)
        : base(scriptName + ":" + line + ": " + reason)
    {
        ScriptName = scriptName;
        Line = line;
        Reason = reason;
    }

    public ScriptException()
        : this("script", 0, "the script cannot be played")
    {
    }

    public ScriptException(string message)
        : base(message) => Reason = message;

    public ScriptException(string message, Exception innerException)
        : base(message, innerException) => Reason = message;

    /// <summary>The script's file name, or another label for where its text came from.</summary>
    public string ScriptName { get; } = "script";

    /// <summary>The line number, from 1; 0 when the fault is not on one line.</summary>
    public int Line { get; }

    /// <summary>Why, without the place.</summary>
    public string Reason { get; }
}
