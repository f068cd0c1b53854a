namespace MekanCompanion.Platform.Script;

/// <summary>A parsed input script: its steps in the order they are played.</summary>
public sealed class InputScript
{
    public InputScript(string name, IReadOnlyList<ScriptStep> steps)
    {
        Name = name;
        Steps = steps;
    }

    /// <summary>Where the script came from (its file name), for messages.</summary>
    public string Name { get; }

    /// <summary>Steps by frame; steps of one frame keep their order in the file.</summary>
    public IReadOnlyList<ScriptStep> Steps { get; }

    /// <summary>The frame of the last step, or 0 for an empty script.</summary>
    public long LastFrame => Steps.Count == 0 ? 0 : Steps[^1].Frame;
}
