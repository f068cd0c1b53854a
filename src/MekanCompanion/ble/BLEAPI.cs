namespace MekanCompanion.Ble;

/// <summary>The process-wide wrapper over the BLE plugin.</summary>
public sealed class BLEAPI
{
    private static readonly Lazy<BLEAPI> Single = new(() => new BLEAPI());

    private BLEAPI()
    {
    }

    public static BLEAPI instance => Single.Value;

    /// <summary>Handles one callback text of the plugin, by message number.</summary>
    public void BLEMessageReceived(int mtype, string msg)
    {
    }

    /// <summary>Handles one value notification: address, characteristic, Base64 payload.</summary>
    public void BLEDataReceived(string address, string characteristic, string base64)
    {
    }

    /// <summary>Names the screen object that receives the plugin's engine messages.</summary>
    public void SetReceiverObject(string objectName)
    {
    }
}
