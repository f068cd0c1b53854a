using System.Collections.Concurrent;

namespace MekanCompanion.Playroom;

/// <summary>
/// A plain virtual central for tests and tools: it connects when the app advertises the wanted name
/// (any name when none is given), subscribes to what it was told, and writes its queued packets,
/// one per step.
/// </summary>
public sealed class ScriptedCentral(string address, string? wantedName = null) : IVirtualCentral
{
    private readonly ConcurrentQueue<(string Characteristic, byte[] Data)> toWrite = new();
    private readonly ConcurrentQueue<(string Characteristic, byte[] Data)> notified = new();
    private readonly List<string> subscribeOnConnect = [];
    private volatile ICentralLink? link;
    private volatile bool willing = true;

    public string Address { get; } = address;

    /// <summary>Whether it connects when it finds the app; cleared, it stays away.</summary>
    public bool Willing
    {
        get => willing;
        set => willing = value;
    }

    public bool Connected => link is not null;

    /// <summary>Every notification received, oldest first.</summary>
    public IReadOnlyList<(string Characteristic, byte[] Data)> Notified => notified.ToArray();

    /// <summary>Queues a packet to write once connected.</summary>
    public void QueueWrite(string characteristic, byte[] data) => toWrite.Enqueue((characteristic, data));

    /// <summary>Subscribes to <paramref name="characteristic"/> on every connection.</summary>
    public void SubscribeOnConnect(string characteristic) => subscribeOnConnect.Add(characteristic);

    /// <summary>Leaves the app's service.</summary>
    public void Leave() => link?.Disconnect();

    public bool WantsToConnect(string advertisedName, string serviceUuid) =>
        willing && (wantedName is null || wantedName == advertisedName);

    public void OnConnected(ICentralLink link)
    {
        this.link = link;
        foreach (var c in subscribeOnConnect)
        {
            link.Subscribe(c);
        }
    }

    public void OnNotified(string characteristic, byte[] data) => notified.Enqueue((characteristic, data));

    public void OnDisconnected() => link = null;

    public void Tick(float seconds)
    {
        if (link is { } l && toWrite.TryDequeue(out var packet))
        {
            l.Write(packet.Characteristic, packet.Data);
        }
    }
}
