namespace MekanCompanion.Tests.Ip;

/// <summary>A test in a network namespace of its own: skipped only where the tools to make one are not installed.</summary>
public sealed class NamespaceFactAttribute : FactAttribute
{
    public NamespaceFactAttribute()
    {
        if (!NetworkNamespace.Available || !ExternalPeer.IsInstalled("python3"))
        {
            Skip = "unshare, nsenter, ip or python3 is missing; .ci/run installs util-linux, iproute2 and python3";
        }
    }
}
