/*
 * Checks how a text connection turns incoming bytes into packets. LinkFixture.Live attaches a
 * connection to a node without a socket; the tests then push bytes in with gotBytes or gotDatagram
 * and read the node's queue with DrainTexts. Between calls the connection keeps state: the
 * unfinished text in partialPacket, a half-received character, and whether it is skipping an
 * oversized packet. Most cases turn on when that state is kept and when it is dropped.
 */
using System.Text;
using MekanCompanion.Ip;

namespace MekanCompanion.Tests.Ip;

public sealed class IPTextConnectionTests : IDisposable
{
    private readonly LinkFixture fx = new();

    public void Dispose() => fx.Dispose();

    /// <summary>
    /// inSeparator is a set of characters, not a sequence: with ";|" and the line feed enabled,
    /// "a;b|c\nd" gives a, b and c, and d waits. The last column is the text still waiting for a
    /// separator, null when there is none.
    /// </summary>
    public static TheoryData<string, string, bool, string[], string[], string?> Cases => new()
    {
        // Name, inSeparator, inputNewlineSep, chunks, packets posted, text left waiting.
        { "defaults, line feed after ! is an empty packet", "!", true, ["L1!", "M2!\n"], ["L1", "M2"], null },
        { "unterminated text waits", "!", true, ["L1"], [], "L1" },
        { "the separator completes it later", "!", true, ["L2", "55,0", ",16!"], ["L255,0,16"], null },
        { "empty packets are skipped", "!", true, ["!!\n\n!a!"], ["a"], null },
        { "any separator character ends a packet", ";|", true, ["a;b|c\nd"], ["a", "b", "c"], "d" },
        { "line feed is text without inputNewlineSep", "!", false, ["a\nb!"], ["a\nb"], null },
        { "a character split between chunks", "!", true, ["\u00C3", "\u00A9!"], ["é"], null },
        { "looks like a command, stays text", "!", true, ["L1,2,3!"], ["L1,2,3"], null },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void InboundTextIsSplitAtTheSeparators(string name, string inSeparator, bool newline, string[] chunks, string[] packets, string? partial)
    {
        var c = fx.Live(new IPTextConnection { inbound = true, inSeparator = inSeparator, inputNewlineSep = newline });
        foreach (var chunk in chunks)
        {
            // \u00C3 and \u00A9 stand for the two raw bytes of é, split across chunks.
            var bytes = chunk.StartsWith('\u00C3') || chunk.StartsWith('\u00A9')
                ? [(byte)chunk[0], .. Encoding.UTF8.GetBytes(chunk[1..])]
                : Encoding.UTF8.GetBytes(chunk);
            // The chunks go in one call at a time, as a stream might deliver them. The split é
            // arrives as C3 and then A9 21, so the first byte must be held until the second call.
            c.gotBytes(bytes, bytes.Length);
        }

        Assert.Equal(packets, fx.DrainTexts());
        Assert.Equal(partial, c.partialPacket);
        _ = name;
    }

    /// <summary>
    /// Guards the memory held for a peer that never sends a separator.
    /// </summary>
    [Fact]
    public void TextWithoutAnySeparatorIsDroppedOnceItOutgrowsTheLimitUpToItsSeparator()
    {
        var c = fx.Live(new IPTextConnection { inbound = true });
        var flood = Encoding.ASCII.GetBytes(new string('A', 20_000));
        c.gotBytes(flood, flood.Length);
        // With 40,000 characters and no separator the waiting text is thrown away and the drop is
        // logged.
        c.gotBytes(flood, flood.Length);
        Assert.Null(c.partialPacket);
        Assert.True(fx.Net.LogLines.HasPart("dropped"));

        // The rest of the packet goes with it: its tail is not a packet of its own.
        c.gotBytes(flood, flood.Length);
        // Dropping goes on across calls until a separator is seen: the third flood and "AB" are
        // lost, the first ! ends the skipping, and C is the first packet to count.
        c.gotBytes("AB!C!"u8.ToArray(), 5);
        Assert.Equal(["C"], fx.DrainTexts());
    }

    [Fact]
    public void ADatagramIsWholeAndLeavesTheStreamsPartialAlone()
    {
        var c = fx.Live(new IPTextConnection { inbound = true });
        c.gotBytes("L1"u8.ToArray(), 2);
        // The end of a datagram closes its last packet, so M3 needs no separator. L1 came by
        // stream and keeps waiting until the lone ! arrives, which puts it last.
        c.gotDatagram("M2!M3"u8.ToArray(), 5);
        c.gotBytes("!"u8.ToArray(), 1);

        Assert.Equal(["M2", "M3", "L1"], fx.DrainTexts());
    }

    [Fact]
    public void ResetForgetsTheWaitingText()
    {
        var c = fx.Live(new IPTextConnection { inbound = true });
        // Leaves both an unfinished packet and the first byte of a two-byte character behind. If
        // reset kept either of them, the next packet would not be a plain "b".
        c.gotBytes([(byte)'a', 0xC3], 2);
        c.reset();
        c.gotBytes("b!"u8.ToArray(), 2);

        Assert.Equal(["b"], fx.DrainTexts());
    }

    [Fact]
    public void ASpoofedPacketArrivesAsIfReceived()
    {
        var c = fx.Live(new IPTextConnection { inbound = true });
        // The text is posted exactly as given; the ! stays in it because it is not split at
        // separators.
        c.spoofPacket("L255,0,16!");

        Assert.Equal(["L255,0,16!"], fx.DrainTexts());
    }

    [Fact]
    public void ReceivedTextIsLoggedWithControlCharactersEscaped()
    {
        // The line feed is turned off as a separator so that it stays inside the packet and has to
        // be escaped in the log.
        var c = fx.Live(new IPTextConnection { inbound = true, Name = "Console", inputNewlineSep = false });
        c.gotBytes("evil\r\n[error] forged\u001b[2J!"u8.ToArray(), 30);

        // The whole log entry is compared, so a peer cannot start a forged line or send a terminal
        // sequence through the log.
        Assert.Contains(@"Console received evil\r\n[error] forged\x1B[2J", fx.Net.LogLines.Texts);
    }

    /// <summary>
    /// The values set here are distinctive, so that a setting the clone fails to copy shows up in
    /// the comparisons.
    /// </summary>
    [Fact]
    public void ACloneCopiesTheConfigurationButNotTheUdpPort()
    {
        var t = new IPTextConnection
        {
            Name = "Console", connectionType = "console", cloneOnConnect = true, ipAddress = "127.0.0.*", ipPort = 5,
            noDelay = true, keepAlive = true, inbound = true, udpPort = 9, resetOnHbTimeout = true, hbInTime = 3,
            hbOutTime = 4, hbMsg = [1], inSeparator = ";", outSeparator = "\n", inputNewlineSep = false, outputNewline = true,
        };

        var c = Assert.IsType<IPTextConnection>(t.clone());

        Assert.Equal(
            (t.Name, t.connectionType, t.cloneOnConnect, t.ipAddress, t.ipPort, t.noDelay, t.keepAlive, t.inbound, t.resetOnHbTimeout),
            (c.Name, c.connectionType, c.cloneOnConnect, c.ipAddress, c.ipPort, c.noDelay, c.keepAlive, c.inbound, c.resetOnHbTimeout));
        Assert.Equal((3f, 4f, t.hbMsg), (c.hbInTime, c.hbOutTime, c.hbMsg));
        Assert.Equal((";", "\n", false, true), (c.inSeparator, c.outSeparator, c.inputNewlineSep, c.outputNewline));
        // The template's port 9 must not carry over; the clone starts at 0.
        Assert.Equal(0, c.udpPort);
        // IsType accepts only the exact type, so each class has to clone into itself.
        Assert.IsType<IPConnection>(new IPConnection().clone());
    }
}
