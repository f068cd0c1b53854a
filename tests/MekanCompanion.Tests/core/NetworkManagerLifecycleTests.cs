/*
 * Checks the life of the single NetworkManager, from creation through start-up, frames and
 * quitting, and how it takes in text sent by the engine. A test builds a NetworkFixture, sets up
 * nodes, connections or the protocol, then drives it with Start, Step or Quit and reads what the
 * fake protocol, the connections or the log recorded. The manager is one static instance shared by
 * the process, so the fixture is disposed after the test that made it. The two theories call
 * static splitters and need no fixture.
 */
using MekanCompanion.Ble;
using MekanCompanion.Core;

namespace MekanCompanion.Tests.Core;

public sealed class NetworkManagerLifecycleTests : IDisposable
{
    /// <summary>
    /// Stays null in the theories, hence the conditional call in Dispose. Tests build it themselves
    /// because one must look at the instance before a manager exists and another passes its own
    /// manager factory.
    /// </summary>
    private NetworkFixture? fx;

    public void Dispose() => fx?.Dispose();

    /// <summary>
    /// The reset comes first because an instance left by an earlier test would let the early read
    /// succeed. The last check shows that a refused constructor leaves the first manager
    /// registered.
    /// </summary>
    [Fact]
    public void ThereIsExactlyOneInstanceAndAskingEarlyIsAnError()
    {
        NetworkManager.ResetForTests();
        var early = Assert.Throws<InvalidOperationException>(() => NetworkManager.instance);
        Assert.Equal("Getting NetworkManager instance before awake!", early.Message);

        fx = new NetworkFixture();
        Assert.Same(fx.Manager, NetworkManager.instance);
        var second = Assert.Throws<InvalidOperationException>(() => new NetworkManager("Other"));
        Assert.Equal("Only one NetworkManager can exist!", second.Message);
        Assert.Same(fx.Manager, NetworkManager.instance);
    }

    [Fact]
    public void ItIsTheSceneObjectNamedAfterTheBleReceiver()
    {
        fx = new NetworkFixture();
        Assert.Equal("NetControl", fx.Manager.bleReceiverObject);
        Assert.Same(fx.Manager, fx.Host.Scene.Find("NetControl"));
    }

    /// <summary>
    /// The ip connection must end up with the fixture's protocol, while ble, put straight into
    /// bleConnections, must get bleProto. Calling init again after Start adds no second "init" to
    /// the recorded calls.
    /// </summary>
    [Fact]
    public void StartUpAttachesTheConnectionsRegistersTheNodesAndStartsTheProtocolsOnce()
    {
        fx = new NetworkFixture();
        var ip = fx.Configured("ip");
        var ble = new BLEConnection { Name = "mekan", nodeType = NodeType.NODE_FIGURE };
        fx.Manager.bleConnections.Add(ble);
        fx.Node("local", NodeType.NODE_LOCAL);

        fx.Start();
        fx.Manager.init();
        fx.Host.Step();

        Assert.Same(fx.Proto, ip.proto);
        Assert.Same(fx.Manager.bleProto, ble.proto);
        var all = new List<Connection>();
        fx.Manager.getAllConnections(all);
        Assert.Equal<Connection>([ip, ble], all);
        Assert.Equal(["init", "takeTime", "takeTime"], fx.Proto.Calls);
    }

    /// <summary>
    /// The flag is cleared before Start, and one empty call list then covers all three phases: no
    /// init, no takeTime and no kill.
    /// </summary>
    [Fact]
    public void ADisabledProtocolIsNeitherStartedDrivenNorStopped()
    {
        fx = new NetworkFixture();
        fx.Proto.enabled = false;
        fx.Start();
        fx.Host.Step();
        fx.Host.Scene.Quit();

        Assert.Empty(fx.Proto.Calls);
    }

    [Fact]
    public void QuittingKillsTheProtocol()
    {
        fx = new NetworkFixture();
        fx.Start();
        fx.Host.Scene.Quit();

        Assert.Equal("kill", fx.Proto.Calls[^1]);
    }

    /// <summary>
    /// Counts land in slot 0 and move up one slot when a second has built up. The two 0.75 s steps
    /// make 1.5 s, so the three messages move to slot 1.
    /// </summary>
    [Fact]
    public void CountersShiftAtMostOncePerFrameAndTheRemainderIsDropped()
    {
        fx = new NetworkFixture();
        fx.Node("local", NodeType.NODE_LOCAL);
        var c = fx.Configured("c");
        fx.Host.Step(0.75f);
        fx.Manager.addConnection(c, NodeType.NODE_LOCAL);

        void Deliver(int n)
        {
            for (var i = 0; i < n; i++)
            {
                fx.Manager.msgReceived(c, new OpaqueStringMessage("x"));
            }
        }

        Deliver(3);
        fx.Host.Step(0.75f);
        Assert.Equal([0, 3, 0], c.ctrs[..3]);

        // The half second beyond the shift was discarded, so 0.75 s more is not a second yet.
        Deliver(2);
        fx.Host.Step(0.75f);
        Assert.Equal([2, 3, 0], c.ctrs[..3]);
        fx.Host.Step(0.25f);
        Assert.Equal([0, 2, 3, 0], c.ctrs[..4]);

        // Two and a half seconds in a single frame still move the counts by one slot, not two.
        fx.Host.Step(2.5f);
        Assert.Equal([0, 0, 2, 3, 0], c.ctrs[..5]);
    }

    /// <summary>
    /// A missing comma is the only failure, and it yields 0 and an empty rest. A prefix that is not
    /// a number still succeeds with type 0, and later commas stay in the rest, as in "rest,more".
    /// </summary>
    [Theory]
    [InlineData("16,X~Y~Z~QUJD", true, 16, "X~Y~Z~QUJD")]
    [InlineData("7~A~B", false, 0, "")]
    [InlineData("1,", true, 1, "")]
    [InlineData("abc,rest,more", true, 0, "rest,more")]
    [InlineData(",only", true, 0, "only")]
    [InlineData("", false, 0, "")]
    public void PluginMessagesSplitAtTheFirstComma(string text, bool ok, int mtype, string rest)
    {
        Assert.Equal(ok, NetworkManager.TrySplitBleMessage(text, out var n, out var r));
        Assert.Equal(mtype, n);
        Assert.Equal(rest, r);
    }

    /// <summary>
    /// Two commas are required, but the data after the second may be empty or hold more commas:
    /// "QU,JD" stays whole. On failure all three outputs are empty, even when an address was
    /// present.
    /// </summary>
    [Theory]
    [InlineData("AA:BB,6e40,QUJD", true, "AA:BB", "6e40", "QUJD")]
    [InlineData("AA:BB,6e40,QU,JD", true, "AA:BB", "6e40", "QU,JD")]
    [InlineData("AA:BB,6e40,", true, "AA:BB", "6e40", "")]
    [InlineData("AA:BB,6e40", false, "", "", "")]
    [InlineData("AA:BB", false, "", "", "")]
    public void PluginDataSplitsIntoThreeParts(string text, bool ok, string address, string characteristic, string data)
    {
        Assert.Equal(ok, NetworkManager.TrySplitBleData(text, out var a, out var ch, out var d));
        Assert.Equal((address, characteristic, data), (a, ch, d));
    }

    /// <summary>
    /// The factory lambda hands the manager out through m, which is why m is set once the fixture
    /// exists. An unknown method name is logged and dropped without disturbing the two messages
    /// before it.
    /// </summary>
    [Fact]
    public void EngineMessagesReachTheHandlersByMethodName()
    {
        RecordingManager? m = null;
        fx = new NetworkFixture(() => m = new RecordingManager());
        fx.Start();

        fx.Host.Scene.SendEngineMessage("NetControl", "bleMessageHandler", "16,X~Y~Z~QUJD");
        fx.Host.Scene.SendEngineMessage("NetControl", "bleDataHandler", "AA,ch,QUJD");
        fx.Host.Scene.SendEngineMessage("NetControl", "somethingElse", "1,x");
        fx.Host.Step();

        Assert.Equal(["message 16,X~Y~Z~QUJD", "data AA,ch,QUJD"], m!.Handled);
        Assert.True(fx.LogLines.Has("NetControl has no engine message handler somethingElse"));
    }

    /// <summary>
    /// Overrides both handlers to keep the raw text, so the test sees what was dispatched without
    /// any parsing or Bluetooth work.
    /// </summary>
    private sealed class RecordingManager : NetworkManager
    {
        public List<string> Handled { get; } = [];

        public override void bleMessageHandler(string msg) => Handled.Add("message " + msg);

        public override void bleDataHandler(string msg) => Handled.Add("data " + msg);
    }
}
