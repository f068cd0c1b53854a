using MekanCompanion.Core;
using MekanCompanion.Playroom;

namespace MekanCompanion.Tests.Playroom;

/// <summary>A connection whose sends land straight on a virtual toy's write characteristic, as a copy.</summary>
internal sealed class ToyConnection(IVirtualPeripheral toy) : Connection
{
    public override bool Connected => true;

    public override void gotBytes(byte[] inBytes, int count)
    {
    }

    public override bool sendPacket(PlayMessage data, byte flags) => false;

    public override bool sendPacket(byte[] data, byte flags)
    {
        toy.OnWrite(ToyBench<VirtualMekan>.WriteUuid, (byte[])data.Clone());
        return true;
    }

    public override bool maySend() => true;
}
