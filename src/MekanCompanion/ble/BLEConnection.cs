using MekanCompanion.Core;

namespace MekanCompanion.Ble;

/// <summary>One BLE connection slot. (Outline; the transport fills it in.)</summary>
public class BLEConnection : Connection
{
    /// <summary>Attaches the slot to its protocol.</summary>
    public void init(BLEProtocol p) => protocol = p;

    public override void gotBytes(byte[] inBytes, int count)
    {
    }

    public override bool sendPacket(PlayMessage data, byte flags) => false;

    public override bool sendPacket(byte[] data, byte flags) => false;

    public override bool maySend() => false;
}
