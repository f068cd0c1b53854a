using MekanCompanion.Core;

namespace MekanCompanion.Tests.Toy;

/// <summary>A faulty transport that keeps the array it was handed and sends it later.</summary>
internal sealed class KeepingConnection : Connection
{
    public List<byte[]> Kept { get; } = [];

    public override void gotBytes(byte[] inBytes, int count)
    {
    }

    public override bool sendPacket(PlayMessage data, byte flags) => false;

    public override bool sendPacket(byte[] data, byte flags)
    {
        Kept.Add(data);
        return true;
    }

    public override bool maySend() => true;
}
