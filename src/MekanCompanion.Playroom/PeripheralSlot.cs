namespace MekanCompanion.Playroom;

/// <summary>The simulated radio's view of one virtual peripheral: its link, subscription and advert timer.</summary>
internal sealed class PeripheralSlot(IVirtualPeripheral toy)
{
    public IVirtualPeripheral Toy { get; } = toy;

    public string Address { get; } = toy.Address.ToUpperInvariant();

    /// <summary>The live link, or null while the toy is not connected.</summary>
    public PeripheralLink? Link { get; set; }

    /// <summary>Whether the app asked for notifications on this link.</summary>
    public bool Subscribed { get; set; }

    /// <summary>Simulated time of this toy's next advert while scanning.</summary>
    public double NextAdvert { get; set; }
}
