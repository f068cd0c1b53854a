using System.Runtime.InteropServices;
using MekanCompanion.Platform;

namespace MekanCompanion.Core;

/// <summary>
/// A bounded ring of messages plus the receivers its dispatch hands them to. Transports enqueue on
/// their own threads; the frame thread dequeues and dispatches. The size is fixed, so a busy
/// transport allocates nothing and cannot exhaust memory; a full queue refuses.
/// </summary>
/// <remarks>
/// Lock-free: every slot carries a sequence number that says whose turn it is, so producers claim
/// slots with one compare-and-swap and the consumer takes them without one. A queue of size N holds
/// N - 1 messages, as a ring that keeps one slot empty to tell full from empty would.
/// </remarks>
public sealed class PlayQueue
{
    private readonly Slot[] slots;
    private readonly Dictionary<string, MsgDispatchRcvr> dispatchRcvrs = new(StringComparer.Ordinal);
    private Position tail;
    private Position head;

    public PlayQueue(int size)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(size, 2);
        slots = new Slot[size - 1];
        for (var i = 0; i < slots.Length; i++)
        {
            slots[i].Sequence = i;
        }
    }

    /// <summary>
    /// True when nothing is ready to take. On the consuming thread a queue seen non-empty stays so
    /// until it takes the message; a message still being put in counts as not there yet.
    /// </summary>
    public bool empty
    {
        get
        {
            var pos = Volatile.Read(ref head.Value);
            return Volatile.Read(ref slots[Index(pos)].Sequence) != pos + 1;
        }
    }

    /// <summary>Queues <paramref name="msg"/>; false, storing nothing, when the queue is full.</summary>
    public bool enqueue(PlayMessage msg)
    {
        ArgumentNullException.ThrowIfNull(msg);
        var pos = Volatile.Read(ref tail.Value);
        while (true)
        {
            ref var slot = ref slots[Index(pos)];
            var turn = Volatile.Read(ref slot.Sequence) - pos;
            if (turn == 0)
            {
                var seen = Interlocked.CompareExchange(ref tail.Value, pos + 1, pos);
                if (seen == pos)
                {
                    slot.Message = msg;
                    Volatile.Write(ref slot.Sequence, pos + 1);
                    return true;
                }

                pos = seen;
            }
            else if (turn < 0)
            {
                // The slot still holds the message of the previous lap: full.
                return false;
            }
            else
            {
                pos = Volatile.Read(ref tail.Value);
            }
        }
    }

    /// <summary>Takes the oldest message; a fresh empty message when nothing is queued.</summary>
    public PlayMessage dequeue() => TryTake(out var m) ? m : new PlayMessage();

    /// <summary>The oldest message, left in place; a fresh empty message when nothing is queued.</summary>
    public PlayMessage peek()
    {
        var pos = Volatile.Read(ref head.Value);
        ref var slot = ref slots[Index(pos)];
        return Volatile.Read(ref slot.Sequence) == pos + 1 && slot.Message is { } m ? m : new PlayMessage();
    }

    /// <summary>Moves every queued message to <paramref name="list"/> in arrival order; returns the list's length afterwards.</summary>
    public int dequeueAll(List<PlayMessage> list)
    {
        ArgumentNullException.ThrowIfNull(list);
        while (TryTake(out var m))
        {
            list.Add(m);
        }

        return list.Count;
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

    private int Index(long pos) => (int)(pos % slots.Length);

    private bool TryTake(out PlayMessage message)
    {
        var pos = Volatile.Read(ref head.Value);
        while (true)
        {
            ref var slot = ref slots[Index(pos)];
            var turn = Volatile.Read(ref slot.Sequence) - (pos + 1);
            if (turn == 0)
            {
                var seen = Interlocked.CompareExchange(ref head.Value, pos + 1, pos);
                if (seen == pos)
                {
                    message = slot.Message!;
                    slot.Message = null;
                    Volatile.Write(ref slot.Sequence, pos + slots.Length);
                    return true;
                }

                pos = seen;
            }
            else if (turn < 0)
            {
                message = null!;
                return false;
            }
            else
            {
                pos = Volatile.Read(ref head.Value);
            }
        }
    }

    private struct Slot
    {
        public long Sequence;
        public PlayMessage? Message;
    }

    /// <summary>A position counter on a cache line of its own, so producers and the consumer do not slow each other.</summary>
    [StructLayout(LayoutKind.Explicit, Size = 128)]
    private struct Position
    {
        [FieldOffset(64)]
        public long Value;
    }
}
