using System.Buffers;
using System.Text;
using MekanCompanion.Core;
using MekanCompanion.Platform;

namespace MekanCompanion.Ip;

/// <summary>
/// An IP link that carries Play messages as text: each inbound packet ends at any character of
/// <see cref="inSeparator"/> (or a line feed), each outbound one is followed by
/// <see cref="outSeparator"/>. A console, a script or <c>nc</c> can talk to it.
/// </summary>
public class IPTextConnection : IPConnection
{
    /// <summary>Longest unterminated text kept while waiting for a separator; a longer one is dropped.</summary>
    public const int MAX_PARTIAL_CHARS = FrameDecoder.BUFFER_SIZE;

    /// <summary>Each of its characters ends an inbound text packet.</summary>
    public string inSeparator = "!";

    /// <summary>Appended to every outbound text packet.</summary>
    public string outSeparator = "!";

    /// <summary>A line feed also ends an inbound packet.</summary>
    public bool inputNewlineSep = true;

    /// <summary>A line feed follows the separator of every outbound packet.</summary>
    public bool outputNewline;

    /// <summary>The unterminated text received so far, or none.</summary>
    public string? partialPacket;

    // Keeps the bytes of a character split between two chunks until its end arrives.
    private readonly Decoder utf8 = new UTF8Encoding(false, false).GetDecoder();
    private SearchValues<char>? separators;
    private bool droppingPacket;

    public override string kindText => "text";

    public override IPConnection clone()
    {
        var c = new IPTextConnection();
        c.copyFrom(this);
        return c;
    }

    public override void copyFrom(IPConnection other)
    {
        base.copyFrom(other);
        if (other is IPTextConnection t)
        {
            inSeparator = t.inSeparator;
            outSeparator = t.outSeparator;
            inputNewlineSep = t.inputNewlineSep;
            outputNewline = t.outputNewline;
        }
    }

    public override void reset()
    {
        partialPacket = null;
        droppingPacket = false;
        utf8.Reset();
        base.reset();
    }

    /// <summary>Sends the message's text form followed by the separator.</summary>
    public override bool sendPacket(PlayMessage data, byte flags)
    {
        ArgumentNullException.ThrowIfNull(data);
        try
        {
            return sendPacket(data.ToNetMsgText(), flags);
        }
        catch (NotImplementedException e)
        {
            Log.Error("sendPacket send error: " + e.Message);
            return false;
        }
    }

    /// <summary>Sends <paramref name="data"/>, the separator and (with <see cref="outputNewline"/>) a line feed, as UTF-8.</summary>
    public bool sendPacket(string data, byte flags)
    {
        ArgumentNullException.ThrowIfNull(data);
        var text = data + outSeparator + (outputNewline ? "\n" : string.Empty);
        Log.Info("Sending: " + LogText.Escape(text));
        try
        {
            return sendPacket(Encoding.UTF8.GetBytes(text), flags);
        }
        catch (EncoderFallbackException e)
        {
            Log.Error("outSeparator send error: " + e.Message);
            return false;
        }
    }

    /// <summary>Splits the stream at the separators and posts every non-empty packet.</summary>
    public override void gotBytes(byte[] inBytes, int count)
    {
        if (!Arrived(inBytes, ref count))
        {
            return;
        }

        var chars = new char[utf8.GetCharCount(inBytes, 0, count)];
        var n = utf8.GetChars(inBytes, 0, count, chars, 0);
        var text = partialPacket + new string(chars, 0, n);
        if (droppingPacket)
        {
            // The rest of a packet too long to keep is dropped with it, not read as a packet of its own.
            var end = text.AsSpan().IndexOfAny(Separators);
            droppingPacket = end < 0;
            text = end < 0 ? string.Empty : text[(end + 1)..];
        }

        var rest = PostPackets(text);
        if (rest.Length > maxPacketChars)
        {
            packetTooLong();
            droppingPacket = true;
            rest = string.Empty;
        }

        partialPacket = rest.Length == 0 ? null : rest;
    }

    /// <summary>Longest unterminated text kept while waiting for a separator.</summary>
    protected virtual int maxPacketChars => MAX_PARTIAL_CHARS;

    /// <summary>A packet grew past <see cref="maxPacketChars"/>: it is dropped, up to its separator.</summary>
    protected virtual void packetTooLong() =>
        Fail(
            "Text packet of more than " + maxPacketChars + " characters from " + Name + " dropped",
            "The peer sent more than " + maxPacketChars + " characters without a separator; they were dropped.");

    /// <summary>A datagram is whole: its text after the last separator is a packet too, and nothing waits for the next one.</summary>
    public override void gotDatagram(byte[] data, int count)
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

        var rest = PostPackets(Encoding.UTF8.GetString(data, 0, count));
        if (rest.Length > 0)
        {
            PostText(rest);
        }
    }

    /// <summary>Treats <paramref name="packet"/> as if it had been received.</summary>
    public void spoofPacket(string packet)
    {
        ArgumentNullException.ThrowIfNull(packet);
        if (PlayMessage.FromText(packet) is { } m)
        {
            post(m);
        }
        else
        {
            Log.Warning("Failed to convert spoof text msg " + LogText.Escape(packet) + " to play message.");
        }
    }

    private SearchValues<char> Separators => separators ??= SearchValues.Create(inSeparator + (inputNewlineSep ? "\n" : string.Empty));

    /// <summary>Posts each separated, non-empty packet of <paramref name="text"/>; returns the unterminated rest.</summary>
    private string PostPackets(string text)
    {
        var start = 0;
        while (true)
        {
            var at = text.AsSpan(start).IndexOfAny(Separators);
            if (at < 0)
            {
                return text[start..];
            }

            if (at > 0)
            {
                PostText(text.Substring(start, at));
            }

            start += at + 1;
        }
    }

    private void PostText(string part)
    {
        if (PlayMessage.FromText(part) is { } m)
        {
            post(m);
        }
        else
        {
            Log.Warning("Failed to convert net text msg " + LogText.Escape(part) + " to play message.");
        }
    }
}
