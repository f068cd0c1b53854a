using MekanCompanion.Platform;

namespace MekanCompanion.Core;

/// <summary>
/// A bounded ring of messages plus the receivers its dispatch hands them to. Transports enqueue on
/// their own threads; the frame thread dequeues and dispatches. The size is fixed, so a busy
/// transport allocates nothing and cannot exhaust memory; a full queue refuses.
/// </summary>
public sealed class PlayQueue
{
    // The slot array doubles as the lock; one slot always stays empty to tell full from empty.
    private readonly PlayMessage?[] messages;
    private readonly Dictionary<string, MsgDispatchRcvr> dispatchRcvrs = new(StringComparer.Ordinal);
    private int begin;
    private int end;

    public PlayQueue(int size)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(size, 2);
        messages = new PlayMessage?[size];
    }

    /// <summary>
    /// True when nothing is queued. Read without the lock: a stale answer only delays a message
    /// to the next pass or makes a dequeue hand out an empty message.
    /// </summary>
    public bool empty => Volatile.Read(ref begin) == Volatile.Read(ref end);

    /// <summary>Queues <paramref name="msg"/>; false, storing nothing, when the queue is full.</summary>
    public bool enqueue(PlayMessage msg)
    {
        ArgumentNullException.ThrowIfNull(msg);
        lock (messages)
        {
            var next = Next(end);
            if (next == begin)
            {
                return false;
            }

            messages[end] = msg;
            Volatile.Write(ref end, next);
            return true;
        }
    }

    /// <summary>Takes the oldest message; a fresh empty message when nothing is queued.</summary>
    public PlayMessage dequeue()
    {
        lock (messages)
        {
            if (begin == end)
            {
                return new PlayMessage();
            }

            var m = messages[begin]!;
            messages[begin] = null;
            Volatile.Write(ref begin, Next(begin));
            return m;
        }
    }

    /// <summary>The oldest message, left in place; a fresh empty message when nothing is queued.</summary>
    public PlayMessage peek()
    {
        lock (messages)
        {
            return begin == end ? new PlayMessage() : messages[begin]!;
        }
    }

    /// <summary>Moves every queued message to <paramref name="list"/> in arrival order; returns the list's length afterwards.</summary>
    public int dequeueAll(List<PlayMessage> list)
    {
        ArgumentNullException.ThrowIfNull(list);
        lock (messages)
        {
            while (begin != end)
            {
                list.Add(messages[begin]!);
                messages[begin] = null;
                begin = Next(begin);
            }

            return list.Count;
        }
    }

    /// <summary>Sets the receiver for messages from the connection named <paramref name="connName"/>, replacing any earlier one.</summary>
    public void addDispatchRcvr(string connName, MsgDispatchRcvr rcvr)
    {
        ArgumentNullException.ThrowIfNull(connName);
        ArgumentNullException.ThrowIfNull(rcvr);
        dispatchRcvrs[connName] = rcvr;
    }

    public void removeDispatchRcvr(string connName) => dispatchRcvrs.Remove(connName);

    /// <summary>
    /// Hands up to <paramref name="maxCount"/> of the oldest messages to the receivers registered for
    /// their sender connections, on the calling thread and outside the lock. A message whose
    /// connection has no receiver is consumed and dropped.
    /// </summary>
    public void dispatchMessages(int maxCount)
    {
        for (var i = 0; i < maxCount && !empty; i++)
        {
            var m = dequeue();
            var from = m.sender?.Name;
            if (from is not null && dispatchRcvrs.TryGetValue(from, out var rcvr))
            {
                Log.Info("dispatching message");
                rcvr.ReceiveMessage(m);
            }
            else
            {
                Log.Info("no receiver for message");
            }
        }
    }

    private int Next(int i) => i + 1 == messages.Length ? 0 : i + 1;
}
