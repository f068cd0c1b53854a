/*
 * Checks what links write to a socket and how time drives them. Connected hands one end of a
 * socket pair to a link, and the tests read the raw bytes at the other end. Timers and queued
 * sends move on only when takeTime is called, so Frames steps the fixture's host by a fixed time
 * and calls takeTime after each step. No real time has to pass for the heartbeat tests.
 */
using System.Net.Sockets;
using MekanCompanion.Core;
using MekanCompanion.Ip;

namespace MekanCompanion.Tests.Ip;

public sealed class IPConnectionSendTests : IDisposable
{
    private readonly LinkFixture fx = new();
    private readonly SocketPair pair = new();

    public void Dispose()
    {
        pair.Dispose();
        fx.Dispose();
    }

    /// <summary>
    /// Generic so that a text link comes back as its own type and its text settings can be reached
    /// without a cast.
    /// </summary>
    private T Connected<T>(T c)
        where T : IPConnection
    {
        c.inbound = true;
        fx.Live(c).TakeSocket(pair.App, "test");
        return c;
    }

    [Fact]
    public void AMessageGoesOutBehindItsLittleEndianLength()
    {
        var c = Connected(new IPConnection());
        Assert.True(c.sendPacket(new OpaqueBinaryMessage([1, 0, 0x48]), 0));
        // 300 is 0x012C, sent as 2C 01. The length counts the text alone: an outgoing string
        // message carries no kind or request id bytes, while the binary message above holds its
        // own.
        Assert.True(c.sendPacket(new OpaqueStringMessage(new string('x', 300)), 0));

        Assert.Equal("0300010048", Convert.ToHexString(pair.Read(5)));
        Assert.Equal("2C01", Convert.ToHexString(pair.Read(2)));
        Assert.Equal(300, pair.Read(300).Count(b => b == 'x'));
        Assert.Equal(2, c.stats.MessagesOut);
    }

    [Fact]
    public void SendsFailWithoutALinkAndForKindsWithoutABinaryForm()
    {
        var idle = fx.Live(new IPConnection { inbound = true });
        Assert.False(idle.sendPacket([1], 0));

        var c = Connected(new IPConnection());
        Assert.False(c.sendPacket(new MotorMessage(0, 128, 0), 0));
        Assert.True(fx.Net.LogLines.HasPart("sendPacket send error: "));
        // One byte more than a signed 16-bit length can state, so the send is refused.
        Assert.False(c.sendPacket(new OpaqueBinaryMessage(new byte[short.MaxValue + 1]), 0));
    }

    [Fact]
    public void PartialSendsAreCompletedInOrderOneArrayPerFrame()
    {
        // A small send buffer: the socket takes only part of each array at a time.
        pair.App.SendBufferSize = 4096;
        var c = Connected(new IPConnection());
        // Each array is filled with its own index, so bytes out of order or mixed between arrays
        // show in the comparison. Raw arrays go out without a length in front.
        var arrays = Enumerable.Range(0, 4).Select(i => Enumerable.Repeat((byte)i, 60_000).ToArray()).ToArray();
        foreach (var a in arrays)
        {
            Assert.True(c.sendPacket(a, 0));
        }

        Assert.True(c.queuedSends > 0);
        Assert.True(fx.Net.LogLines.Has("Unable to send all bytes at once!"));

        var got = new List<byte>();
        var buffer = new byte[65536];
        var deadline = DateTime.UtcNow.AddSeconds(20);
        // Sending and reading take turns: the peer must empty its side before the socket accepts
        // more, and takeTime then sends more of the queue. The deadline turns a stalled queue into
        // a failed comparison instead of an endless loop.
        while (got.Count < arrays.Length * 60_000 && DateTime.UtcNow < deadline)
        {
            fx.Net.Host.Step();
            c.takeTime();
            while (pair.Peer.Poll(1000, SelectMode.SelectRead))
            {
                var n = pair.Peer.Receive(buffer);
                got.AddRange(buffer.AsSpan(0, n));
            }
        }

        Assert.Equal(arrays.SelectMany(a => a), got);
        Assert.Equal(0, c.queuedSends);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void InboundSilenceResetsTheLinkOnlyWhenAskedTo(bool resetOnHbTimeout)
    {
        var c = Connected(new IPConnection { hbInTime = 2, resetOnHbTimeout = resetOnHbTimeout });
        // 1.5 seconds of silence stay under the limit of 2. The empty frame then restarts the
        // count, so another 1.5 seconds pass without a reset, and the next half second reaches the
        // limit. The timer returns to 0 whether or not the link is reset.
        Frames(c, 3, 0.5f);
        c.gotBytes([0, 0], 2);
        Frames(c, 3, 0.5f);
        Assert.Empty(fx.Net.Proto.Resets);

        Frames(c, 1, 0.5f);
        Assert.Equal(resetOnHbTimeout ? 1 : 0, fx.Net.Proto.Resets.Count);
        Assert.Equal(0, c.hbInTimer);
    }

    [Fact]
    public void TheHeartbeatGoesOutAsItIsEveryPeriod()
    {
        // The period is two steps of half a second, and the heartbeat bytes go out with no length
        // in front of them.
        var c = Connected(new IPConnection { hbOutTime = 1, hbMsg = [0xAB, 0xCD] });
        Frames(c, 1, 0.5f);
        Assert.Equal(0, pair.Peer.Available);
        Frames(c, 1, 0.5f);
        Assert.Equal("ABCD", Convert.ToHexString(pair.Read(2)));
        Frames(c, 2, 0.5f);
        Assert.Equal("ABCD", Convert.ToHexString(pair.Read(2)));
    }

    [Fact]
    public void TextGoesOutWithTheSeparatorAndOptionalLineFeed()
    {
        var c = Connected(new IPTextConnection());
        // The 18 bytes are 11 for the LED text with both marks, 4 for hi with its separator and
        // line feed, and 3 for é, which is two bytes in UTF-8, with its line feed.
        Assert.True(c.sendPacket(new RGBLEDMessage(0, 255, 0, 16, 0), 0));
        c.outputNewline = true;
        Assert.True(c.sendPacket("hi", 0));
        c.outSeparator = string.Empty;
        Assert.True(c.sendPacket("é", 0));

        // The LED text form ends in "!" itself, so the separator doubles it (an empty packet the peer skips).
        Assert.Equal("L255,0,16!!hi!\né\n", System.Text.Encoding.UTF8.GetString(pair.Read(18)));
    }

    [Fact]
    public void ResetClosesTheLinkEmptiesTheQueueAndLeavesTheNode()
    {
        var c = Connected(new IPConnection { ipAddress = "127.0.0.*" });
        c.madeConnection = true;
        c.reset();

        Assert.False(c.Connected);
        Assert.Null(c.netConnect);
        Assert.Null(fx.Net.Manager.getConnectionQueue(c));
        // Reading zero bytes is how a stream socket shows that the other end has closed.
        Assert.Equal(0, pair.Peer.Receive(new byte[1]));
        Assert.Equal(fx.Net.Host.WallClock.NowTicks, c.lastReset);
        Assert.False(c.readyForListen());
    }

    private void Frames(IPConnection c, int n, float dt)
    {
        for (var i = 0; i < n; i++)
        {
            fx.Net.Host.Step(dt);
            c.takeTime();
        }
    }
}
