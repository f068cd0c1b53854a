namespace MekanCompanion.Platform.Classic;

/// <summary>
/// The platform's classic (non-LE) Bluetooth plugin: it finds a device by name, holds one serial
/// link to it and passes texts both ways. Results are <see cref="ClassicResultCodes"/>; what happens
/// later (the link coming up or going, texts from the device) comes back through the listener, on
/// a thread of the plugin's. Every call returns at once and may come from any thread; none throws.
/// </summary>
public interface IClassicBluetoothPlugin
{
    /// <summary>Sets the object that receives the plugin's messages and data.</summary>
    void setListener(IClassicBluetoothListener listener);

    /// <summary>Gets the plugin ready; 0 when it is.</summary>
    int VBTInitialize();

    /// <summary>Whether the link is up. Cheap enough to ask every frame.</summary>
    bool VBTIsConnected();

    /// <summary>Starts finding the device called <paramref name="deviceName"/> and linking to it; 0 when the request is accepted.</summary>
    int VBTFindAndConnect(string deviceName);

    /// <summary>Drops the link, or stops a search under way.</summary>
    void VBTDisconnect();

    /// <summary>Sends <paramref name="text"/> as it stands over the link; 0 when it was sent.</summary>
    int VBTSend(string text);
}
