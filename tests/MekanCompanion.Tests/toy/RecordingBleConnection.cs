using MekanCompanion.Ble;
using MekanCompanion.Core;

namespace MekanCompanion.Tests.Toy;

/// <summary>A BLE slot whose peer name and link state the test sets, recording a copy of every packet it sends.</summary>
internal sealed class RecordingBleConnection : BLEConnection
{
    private string peerName = string.Empty;

    public RecordingBleConnection(string name) => Name = name;

    public List<byte[]> Sent { get; } = [];

    public IReadOnlyList<string> SentHex => Sent.Select(Convert.ToHexString).ToArray();

    public bool IsConnected { get; set; } = true;

    public override bool Connected => IsConnected;

    public override string deviceName
    {
        get => peerName;
        set => peerName = value;
    }

    public override bool sendPacket(byte[] data, byte flags)
    {
        Sent.Add(data.ToArray());
        return true;
    }

    public override bool sendPacket(PlayMessage data, byte flags) => false;

    public override bool maySend() => IsConnected;
}
