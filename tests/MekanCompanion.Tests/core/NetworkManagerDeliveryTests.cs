/*
 * Follows messages through the network manager, from a link to a node's queue to a receiver, and
 * back out through sends. A test sets up nodes and links on the fixture, calls Start to run the
 * first frame, and then acts as the transport: addConnection ties a link to a node, msgReceived
 * queues on that node, and removeConnection unties it. Host.Step then dispatches from the queues
 * to receivers registered under the link's name. The last two tests make the transport calls from
 * a second thread while the test thread runs the frames.
 */
using MekanCompanion.Core;

namespace MekanCompanion.Tests.Core;

public sealed class NetworkManagerDeliveryTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so each has its own host and
    /// manager. Disposing the fixture puts back the global log sink and resets the manager's static
    /// state.
    /// </summary>
    private readonly NetworkFixture fx = new();

    public void Dispose() => fx.Dispose();

    private static OpaqueStringMessage Msg(string text) => new(text);

    private static List<string> Texts(RecordingReceiver r) => r.Received.Select(m => ((OpaqueStringMessage)m).str).ToList();

    [Fact]
    public void EveryConnectionOfATypeJoinsTheFirstNodeOfThatType()
    {
        // The order of these two calls matters: the node added first takes all the links of its
        // type.
        var first = fx.Node("first", NodeType.NODE_FIGURE);
        var second = fx.Node("second", NodeType.NODE_FIGURE);
        var a = fx.Configured("a", type: NodeType.NODE_FIGURE);
        var b = fx.Configured("b", type: NodeType.NODE_FIGURE);
        fx.Start();

        fx.Manager.addConnection(a, NodeType.NODE_FIGURE);
        fx.Manager.addConnection(b, NodeType.NODE_FIGURE);

        Assert.Same(first.msgQ, fx.Manager.getConnectionQueue(a));
        Assert.Same(first.msgQ, fx.Manager.getConnectionQueue(b));
        Assert.Same(first, fx.Manager.getConnectionPlayNode("b"));
        var r = new RecordingReceiver();
        // The receiver sits on the second node under a's name, so a message sent there by mistake
        // would either arrive or stay queued; both are checked.
        second.msgQ.addDispatchRcvr("a", r);
        fx.Manager.msgReceived(a, Msg("x"));
        fx.Host.Step();
        Assert.Empty(r.Received);
        Assert.True(second.msgQ.empty);
    }

    [Fact]
    public void ALinkWithNoNodeOfItsTypeIsResetAtOnce()
    {
        fx.Node("local", NodeType.NODE_LOCAL);
        var c = fx.Configured("weapon", type: NodeType.NODE_WEAPON);
        fx.Start();

        // The only node is of another type, so no match exists. The reset is seen through
        // fx.Proto, which the fixture has installed as the manager's IP protocol.
        fx.Manager.addConnection(c, NodeType.NODE_WEAPON);

        Assert.True(fx.LogLines.Has("no node to associate with connection"));
        Assert.Same(c, Assert.Single(fx.Proto.Resets));
        Assert.Null(fx.Manager.getConnectionQueue(c));
    }

    [Fact]
    public void AReceivedMessageIsCountedStampedQueuedAndDispatchedToTheConnectionsReceiver()
    {
        var node = fx.Node("local", NodeType.NODE_LOCAL);
        var c = fx.Configured("toy");
        var r = new RecordingReceiver();
        node.msgQ.addDispatchRcvr("toy", r);
        fx.Start();
        fx.Manager.addConnection(c, NodeType.NODE_LOCAL);

        var m = Msg("hello");
        // Stamping the sender and counting happen inside this call, but the receiver hears nothing
        // until a frame runs.
        fx.Manager.msgReceived(c, m);
        Assert.Same(c, m.sender);
        Assert.Equal(1, c.ctrs[0]);
        Assert.Empty(r.Received);

        fx.Host.Step();
        Assert.Same(m, Assert.Single(r.Received));
        Assert.Equal(["message received", "Queuing message", "dispatching message"], fx.LogLines.Texts);
    }

    [Fact]
    public void ARemovedLinkIsDroppedWithNoNodeUntilAssociatedAgain()
    {
        var node = fx.Node("local", NodeType.NODE_LOCAL);
        var c = fx.Configured("toy");
        var r = new RecordingReceiver();
        node.msgQ.addDispatchRcvr("toy", r);
        fx.Start();

        // No node is tied to the link yet, so this message is dropped, as is "after" further down.
        // Those two make up the "no node" count.
        fx.Manager.msgReceived(c, Msg("before"));
        fx.Manager.addConnection(c, NodeType.NODE_LOCAL);
        fx.Manager.msgReceived(c, Msg("live"));
        // "live" is already in the node's queue, so removing the link does not take it back. The
        // second removal must do nothing.
        fx.Manager.removeConnection(c);
        fx.Manager.removeConnection(c);
        fx.Manager.msgReceived(c, Msg("after"));
        fx.Manager.addConnection(c, NodeType.NODE_LOCAL);
        fx.Manager.msgReceived(c, Msg("again"));
        fx.Host.Step();

        Assert.Equal(["live", "again"], Texts(r));
        Assert.Equal(2, fx.LogLines.Count("no node"));
        // All four messages are counted, the two dropped ones included, so the counter measures
        // arrivals and not deliveries.
        Assert.Equal(4, c.ctrs[0]);
    }

    [Fact]
    public void AssociatingTwiceKeepsOneEntry()
    {
        var node = fx.Node("local", NodeType.NODE_LOCAL);
        var c = fx.Configured("toy", connected: true);
        fx.Start();

        fx.Manager.addConnection(c, NodeType.NODE_LOCAL);
        fx.Manager.addConnection(c, NodeType.NODE_LOCAL);
        // A send goes to the links tied to the node, so a duplicate entry would show up as a
        // second sent message.
        fx.Manager.sendToNodeConnType(Msg("once"), node, string.Empty, 0);

        Assert.Single(c.SentMessages);
    }

    [Fact]
    public void EachFrameDispatchesAtMostTheConfiguredCountPerAutomaticNode()
    {
        var auto = fx.Node("auto", NodeType.NODE_LOCAL);
        var manual = fx.Node("manual", NodeType.NODE_OPPONENT, autoDispatch: false);
        var a = fx.Configured("a");
        var b = fx.Configured("b", type: NodeType.NODE_OPPONENT);
        var ra = new RecordingReceiver();
        var rb = new RecordingReceiver();
        auto.msgQ.addDispatchRcvr("a", ra);
        manual.msgQ.addDispatchRcvr("b", rb);
        fx.Start();
        fx.Manager.addConnection(a, NodeType.NODE_LOCAL);
        fx.Manager.addConnection(b, NodeType.NODE_OPPONENT);

        // Both queues get 25 messages before any frame runs, few enough for neither to overflow.
        for (var i = 0; i < 25; i++)
        {
            fx.Manager.msgReceived(a, Msg("a" + i));
            fx.Manager.msgReceived(b, Msg("b" + i));
        }

        var perFrame = new List<int>();
        for (var f = 0; f < 4; f++)
        {
            var before = ra.Received.Count;
            fx.Host.Step();
            perFrame.Add(ra.Received.Count - before);
        }

        // With the default limit of 10 a frame, 25 messages take three frames, 10 + 10 + 5, and
        // the fourth finds nothing left. The manual node's messages stay queued, as no frame
        // dispatches them.
        Assert.Equal([10, 10, 5, 0], perFrame);
        Assert.Equal(Enumerable.Range(0, 25).Select(i => "a" + i), Texts(ra));
        Assert.Empty(rb.Received);
        Assert.False(manual.msgQ.empty);
    }

    [Fact]
    public void TheDispatchCountIsConfigurable()
    {
        var node = fx.Node("local", NodeType.NODE_LOCAL);
        var c = fx.Configured("c");
        var r = new RecordingReceiver();
        node.msgQ.addDispatchRcvr("c", r);
        fx.Manager.autoDispatchCnt = 3;
        fx.Start();
        fx.Manager.addConnection(c, NodeType.NODE_LOCAL);
        for (var i = 0; i < 5; i++)
        {
            fx.Manager.msgReceived(c, Msg("m" + i));
        }

        // One frame delivers three of the five messages; the other two wait for later frames.
        fx.Host.Step();
        Assert.Equal(3, r.Received.Count);
    }

    [Fact]
    public void AFullNodeQueueLosesFurtherMessagesSilently()
    {
        // Automatic dispatch is off so that nothing drains the queue while it fills.
        var node = fx.Node("local", NodeType.NODE_LOCAL, autoDispatch: false);
        var c = fx.Configured("c");
        fx.Start();
        fx.Manager.addConnection(c, NodeType.NODE_LOCAL);

        for (var i = 0; i < 70; i++)
        {
            fx.Manager.msgReceived(c, Msg("m" + i));
        }

        var queued = new List<PlayMessage>();
        // The queue holds 63 messages, and the newest are refused rather than the oldest
        // overwritten: m0 to m62 remain, m63 to m69 are lost.
        Assert.Equal(63, node.msgQ.dequeueAll(queued));
        Assert.Equal("m62", ((OpaqueStringMessage)queued[^1]).str);
        // The log line and the counter cover the seven lost messages too, so neither shows that a
        // message was really queued.
        Assert.Equal(70, fx.LogLines.Count("Queuing message"));
        Assert.Equal(70, c.ctrs[0]);
    }

    [Fact]
    public void AClonedLinkDeliversButLookupsCountsAndLabelSendsDoNotSeeIt()
    {
        var node = fx.Node("local", NodeType.NODE_LOCAL);
        fx.Configured("mekan", "toy", connected: true);
        // The clone is built directly and not through fx.Configured, so it is missing from the
        // manager's list of configured links. That is the only difference in setup from "mekan"
        // that matters to the lookups below.
        var clone = new FakeConnection("mekan-42", "toy") { IsConnected = true };
        var r = new RecordingReceiver();
        node.msgQ.addDispatchRcvr("mekan-42", r);
        fx.Start();

        fx.Manager.addConnection(clone, NodeType.NODE_LOCAL);
        fx.Manager.msgReceived(clone, Msg("from clone"));
        fx.Host.Step();
        // Neither the shared label "toy" nor the clone's own name reaches it, because sendToConn
        // does not find links that are merely tied to a node.
        fx.Manager.sendToConn(Msg("to toys"), "toy", 0);
        fx.Manager.sendToConn(Msg("by name"), "mekan-42", 0);

        Assert.Single(r.Received);
        Assert.Null(fx.Manager.getConnectionObject("mekan-42"));
        Assert.Null(fx.Manager.getConnectedObject("mekan-42"));
        Assert.Null(fx.Manager.getConnectionByDevName("mekan-42", false));
        Assert.Equal(1, fx.Manager.activeCount());
        Assert.Empty(clone.SentMessages);

        // Sends on the node reach the clone: it is associated like any live link.
        fx.Manager.send(Msg("to node"), "local", string.Empty, 0);
        // The send used an empty label, which does not filter: the clone gets the message although
        // its label is "toy".
        Assert.Single(clone.SentMessages);
    }

    [Fact]
    public void MessagesFromATransportThreadAreEachDeliveredExactlyOnceInOrder()
    {
        const int total = 3000;
        // This must stay below the 63 messages a node queue holds, or messages would be refused
        // and the sequence would have gaps.
        const int window = 40;
        var node = fx.Node("local", NodeType.NODE_LOCAL);
        var c = fx.Configured("toy");
        var delivered = new List<int>();
        var deliveredCount = 0;
        node.msgQ.addDispatchRcvr("toy", new CallbackReceiver(m =>
        {
            // Each message carries its number in two bytes, low byte first: 3000 is sent as 0xB8,
            // 0x0B and read back as 184 + 11 * 256.
            delivered.Add(((OpaqueBinaryMessage)m).bytes[0] | (((OpaqueBinaryMessage)m).bytes[1] << 8));
            // The producer reads this separate count because a List must not be read while another
            // thread changes it. It is written after the add, so it never runs ahead of the list.
            Volatile.Write(ref deliveredCount, delivered.Count);
        }));
        fx.Start();
        fx.Manager.addConnection(c, NodeType.NODE_LOCAL);

        // The producer keeps fewer messages in flight than the queue holds, so none is refused.
        Exception? failure = null;
        var producer = new Thread(() =>
        {
            try
            {
                for (var i = 0; i < total; i++)
                {
                    // Number i goes out only when fewer than 40 earlier messages are undelivered.
                    // The time limit turns a stalled frame loop into a failure instead of a hang.
                    if (!SpinWait.SpinUntil(() => i - Volatile.Read(ref deliveredCount) < window, TimeSpan.FromMinutes(1)))
                    {
                        throw new TimeoutException("the frame thread stopped dispatching");
                    }

                    fx.Manager.msgReceived(c, new OpaqueBinaryMessage([(byte)i, (byte)(i >> 8)]));
                }
            }
#pragma warning disable CA1031 // Handed to the test thread, which rethrows it.
            catch (Exception e)
#pragma warning restore CA1031
            {
                failure = e;
            }
        })
        { IsBackground = true };

        producer.Start();
        // Frames run on this thread while the producer works. Watching IsAlive as well ends the
        // loop early if the producer fails, instead of using up the whole frame limit.
        fx.Host.RunUntil(() => Volatile.Read(ref deliveredCount) == total || !producer.IsAlive, maxFrames: 50_000_000, what: "every message");
        producer.Join();
        fx.Host.Run(3);

        Assert.Null(failure);
        // Comparing with the full range catches a lost, repeated or reordered message in one
        // check.
        Assert.Equal(Enumerable.Range(0, total), delivered);
        Assert.Equal(0, fx.LogLines.Count("no receiver for message"));
        Assert.True(node.msgQ.empty);
    }

    [Fact]
    public void LinksComingAndGoingOnATransportThreadLeaveTheFrameThreadsWorkIntact()
    {
        const int flips = 5000;
        var node = fx.Node("local", NodeType.NODE_LOCAL);
        // The flaky link delivers to a node of its own: thousands of its messages would otherwise
        // fill the steady link's queue and push steady messages out.
        fx.Node("other", NodeType.NODE_OPPONENT);
        var steady = fx.Configured("steady", connected: true);
        var flaky = fx.Configured("flaky", type: NodeType.NODE_OPPONENT, connected: true);
        var r = new RecordingReceiver();
        node.msgQ.addDispatchRcvr("steady", r);
        fx.Start();
        fx.Manager.addConnection(steady, NodeType.NODE_LOCAL);

        Exception? failure = null;
        var done = 0;
        var transport = new Thread(() =>
        {
            try
            {
                // Each round ties the flaky link, delivers one message and unties it, so the
                // manager's associations keep changing while frames read them.
                for (var i = 0; i < flips; i++)
                {
                    fx.Manager.addConnection(flaky, NodeType.NODE_OPPONENT);
                    fx.Manager.msgReceived(flaky, new OpaqueStringMessage("flaky"));
                    fx.Manager.removeConnection(flaky);
                }
            }
#pragma warning disable CA1031 // Handed to the test thread, which rethrows it.
            catch (Exception e)
#pragma warning restore CA1031
            {
                failure = e;
            }

            // This stands after the catch so that a failed transport thread also ends the loop
            // below.
            Volatile.Write(ref done, 1);
        })
        { IsBackground = true };

        transport.Start();
        var frames = 0;
        while (Volatile.Read(ref done) == 0)
        {
            // Each turn queues one steady message, sends one out and runs one frame, so the steady
            // link's queue never builds up. The send names the local node, to which the flaky link
            // does not belong.
            fx.Manager.msgReceived(steady, new OpaqueStringMessage("steady"));
            fx.Manager.sendToNodeConnType(new OpaqueStringMessage("out"), node, string.Empty, 0);
            fx.Host.Step();
            frames++;
        }

        transport.Join();
        fx.Host.Run(10);

        Assert.Null(failure);
        // One message in and one out per turn means both totals must equal the number of frames,
        // whatever the other thread did meanwhile.
        Assert.Equal(frames, r.Received.Count);
        Assert.Equal(frames, steady.SentMessages.Count);
        // The last flip ended with a removal, so no association may be left behind.
        Assert.Null(fx.Manager.getConnectionQueue(flaky));
    }

    /// <summary>
    /// Runs an action at the moment of dispatch, which lets the threaded test publish its progress
    /// to the producer.
    /// </summary>
    private sealed class CallbackReceiver(Action<PlayMessage> onMessage) : MsgDispatchRcvr
    {
        public void ReceiveMessage(PlayMessage pm) => onMessage(pm);
    }
}
