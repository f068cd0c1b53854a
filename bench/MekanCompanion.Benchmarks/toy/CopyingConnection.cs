using MekanCompanion.Core;

namespace MekanCompanion.Benchmarks.Toy;

/// <summary>A transport that copies each packet into a fixed buffer before returning, as the shared templates require.</summary>
internal sealed class CopyingConnection : Connection
{
    private readonly byte[] last = new byte[32];

    public int Count { get; private set; }

    public override void gotBytes(byte[] inBytes, int count)
    {
    }

    public override bool sendPacket(PlayMessage data, byte flags) => false;

    public override bool sendPacket(byte[] data, byte flags)
    {
        data.CopyTo(last, 0);
        Count++;
        return true;
    }

    public override bool maySend() => true;
}
