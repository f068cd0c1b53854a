/*
 * Checks how IPConnection cuts received bytes into frames and turns them into messages. A frame is
 * a two-byte little-endian length and a payload; the payload opens with a kind byte and a request
 * id byte, and for kind 1 the rest is UTF-8 text. Each test gets a live link from the fixture,
 * pushes bytes straight into gotBytes or gotDatagram with no socket, and then drains what reached
 * the node. Draining takes the messages away, so a second drain shows just what came after the
 * first.
 */
using CsCheck;
using MekanCompanion.Core;
using MekanCompanion.Ip;

namespace MekanCompanion.Tests.Ip;

public sealed class IPConnectionFramingTests : IDisposable
{
    private readonly LinkFixture fx = new();

    public void Dispose() => fx.Dispose();

    /// <summary>
    /// In 0400010542 43 the length is 4, the kind 1, the request id 5 and the text BC. 02000107
    /// holds a kind and an id and nothing more, so it still gives a message, with an empty text.
    /// </summary>
    public static TheoryData<string, string[], string[]> Streams => new()
    {
        // Name, chunks in hex, texts of the opaque string messages that reach the node.
        { "one frame", ["0300010041"], ["A"] },
        { "split over three chunks", ["03", "0001", "0041"], ["A"] },
        { "several in one chunk", ["0300010041" + "0400010542" + "43"], ["A", "BC"] },
        { "empty payload skipped", ["0000", "02000107"], [""] },
        { "empty payload inside a chunk", ["000002000107"], [""] },
        { "one-byte payload skipped", ["010001", "0300010041"], ["A"] },
        { "kinds without a decoder dropped", ["03000900FF", "0300010041"], ["A"] },
        { "empty chunks change nothing", ["03", "", "00010041"], ["A"] },
    };

    [Theory]
    [MemberData(nameof(Streams))]
    public void FramesAreReassembledFromAnyChunks(string name, string[] chunks, string[] texts)
    {
        var c = fx.Live(new IPConnection { inbound = true });
        foreach (var chunk in chunks)
        {
            var bytes = Convert.FromHexString(chunk);
            c.gotBytes(bytes, bytes.Length);
        }

        Assert.Equal(texts, fx.DrainTexts());
        _ = name;
    }

    [Fact]
    public void AnySplitOfAStreamGivesTheSameMessages()
    {
        // One link serves all the samples, so a sample that left half a frame behind would spoil
        // the next one.
        var c = fx.Live(new IPConnection { inbound = true });
        var texts = Gen.String[Gen.Char.AlphaNumeric, 0, 40].Array[1, 12];
        Gen.Select(texts, Gen.Int[1, 9].Array[1, 30]).SampleSeeded(t =>
        {
            var (words, cuts) = t;
            var stream = words.SelectMany(w => Frame(new byte[] { 1, 0 }.Concat(System.Text.Encoding.UTF8.GetBytes(w)).ToArray())).ToArray();
            var pos = 0;
            var i = 0;
            // The cut sizes are used round and round until the stream ends; the last chunk is
            // shortened to what is left.
            while (pos < stream.Length)
            {
                var n = Math.Min(cuts[i++ % cuts.Length], stream.Length - pos);

                // Each chunk arrives at the start of a reused buffer, as the socket reader hands it.
                var buffer = new byte[64];
                Array.Copy(stream, pos, buffer, 0, n);
                // Just the first n bytes are data. The zeros behind them, if read, would pass for
                // payload or for a length.
                c.gotBytes(buffer, n);
                pos += n;
            }

            Assert.Equal(words, fx.DrainTexts());
        });
    }

    [Fact]
    public void TheRequestIdIsKept()
    {
        var c = fx.Live(new IPConnection { inbound = true });
        // Length 4, kind 1, request id 7, then the two letters: six bytes in all.
        c.gotBytes([4, 0, 1, 7, 0x41, 0x42], 6);

        var m = Assert.IsType<OpaqueStringMessage>(Assert.Single(fx.Drain()));
        Assert.Equal(7, m.requestId);
        Assert.Equal("AB", m.str);
        Assert.Same(c, m.sender);
    }

    [Fact]
    public void TheLongestFrameFitsTheBuffer()
    {
        var c = fx.Live(new IPConnection { inbound = true });
        // 32767 is the largest value a signed 16-bit length can hold. The frame is 32769 bytes
        // with its length, and the text 32765, since kind and request id take two bytes of the
        // payload.
        var payload = new byte[short.MaxValue];
        payload[0] = 1;
        Array.Fill(payload, (byte)'z', 2, payload.Length - 2);
        var stream = Frame(payload);
        c.gotBytes(stream[..1000], 1000);
        c.gotBytes(stream[1000..], stream.Length - 1000);

        Assert.Equal(short.MaxValue - 2, Assert.Single(fx.DrainTexts()).Length);
    }

    /// <summary>
    /// The length is signed with its low byte first, so FFFF reads as -1 and 0080 as -32768.
    /// </summary>
    [Theory]
    [InlineData("FFFF41")]
    [InlineData("0300010041" + "0080" + "0300010042")]
    public void ANegativeLengthResetsTheLinkAndReadsNoFurther(string hex)
    {
        var c = fx.Live(new IPConnection { inbound = true, Name = "Peer" });
        var bytes = Convert.FromHexString(hex);
        c.gotBytes(bytes, bytes.Length);

        // Frames before the bad length arrive; nothing after it is read as a frame.
        Assert.DoesNotContain("B", fx.DrainTexts());
        Assert.True(fx.Net.LogLines.HasPart("Bad frame length"));
        Assert.Same(c, Assert.Single(fx.Net.Proto.Resets));
        Assert.Contains("impossible length", c.stats.LastError, StringComparison.Ordinal);

        // The framing state starts afresh: the next frame decodes.
        c.gotBytes(Convert.FromHexString("0300010043"), 5);
        Assert.Equal(["C"], fx.DrainTexts());
    }

    [Fact]
    public void ACountBeyondTheArrayReadsOnlyTheArray()
    {
        var c = fx.Live(new IPConnection { inbound = true });
        // The array holds 5 bytes while the count claims 500; the frame in it must decode without
        // reading past its end.
        c.gotBytes(Convert.FromHexString("0300010041"), 500);

        Assert.Equal(["A"], fx.DrainTexts());
    }

    [Fact]
    public void ADatagramIsFramedOnItsOwnAndLeavesAHalfReadStreamFrameAlone()
    {
        var c = fx.Live(new IPConnection { inbound = true });
        // This leaves the stream with a length of 4 and one payload byte. The datagram brings a
        // whole frame for X and then a length with no payload; that torn tail must not join the
        // stream, whose last three bytes complete AB.
        c.gotBytes(Convert.FromHexString("040001"), 3);
        c.gotDatagram(Convert.FromHexString("0300010058" + "0300"), 7);
        c.gotBytes(Convert.FromHexString("004142"), 3);

        Assert.Equal(["X", "AB"], fx.DrainTexts());
    }

    [Fact]
    public void AUdpOnlyLinkMaySendWithoutASenderAndReadsButtonReports()
    {
        var c = fx.Live(new IPConnection { udpOnly = true, ipAddress = "127.0.0.*" });
        Assert.True(c.maySend());

        // No UDP port configured: there is nowhere to send, and the send says so.
        Assert.False(c.sendPacket([1, 2], 0));

        // A report is 14 bytes. With 4 in byte 6, bit 3 of byte 13 becomes the message's up: set
        // gives true, clear gives false. The last two calls, with 5 in byte 6 and then a count of
        // 13 as well, give no message.
        var report = new byte[14];
        report[6] = 4;
        report[13] = 1 << 3;
        c.gotDatagram(report, report.Length);
        report[13] = 0;
        c.gotDatagram(report, report.Length);
        report[6] = 5;
        c.gotDatagram(report, report.Length);
        c.gotDatagram(report, 13);

        var buttons = fx.Drain().Cast<ButtonMessage>().ToList();
        Assert.Equal([true, false], buttons.Select(b => b.up));
        Assert.All(buttons, b => Assert.Equal((1, 0), (b.buttonId, b.holdTime)));
    }

    [Fact]
    public void ReceivedMessagesAreCountedAndTheLastFewKept()
    {
        var c = fx.Live(new IPConnection { inbound = true });
        for (var i = 0; i < 7; i++)
        {
            var f = Frame([1, 0, (byte)('a' + i)]);
            c.gotBytes(f, f.Length);
        }

        // Each frame is two length bytes and three payload bytes, so seven of them make 35. Recent
        // lists the newest first and stops at five.
        Assert.Equal(7, c.stats.MessagesIn);
        Assert.Equal(7 * 5, c.stats.BytesIn);
        Assert.Equal(["g", "f", "e", "d", "c"], c.stats.Recent().Select(m => m.ToString()));
    }

    /// <summary>
    /// Writes the low byte first. A payload longer than 32767 bytes would set the top bit and be
    /// read back as a negative length.
    /// </summary>
    internal static byte[] Frame(byte[] payload) =>
        [(byte)payload.Length, (byte)(payload.Length >> 8), .. payload];
}
