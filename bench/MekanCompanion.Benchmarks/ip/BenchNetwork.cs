/*
 * Gives the IP benchmarks a fresh manager and restores the log settings when disposed, so each
 * instance must be disposed.
 */
using MekanCompanion.Core;
using MekanCompanion.Platform;

namespace MekanCompanion.Benchmarks.Ip;

/// <summary>A network manager with one node for the IP benchmarks, the log silenced.</summary>
internal sealed class BenchNetwork : IDisposable
{
    /// <summary>
    /// Field initializers run before the constructor body, so these two hold the settings from
    /// before it replaces them.
    /// </summary>
    private readonly ILogSink previous = Log.Sink;
    private readonly LogLevel previousLevel = Log.MinimumLevel;

    public BenchNetwork()
    {
        NetworkManager.ResetForTests();
        Log.Sink = new DiscardingLogSink();
        Log.MinimumLevel = LogLevel.Error;
        Manager = new NetworkManager();
        Manager.bleProto.enabled = false;
        Manager.playNodes.Add(Node);
    }

    public NetworkManager Manager { get; }

    public PlayNode Node { get; } = new() { name = "Toys", nodeType = NodeType.NODE_FIGURE, autoDispatch = true };

    /// <summary>A stream of <paramref name="count"/> framed opaque string messages.</summary>
    public static byte[] Stream(int count, string text)
    {
        var payload = new byte[] { 1, 0 }.Concat(System.Text.Encoding.UTF8.GetBytes(text)).ToArray();
        // The length goes low byte first and leaves out its own two bytes. "L255,0,16" makes an
        // 11-byte payload, so the frame starts 0B 00 and is 13 bytes long.
        var frame = new byte[] { (byte)payload.Length, (byte)(payload.Length >> 8) }.Concat(payload).ToArray();
        return [.. Enumerable.Repeat(frame, count).SelectMany(f => f)];
    }

    public void Dispose()
    {
        Log.Sink = previous;
        Log.MinimumLevel = previousLevel;
        NetworkManager.ResetForTests();
    }
}
