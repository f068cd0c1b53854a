using MekanCompanion.Platform;

namespace MekanCompanion.Playroom;

/// <summary>
/// What a toy has to tell its link, in order: notifications and link drops. Filled under the toy's
/// lock and sent outside it by one thread at a time (a thread that finds another one sending
/// leaves its frames to it). Buffers are reused, since the link copies what it is given.
/// </summary>
internal sealed class Outbox(Lock gate, Func<IPeripheralLink?> currentLink)
{
    private readonly Queue<(IPeripheralLink Link, byte[]? Frame)> pending = new();
    private readonly Stack<byte[]>[] spare = new Stack<byte[]>[ToyWire.MaxFrameLength + 1];
    private bool flushing;

    /// <summary>A buffer of <paramref name="length"/> bytes queued for <paramref name="link"/>; fill it before flushing. Under the lock.</summary>
    public byte[] Compose(IPeripheralLink link, int length)
    {
        var pool = spare[length] ??= new Stack<byte[]>();
        var frame = pool.Count > 0 ? pool.Pop() : new byte[length];
        pending.Enqueue((link, frame));
        return frame;
    }

    /// <summary>Queues dropping <paramref name="link"/>. Under the lock.</summary>
    public void Drop(IPeripheralLink link) => pending.Enqueue((link, null));

    /// <summary>
    /// Sends everything queued; notifications for a link that is no longer the toy's are discarded.
    /// Called without the lock held.
    /// </summary>
    public void Flush()
    {
        lock (gate)
        {
            if (flushing || pending.Count == 0)
            {
                return;
            }

            flushing = true;
        }

        while (true)
        {
            IPeripheralLink link;
            byte[]? frame;
            lock (gate)
            {
                if (pending.Count == 0)
                {
                    flushing = false;
                    return;
                }

                (link, frame) = pending.Dequeue();
                if (frame is not null && !ReferenceEquals(link, currentLink()))
                {
                    spare[frame.Length].Push(frame);
                    continue;
                }
            }

            Send(link, frame);
            if (frame is not null)
            {
                lock (gate)
                {
                    spare[frame.Length].Push(frame);
                }
            }
        }
    }

    private static void Send(IPeripheralLink link, byte[]? frame)
    {
        try
        {
            if (frame is null)
            {
                link.Drop();
            }
            else
            {
                link.Notify(frame);
            }
        }
#pragma warning disable CA1031 // The link's fault is the plugin's; the toy logs it and carries on.
        catch (Exception e)
#pragma warning restore CA1031
        {
            Log.Error("Playroom link fault: " + e);
        }
    }
}
