/*
 * Exercises PlayQueue, a fixed-size ring of messages that also hands each message to a receiver
 * chosen by its sender. The tests cover capacity and wrap-around first, then reading from an empty
 * queue and bulk draining, then dispatch by connection, and last four producer threads against one
 * consumer. Delivery is observed through a RecordingReceiver and through the lines PlayQueue
 * writes to the log. Log.Sink is static, so the fixture swaps in a capturing sink for each test
 * and puts the previous one back afterwards.
 */
using MekanCompanion.Core;
using MekanCompanion.Platform;

namespace MekanCompanion.Tests.Core;

public sealed class PlayQueueTests : IDisposable
{
    private readonly CapturingLogSink log = new();
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the sink that was active
    /// before the constructor replaces it.
    /// </summary>
    private readonly ILogSink previousSink = Log.Sink;

    public PlayQueueTests() => Log.Sink = log;

    public void Dispose() => Log.Sink = previousSink;

    private static OpaqueStringMessage Msg(string text, Connection? from = null) => new(text) { sender = from };

    /// <summary>
    /// Empties the queue and returns the texts in arrival order. The cast throws for other message
    /// types, so use it only on queues filled through Msg.
    /// </summary>
    private static List<string> Drain(PlayQueue q)
    {
        var all = new List<PlayMessage>();
        q.dequeueAll(all);
        return all.Select(m => ((OpaqueStringMessage)m).str).ToList();
    }

    [Fact]
    public void ANodeQueueHoldsSixtyThreeMessagesAndRefusesTheNextWithoutChange()
    {
        // The refused message must leave no trace: the drain afterwards still yields exactly "0"
        // to "62".
        var q = new PlayNode().msgQ;
        for (var i = 0; i < 63; i++)
        {
            Assert.True(q.enqueue(Msg(i.ToString(System.Globalization.CultureInfo.InvariantCulture))));
        }

        Assert.False(q.enqueue(Msg("refused")));
        Assert.Equal(Enumerable.Range(0, 63).Select(i => i.ToString(System.Globalization.CultureInfo.InvariantCulture)), Drain(q));
        Assert.True(q.empty);
    }

    [Fact]
    public void TheRingWrapsAroundAfterADequeue()
    {
        // A queue of 64 slots holds 63 messages, so this loop fills it completely.
        var q = new PlayQueue(64);
        for (var i = 0; i < 63; i++)
        {
            q.enqueue(Msg("m" + i));
        }

        Assert.Equal("m0", ((OpaqueStringMessage)q.dequeue()).str);
        // Taking m0 freed one slot, so one more message fits and the next is refused. The 62 left
        // plus this one make the 63 drained below, with m1 first.
        Assert.True(q.enqueue(Msg("wrapped")));
        Assert.False(q.enqueue(Msg("refused")));

        var rest = Drain(q);
        Assert.Equal(63, rest.Count);
        Assert.Equal("m1", rest[0]);
        Assert.Equal("wrapped", rest[^1]);
    }

    [Fact]
    public void ManyLapsKeepArrivalOrder()
    {
        // Four slots hold three messages. Twenty messages pass through two at a time, so the slots
        // are reused about five times while order must hold.
        var q = new PlayQueue(4);
        var seen = new List<string>();
        for (var lap = 0; lap < 10; lap++)
        {
            Assert.True(q.enqueue(Msg(lap + "a")));
            Assert.True(q.enqueue(Msg(lap + "b")));
            seen.Add(((OpaqueStringMessage)q.dequeue()).str);
            seen.Add(((OpaqueStringMessage)q.dequeue()).str);
        }

        Assert.Equal(Enumerable.Range(0, 10).SelectMany(l => new[] { l + "a", l + "b" }), seen);
    }

    [Fact]
    public void PeekLeavesTheMessageAndDequeueTakesIt()
    {
        var q = new PlayQueue(8);
        var first = Msg("first");
        q.enqueue(first);
        q.enqueue(Msg("second"));

        // Assert.Same compares references: peek must return the queued object itself, repeatedly,
        // without moving on.
        Assert.Same(first, q.peek());
        Assert.Same(first, q.peek());
        Assert.Same(first, q.dequeue());
        Assert.Equal("second", ((OpaqueStringMessage)q.peek()).str);
    }

    [Fact]
    public void AnEmptyQueueHandsOutAFreshEmptyMessageEachTime()
    {
        // Reading an empty queue yields a PM_NOOP message instead of null or an exception. The
        // instances differ from call to call, so a caller that changes one does not alter what the
        // next call returns.
        var q = new PlayQueue(8);
        var a = q.dequeue();
        var b = q.dequeue();
        var c = q.peek();

        Assert.All([a, b, c], m => Assert.Equal(PlayMsgType.PM_NOOP, m.MsgType));
        Assert.NotSame(a, b);
        Assert.NotSame(b, c);
        Assert.True(q.empty);
    }

    /// <summary>
    /// The return value is the length of the whole list, not the number moved: 2 entries already
    /// there plus 3 queued gives 5. Messages are appended, so the existing entries stay in front.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(2, 0, 2)]
    [InlineData(2, 3, 5)]
    [InlineData(0, 3, 3)]
    public void DequeueAllReturnsTheListLengthAfterwards(int already, int queued, int expected)
    {
        var q = new PlayQueue(8);
        var list = Enumerable.Range(0, already).Select(_ => (PlayMessage)Msg("old")).ToList();
        for (var i = 0; i < queued; i++)
        {
            q.enqueue(Msg("new" + i));
        }

        Assert.Equal(expected, q.dequeueAll(list));
        Assert.True(q.empty);
        Assert.Equal(Enumerable.Range(0, queued).Select(i => "new" + i), list.Skip(already).Select(m => ((OpaqueStringMessage)m).str));
    }

    /// <summary>
    /// maxCount is an upper limit. With 25 queued and a limit of 10, m0 to m9 are delivered and 15
    /// stay queued; with 3 queued and a limit of 10, dispatch stops at the empty queue and delivers
    /// no PM_NOOP.
    /// </summary>
    [Theory]
    [InlineData(25, 10, 10, 15)]
    [InlineData(25, 0, 0, 25)]
    [InlineData(3, 10, 3, 0)]
    public void DispatchDeliversAtMostMaxCountInOrder(int queued, int maxCount, int delivered, int left)
    {
        var q = new PlayQueue(64);
        var from = new FakeConnection("toy");
        var r = new RecordingReceiver();
        q.addDispatchRcvr("toy", r);
        for (var i = 0; i < queued; i++)
        {
            q.enqueue(Msg("m" + i, from));
        }

        q.dispatchMessages(maxCount);

        Assert.Equal(Enumerable.Range(0, delivered).Select(i => "m" + i), r.Received.Select(m => ((OpaqueStringMessage)m).str));
        // One log line per delivery, so a limit of 0 must log nothing either.
        Assert.Equal(delivered, log.Count("dispatching message"));
        Assert.Equal(left, Drain(q).Count);
    }

    [Fact]
    public void AMessageWithoutAReceiverIsConsumedAndNotDeliveredLater()
    {
        var q = new PlayQueue(8);
        var toy = new FakeConnection("toy");
        q.enqueue(Msg("lost", toy));
        // This message has no sender at all, while the one before has a sender nobody registered
        // for. Both are logged and dropped, which is why the count below is 2.
        q.enqueue(Msg("anonymous"));

        q.dispatchMessages(10);
        var r = new RecordingReceiver();
        // Registering after the first dispatch must not bring the lost message back.
        q.addDispatchRcvr("toy", r);
        q.dispatchMessages(10);

        Assert.Equal(2, log.Count("no receiver for message"));
        Assert.Empty(r.Received);
        Assert.True(q.empty);
    }

    [Fact]
    public void ReceiversArePerConnectionAndASecondRegistrationReplacesTheFirst()
    {
        var q = new PlayQueue(8);
        var a = new FakeConnection("a");
        var b = new FakeConnection("b");
        var first = new RecordingReceiver();
        var second = new RecordingReceiver();
        var forB = new RecordingReceiver();
        q.addDispatchRcvr("a", first);
        q.addDispatchRcvr("a", second);
        q.addDispatchRcvr("b", forB);
        var button = new ButtonMessage { sender = a };
        q.enqueue(button);
        q.enqueue(Msg("for b", b));

        q.dispatchMessages(10);

        Assert.Empty(first.Received);
        // The receiver gets the very object that was queued, and only the later registration for
        // "a" sees it.
        Assert.Same(button, Assert.Single(second.Received));
        Assert.Single(forB.Received);
    }

    [Fact]
    public void RemovingAReceiverDropsLaterMessagesAndRemovingAnUnknownOneDoesNothing()
    {
        var q = new PlayQueue(8);
        var a = new FakeConnection("a");
        var r = new RecordingReceiver();
        q.addDispatchRcvr("a", r);
        q.removeDispatchRcvr("a");
        // Removing a key that was never registered must not throw.
        q.removeDispatchRcvr("never registered");
        q.enqueue(Msg("x", a));

        q.dispatchMessages(10);

        Assert.Empty(r.Received);
        Assert.True(log.Has("no receiver for message"));
    }

    [Fact]
    public void ProducersOnFourThreadsLoseNothingAndKeepTheirOwnOrder()
    {
        // Each message carries its producer in buttonId and its sequence number in holdTime, so
        // the consumer can check order per producer. Order between producers is left open.
        const int PerProducer = 20_000;
        var q = new PlayQueue(PlayNode.QUEUE_SLOTS);
        var producers = Enumerable.Range(0, 4).Select(p => new Thread(() =>
        {
            for (var i = 0; i < PerProducer; i++)
            {
                var m = new ButtonMessage { buttonId = p, holdTime = i };
                // A full queue refuses the message, so the producer retries the same one until the
                // consumer has made room; giving up would look like a loss.
                while (!q.enqueue(m))
                {
                    Thread.Yield();
                }
            }
        }) { IsBackground = true }).ToList();
        producers.ForEach(t => t.Start());

        var next = new int[4];
        // The deadline turns a lost message into a failed count below instead of an endless loop.
        var deadline = DateTime.UtcNow + TimeSpan.FromMinutes(1);
        for (var taken = 0; taken < 4 * PerProducer && DateTime.UtcNow < deadline;)
        {
            // Dequeuing from an empty queue would return a PM_NOOP message and fail the type
            // check. This thread is the only consumer, so a queue seen as non-empty stays so until
            // the dequeue.
            if (q.empty)
            {
                Thread.Yield();
                continue;
            }

            var m = Assert.IsType<ButtonMessage>(q.dequeue());
            // The postfix increment compares with the old value and then expects the next one, so
            // a gap, a duplicate or a swap fails at once. Each counter must end at 20,000.
            Assert.Equal(next[m.buttonId]++, m.holdTime);
            taken++;
        }

        Assert.All(next, n => Assert.Equal(PerProducer, n));
        Assert.True(q.empty);
        Assert.All(producers, t => Assert.True(t.Join(TimeSpan.FromSeconds(10))));
    }
}
