/*
 * Builds three configured connections on loopback, drives real traffic through one of them, and
 * compares the words NetworkStatus produces with the transport's state. A Python client supplies
 * the inbound text link, a refused connect supplies the error, and a UDP link needs no peer at
 * all. The waits before the rows are read matter, because other threads fill in the counters and
 * errors.
 */
using System.Net;
using System.Net.Sockets;
using MekanCompanion.App;
using MekanCompanion.Ip;

namespace MekanCompanion.Tests.Ip;

/// <summary>What the Network page says, read off a live transport.</summary>
public sealed class NetworkStatusTests : IDisposable
{
    private readonly ProtocolFixture fx = new();

    public void Dispose() => fx.Dispose();

    [ProgramFact(ProtocolFixture.PYTHON)]
    public void EachConnectionAndEachPeersCopyIsDescribedInWords()
    {
        using var probe = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        // The socket is bound but never listens, and it stays open until the test ends. A connect
        // to its port is therefore refused, and nothing else can take the port meanwhile.
        probe.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        var closed = ((IPEndPoint)probe.LocalEndPoint!).Port;
        fx.Add(new IPTextConnection { Name = "Console", inbound = true, ipAddress = "127.0.0.*", cloneOnConnect = true });
        var peer = fx.Add(new IPConnection { Name = "Peer", ipAddress = "127.0.0.1", ipPort = closed });
        fx.Add(new IPConnection { Name = "Buttons", udpOnly = true, ipAddress = "127.0.1.*" });
        fx.Start();
        fx.Client("127.0.0.2").Send("text L255,0,16!bell\u0007!\n");
        fx.Texts(2);
        // Both conditions are needed: the error must be recorded and the attempt over, or the row
        // could still describe a connect in progress.
        ProtocolFixture.Until(() => peer.stats.LastError is not null && !peer.waitingConnection, "the connect attempt to fail");

        var rows = NetworkStatus.Rows(fx.Net.Manager, fx.Net.Host.WallClock.NowTicks);

        // In the manager's order: framed links, then text links, each template followed by its copies.
        Assert.Equal(["Peer", "Buttons", "Console", "Console · 127.0.0.2"], rows.Select(r => r.Name.Split(':')[0]));
        var (outbound, udp, template, copy) = (rows[0], rows[1], rows[2], rows[3]);
        Assert.Equal(("text", "Accepts 127.0.0.*, a copy for each peer", "Waiting for peers", false), (template.Kind, template.Where, template.State, template.Live));
        Assert.StartsWith("Connected from 127.0.0.2:", copy.State, StringComparison.Ordinal);
        Assert.True(copy.Live);
        // The newest message comes first, and the control character 7 is shown as visible escape
        // text.
        Assert.Equal([@"bell\x07", "L255,0,16"], copy.Recent);
        // The bytes include the separators: 9 for "L255,0,16", 5 for "bell" with its control
        // character, and 2 for the exclamation marks make 16.
        Assert.Equal("In: 2 messages, 16 bytes   Out: 0 messages, 0 bytes", copy.Traffic);
        Assert.Equal(("framed binary", "Connects to 127.0.0.1:" + closed, "Retry in 15 s"), (outbound.Kind, outbound.Where, outbound.State));
        Assert.Contains("Connection refused", outbound.Error, StringComparison.Ordinal);
        Assert.Equal(("UDP with 127.0.1.*", "Live (UDP)", true), (udp.Where, udp.State, udp.Live));

        // Of the 15 seconds, 4.5 remain after this step, and the page shows them as 5 rather than
        // cutting them to 4.
        fx.Net.Host.WallClock.Advance(TimeSpan.FromSeconds(10.5));
        Assert.Equal("Retry in 5 s", NetworkStatus.Rows(fx.Net.Manager, fx.Net.Host.WallClock.NowTicks)[0].State);
        Assert.Equal("Listening on 127.0.0.1:" + fx.ListenPort + ", datagrams on 127.0.0.1:" + fx.UdpPort + ".", NetworkStatus.Summary(fx.Proto));
    }
}
