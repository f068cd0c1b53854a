namespace MekanCompanion.Tests.Classic;

/// <summary>A test over a socat pseudo-terminal pair with a Python peer: skipped, with the reason, where either is not installed.</summary>
public sealed class SerialFactAttribute : FactAttribute
{
    public SerialFactAttribute()
    {
        if (SocatPair.ProgramPath("socat") is null || SocatPair.ProgramPath("python3") is null)
        {
            Skip = "socat and python3 are needed for the serial link tests; .ci/run installs them";
        }
    }
}
