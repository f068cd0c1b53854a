using System.Collections.Concurrent;
using System.Net;
using MekanCompanion.Ip;
using MekanCompanion.Platform;

namespace MekanCompanion.Tests.Ip;

/// <summary>
/// What a network test against real peers needs: the log captured, the lines our peers logged,
/// certificates made for the test, and the programs to end when it is over.
/// </summary>
public sealed class PeerFixture : IDisposable
{
    private readonly ILogSink previousSink = Log.Sink;
    private readonly List<IDisposable> ends = [];
    private readonly List<SSLPeer> peers = [];

    private TestCertificates? certificates;

    public PeerFixture() => Log.Sink = Captured;

    public CapturingLogSink Captured { get; } = new();

    internal TestCertificates Certificates => certificates ??= new TestCertificates();

    public ConcurrentQueue<string> Lines { get; } = new();

    /// <summary>Our server on 127.0.0.1, on a port the system picks, serving the test certificate.</summary>
    public SSLServer StartServer(int timeoutMs = SSLPeer.DEFAULT_TIMEOUT_MS)
    {
        var server = Watch(new SSLServer
        {
            certificatePassword = TestCertificates.PASSWORD,
            listenAddress = IPAddress.Loopback,
            timeoutMs = timeoutMs,
        });
        Assert.True(server.RunServer(Certificates.Pfx, 0), string.Join("\n", Lines));
        return server;
    }

    public T Watch<T>(T peer)
        where T : SSLPeer
    {
        peer.Logged += Lines.Enqueue;
        peers.Add(peer);
        return peer;
    }

    internal ExternalPeer Run(string program, IEnumerable<string> arguments, string? input = null, bool closeInput = false)
    {
        var peer = new ExternalPeer(program, arguments, input, closeInput);
        ends.Add(peer);
        return peer;
    }

    public void WaitForLine(string line) =>
        Assert.True(SpinWait.SpinUntil(() => Lines.Contains(line), ExternalPeer.Patience), $"no line '{line}' in:\n" + string.Join("\n", Lines));

    public int Count(string line) => Lines.Count(l => l == line);

    public void Dispose()
    {
        foreach (var p in peers)
        {
            p.Kill();
        }

        foreach (var e in ends)
        {
            e.Dispose();
        }

        certificates?.Dispose();
        Log.Sink = previousSink;
    }
}
