/*
 * Checks how connections are wired when the network starts, and that the app's default options
 * leave IP switched off. The first test builds a mixed set of links and inspects the manager's
 * order, the protocol's live and waiting lists and the message queues. The second builds the whole
 * app and counts sockets and threads. Both touch process-wide singletons, which are therefore
 * reset before and after each test.
 */
using MekanCompanion.App;
using MekanCompanion.Ble;
using MekanCompanion.Core;
using MekanCompanion.Ip;
using MekanCompanion.Platform;
using MekanCompanion.Platform.Ble;
using MekanCompanion.Playroom;

namespace MekanCompanion.Tests.Ip;

public sealed class IPStartUpTests : IDisposable
{
    public IPStartUpTests()
    {
        NetworkManager.ResetForTests();
        BLEAPI.ResetInstance();
    }

    public void Dispose()
    {
        // Takes out the simulated radio that a test may have installed, so it cannot reach the
        // next one.
        BlePluginRegistry.Install(null);
        NetworkManager.ResetForTests();
        BLEAPI.ResetInstance();
    }

    [Fact]
    public void TheIPListsAreAttachedInOrderBeforeTheBleSlotsAndAUdpOnlyLinkIsLiveAtOnce()
    {
        using var fx = new ProtocolFixture();
        // With the protocol disabled no listener opens, as the null listenEndPoint confirms, but
        // the connections are still attached and sorted.
        fx.Proto.enabled = false;
        var framed = fx.Add(new IPConnection { Name = "framed", ipAddress = "127.0.0.1", ipPort = 9 });
        var text = fx.Add(new IPTextConnection { Name = "text", inbound = true, ipAddress = "127.0.0.*" });
        var imu = new IPConnection { Name = "imu", udpOnly = true, ipAddress = "127.0.0.*", nodeType = NodeType.NODE_FIGURE };
        fx.Net.Manager.imuConnections.Add(imu);
        var ble = new BLEConnection { Name = "mekan", nodeType = NodeType.NODE_FIGURE };
        fx.Net.Manager.bleConnections.Add(ble);
        fx.Start();

        var all = new List<Connection>();
        fx.Net.Manager.getAllConnections(all);
        Assert.Equal<Connection>([framed, text, imu, ble], all);
        Assert.All([framed, text, imu], c => Assert.Same(fx.Proto, c.proto));
        // The inbound text link has to wait for a peer to connect; the UDP-only one is live
        // although its address is only a pattern.
        Assert.Equal<IPConnection>([framed, imu], fx.Proto.liveConnections);
        Assert.Equal<IPConnection>([text], fx.Proto.waitingConnections);
        // The imu link names the node's type and so gets that node's queue. The framed link names
        // none and has no queue.
        Assert.Same(fx.Node.msgQ, fx.Net.Manager.getConnectionQueue(imu));
        Assert.Null(fx.Net.Manager.getConnectionQueue(framed));
        Assert.Null(fx.Proto.listenEndPoint);
    }

    [Fact]
    public void TheAppsOwnConfigurationOpensNoSocket()
    {
        var sockets = ProcessCensus.Sockets();
        var host = new HeadlessHost(Path.GetTempPath());
        using var radio = new SimulatedBlePlugin();
        // Installed before Build, so that the app comes up with the simulated radio in place.
        BlePluginRegistry.Install(radio);
        var app = AppBuilder.Build(host.Scene, new AppOptions());
        host.Run(5);

        Assert.False(app.Network.ipProto.enabled);
        Assert.Equal(sockets, ProcessCensus.Sockets());
        Assert.Equal(0, ProcessCensus.TransportThreadCount());
        host.Scene.Quit();
    }
}
