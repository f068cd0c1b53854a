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
        var rest = PostPackets(partialPacket + new string(chars, 0, n));
        if (rest.Length > MAX_PARTIAL_CHARS)
        {
            Fail(
                "Text packet of more than " + MAX_PARTIAL_CHARS + " characters from " + Name + " dropped",
                "The peer sent more than " + MAX_PARTIAL_CHARS + " characters without a separator; they were dropped.");
            rest = string.Empty;
        }

        partialPacket = rest.Length == 0 ? null : rest;
    }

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

    /// <summary>Posts each separated, non-empty packet of <paramref name="text"/>; returns the unterminated rest.</summary>
    private string PostPackets(string text)
    {
        separators ??= SearchValues.Create(inSeparator + (inputNewlineSep ? "\n" : string.Empty));
        var start = 0;
        while (true)
        {
            var at = text.AsSpan(start).IndexOfAny(separators);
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
