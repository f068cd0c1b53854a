/*
 * Runs the IP protocol against real Python peers on loopback and checks what survives them. Start
 * adds two inbound connections, text on 127.0.0.* and framed on 127.0.1.*, so the address a client
 * connects from decides which of them it meets. One theory plays misbehaving peers while timing
 * the frames, then needs a well-behaved peer to get a message through to the node. The kill test
 * compares threads, sockets and ports before and after. Connections of a test's own are added
 * before Start, because Start also starts the fixture.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using MekanCompanion.Ip;

namespace MekanCompanion.Tests.Ip;

/// <summary>Hostile and careless peers on every socket: nothing escapes a thread, nothing leaks, the frame loop keeps its pace.</summary>
public sealed class IPProtocolRobustnessTests : IDisposable
{
    private readonly ProtocolFixture fx = new();

    public void Dispose() => fx.Dispose();

    private void Start()
    {
        fx.Add(new IPTextConnection { Name = "Console", inbound = true, ipAddress = "127.0.0.*", cloneOnConnect = true });
        fx.Add(new IPConnection { Name = "Framed", inbound = true, ipAddress = "127.0.1.*", cloneOnConnect = true });
        fx.Start();
    }

    /// <summary>
    /// The address in a row picks the parser under attack, and an action's first word is the reply
    /// the test waits for: "random 300000 7" must be answered by "done random". The frames row
    /// carries 102 bytes of hex per frame (0100 plus 200 digits), so 20000 of them come to over 2
    /// MB. An empty action list is the peer that connects and says nothing.
    /// </summary>
    public static TheoryData<string, string, string[]> BadPeers => new()
    {
        // Name, the peer's address, what it does.
        { "random bytes, framed", "127.0.1.2", ["random 300000 7", "close"] },
        { "random bytes, text", "127.0.0.2", ["random 300000 8", "close"] },
        { "a flood larger than the receive buffer", "127.0.1.2", ["frames 20000 0100" + new string('4', 200), "close"] },
        { "a text flood without separators", "127.0.0.2", ["text " + new string('x', 60000), "close"] },
        { "silent", "127.0.1.2", [] },
        { "gone mid-message", "127.0.1.2", ["raw 6400010041", "close"] },
        { "200 connects in a row", "127.0.0.2", ["storm 200"] },
    };

    [ProgramTheory(ProtocolFixture.PYTHON)]
    [MemberData(nameof(BadPeers))]
    public void ABadPeerHurtsNobodyElse(string name, string address, string[] actions)
    {
        Start();
        var bad = fx.Client(address);
        var frame = new Stopwatch();
        var slowest = TimeSpan.Zero;
        // Times one frame and keeps the longest seen, so a single stall is enough to fail the test
        // however quick the other frames were.
        void Step()
        {
            frame.Restart();
            fx.Net.Host.Step();
            slowest = Max(slowest, frame.Elapsed);
        }

        // The frame loop is never held up by the transport's threads, whatever they are busy with.
        foreach (var a in actions)
        {
            bad.Send(a + "\n");
            Step();
            // No reply is awaited after close; the peer's other actions must be finished before
            // the next one is sent.
            if (a != "close")
            {
                bad.WaitForOutput("done " + a.Split(' ')[0]);
            }
        }

        // These frames time the delivery of whatever is still queued. For the silent peer, which
        // has no actions, they are the only frames measured.
        for (var i = 0; i < 30; i++)
        {
            Step();
        }

        Assert.True(slowest < TimeSpan.FromSeconds(1), "a frame took " + slowest);

        // The node's queue is bounded and drops what it cannot hold: while the tail of a flood is
        // still being delivered one message may be lost, so the good peer repeats itself until heard.
        var good = fx.Client("127.0.1.9");
        // Starting at zero makes the first poll send at once; after that the message is repeated
        // no sooner than every 500 ms.
        var again = 0L;
        var got = new List<MekanCompanion.Core.PlayMessage>();
        ProtocolFixture.Until(
            () =>
            {
                if (Environment.TickCount64 >= again)
                {
                    good.Send("frame 0100" + Convert.ToHexString("still here"u8) + "\n");
                    again = Environment.TickCount64 + 500;
                }

                fx.Node.msgQ.dequeueAll(got);
                var found = got.Any(m => m.ToString() == "still here");
                // Emptied on each poll, so leftovers of the flood do not pile up and only newly
                // queued messages are searched.
                got.Clear();
                return found;
            },
            "'still here' at the node");
        Assert.DoesNotContain(fx.Net.LogLines.Texts, t => t.Contains("communication error", StringComparison.Ordinal));
        // The bad peer must not have ended the first two threads the protocol started. Later ones
        // are left out of the check.
        Assert.All(fx.Proto.startedThreads.Take(2), t => Assert.True(t.IsAlive));
        // The name only labels the case in the test results.
        _ = name;
    }

    [ProgramFact(ProtocolFixture.PYTHON)]
    public void AfterKillNoThreadIsLeftAndEverySocketAndPortIsFree()
    {
        // The baseline is taken before any peer or link exists; the count after kill must come
        // back to exactly this number.
        var sockets = ProcessCensus.Sockets();
        Assert.Equal(0, ProcessCensus.TransportThreadCount());
        var server = fx.Python("server", "127.0.0.1", "0");
        // The server is given port 0 and prints the one it got: "listening 40123" followed by a
        // line end yields 40123.
        var port = int.Parse(server.WaitForOutput("listening ").Split("listening ")[1].Split('\n')[0], CultureInfo.InvariantCulture);
        var outbound = fx.Add(new IPConnection { Name = "Peer", ipAddress = "127.0.0.1", ipPort = port });
        // A link that cannot connect is included so that kill is also tried on one that never came
        // up.
        fx.Add(new IPConnection { Name = "Unreachable", ipAddress = "127.0.0.1", ipPort = ClosedPort() });
        Start();
        var client = fx.Client("127.0.0.2");
        client.Send("storm 20\n");
        client.WaitForOutput("stormed");
        server.WaitForOutput("accepted");
        ProtocolFixture.Until(() => outbound.Connected, "the outbound link");
        Assert.True(ProcessCensus.TransportThreadCount() >= 2);
        var listen = fx.Proto.listenEndPoint!;
        var udp = fx.Proto.udpEndPoint!;

        fx.Kill();

        // Every thread has ended when kill returns; the OS may take a moment longer to list it as gone.
        Assert.All(fx.Proto.startedThreads, t => Assert.False(t.IsAlive));
        ProtocolFixture.Until(() => ProcessCensus.TransportThreadCount() == 0, "the OS to see no transport thread");
        Assert.False(outbound.Connected);
        client.WaitForOutput("closed");
        Assert.Equal(sockets, ProcessCensus.Sockets());
        // Binding both endpoints again is the proof that they were released, since Bind throws
        // while another socket still holds the address.
        using var tcp = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        tcp.Bind(listen);
        using var dgram = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        dgram.Bind(udp);
    }

    /// <summary>
    /// Binding to port 0 lets the OS pick an unused port. The probe never listens and is closed on
    /// return, so a connect to that port finds nobody.
    /// </summary>
    private static int ClosedPort()
    {
        using var probe = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        probe.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        return ((IPEndPoint)probe.LocalEndPoint!).Port;
    }

    private static TimeSpan Max(TimeSpan a, TimeSpan b) => a > b ? a : b;
}
