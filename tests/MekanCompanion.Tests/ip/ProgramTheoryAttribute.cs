namespace MekanCompanion.Tests.Ip;

/// <summary>A table of cases against a program that is not ours, skipped only where it is not installed.</summary>
public sealed class ProgramTheoryAttribute : TheoryAttribute
{
    public ProgramTheoryAttribute(string program)
    {
        if (!ExternalPeer.IsInstalled(program))
        {
            Skip = program + " is not installed; .ci/run installs it";
        }
    }
}
