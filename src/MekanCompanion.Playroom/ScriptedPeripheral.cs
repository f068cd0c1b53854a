using System.Collections.Concurrent;

namespace MekanCompanion.Playroom;

/// <summary>
/// A plain virtual peripheral for tests and tools: it records what it is sent, answers each write
/// with what <see cref="Answer"/> returns, and notifies or drops its link when told.
/// </summary>
public sealed class ScriptedPeripheral(string address, string name, byte[]? advertisingData = null, int rssi = -60) : IVirtualPeripheral
{
    private readonly ConcurrentQueue<(string Characteristic, byte[] Data)> writes = new();
    private volatile IPeripheralLink? link;
    private volatile bool poweredOn = true;
    private volatile bool refusesAdverts;
    private int connections;
    private int disconnections;

    public string Address { get; } = address;

    public string AdvertisedName { get; } = name;

    public byte[] AdvertisingData { get; } = advertisingData ?? [];

    public int Rssi { get; } = rssi;

    public bool PoweredOn
    {
        get => poweredOn;
        set => poweredOn = value;
    }

    /// <summary>Stays silent while switched on (a toy that stops advertising once it has an owner, say).</summary>
    public bool RefusesAdverts
    {
        get => refusesAdverts;
        set => refusesAdverts = value;
    }

    public bool Advertising => poweredOn && !refusesAdverts;

    /// <summary>The answer to a write, if any; sent back as a notification.</summary>
    public Func<byte[], byte[]?>? Answer { get; set; }

    public bool Connected => link is not null;

    public int Connections => Volatile.Read(ref connections);

    public int Disconnections => Volatile.Read(ref disconnections);

    /// <summary>Every write received, oldest first.</summary>
    public IReadOnlyList<(string Characteristic, byte[] Data)> Writes => writes.ToArray();

    public float Time { get; private set; }

    /// <summary>Sends a notification now, if connected.</summary>
    public void Notify(byte[] data) => link?.Notify(data);

    /// <summary>Drops the link as a toy that loses power would.</summary>
    public void DropLink() => link?.Drop();

    public void OnConnected(IPeripheralLink link)
    {
        this.link = link;
        Interlocked.Increment(ref connections);
    }

    public void OnDisconnected()
    {
        link = null;
        Interlocked.Increment(ref disconnections);
    }

    public void OnWrite(string characteristic, byte[] data)
    {
        writes.Enqueue((characteristic, data));
        if (Answer?.Invoke(data) is { } reply)
        {
            link?.Notify(reply);
        }
    }

    public void Tick(float seconds) => Time += seconds;
}
