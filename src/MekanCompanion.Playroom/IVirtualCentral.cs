namespace MekanCompanion.Playroom;

/// <summary>
/// Another device that finds the app while the app advertises, connects to the app's own service
/// and writes to it (the app in the peripheral role). Called only from the playroom's thread (or
/// the test that steps it).
/// </summary>
public interface IVirtualCentral
{
    /// <summary>Upper-case address, unique in the playroom.</summary>
    string Address { get; }

    /// <summary>Asked every step while the app advertises and this central is not connected.</summary>
    bool WantsToConnect(string advertisedName, string serviceUuid);

    /// <summary>Connected to the app; writes go out through <paramref name="link"/>.</summary>
    void OnConnected(ICentralLink link);

    /// <summary>The app published a new value of a characteristic this central subscribed to.</summary>
    void OnNotified(string characteristic, byte[] data);

    /// <summary>The link went down (this central left, or the app's radio went down).</summary>
    void OnDisconnected();

    /// <summary>Advances the central's own simulation by <paramref name="seconds"/>.</summary>
    void Tick(float seconds);
}
