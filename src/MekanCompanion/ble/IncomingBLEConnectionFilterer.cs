namespace MekanCompanion.Ble;

/// <summary>Vetoes advertising devices before they become pending connections. A false answer drops the advert.</summary>
public interface IncomingBLEConnectionFilterer
{
    /// <summary>Asked first, with the raw advertising data, for every advert that carries data.</summary>
    bool allowPendingConnectionByData(string name, byte[] data);

    /// <summary>Asked once a device has passed the name and limit checks, just before it would become pending.</summary>
    bool allowPendingConnectionByName(string name, string device_UUID, int RSSI);
}
