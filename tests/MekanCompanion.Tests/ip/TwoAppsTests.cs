/*
 * Links two IPProtocol instances inside one process and sends a text message each way. The manager
 * owns the first one and gets its frames from the headless host, while the second has no manager,
 * so the test calls its init, takeTime and kill itself. Frames is the shared pump: it steps both
 * sides and waits in real time until a condition holds. NetworkManager's shared state is reset
 * before the host is built and again after both sides are killed.
 */
using MekanCompanion.Core;
using MekanCompanion.Ip;
using MekanCompanion.Platform;

namespace MekanCompanion.Tests.Ip;

/// <summary>
/// Two copies of the app's IP side, each with its own protocol, listener and peer search, on the
/// loopback broadcast address: they find each other, one waits, the other connects, and Play
/// messages cross the link both ways (as text, whose form reads back as it was written).
/// </summary>
public sealed class TwoAppsTests : IDisposable
{
    private readonly PeerFixture f = new();
    private readonly HeadlessHost host;
    private readonly NetworkManager manager;
    private readonly IPProtocol first;
    private readonly IPProtocol second;

    public TwoAppsTests()
    {
        NetworkManager.ResetForTests();
        host = new HeadlessHost(Path.GetTempPath());
        // Both searches take the same port, which is how each can hear the other, and differ only
        // in the name they are given.
        var port = SearchPorts.Free();
        first = Protocol(SearchPorts.Search(port, "first-app"));
        second = Protocol(SearchPorts.Search(port, "second-app"));
        manager = new NetworkManager { ipProto = first };
        manager.bleProto.enabled = false;
        // The node types pair with those of the connections below: what reaches the NODE_LOCAL
        // connection ofFirst is read from "First", and what reaches ofSecond from "Second".
        manager.playNodes.Add(new PlayNode { name = "First", nodeType = NodeType.NODE_LOCAL });
        manager.playNodes.Add(new PlayNode { name = "Second", nodeType = NodeType.NODE_OPPONENT });
        host.Scene.Add(manager);
        host.Step();
        second.init();
    }

    public void Dispose()
    {
        manager.kill();
        second.kill();
        NetworkManager.ResetForTests();
        f.Dispose();
    }

    [Fact]
    public void TheyFindEachOtherTheSmallerHashWaitsAndMessagesCrossBothWays()
    {
        // The ports are crossed: each connection is given the port on which the other side
        // listens, since both were picked at run time.
        var ofFirst = new IPTextConnection { Name = "PeerOfFirst", nodeType = NodeType.NODE_LOCAL, ipPort = second.listenEndPoint!.Port };
        var ofSecond = new IPTextConnection { Name = "PeerOfSecond", nodeType = NodeType.NODE_OPPONENT, ipPort = first.listenEndPoint!.Port };

        first.ipSearch.startSearch(ofFirst);
        second.ipSearch.startSearch(ofSecond);
        Frames(() => ofFirst.Connected && ofSecond.Connected, "the link");

        // The comparison must be ordinal, as both sides have to reach opposite answers from the
        // same two hashes. With "1A" against "2B" it is negative, so ofFirst is inbound and
        // ofSecond is the one that dials.
        var firstWaits = string.CompareOrdinal(first.ipSearch.myHash, second.ipSearch.myHash) < 0;
        Assert.Equal(firstWaits, ofFirst.inbound);
        Assert.Equal(!firstWaits, ofSecond.inbound);
        Assert.Equal(("127.0.0.1", "127.0.0.1"), (ofFirst.ipAddress, ofSecond.ipAddress));
        Assert.True(f.Captured.HasPart("Accepted connection from 127.0.0.1"));

        Assert.True(ofFirst.sendPacket(new OpaqueStringMessage("to the second"), NetworkManager.MSG_FLAG_RELIABLE));
        Assert.True(ofSecond.sendPacket(new OpaqueStringMessage("to the first"), NetworkManager.MSG_FLAG_RELIABLE));

        Assert.Equal("to the second", Received("Second"));
        Assert.Equal("to the first", Received("First"));
        first.ipSearch.stopSearch();
        second.ipSearch.stopSearch();
        Assert.True(ofFirst.Connected && ofSecond.Connected);
    }

    private static IPProtocol Protocol(IPSearch search) => new()
    {
        listenAddress = "127.0.0.1",
        listenPort = FreeTcpPort(),
        udpReceivePort = 0,
        ipSearch = search,
    };

    private static int FreeTcpPort()
    {
        // Port 0 lets the system pick a free port; the probe is disposed on return, so the
        // protocol's own listener can bind that number.
        using var probe = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        probe.Start();
        return ((System.Net.IPEndPoint)probe.LocalEndpoint).Port;
    }

    private string Received(string node)
    {
        var queue = manager.playNodes.Single(n => n.name == node).msgQ;
        var got = new List<PlayMessage>();
        // The condition runs again after it has succeeded, once in SpinUntil and once in the loop.
        // By then the queue is empty and dequeueAll gives 0, so got.Count keeps the answer true.
        Frames(() => queue.dequeueAll(got) > 0 || got.Count > 0, "a message on " + node);
        return Assert.IsType<OpaqueStringMessage>(Assert.Single(got)).str;
    }

    // Frames of the manual clock, the second app driven beside the first, until the sockets have done their part.
    private void Frames(Func<bool> done, string what)
    {
        // The limit is measured in real time, because the sockets don't follow the manual clock,
        // which moves a quarter second each round.
        var deadline = System.Diagnostics.Stopwatch.StartNew();
        while (!done())
        {
            Assert.True(deadline.Elapsed < ExternalPeer.Patience, "gave up waiting for " + what);
            host.Step(0.25f);
            second.takeTime();
            SpinWait.SpinUntil(done, TimeSpan.FromMilliseconds(20));
        }
    }
}
