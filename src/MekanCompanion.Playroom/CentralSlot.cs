namespace MekanCompanion.Playroom;

/// <summary>The simulated radio's view of one virtual central: its link and the app characteristics it subscribed to.</summary>
internal sealed class CentralSlot(IVirtualCentral central)
{
    public IVirtualCentral Central { get; } = central;

    /// <summary>The live link, or null while the central is not connected.</summary>
    public CentralLink? Link { get; set; }

    public HashSet<string> Subscriptions { get; } = new(StringComparer.OrdinalIgnoreCase);
}
