using MekanCompanion.Playroom;

namespace MekanCompanion.Tests.Playroom;

/// <summary>A central's end of a link: keeps every notification; a drop reports the link down as the plugin would.</summary>
internal sealed class FakeLink(IVirtualPeripheral toy) : IPeripheralLink
{
    public List<byte[]> Sent { get; } = [];

    public int Drops { get; private set; }

    public void Notify(byte[] data) => Sent.Add((byte[])data.Clone());

    public void Drop()
    {
        Drops++;
        toy.OnDisconnected();
    }

    /// <summary>Notifications of one message type, in order.</summary>
    public List<byte[]> OfType(byte type) => Sent.Where(f => f.Length > 2 && f[2] == type).ToList();
}
