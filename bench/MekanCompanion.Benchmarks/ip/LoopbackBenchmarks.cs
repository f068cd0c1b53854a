/*
 * Setup opens two TCP connections on loopback that stay up for the whole run, one into the app's
 * listener and one between two plain sockets. Each benchmark sends the same prebuilt block of
 * bytes in one call, then waits until the receiving side has accounted for it in full, so the next
 * invocation starts without leftovers. The benchmarks read Setup's fields without checking them,
 * so Setup has to complete first.
 */
using System.Net;
using System.Net.Sockets;
using BenchmarkDotNet.Attributes;
using MekanCompanion.Core;
using MekanCompanion.Ip;

namespace MekanCompanion.Benchmarks.Ip;

/// <summary>
/// Framed messages from a client socket on loopback to the node's queue through the whole
/// transport (listener, manager thread, framing, network manager), beside a raw socket read loop
/// on the same bytes as the ceiling.
/// </summary>
[MemoryDiagnoser]
public class LoopbackBenchmarks
{
    private const int Messages = 10_000;

    private readonly List<PlayMessage> drained = [];
    private BenchNetwork? net;
    private IPConnection? inbound;
    private Socket? client;
    private Socket? rawClient;
    private Socket? rawServer;
    private byte[] stream = [];
    private byte[] sink = [];

    [GlobalSetup]
    public void Setup()
    {
        net = new BenchNetwork();
        net.Manager.ipProto = new IPProtocol { enabled = true, listenPort = IPProtocol.ANY_PORT, udpReceivePort = 0 };
        inbound = new IPConnection { Name = "Bench", nodeType = NodeType.NODE_FIGURE, inbound = true, ipAddress = "127.0.0.*" };
        net.Manager.ipConnections.Add(inbound);
        net.Manager.init();
        stream = BenchNetwork.Stream(Messages, "L255,0,16");
        sink = new byte[IPProtocol.RECEIVE_BUFFER_SIZE];

        client = Connect(net.Manager.ipProto.listenEndPoint!);
        var spin = default(SpinWait);
        // Connect returns when the operating system completes the TCP handshake, which can be
        // before the manager has matched the socket to the inbound connection.
        while (!inbound.Connected)
        {
            spin.SpinOnce();
        }

        // Port 0 lets the system pick a free port. The backlog holds the connection, so one thread
        // can connect first and accept afterwards; the accepted socket outlives the listener.
        using var listener = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        listener.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        listener.Listen(1);
        rawClient = Connect((IPEndPoint)listener.LocalEndPoint!);
        rawServer = listener.Accept();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        client?.Dispose();
        rawClient?.Dispose();
        rawServer?.Dispose();
        net?.Manager.ipProto.kill();
        net?.Dispose();
    }

    [Benchmark(OperationsPerInvoke = Messages)]
    public long ThroughTheTransport()
    {
        // The counter keeps growing across invocations, so progress is measured as a difference
        // from this starting value.
        var start = inbound!.stats.MessagesIn;
        client!.Send(stream);
        var spin = default(SpinWait);
        while (inbound.stats.MessagesIn - start < Messages)
        {
            // The frame thread's part: take what arrived so the queue never refuses.
            drained.Clear();
            net!.Node.msgQ.dequeueAll(drained);
            // Passing -1 turns off SpinWait's fallback to Sleep(1), which could add a millisecond
            // or more to the measured time.
            spin.SpinOnce(-1);
        }

        return inbound.stats.MessagesIn;
    }

    [Benchmark(OperationsPerInvoke = Messages, Baseline = true)]
    public int RawSocketReadLoop()
    {
        rawClient!.Send(stream);
        var got = 0;
        while (got < stream.Length)
        {
            // TCP keeps no message boundaries, so one Receive may return any part of the block, up
            // to the size of sink.
            got += rawServer!.Receive(sink);
        }

        return got;
    }

    private static Socket Connect(IPEndPoint to)
    {
        var s = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
        s.Connect(to);
        return s;
    }
}
