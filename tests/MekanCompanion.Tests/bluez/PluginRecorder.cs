using System.Collections.Concurrent;
using MekanCompanion.Platform.Ble;

namespace MekanCompanion.Tests.BlueZ;

/// <summary>Hears a BLE plugin's callbacks, in order; data-route values come as mtype -1.</summary>
public sealed class PluginRecorder : IBleListener, IDisposable
{
    private readonly BlockingCollection<(int, string)> messages = [];

    public int Thread { get; private set; }

    public void bleMessageHandler(int mtype, string message)
    {
        Thread = Environment.CurrentManagedThreadId;
        messages.Add((mtype, message));
    }

    public void bleDataHandler(string device, string characteristic, string data) => messages.Add((-1, device + "," + characteristic + "," + data));

    // The bound only keeps a broken plugin from hanging the run; nothing is timed.
    public (int, string) Next() =>
        messages.TryTake(out var m, TimeSpan.FromSeconds(30)) ? m : throw new TimeoutException("The plugin never answered.");

    /// <summary>The next callback of kind <paramref name="mtype"/>; the ones before it are returned too, in order.</summary>
    public (string Text, List<(int, string)> Before) NextOf(int mtype)
    {
        var before = new List<(int, string)>();
        while (true)
        {
            var m = Next();
            if (m.Item1 == mtype)
            {
                return (m.Item2, before);
            }

            before.Add(m);
        }
    }

    /// <summary>Nothing more was delivered (checked after a round trip that comes behind it).</summary>
    public bool IsEmpty => messages.Count == 0;

    public void Dispose() => messages.Dispose();
}
