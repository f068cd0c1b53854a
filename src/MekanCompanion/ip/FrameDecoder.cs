using System.Buffers.Binary;

namespace MekanCompanion.Ip;

/// <summary>
/// Reassembles length-framed payloads (a signed 16-bit little-endian length, then the payload)
/// from chunks of any size. One decoder per stream; only the receiving thread touches it.
/// </summary>
internal sealed class FrameDecoder
{
    public const int LENGTH_SIZE = 2;

    /// <summary>Receive buffer; the largest length a signed 16-bit field can carry fits.</summary>
    public const int BUFFER_SIZE = 32768;

    private readonly byte[] lenBuffer = new byte[LENGTH_SIZE];
    private int lengthRead;
    private int lengthVal;
    private int packetRead;

    /// <summary>The payload of the last completed frame, in its first <see cref="Length"/> bytes.</summary>
    public byte[] Packet { get; } = new byte[BUFFER_SIZE];

    /// <summary>The length field of the frame being read (negative after <see cref="FrameStep.BadLength"/>).</summary>
    public int Length => lengthVal;

    /// <summary>
    /// Consumes bytes of <paramref name="chunk"/> from <paramref name="pos"/> up to
    /// <paramref name="count"/> until a frame completes, the chunk ends or the length is bad.
    /// Never reads before <paramref name="pos"/> or past <paramref name="count"/>.
    /// </summary>
    public FrameStep Step(byte[] chunk, ref int pos, int count)
    {
        if (lengthRead == 0 && count - pos >= LENGTH_SIZE)
        {
            // The usual case: the whole length field is in this chunk.
            lengthVal = BinaryPrimitives.ReadInt16LittleEndian(chunk.AsSpan(pos, LENGTH_SIZE));
            lengthRead = LENGTH_SIZE;
            pos += LENGTH_SIZE;
            if (lengthVal < 0)
            {
                return FrameStep.BadLength;
            }
        }

        while (lengthRead < LENGTH_SIZE)
        {
            if (pos >= count)
            {
                return FrameStep.NeedMore;
            }

            lenBuffer[lengthRead++] = chunk[pos++];
            if (lengthRead == LENGTH_SIZE)
            {
                lengthVal = BinaryPrimitives.ReadInt16LittleEndian(lenBuffer);
                if (lengthVal < 0)
                {
                    return FrameStep.BadLength;
                }
            }
        }

        var take = Math.Min(lengthVal - packetRead, count - pos);
        if (take > 0)
        {
            chunk.AsSpan(pos, take).CopyTo(Packet.AsSpan(packetRead));
            packetRead += take;
            pos += take;
        }

        return packetRead == lengthVal ? FrameStep.Complete : FrameStep.NeedMore;
    }

    /// <summary>Forgets the frame being read; the next byte starts a length field.</summary>
    public void Clear()
    {
        lengthRead = 0;
        lengthVal = 0;
        packetRead = 0;
    }
}
