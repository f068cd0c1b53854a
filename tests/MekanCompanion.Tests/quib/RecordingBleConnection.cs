using MekanCompanion.Ble;

namespace MekanCompanion.Tests.Quib;

/// <summary>A BLE slot that is connected from the start and keeps a copy of every frame it is sent.</summary>
internal sealed class RecordingBleConnection : BLEConnection
{
    public RecordingBleConnection(string name)
    {
        Name = name;
        state = BLEProtocol.BLE_STATE.CONNECTED;
    }

    public List<(float Time, byte[] Bytes, long Frame)> Sent { get; } = [];

    public IEnumerable<string> SentHex => Sent.Select(s => Convert.ToHexString(s.Bytes));

    /// <summary>The frames sent in frame <paramref name="frame"/>, as hex.</summary>
    public IEnumerable<string> SentIn(long frame) => Sent.Where(s => s.Frame == frame).Select(s => Convert.ToHexString(s.Bytes));

    public bool IsUp
    {
        get => state == BLEProtocol.BLE_STATE.CONNECTED;
        set => state = value ? BLEProtocol.BLE_STATE.CONNECTED : BLEProtocol.BLE_STATE.CONNECTING;
    }

    public override bool sendPacket(byte[] data, byte flags)
    {
        Sent.Add((MekanCompanion.Platform.Engine.Clock.Time, data.ToArray(), MekanCompanion.Platform.Engine.Clock.FrameCount));
        return true;
    }
}
