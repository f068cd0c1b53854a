namespace MekanCompanion.Tests.BlueZ;

/// <summary>A test on a message bus of its own: skipped, with the reason, where dbus-daemon is not installed.</summary>
public sealed class PrivateBusFactAttribute : FactAttribute
{
    public PrivateBusFactAttribute()
    {
        if (PrivateBus.DaemonPath() is null)
        {
            Skip = "dbus-daemon is not installed: the private-bus tests need it; .ci/run installs it";
        }
    }
}
