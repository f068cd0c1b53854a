/*
 * Checks how NetworkManager finds connections and play nodes, counts live links and picks random
 * peers. Each test configures fake connections in a set order, calls Start, then queries the
 * manager; results follow that order, so moving a Configured line can change what a test expects.
 * The random picks are made repeatable by replacing the shared Engine.Random with a scripted
 * source after Start.
 */
using MekanCompanion.Core;
using MekanCompanion.Platform;

namespace MekanCompanion.Tests.Core;

public sealed class NetworkManagerLookupTests : IDisposable
{
    private readonly NetworkFixture fx = new();

    public void Dispose() => fx.Dispose();

    /// <summary>
    /// The three connections overlap on purpose: idle and live share a name, live and other share a
    /// device name. getConnectionObject ignores the link state and returns idle, while
    /// getConnectedObject skips it. The flag of getConnectionByDevName asks for a live link, so
    /// "mekan" with true finds nothing: live only has that as its name, not as its device name.
    /// </summary>
    [Fact]
    public void LookupsByNameAndDeviceNameReturnTheFirstHit()
    {
        var idle = fx.Configured("mekan", connected: false);
        var live = fx.Configured(new NamedDevice("mekan", "T-7") { IsConnected = true });
        var other = fx.Configured(new NamedDevice("quib", "T-7") { IsConnected = true });
        fx.Start();

        Assert.Same(idle, fx.Manager.getConnectionObject("mekan"));
        Assert.Same(live, fx.Manager.getConnectedObject("mekan"));
        Assert.Null(fx.Manager.getConnectedObject("nobody"));
        Assert.Same(idle, fx.Manager.getConnectionByDevName("mekan", false));
        Assert.Same(live, fx.Manager.getConnectionByDevName("T-7", true));
        Assert.Same(live, fx.Manager.getConnectionByDevName("T-7", false));
        Assert.Null(fx.Manager.getConnectionByDevName("mekan", true));
        Assert.NotSame(other, fx.Manager.getConnectionByDevName("T-7", true));
        // Four is the number of device name lookups above that return a connection, including the
        // one inside NotSame, so adding or removing such a call changes this count.
        Assert.Equal(4, fx.LogLines.Count("Return conn"));
    }

    /// <summary>
    /// No addConnection is called here, so the node is found from the connection's configured type.
    /// A type without a node gives a quiet null; an unknown connection name gives null and the
    /// single error line.
    /// </summary>
    [Fact]
    public void ANodeIsKnownForAConnectionBeforeItsLinkIsLive()
    {
        fx.Node("opponent", NodeType.NODE_OPPONENT);
        var figure = fx.Node("figure", NodeType.NODE_FIGURE);
        fx.Configured("mekan", type: NodeType.NODE_FIGURE);
        fx.Configured("xbee", type: NodeType.NODE_XBEE);
        fx.Start();

        Assert.Same(figure, fx.Manager.getConnectionPlayNode("mekan"));
        Assert.Null(fx.Manager.getConnectionPlayNode("xbee"));
        Assert.Null(fx.Manager.getConnectionPlayNode("ghost"));
        Assert.Equal([(LogLevel.Error, "getConnectionPlayNode: no connection for ghost")], fx.LogLines.Lines);
    }

    /// <summary>
    /// NamedDevice derives from FakeConnection but is not counted as one, and the base type
    /// Connection counts nothing. Clearing IsConnected lowers the count at once, with no removal
    /// call.
    /// </summary>
    [Fact]
    public void CountsSeeConnectedLinksAndTypedCountsWantTheExactClass()
    {
        fx.Configured("a", connected: true);
        fx.Configured("b", connected: false);
        var sub = fx.Configured(new NamedDevice("c", "dev") { IsConnected = true });
        fx.Start();

        var active = new List<Connection>();
        fx.Manager.getActiveConnections(active);
        Assert.Equal(["a", "c"], active.Select(c => c.Name));
        Assert.Equal(2, fx.Manager.activeCount());
        Assert.Equal(1, fx.Manager.activeCount(typeof(FakeConnection)));
        Assert.Equal(1, fx.Manager.activeCount(typeof(NamedDevice)));
        Assert.Equal(0, fx.Manager.activeCount(typeof(Connection)));

        sub.IsConnected = false;
        Assert.Equal(0, fx.Manager.activeCount(typeof(NamedDevice)));
    }

    [Fact]
    public void GettingAllConnectionsAppendsToWhatTheListHolds()
    {
        fx.Configured("a");
        fx.Configured("b");
        fx.Start();
        var list = new List<Connection> { new FakeConnection("mine") };

        fx.Manager.getAllConnections(list);

        Assert.Equal(["mine", "a", "b"], list.Select(c => c.Name));
    }

    /// <summary>
    /// For "toy" only t1 and t3 qualify: t0 is already in the list, t2 is not connected and busy is
    /// not ready. Asking for at least 3 therefore fails and adds nothing. An empty type accepts pad
    /// as well, and a maximum of 0 succeeds without adding, because the minimum is judged on the
    /// candidates available.
    /// </summary>
    [Theory]
    [InlineData(2, 5, "pad", false, new string[0])]
    [InlineData(1, 0, "toy", true, new string[0])]
    [InlineData(0, 5, "", true, new[] { "pad", "t3", "t1" })]
    [InlineData(1, 5, "toy", true, new[] { "t3", "t1" })]
    [InlineData(1, 1, "toy", true, new[] { "t3" })]
    [InlineData(3, 5, "toy", false, new string[0])]
    public void ConnectedPeersArePickedAtRandomFromTheEligibleOnes(int addMin, int addMax, string devType, bool ok, string[] added)
    {
        var already = fx.Configured("t0", "toy", connected: true);
        fx.Configured("t1", "toy", connected: true);
        fx.Configured("t2", "toy", connected: false);
        fx.Configured("t3", "toy", connected: true);
        fx.Configured(new FakeConnection("busy", "toy") { IsConnected = true, ready = false });
        fx.Configured("pad", "pad", connected: true);
        fx.Start();

        // Each draw picks the last remaining candidate.
        Engine.Random = new ScriptedRandom(int.MaxValue);
        var list = new List<Connection> { already };
        Assert.Equal(ok, fx.Manager.getConnectedObjects(list, addMin, addMax, devType));
        // Skip(1) leaves out t0, which the list held before the call.
        Assert.Equal(added, list.Skip(1).Select(c => c.Name));
    }

    [Fact]
    public void TheRandomPickComesFromTheEngineSource()
    {
        fx.Configured("t1", "toy", connected: true);
        fx.Configured("t2", "toy", connected: true);
        fx.Configured("t3", "toy", connected: true);
        fx.Start();

        // Index 1 of t1, t2, t3 takes t2, then index 0 of the remaining t1, t3 takes t1, and t3 is
        // left. The maximum of 5 exceeds the supply, so all three are taken.
        Engine.Random = new ScriptedRandom(1, 0, 0);
        var list = new List<Connection>();
        Assert.True(fx.Manager.getConnectedObjects(list, 2, 5, "toy"));

        Assert.Equal(["t2", "t1", "t3"], list.Select(c => c.Name));
    }

    /// <summary>
    /// Gives a connection a device name that differs from its name. The setter ignores writes, so
    /// nothing that assigns deviceName can change what the lookups compare.
    /// </summary>
    private sealed class NamedDevice(string name, string device) : FakeConnection(name)
    {
        public override string deviceName
        {
            get => device;
            set { }
        }
    }
}
