namespace MekanCompanion.Tests.Ip;

/// <summary>A test against a program that is not ours: skipped, with the reason, only where it is not installed.</summary>
public sealed class ProgramFactAttribute : FactAttribute
{
    public ProgramFactAttribute(string program)
    {
        if (!ExternalPeer.IsInstalled(program))
        {
            Skip = program + " is not installed; .ci/run installs it";
        }
    }
}
