using System.Collections.Concurrent;
using MekanCompanion.Ble;

namespace MekanCompanion.Tests.Ble;

/// <summary>
/// Subscribes to every callback list of a wrapper and records each call as a line, with the thread
/// it came on. Byte payloads are written in hex, absent ones as "none".
/// </summary>
public sealed class BleCallbackRecorder
{
    private readonly ConcurrentQueue<(string Line, int Thread)> seen = new();

    public BleCallbackRecorder(BLEAPI api, bool withRssi = true)
    {
        api.bleErrorDelegate += m => Note("error " + m);
        api.bleInitializeDelegate += () => Note("initialized");
        api.bleTerminateDelegate += () => Note("terminate");
        api.bleAddedServiceDelegate += s => Note("added service " + s);
        api.bleFoundPeripheralDelegate += (d, n, r, a) => Note($"found {d} {n} {r} {Hex(a)}");
        api.bleFoundServiceDelegate += (d, s) => Note($"service {d} {s}");
        api.bleFoundCharacteristicDelegate += (d, s, c) => Note($"characteristic {d} {s} {c}");
        api.bleConnectedDelegate += d => Note("connected " + d);
        api.bleDisconnectedDelegate += d => Note("disconnected " + d);
        if (withRssi)
        {
            api.bleReadRSSIDelegate += (d, r) => Note($"rssi {d} {r}");
        }

        api.bleCharacteristicUpdateDelegate += (d, c, b) => Note($"value {d} {c} {Hex(b)}");
        api.bleCharacteristicWriteDataDelegate += (c, b) => Note($"write {c} {Hex(b)}");
    }

    public IReadOnlyList<string> Lines => seen.Select(s => s.Line).ToArray();

    public IReadOnlyList<int> Threads => seen.Select(s => s.Thread).ToArray();

    private static string Hex(byte[]? b) => b is null ? "none" : Convert.ToHexString(b);

    private void Note(string line) => seen.Enqueue((line, Environment.CurrentManagedThreadId));
}
