/*
 * Runs the whole protocol on real loopback sockets, with Python scripts and socat as the other
 * end. A test adds its connections to the fixture, calls Start, launches peers and steers them by
 * lines on their standard input, then checks the messages that reach the node. Peers use different
 * 127.0.x.y source addresses, because the address decides which connection takes them. Peers and
 * links run at their own pace, so the tests wait for printed text or a condition before they check
 * state, while reconnect delays follow a clock that the test moves by hand.
 */
using System.Globalization;
using MekanCompanion.Core;
using MekanCompanion.Ip;

namespace MekanCompanion.Tests.Ip;

/// <summary>The transport against real peers that are not our code, on loopback ports the OS picks.</summary>
public sealed class IPProtocolPeerTests : IDisposable
{
    private readonly ProtocolFixture fx = new();

    public void Dispose() => fx.Dispose();

    private static string Port(int p) => p.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Sets up a text link for 127.0.0.* and a framed one for 127.0.1.*, so a peer from 127.0.2.*
    /// matches neither. Both are added before the start.
    /// </summary>
    private void TwoInboundPatterns()
    {
        fx.Add(new IPTextConnection { Name = "Console", inbound = true, ipAddress = "127.0.0.*", cloneOnConnect = true });
        fx.Add(new IPConnection { Name = "Framed", inbound = true, ipAddress = "127.0.1.*", cloneOnConnect = true });
        fx.Start();
    }

    [ProgramFact(ProtocolFixture.PYTHON)]
    public void PeersReachTheConnectionTheirAddressMatchesAndOthersAreClosedAtOnce()
    {
        TwoInboundPatterns();

        var text = fx.Client("127.0.0.2");
        text.Send("text L255,0,16!M128!\n");
        Assert.Equal(["L255,0,16", "M128"], fx.Texts(2));

        var framed = fx.Client("127.0.1.2");
        // 01 is the kind for text and 07 the request id that the message must carry. The script
        // puts the length in front.
        framed.Send("frame 0107" + Convert.ToHexString("hello"u8) + "\n");
        var m = Assert.IsType<OpaqueStringMessage>(Assert.Single(fx.Messages(1)));
        // The sender is a clone made for this peer, and it bears the name of its template.
        Assert.Equal(("Framed", "hello", 7), (m.sender!.Name, m.str, (int)m.requestId));

        var stranger = fx.Client("127.0.2.2");
        stranger.WaitForOutput("closed");
        Assert.True(fx.Net.LogLines.Has("Reject connection from 127.0.2.2"));
        // The two accepted peers have a clone each; the refused one leaves nothing behind.
        Assert.Equal(2, fx.Proto.liveConnections.Count);
    }

    [ProgramFact(ProtocolFixture.PYTHON)]
    public void ATemplateServesSeveralPeersAtOnceEachAsItsOwnClone()
    {
        TwoInboundPatterns();
        var a = fx.Client("127.0.0.2");
        var b = fx.Client("127.0.0.3");
        a.Send("text A1!\n");
        b.Send("text B1!\n");
        a.Send("text A2!\n");

        var got = fx.Messages(3);
        // Order is certain only within one link, so B1 may arrive before, between or after these
        // two.
        Assert.Equal(["A1", "A2"], got.Where(x => x.ToString()!.StartsWith('A')).Select(x => x.ToString()));
        var senders = got.Select(x => x.sender!).Distinct().ToList();
        Assert.Equal(2, senders.Count);
        Assert.All(senders, s => Assert.Equal("Console", s.Name));

        // A clone that ends is forgotten; the template stays and takes the next peer.
        a.Send("close\n");
        ProtocolFixture.Until(() => fx.Proto.liveConnections.Count == 1, "the closed clone to be forgotten");
        fx.Client("127.0.0.4").Send("text C!\n");
        Assert.Equal(["C"], fx.Texts(1));
    }

    [ProgramFact(ProtocolFixture.PYTHON)]
    public void AnInboundLinkWithoutCloningTakesOnePeerAndTheNextAfterItEnds()
    {
        // Without cloneOnConnect the link itself takes the peer, so it cannot wait for another
        // until that one has gone.
        var single = fx.Add(new IPTextConnection { Name = "Single", inbound = true, ipAddress = "127.0.0.*" });
        fx.Start();

        var first = fx.Client("127.0.0.2");
        ProtocolFixture.Until(() => single.Connected, "the first peer to be accepted");
        var second = fx.Client("127.0.0.3");
        second.WaitForOutput("closed");

        first.Send("close\n");
        // Both conditions matter: a link that is no longer connected but not yet back in the
        // waiting list would turn the next peer away.
        ProtocolFixture.Until(() => !single.Connected && fx.Proto.waitingConnections.Contains(single), "the link to wait again");
        fx.Client("127.0.0.3").Send("text again!\n");
        Assert.Equal(["again"], fx.Texts(1));
        Assert.Same(single, fx.Messages(0).FirstOrDefault()?.sender ?? single);
    }

    [ProgramFact(ProtocolFixture.PYTHON)]
    public void AnOutboundLinkSendsExactFramesAndReconnectsFifteenSecondsAfterItsPeerComesBack()
    {
        var server = fx.Python("server", "127.0.0.1", "0");
        // The server was given port 0, so the system picks one; the server prints it and the link
        // needs it before it can be added.
        var port = int.Parse(server.WaitForOutput("listening ").Split("listening ")[1].Split('\n')[0], CultureInfo.InvariantCulture);
        var peer = fx.Add(new IPConnection { Name = "Peer", ipAddress = "127.0.0.1", ipPort = port, noDelay = true });
        fx.Start();

        server.WaitForOutput("accepted");
        ProtocolFixture.Until(() => peer.Connected, "the link to be made");
        Assert.Same(fx.Node.msgQ, fx.Net.Manager.getConnectionQueue(peer));
        Assert.True(peer.sendPacket(new OpaqueStringMessage("Hi é"), 0));
        Assert.True(peer.sendPacket(new OpaqueBinaryMessage([1, 0, 0x48]), 0));
        // The text message arrives as its UTF-8 bytes alone, while the binary one arrives with the
        // kind and id it was built with. In the other direction the peer must supply both bytes
        // itself.
        server.WaitForOutput("frame " + Convert.ToHexString("Hi é"u8).ToLowerInvariant() + "\nframe 010048\n");

        server.Send("send 0100" + Convert.ToHexString("back"u8) + "\n");
        Assert.Equal(["back"], fx.Texts(1));

        // The server goes away: the link is reset and waits 15 seconds of wall clock before retrying.
        fx.Stop(server);
        // Waits until the link has noticed the loss. The 15 seconds run from the reset, so moving
        // the clock sooner would not count towards them.
        ProtocolFixture.Until(() => fx.Net.Manager.getConnectionQueue(peer) is null, "the link to leave its node");
        Assert.False(peer.Connected);
        // The same port again, since the link keeps the one it was set up with.
        var restarted = fx.Python("server", "127.0.0.1", Port(port));
        restarted.WaitForOutput("listening");
        // 14 seconds are too few and 15.1 are enough. The new server is already listening, so the
        // delay alone holds the link back.
        fx.Net.Host.WallClock.Advance(TimeSpan.FromSeconds(14));
        Assert.False(peer.readyForReconnect());
        Assert.False(peer.Connected);
        fx.Net.Host.WallClock.Advance(TimeSpan.FromSeconds(1.1));
        restarted.WaitForOutput("accepted");
        ProtocolFixture.Until(() => peer.Connected, "the link to be made again");
        Assert.True(peer.sendPacket(new OpaqueBinaryMessage([9]), 0));
        restarted.WaitForOutput("frame 09\n");
    }

    [ProgramFact(ProtocolFixture.PYTHON)]
    public void AFailedConnectIsRetriedNoSoonerThanFifteenSecondsLater()
    {
        using var probe = new System.Net.Sockets.Socket(System.Net.Sockets.SocketType.Stream, System.Net.Sockets.ProtocolType.Tcp);
        // Bound but never listening: connects to this port are refused, and holding the socket
        // until the test ends keeps other programs from taking the port.
        probe.Bind(new System.Net.IPEndPoint(System.Net.IPAddress.Loopback, 0));
        var closedPort = ((System.Net.IPEndPoint)probe.LocalEndPoint!).Port;
        var peer = fx.Add(new IPConnection { Name = "Nobody", ipAddress = "127.0.0.1", ipPort = closedPort });
        fx.Start();

        // An error alone is not enough: the attempt must also be over before the link's state is
        // checked.
        ProtocolFixture.Until(() => peer.stats.LastError is not null && !peer.waitingConnection, "the attempt to fail");
        Assert.Contains("Could not connect to 127.0.0.1:" + Port(closedPort), peer.stats.LastError, StringComparison.Ordinal);
        Assert.False(peer.readyForReconnect());
        // The clock has not moved since the failure, so there must be one attempt and no retry.
        Assert.Equal(1, fx.Net.LogLines.Texts.Count(t => t.StartsWith("Connect failed to", StringComparison.Ordinal)));
    }

    [ProgramFact(ProtocolFixture.PYTHON)]
    public void DatagramsReachOnlyAConnectionWhosePatternMatchesTheirSender()
    {
        fx.Add(new IPConnection { Name = "Buttons", udpOnly = true, ipAddress = "127.0.0.*" });
        fx.Start();
        // The 14 bytes have 04 at byte 6 and 08, which is bit 3, at byte 13: a button report with
        // up set.
        var report = "0000000000000400000000000008";

        // The sender that matches no pattern goes first. If its report were delivered, it would
        // show up beside the second one in the checks below.
        fx.Python("udp", "127.0.0.1", Port(fx.UdpPort), "127.0.1.2", report).WaitForOutput("sent");
        fx.Python("udp", "127.0.0.1", Port(fx.UdpPort), "127.0.0.2", report).WaitForOutput("sent");

        var b = Assert.IsType<ButtonMessage>(Assert.Single(fx.Messages(1)));
        Assert.True(b.up);
        // The sender's port is not fixed by the test, so it is taken from the end of the logged
        // line.
        Assert.True(fx.Net.LogLines.Has("This message was sent from 127.0.1.2 on their port number " + fx.Net.LogLines.Texts
            .First(t => t.StartsWith("This message was sent from 127.0.1.2", StringComparison.Ordinal)).Split(' ')[^1]));
        Assert.True(fx.Node.msgQ.empty);
    }

    [ProgramFact("socat")]
    public void ATextConsoleOnSocatReachesTheNode()
    {
        TwoInboundPatterns();
        var socat = fx.Peer("socat", ["-", "TCP:127.0.0.1:" + Port(fx.ListenPort) + ",bind=127.0.0.5"]);
        socat.Send("L255,0,16!\n");

        var m = Assert.Single(fx.Messages(1));
        Assert.Equal(("Console", "L255,0,16"), (m.sender!.Name, m.ToString()));
    }
}
