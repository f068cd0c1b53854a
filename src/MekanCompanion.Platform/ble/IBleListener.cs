namespace MekanCompanion.Platform.Ble;

/// <summary>
/// The listener route of the BLE plugin: called on the plugin's own thread.
/// </summary>
public interface IBleListener
{
    /// <summary>One callback text: <paramref name="message"/> holds "~"-separated fields, field 0 unread.</summary>
    void bleMessageHandler(int mtype, string message);

    /// <summary>A value received on a characteristic; <paramref name="data"/> is Base64.</summary>
    void bleDataHandler(string device, string characteristic, string data);
}
