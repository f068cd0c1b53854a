/*
 * Opens the two screens behind the Network page by the same clicks a user makes, then runs each
 * against peers on loopback. ProfileFixture supplies the app's screens and PeerFixture the outside
 * processes, server and certificates. Network work finishes outside the test's own steps, so the
 * tests wait for it with a limit of ExternalPeer.Patience and then run a frame before they read a
 * screen's text. Tests that need Python are marked with ProgramFact.
 */
using System.Globalization;
using System.Net;
using MekanCompanion.App;
using MekanCompanion.App.Screens;
using MekanCompanion.Ip;
using MekanCompanion.Platform.Ui;
using MekanCompanion.Tests.Ip;

namespace MekanCompanion.Tests.App.Screens;

/// <summary>Link two apps and Network tools, reached from the Network page, against real peers on loopback.</summary>
public sealed class NetworkSubpageTests : IDisposable
{
    private readonly PeerFixture peers = new();
    private readonly ProfileFixture f = new();

    public void Dispose()
    {
        // The screens go first, so nothing in the app still uses a peer when the peers are ended.
        f.Dispose();
        peers.Dispose();
    }

    [Fact]
    public void LinkTwoAppsSaysTheTransportIsOffUntilItIsOn()
    {
        // No protocol is assigned to the screen here, so pressing Start must give the message and
        // leave target null.
        var link = Open<LinkAppsScreen>("OpenLinkApps");

        Click(link.StartButton);

        Assert.Equal(LinkAppsScreen.TRANSPORT_OFF, link.Status.Text);
        Assert.Null(link.target);
    }

    [ProgramFact("python3")]
    public void LinkTwoAppsShowsTheOwnHashAndThePeerFound()
    {
        var link = Open<LinkAppsScreen>("OpenLinkApps");
        var port = SearchPorts.Free();
        // Every address and port is set by the test: loopback for listening, a TCP port just found
        // free, and a search port shared with the broadcaster below. Assigning the protocol to the
        // screen is what makes Start search instead of reporting the transport as off.
        var proto = new IPProtocol { listenAddress = "127.0.0.1", listenPort = FreeTcpPort(), udpReceivePort = 0, ipSearch = SearchPorts.Search(port, "page-app") };
        proto.init();
        link.ipProtocol = proto;
        try
        {
            Click(link.StartButton);
            Assert.Equal(LinkAppsScreen.SEARCHING, link.Status.Text);
            Assert.Equal(proto.ipSearch.myHash, link.Hash.Text);

            // A peer whose hash sorts after ours: this app waits for it.
            var broadcast = peers.Run("python3", ["-c", Broadcaster, new string('f', 32), SearchPorts.BROADCAST, port.ToString(CultureInfo.InvariantCulture)]);
            // The exit code shows only that the datagram was sent. Its arrival is waited for
            // separately, and the frame after that lets the screen turn isFound into its status
            // and target.
            Assert.Equal(0, broadcast.WaitForExit());
            Assert.True(SpinWait.SpinUntil(() => proto.ipSearch.isFound, ExternalPeer.Patience));
            f.Screens.Frame();

            Assert.Equal("Found a peer at 127.0.0.1, connecting", link.Status.Text);
            Assert.True(link.target!.inbound);
            Click(link.StopButton);
            Assert.Equal(LinkAppsScreen.STOPPED, link.Status.Text);
        }
        finally
        {
            // The test made this protocol itself and neither fixture knows of it, so it must be
            // ended here even when an assertion throws.
            proto.kill();
        }
    }

    [ProgramFact("python3")]
    public void NetworkToolsListsEachBridgeWithItsLocation()
    {
        var tools = Open<NetworkToolsScreen>("OpenNetworkTools");
        SsdpResponder.Start(peers, answer: true, out var port);
        (tools.Bridges.bindAddress, tools.Bridges.port, tools.Bridges.ssdpAddress, tools.Bridges.ssdpPort, tools.Bridges.probeAddress) = ("127.0.0.1", 0, "127.0.0.1", port, "127.0.0.1");

        Click((UiButton)tools.Root.Find("SearchBridges")!);
        var deadline = System.Diagnostics.Stopwatch.StartNew();
        // Frames keep running while the search is on. The SpinUntil condition is never true, so it
        // serves as a pause of 5 ms between frames. If time runs out the loop just ends, and the
        // status assertion below fails.
        while (tools.Bridges.isSearching && deadline.Elapsed < ExternalPeer.Patience)
        {
            f.Screens.Frame();
            SpinWait.SpinUntil(() => false, 5);
        }

        f.Screens.Frame();

        Assert.Equal("Found 2 bridges.", tools.BridgeStatus.Text);
        Assert.Contains("127.0.0.1\n  LOCATION: http://127.0.0.1:80/description.xml", tools.BridgeList.Text, StringComparison.Ordinal);
        Assert.Contains("127.0.0.2\n  LOCATION: http://127.0.0.2:80/description.xml", tools.BridgeList.Text, StringComparison.Ordinal);
    }

    [Fact]
    public async Task NetworkToolsRunsTheTlsClientAndShowsTheExchange()
    {
        var tools = Open<NetworkToolsScreen>("OpenNetworkTools");
        var server = peers.StartServer();
        // The client is given the server's own certificate as the one to trust. The PEM export
        // holds the certificate without its private key.
        var trust = Path.Combine(peers.Certificates.Folder, "trusted.pem");
        File.WriteAllText(trust, peers.Certificates.Server.ExportCertificatePem());
        (tools.TlsPortField.Text, tools.CertField.Text, tools.ServerAddressField.Text, tools.ServerNameField.Text) =
            (server.LocalPort.ToString(CultureInfo.InvariantCulture), trust, "127.0.0.1", "localhost");

        Click((UiButton)tools.Root.Find("RunClient")!);
        var client = Assert.IsType<SSLClient>(tools.tlsPeer);
        // Done completes apart from the screen's frames, so one more frame is run before the log
        // is read.
        Assert.True(await client.Done.WaitAsync(ExternalPeer.Patience));
        f.Screens.Frame();

        Assert.Contains("Server says: " + SSLServer.ANSWER, tools.TlsLog.Text, StringComparison.Ordinal);
        Assert.EndsWith("Client closed.", tools.TlsLog.Text, StringComparison.Ordinal);

        // Text that is no number must be refused before a server starts. Comparing the whole log
        // shows that the message replaces the earlier exchange.
        tools.TlsPortField.Text = "not a port";
        Click((UiButton)tools.Root.Find("RunServer")!);
        Assert.Equal("The port must be a number from 0 to 65535.", tools.TlsLog.Text);
    }

    /// <summary>
    /// Sends its first argument as one UDP datagram to the address and port in the second and
    /// third. With "-c" Python puts its own entry at argv[0], so the arguments start at 1. A socket
    /// must have SO_BROADCAST set before it may send to a broadcast address.
    /// </summary>
    private const string Broadcaster = """
        import socket, sys
        s = socket.socket(socket.AF_INET, socket.SOCK_DGRAM)
        s.setsockopt(socket.SOL_SOCKET, socket.SO_BROADCAST, 1)
        s.sendto(sys.argv[1].encode(), (sys.argv[2], int(sys.argv[3])))
        """;

    /// <summary>
    /// Goes from settings to the Network page and presses the button named there, returning the
    /// screen it opens. The frame after OnSettings comes before the first click, which needs the
    /// settings on screen. A wrong button name or a screen that stays hidden fails here, not later
    /// in the test.
    /// </summary>
    private T Open<T>(string button)
        where T : UiScreen
    {
        f.Hub.OnSettings();
        f.Screens.Frame();
        Click((UiButton)f.Settings.Root.Find("OpenNetwork")!);
        var page = f.Screens.Hub.Host.Scene.Find<NetworkPage>()!;
        Click((UiButton)page.Root.Find(button)!);
        var screen = f.Screens.Hub.Host.Scene.Find<T>()!;
        Assert.True(screen.IsShown);
        return screen;
    }

    private void Click(UiButton b) => f.Screens.Click(b);

    /// <summary>
    /// Port 0 lets the system choose. The listener is closed on return, which leaves the number for
    /// the caller to bind.
    /// </summary>
    private static int FreeTcpPort()
    {
        using var probe = new System.Net.Sockets.TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        return ((IPEndPoint)probe.LocalEndpoint).Port;
    }
}
