using MekanCompanion.Core;
using MekanCompanion.Platform;

namespace MekanCompanion.Ip;

public partial class IPConnection
{
    private const int BUTTON_REPORT_SIZE = 14;
    private const int BUTTON_KIND_OFFSET = 6;
    private const byte BUTTON_KIND = 4;
    private const int BUTTON_STATE_OFFSET = 13;
    private const int BUTTON_UP_BIT = 1 << 3;

    /// <summary>
    /// Frames a chunk of the TCP stream: each complete frame of 2 or more bytes is decoded and
    /// posted. A frame may span chunks and a chunk may hold several frames. A negative length
    /// means the stream's framing is lost: it is logged and the link reset.
    /// </summary>
    public override void gotBytes(byte[] inBytes, int count)
    {
        if (!Arrived(inBytes, ref count))
        {
            return;
        }

        if (udpOnly)
        {
            gotUdpPacket(inBytes, count);
            return;
        }

        if (!Decode(tcpFrames, inBytes, count))
        {
            Fail(
                "Bad frame length " + tcpFrames.Length + " from " + Name + "; the link is reset",
                "The peer sent a frame with the impossible length " + tcpFrames.Length + ", so the link was reset.");
            tcpFrames.Clear();
            protocol?.reset(this);
        }
    }

    /// <summary>
    /// One datagram from a sender that matches the connection, on the UDP reader thread. A UDP-only
    /// link reads it as a button report; otherwise it is framed like the stream but on its own, so
    /// it never disturbs a frame half-read from the TCP socket.
    /// </summary>
    public virtual void gotDatagram(byte[] data, int count)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (udpOnly)
        {
            gotBytes(data, count);
            return;
        }

        if (!Arrived(data, ref count))
        {
            return;
        }

        datagramFrames.Clear();
        if (!Decode(datagramFrames, data, count))
        {
            Log.Warning("Bad frame length " + datagramFrames.Length + " in a datagram for " + Name + "; dropped");
        }

        datagramFrames.Clear();
    }

    /// <summary>A datagram of 14 or more bytes whose byte 6 is 4 reports button 1; bit 3 of byte 13 says released.</summary>
    public virtual void gotUdpPacket(byte[] bytes, int count)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        if (count >= BUTTON_REPORT_SIZE && bytes[BUTTON_KIND_OFFSET] == BUTTON_KIND)
        {
            post(new ButtonMessage
            {
                buttonId = 1,
                up = (bytes[BUTTON_STATE_OFFSET] & BUTTON_UP_BIT) != 0,
                holdTime = 0,
            });
        }
    }

    /// <summary>
    /// Takes a received chunk's first <paramref name="count"/> bytes (no more than it holds): the
    /// silence timer restarts and the bytes are counted. False for a chunk with nothing to read.
    /// </summary>
    protected bool Arrived(byte[]? bytes, ref int count)
    {
        if (bytes is null || count <= 0)
        {
            return false;
        }

        count = Math.Min(count, bytes.Length);
        hbInTimer = 0;
        stats.AddBytesIn(count);
        return true;
    }

    /// <summary>Hands a decoded message to the network manager, counting and (at info level) logging it.</summary>
    protected virtual void post(PlayMessage m)
    {
        ArgumentNullException.ThrowIfNull(m);
        stats.AddMessageIn(m);
        if (Log.MinimumLevel <= LogLevel.Info)
        {
            Log.Info(Name + " received " + LogText.Escape(m.ToString() ?? string.Empty));
        }

        NetworkManager.instance.msgReceived(this, m);
    }

    /// <summary>Posts every complete frame of the chunk; false at a negative length.</summary>
    private bool Decode(FrameDecoder frames, byte[] chunk, int count)
    {
        var pos = 0;
        while (pos < count)
        {
            switch (frames.Step(chunk, ref pos, count))
            {
                case FrameStep.BadLength:
                    return false;
                case FrameStep.Complete:
                    if (frames.Length >= 2 && PlayMessage.FromBinary(frames.Packet, frames.Length) is { } m)
                    {
                        post(m);
                    }

                    frames.Clear();
                    break;
                default:
                    return true;
            }
        }

        return true;
    }
}
