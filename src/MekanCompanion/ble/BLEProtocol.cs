using MekanCompanion.Core;

namespace MekanCompanion.Ble;

/// <summary>The BLE transport's protocol manager. (Outline; the transport fills it in.)</summary>
public class BLEProtocol : Protocol
{
    public override void init()
    {
    }

    public override void kill()
    {
    }

    public override void takeTime()
    {
    }

    public override void reset(Connection conn)
    {
    }
}
