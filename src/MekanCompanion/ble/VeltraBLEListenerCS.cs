using MekanCompanion.Platform.Ble;

namespace MekanCompanion.Ble;

/// <summary>The listener handed to the plugin: forwards both callbacks to its wrapper, on the plugin's thread.</summary>
public sealed class VeltraBLEListenerCS : IBleListener
{
    private readonly BLEAPI api;

    public VeltraBLEListenerCS(BLEAPI api)
    {
        ArgumentNullException.ThrowIfNull(api);
        this.api = api;
    }

    public void bleMessageHandler(int mtype, string message) => api.BLEMessageReceived(mtype, message);

    public void bleDataHandler(string device, string characteristic, string data) =>
        api.BLEDataReceived(device, characteristic, data);
}
