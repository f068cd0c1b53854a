using System.Diagnostics;
using MekanCompanion.Core;
using MekanCompanion.Ip;
using MekanCompanion.Tests.Core;

namespace MekanCompanion.Tests.Ip;

/// <summary>
/// A network manager with the real IP protocol on loopback ports the OS picks, one node, and
/// helpers to start the Python peer and to wait (with a deadline) for what the threads deliver.
/// The protocol is killed at the end, and every peer stopped.
/// </summary>
internal sealed class ProtocolFixture : IDisposable
{
    public const string PYTHON = "python3";

    public static readonly TimeSpan Patience = TimeSpan.FromSeconds(15);

    private readonly List<ExternalPeer> peers = [];
    private bool killed;

    public ProtocolFixture()
    {
        Net.Manager.ipProto = Proto;
        Node = Net.Node("Toys", NodeType.NODE_FIGURE, autoDispatch: false);
    }

    public NetworkFixture Net { get; } = new();

    public IPProtocol Proto { get; } = new() { listenPort = IPProtocol.ANY_PORT, udpReceivePort = IPProtocol.ANY_PORT };

    public PlayNode Node { get; }

    public int ListenPort => Proto.listenEndPoint!.Port;

    public int UdpPort => Proto.udpEndPoint!.Port;

    public T Add<T>(T c)
        where T : IPConnection
    {
        c.nodeType = NodeType.NODE_FIGURE;
        if (c is IPTextConnection t)
        {
            Net.Manager.textConnections.Add(t);
        }
        else
        {
            Net.Manager.ipConnections.Add(c);
        }

        return c;
    }

    /// <summary>Runs the network manager's start-up: the protocol opens its sockets and starts its threads.</summary>
    public void Start() => Net.Start();

    public ExternalPeer Python(params string[] arguments)
    {
        var script = Path.Combine(AppContext.BaseDirectory, "ip", "peers", "framed_peer.py");
        return Peer(PYTHON, ["-u", script, .. arguments]);
    }

    public ExternalPeer Peer(string program, string[] arguments)
    {
        var p = new ExternalPeer(program, arguments);
        peers.Add(p);
        return p;
    }

    /// <summary>Ends a peer before the test does.</summary>
    public void Stop(ExternalPeer p)
    {
        peers.Remove(p);
        p.Dispose();
    }

    /// <summary>A client of the app's listener, connecting from <paramref name="bind"/>.</summary>
    public ExternalPeer Client(string bind)
    {
        var p = Python("client", "127.0.0.1", ListenPort.ToString(System.Globalization.CultureInfo.InvariantCulture), bind);
        p.WaitForOutput("connected");
        return p;
    }

    /// <summary>Waits for <paramref name="n"/> messages to reach the node; returns them and leaves the queue empty.</summary>
    public List<PlayMessage> Messages(int n)
    {
        var got = new List<PlayMessage>();
        Until(() => { Node.msgQ.dequeueAll(got); return got.Count >= n; }, n + " messages at the node");
        return got;
    }

    public List<string> Texts(int n) => Messages(n).Select(m => m.ToString()).ToList();

    /// <summary>Polls <paramref name="condition"/> until it holds; fails naming <paramref name="what"/> after <see cref="Patience"/>.</summary>
    public static void Until(Func<bool> condition, string what)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.Elapsed > Patience)
            {
                Assert.Fail("gave up waiting for " + what);
            }

            Thread.Sleep(2);
        }
    }

    public void Kill()
    {
        if (!killed)
        {
            killed = true;
            Proto.kill();
        }
    }

    public void Dispose()
    {
        foreach (var p in peers)
        {
            p.Dispose();
        }

        Kill();
        Net.Dispose();
    }
}
