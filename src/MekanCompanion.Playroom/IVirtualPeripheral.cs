namespace MekanCompanion.Playroom;

/// <summary>
/// A toy the simulated BLE plugin serves: it advertises while powered, takes writes on the
/// UART service's write characteristic and answers through its link with notifications.
/// Called only from the playroom's thread (or the test that steps it).
/// </summary>
public interface IVirtualPeripheral
{
    /// <summary>Upper-case address, unique in the playroom.</summary>
    string Address { get; }

    /// <summary>The advertised device name.</summary>
    string AdvertisedName { get; }

    /// <summary>Advertising data as the plugin reports it (the beacon record), or empty.</summary>
    byte[] AdvertisingData { get; }

    /// <summary>Signal strength in dBm.</summary>
    int Rssi { get; }

    /// <summary>Whether the toy is switched on.</summary>
    bool PoweredOn { get; }

    /// <summary>Whether the toy advertises now (switched on and not refusing adverts).</summary>
    bool Advertising { get; }

    /// <summary>A central connected; notifications go out through <paramref name="link"/>.</summary>
    void OnConnected(IPeripheralLink link);

    /// <summary>The link went down (the central disconnected, or the toy dropped it).</summary>
    void OnDisconnected();

    /// <summary>The central wrote <paramref name="data"/> to a characteristic (upper-case UUID).</summary>
    void OnWrite(string characteristic, byte[] data);

    /// <summary>Advances the toy's own simulation by <paramref name="seconds"/>.</summary>
    void Tick(float seconds);
}
