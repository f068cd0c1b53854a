using MekanCompanion.Core;

namespace MekanCompanion.Tests.Core;

/// <summary>A connection whose link state is set by the test and which records what it is asked to send.</summary>
internal class FakeConnection : Connection
{
    public FakeConnection(string name, string label = "", NodeType nodeType = NodeType.NODE_LOCAL)
    {
        Name = name;
        connectionType = label;
        this.nodeType = nodeType;
    }

    public bool IsConnected { get; set; }

    public bool MaySend { get; set; } = true;

    public bool SendResult { get; set; } = true;

    public List<PlayMessage> SentMessages { get; } = [];

    public List<byte[]> SentBytes { get; } = [];

    public override bool Connected => IsConnected;

    public override void gotBytes(byte[] inBytes, int count)
    {
    }

    public override bool sendPacket(PlayMessage data, byte flags)
    {
        SentMessages.Add(data);
        return SendResult;
    }

    public override bool sendPacket(byte[] data, byte flags)
    {
        SentBytes.Add(data);
        return SendResult;
    }

    public override bool maySend() => MaySend;

    /// <summary>Attaches the connection to <paramref name="p"/>, as a protocol does when it takes a connection on.</summary>
    public void AttachTo(Protocol p) => protocol = p;
}
