/*
 * Checks where NetworkManager delivers a message when the target is a node name, a tag, a node
 * type, a node's connection label or a connection itself. A test creates nodes and live fake
 * connections, calls Start, and for node sends then calls Associate to bind the connections to
 * nodes by type. Delivery is read from the SentMessages and SentBytes of the fakes, and the branch
 * taken from the exact log lines. Sends by connection label need no Associate, since they walk the
 * configured connections.
 */
using MekanCompanion.Core;

namespace MekanCompanion.Tests.Core;

public sealed class NetworkManagerSendTests : IDisposable
{
    private readonly NetworkFixture fx = new();
    /// <summary>
    /// Its text shows up in the expected "Sending hi" log lines, so changing it breaks those
    /// checks.
    /// </summary>
    private readonly OpaqueStringMessage msg = new("hi");

    public void Dispose() => fx.Dispose();

    /// <summary>
    /// The label is what label sends match, and it is separate from the name, which they also
    /// compare. The node type decides which node Associate binds the link to.
    /// </summary>
    private FakeConnection Live(string name, string label, NodeType type = NodeType.NODE_LOCAL)
    {
        var c = fx.Configured(name, label, type, connected: true);
        return c;
    }

    /// <summary>
    /// Must run after Start in these tests, and passes each connection's own nodeType so that it
    /// joins the node configured for that type.
    /// </summary>
    private void Associate(params FakeConnection[] conns)
    {
        foreach (var c in conns)
        {
            fx.Manager.addConnection(c, c.nodeType);
        }
    }

    /// <summary>
    /// "team" is the first node's name and the second node's tag. The name is tried first and ends
    /// the search, so b gets nothing and no "To tag" line is logged.
    /// </summary>
    [Fact]
    public void ANameThatIsAlsoATagSendsToTheNamedNodeOnly()
    {
        fx.Node("team", NodeType.NODE_LOCAL, tag: "solo");
        fx.Node("red", NodeType.NODE_OPPONENT, tag: "team");
        var a = Live("a", "x");
        var b = Live("b", "x", NodeType.NODE_OPPONENT);
        fx.Start();
        Associate(a, b);

        fx.Manager.send(msg, "team", string.Empty, 0);

        Assert.Single(a.SentMessages);
        Assert.Empty(b.SentMessages);
        Assert.Equal(["Sending hi"], fx.LogLines.Texts);
    }

    /// <summary>
    /// The second node loses only its name: it stays registered, and the send by type still reaches
    /// it through b.
    /// </summary>
    [Fact]
    public void ARepeatedNodeNameIsReportedAndTheFirstKeepsIt()
    {
        fx.Node("n", NodeType.NODE_LOCAL);
        fx.Node("n", NodeType.NODE_OPPONENT);
        var a = Live("a", "x");
        var b = Live("b", "x", NodeType.NODE_OPPONENT);
        fx.Start();
        Associate(a, b);

        fx.Manager.send(msg, "n", string.Empty, 0);
        fx.Manager.send(msg, NodeType.NODE_OPPONENT, string.Empty, 0);

        Assert.True(fx.LogLines.Has("Two play nodes are named n; sends by that name go to the first"));
        Assert.Single(a.SentMessages);
        Assert.Single(b.SentMessages);
    }

    /// <summary>
    /// A tag that matches two nodes is logged once, not once per node. A target that is neither
    /// name nor tag is logged as "To nothing" and does not throw.
    /// </summary>
    [Fact]
    public void ATagSendsToEveryTaggedNodeAndAnUnknownNameToNothing()
    {
        fx.Node("n1", NodeType.NODE_LOCAL, tag: "all");
        fx.Node("n2", NodeType.NODE_OPPONENT, tag: "all");
        var a = Live("a", "x");
        var b = Live("b", "x", NodeType.NODE_OPPONENT);
        fx.Start();
        Associate(a, b);

        fx.Manager.send(msg, "all", string.Empty, 0);
        fx.Manager.send(msg, "none", string.Empty, 0);

        Assert.Single(a.SentMessages);
        Assert.Single(b.SentMessages);
        Assert.Equal(["Sending hi", "To tag all", "Sending hi", "To nothing none"], fx.LogLines.Texts);
    }

    /// <summary>
    /// Two nodes share the type but only one connection exists, and it receives the message once. A
    /// type with no node falls through to the "To nothing" line.
    /// </summary>
    [Fact]
    public void SendingByTypeReachesEveryNodeOfThatType()
    {
        fx.Node("n1", NodeType.NODE_LOCAL);
        fx.Node("n2", NodeType.NODE_LOCAL);
        var a = Live("a", "x");
        fx.Start();
        Associate(a);

        fx.Manager.send(msg, NodeType.NODE_LOCAL, string.Empty, 0);
        fx.Manager.send(msg, NodeType.NODE_XBEE, string.Empty, 0);

        Assert.Single(a.SentMessages);
        Assert.Equal(["Sending hi", "To type NODE_LOCAL", "Sending hi", "To nothing NODE_XBEE"], fx.LogLines.Texts);
    }

    /// <summary>
    /// "ANY" stops at the first live connection, an empty label takes them all, and other text must
    /// equal the label, so "pad" picks b alone.
    /// </summary>
    [Theory]
    [InlineData("ANY", new[] { "a" })]
    [InlineData("", new[] { "a", "b", "c" })]
    [InlineData("pad", new[] { "b" })]
    [InlineData("none", new string[0])]
    public void ANodeSendsOnItsLiveConnectionsByLabel(string toConn, string[] sentTo)
    {
        var node = fx.Node("n", NodeType.NODE_LOCAL);
        var a = Live("a", "toy");
        var b = Live("b", "pad");
        var c = Live("c", "toy");
        fx.Start();
        Associate(a, b, c);

        fx.Manager.sendToNodeConnType(msg, node, toConn, NetworkManager.MSG_FLAG_RELIABLE);

        // Keeps only connections with exactly one message, so a duplicate delivery would drop a
        // name from the result and fail the row.
        Assert.Equal(sentTo, new[] { a, b, c }.Where(x => x.SentMessages.Count == 1).Select(x => x.Name));
    }

    [Fact]
    public void ANodeWithoutLiveConnectionsSendsNothing()
    {
        var node = fx.Node("n", NodeType.NODE_LOCAL);
        var a = Live("a", "toy");
        fx.Start();
        Associate(a);
        // Undoes the Associate call, leaving the node with no link to send on although the
        // connection is still configured.
        fx.Manager.removeConnection(a);

        fx.Manager.sendToNodeConnType(msg, node, "ANY", 0);

        Assert.Empty(a.SentMessages);
    }

    /// <summary>
    /// A null connection takes the same path as a send that returns false: one logged failure and
    /// no exception.
    /// </summary>
    [Theory]
    [InlineData(true, true, false)]
    [InlineData(true, false, true)]
    [InlineData(false, false, true)]
    public void ADirectSendLogsFailure(bool hasConnection, bool sendWorks, bool logged)
    {
        var c = new FakeConnection("c") { SendResult = sendWorks };

        fx.Manager.sendToConn(msg, hasConnection ? c : null, 0);

        Assert.Equal(logged, fx.LogLines.Has("Send fail!"));
    }

    /// <summary>
    /// The walk follows configuration order. one and two match by label, then the connection named
    /// X gets the message and ends the walk, so three and mute are not reached.
    /// </summary>
    [Fact]
    public void SendingByLabelReachesEveryLabelledLinkUpToTheFirstNamedOne()
    {
        var x1 = Live("one", "X");
        var x2 = Live("two", "X");
        var named = Live("X", "other");
        var x3 = Live("three", "X");
        var mute = Live("mute", "X");
        mute.MaySend = false;
        fx.Start();

        fx.Manager.sendToConn(msg, "X", 0);

        Assert.Equal([1, 1, 1, 0, 0], new[] { x1, x2, named, x3, mute }.Select(c => c.SentMessages.Count));
    }

    /// <summary>
    /// With the named link in front, the connection labelled X behind it gets nothing, which makes
    /// the outcome depend on configuration order.
    /// </summary>
    [Fact]
    public void ANamedLinkFirstInTheListEndsTheWalkAtOnce()
    {
        var named = Live("X", "other");
        var x1 = Live("one", "X");
        fx.Start();

        fx.Manager.sendToConn(new byte[] { 1, 2 }, "X", 0);

        Assert.Single(named.SentBytes);
        Assert.Empty(x1.SentBytes);
        Assert.Equal(["Sending to type: X", "Really send to: X"], fx.LogLines.Texts);
    }

    /// <summary>
    /// mute matches the label but refuses to send, so it is passed over without a "Really send"
    /// line and the walk goes on. The same array instance reaches the connection, so the bytes are
    /// not copied on the way.
    /// </summary>
    [Fact]
    public void BytesByLabelLogEveryLinkTheyGoTo()
    {
        var mute = Live("mute", "X");
        mute.MaySend = false;
        var x1 = Live("one", "X");
        var x2 = Live("two", "X");
        fx.Start();

        byte[] data = [7];
        fx.Manager.sendToConn(data, "X", 0);

        Assert.Same(data, Assert.Single(x1.SentBytes));
        Assert.Single(x2.SentBytes);
        Assert.Empty(mute.SentBytes);
        Assert.Equal(["Sending to type: X", "Really send to: one", "Really send to: two"], fx.LogLines.Texts);
    }
}
