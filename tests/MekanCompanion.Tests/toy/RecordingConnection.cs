using MekanCompanion.Core;

namespace MekanCompanion.Tests.Toy;

/// <summary>
/// A connection that keeps a copy of every packet it is asked to send, as a well-behaved transport
/// does, and the array it was handed, to tell which template a command used.
/// </summary>
internal class RecordingConnection : Connection
{
    public RecordingConnection(string name = "toy") => Name = name;

    public List<byte[]> Sent { get; } = [];

    public List<byte[]> Handed { get; } = [];

    public bool IsConnected { get; set; } = true;

    public override bool Connected => IsConnected;

    /// <summary>The sent packets as upper-case hex without separators, oldest first.</summary>
    public IReadOnlyList<string> SentHex => Sent.Select(Convert.ToHexString).ToArray();

    public override void gotBytes(byte[] inBytes, int count)
    {
    }

    public override bool sendPacket(PlayMessage data, byte flags) => false;

    public override bool sendPacket(byte[] data, byte flags)
    {
        Handed.Add(data);
        Sent.Add(data.ToArray());
        return true;
    }

    public override bool maySend() => IsConnected;

    public void Clear()
    {
        Sent.Clear();
        Handed.Clear();
    }
}
