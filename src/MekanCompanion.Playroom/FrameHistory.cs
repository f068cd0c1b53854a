/*
 * Stores a copy of each frame with its time, overwriting the oldest once the ring is full.
 */
namespace MekanCompanion.Playroom;

/// <summary>The last frames a toy received, a ring of fixed size.</summary>
internal sealed class FrameHistory
{
    private readonly ReceivedFrame[] ring;
    private int next;
    private int count;

    public FrameHistory(int capacity)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(capacity);
        ring = new ReceivedFrame[capacity];
    }

    public void Add(float time, byte[] data)
    {
        ring[next] = new ReceivedFrame(time, (byte[])data.Clone());
        next = (next + 1) % ring.Length;
        count = Math.Min(count + 1, ring.Length);
    }

    /// <summary>Oldest first.</summary>
    public ReceivedFrame[] ToArray()
    {
        var result = new ReceivedFrame[count];
        // Adding the length keeps the dividend from going negative. With capacity 4 after six
        // frames, next is 2 and count 4, so reading starts at slot 2, the third frame.
        var first = (next - count + ring.Length) % ring.Length;
        for (var i = 0; i < count; i++)
        {
            result[i] = ring[(first + i) % ring.Length];
        }

        return result;
    }
}
