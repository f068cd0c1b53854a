/*
 * Checks how play messages are built from text and binary packets and written back out, and which
 * conversions each class supports. FromText and FromBinary are the inbound entry points, with
 * TypeToMessage as the factory by kind; the remaining tests call the conversions on the message
 * objects directly. Because the log sink is static, the class swaps in a capturing one for each
 * test and puts the previous one back in Dispose. Clock checks go through the headless host.
 */
using MekanCompanion.Core;
using MekanCompanion.Platform;

namespace MekanCompanion.Tests.Core;

public sealed class PlayMessageTests : IDisposable
{
    private readonly CapturingLogSink log = new();
    /// <summary>
    /// Field initializers run before the constructor body, so this holds the sink that was active
    /// before the swap. Assigning it later would make Dispose restore the capturing sink.
    /// </summary>
    private readonly ILogSink previousSink = Log.Sink;
    /// <summary>
    /// Messages with a time stamp take it from this host's clock, so the host has to exist before
    /// they are created.
    /// </summary>
    private readonly HeadlessHost host = new(Path.GetTempPath());

    public PlayMessageTests() => Log.Sink = log;

    public void Dispose() => Log.Sink = previousSink;

    /// <summary>
    /// Holds factories instead of messages so that each of the four checks works on a fresh object
    /// and one conversion cannot affect the next.
    /// </summary>
    public static TheoryData<string, Func<PlayMessage>, bool, bool, bool, bool> Conversions => new()
    {
        // Class, factory, then which of FromNetMsgText, FromNetMsgBinary, ToNetMsgText, ToNetMsgBinary exist.
        { "noop", () => new PlayMessage(), false, false, false, false },
        { "string", () => new OpaqueStringMessage("s"), true, true, true, true },
        { "binary", () => new OpaqueBinaryMessage([1]), true, true, false, true },
        { "attitude", () => new ImuAttitudeMessage(), false, false, false, false },
        { "sensor", () => new ImuSensorMessage(), false, false, false, false },
        { "button", () => new ButtonMessage(), false, false, false, false },
        { "rollo", () => new RolloDataMessage(), false, true, false, false },
        { "led", () => new RGBLEDMessage(), false, false, true, false },
        { "motor", () => new MotorMessage(), false, false, true, false },
    };

    /// <summary>
    /// Only NotImplementedException counts as a missing conversion; another exception escapes Works
    /// and fails the test. The sample packet is a kind, a request id and one letter, and rollo
    /// passes because a foreign header is ignored without throwing.
    /// </summary>
    [Theory]
    [MemberData(nameof(Conversions))]
    public void MissingConversionsAreNotImplemented(string kind, Func<PlayMessage> make, bool fromText, bool fromBinary, bool toText, bool toBinary)
    {
        var bytes = new byte[] { 1, 0, 0x41 };
        Assert.Equal(fromText, Works(() => make().FromNetMsgText("x")));
        Assert.Equal(fromBinary, Works(() => make().FromNetMsgBinary(bytes, bytes.Length)));
        Assert.Equal(toText, Works(() => make().ToNetMsgText()));
        Assert.Equal(toBinary, Works(() => make().ToNetMsgBinary()));
        _ = kind; // Names the row in the test list.

        static bool Works(Action a)
        {
            try
            {
                a();
                return true;
            }
            catch (NotImplementedException)
            {
                return false;
            }
        }
    }

    [Theory]
    [InlineData(PlayMsgType.PM_OPAQUE_STRING, typeof(OpaqueStringMessage))]
    [InlineData(PlayMsgType.PM_ATTITUDE, typeof(ImuAttitudeMessage))]
    public void TheFactoryMakesTheTwoKindsItKnows(PlayMsgType kind, Type expected)
    {
        var m = PlayMessage.TypeToMessage(kind);
        Assert.IsType(expected, m);
        Assert.Equal(kind, m!.MsgType);
        Assert.Null(m.sender);
        Assert.Equal(0, m.requestId);
    }

    /// <summary>
    /// Walks every number from 0 to 255, named in the enum or not, so teaching the factory a new
    /// kind means excluding it here.
    /// </summary>
    [Fact]
    public void TheFactoryMakesNothingForEveryOtherKind()
    {
        var others = Enumerable.Range(0, 256).Select(v => (PlayMsgType)v)
            .Where(k => k is not PlayMsgType.PM_OPAQUE_STRING and not PlayMsgType.PM_ATTITUDE);
        Assert.All(others, k => Assert.Null(PlayMessage.TypeToMessage(k)));
    }

    /// <summary>
    /// Text that looks like a light or motor command is not parsed: "L1,2,3!" and "M128!" stay
    /// plain strings, and the empty string still gives a message.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("L1,2,3!")]
    [InlineData("M128!")]
    [InlineData("héllo\nworld")]
    public void TextAlwaysBecomesAnOpaqueStringHoldingItUnchanged(string text)
    {
        var m = Assert.IsType<OpaqueStringMessage>(PlayMessage.FromText(text));
        Assert.Equal(text, m.str);
        Assert.Equal(text, m.ToNetMsgText());
    }

    /// <summary>
    /// Byte 0 is the kind, byte 1 the request id, and the rest UTF-8 text; the count includes both
    /// header bytes. A count of 3 over four bytes gives "A", and 99 over three bytes is cut to the
    /// packet length. Fewer than two bytes, a null packet or another kind gives no message.
    /// </summary>
    public static TheoryData<byte[]?, int, string?, byte> BinaryPackets => new()
    {
        { [0x01, 0x07], 2, "", 7 },
        { [0x01, 0x07, 0x41, 0x42], 4, "AB", 7 },
        { [0x01, 0x00, 0x41, 0x42], 3, "A", 0 },
        { [0x01, 0x03, 0xC3, 0xA9], 4, "é", 3 },
        { [0x01, 0x07, 0x41], 99, "A", 7 },
        { [0x09, 0x00, 0xFF, 0x00, 0x10], 5, null, 0 },
        { [0x00, 0x00], 2, null, 0 },
        { [0x0B, 0x00, 0x01], 3, null, 0 },
        { [0x01, 0x07], 1, null, 0 },
        { [0x01], 1, null, 0 },
        { [], 0, null, 0 },
        { null, 4, null, 0 },
    };

    [Theory]
    [MemberData(nameof(BinaryPackets))]
    public void BinaryPacketsOfKindOneBecomeTextAndOthersNothing(byte[]? packet, int count, string? text, byte requestId)
    {
        var m = PlayMessage.FromBinary(packet, count);
        if (text is null)
        {
            Assert.Null(m);
        }
        else
        {
            var s = Assert.IsType<OpaqueStringMessage>(m);
            Assert.Equal(text, s.str);
            Assert.Equal(requestId, s.requestId);
        }

        // Dropping a short or unknown packet is silent, unlike the attitude packet in the next
        // test.
        Assert.Empty(log.Lines);
    }

    /// <summary>
    /// The factory knows this kind, but ImuAttitudeMessage has no binary reader. FromBinary catches
    /// that failure, logs an error naming the class and returns null, so the caller sees no
    /// exception.
    /// </summary>
    [Fact]
    public void AnAttitudePacketFailsWithALoggedErrorAndNoMessage()
    {
        Assert.Null(PlayMessage.FromBinary([0x02, 0x00, 1, 2, 3, 4], 6));

        var line = Assert.Single(log.Lines);
        Assert.Equal(LogLevel.Error, line.Level);
        Assert.Contains("ImuAttitudeMessage", line.Text, StringComparison.Ordinal);
    }

    /// <summary>
    /// Output is the bare payload, so it cannot be fed back to FromBinary: "Aé" starts with 0x41,
    /// which would be taken for the kind. The binary message keeps the caller's array itself, so
    /// later changes to that array show in the message.
    /// </summary>
    [Fact]
    public void OutboundBinaryCarriesNoKindOrRequestIdHeader()
    {
        Assert.Equal([0x41, 0xC3, 0xA9], new OpaqueStringMessage("Aé").ToNetMsgBinary());
        Assert.Empty(new OpaqueStringMessage().ToNetMsgBinary());

        byte[] raw = [0x81, 0x00, 0x05];
        var b = new OpaqueBinaryMessage(raw);
        Assert.Same(raw, b.bytes);
        Assert.Same(raw, b.ToNetMsgBinary());
    }

    /// <summary>
    /// Reading copies, unlike the constructor: clearing packet[2] afterwards does not change the
    /// message. A count of 4 leaves two payload bytes after the two header bytes, and a count of 2
    /// leaves an empty array, not null. Text input leaves the bytes as they were.
    /// </summary>
    [Fact]
    public void AnOpaqueBinaryMessageCopiesThePayloadItReads()
    {
        byte[] packet = [0x0B, 0x01, 0x10, 0x20, 0x30];
        var b = new OpaqueBinaryMessage();

        b.FromNetMsgBinary(packet, 4);
        packet[2] = 0;
        b.FromNetMsgText("ignored");

        Assert.Equal([0x10, 0x20], b.bytes);
        b.FromNetMsgBinary(packet, 2);
        Assert.Empty(b.bytes);
    }

    /// <summary>
    /// Only part of the constructor arguments goes on the wire: the light command drops the first
    /// and last (3 and 9), and the motor command sends only the middle one, 128.
    /// </summary>
    [Fact]
    public void LightAndMotorMessagesWriteTheirOneLetterCommands()
    {
        var led = new RGBLEDMessage(3, 255, 0, 16, 9);
        var motor = new MotorMessage(1, 128, 2);

        Assert.Equal("L255,0,16!", led.ToNetMsgText());
        Assert.Equal("M128!", motor.ToNetMsgText());
        Assert.Equal("L0,0,0!", new RGBLEDMessage().ToNetMsgText());
        Assert.Equal("[255,0,16]", led.ToString());
        Assert.Equal("[1,128,2]", motor.ToString());
    }

    /// <summary>
    /// The two IMU summaries are compared by their beginning only, so the text after those first
    /// fields is not pinned here.
    /// </summary>
    [Fact]
    public void SummariesNameTheirFields()
    {
        Assert.Equal("Button Id: 5 Up: True HoldTime: 0", new ButtonMessage { buttonId = 5, up = true }.ToString());
        Assert.Equal("[1,-2", new RolloDataMessage([1, -2]).ToString());
        Assert.Equal("text", new OpaqueStringMessage("text").ToString());
        Assert.StartsWith("Roll: 1.5 Pitch: ", new ImuAttitudeMessage { roll = 1.5f }.ToString(), StringComparison.Ordinal);
        Assert.StartsWith("temp: 20 mag: ", new ImuSensorMessage { temperature = 20 }.ToString(), StringComparison.Ordinal);
    }

    /// <summary>
    /// The stamp is taken at construction. Both messages equal the earlier reading only because
    /// nothing advances the host clock in between, and the 3 s step moves it away from its starting
    /// value.
    /// </summary>
    [Fact]
    public void ImuMessagesAreStampedWithTheWallClock()
    {
        host.WallClock.Advance(TimeSpan.FromSeconds(3));
        var now = host.WallClock.NowTicks;

        Assert.Equal(now, new ImuAttitudeMessage().timeStampTicks);
        Assert.Equal(now, new ImuSensorMessage().timeStampTicks);
    }

    /// <summary>
    /// Values start at byte 5, high byte first, and the last counted byte is not data. A count of
    /// 10 leaves four bytes, so 00 01 and 00 02 give 1 and 2; a count of 9 leaves three, and the
    /// odd 0x12 is dropped. A count of 7 leaves half a value and gives none, and 50 is cut to the
    /// packet's 7 bytes.
    /// </summary>
    public static TheoryData<byte[], int, short[]> DevicePackets => new()
    {
        { [0xFF, 0xFE, 0x03, 0x00, 0x00, 0x00, 0x01, 0x00, 0x02, 0x7F], 10, [1, 2] },
        { [0xFF, 0xFE, 0x03, 0x00, 0x00, 0x00, 0x01, 0x00, 0x02, 0x7F], 7, [] },
        { [0xFF, 0xFE, 0x03, 0x00, 0x00, 0x80, 0x00, 0x7F], 8, [short.MinValue] },
        { [0xFF, 0xFE, 0x03, 0x00, 0x00, 0xFF, 0xFE, 0x12, 0x7F], 9, [-2] },
        { [0xFF, 0xFE, 0x03, 0x00, 0x00, 0x7F, 0xFF, 0x00, 0x05, 0x00], 6, [] },
        { [0xFF, 0xFE, 0x03, 0x00, 0x00, 0x00, 0x01], 50, [] },
    };

    /// <summary>
    /// Starts from three values so that a packet without data is seen to replace them with an empty
    /// array and not leave them in place.
    /// </summary>
    [Theory]
    [MemberData(nameof(DevicePackets))]
    public void DeviceDataPacketsDecodeBigEndianValues(byte[] packet, int count, short[] expected)
    {
        var m = new RolloDataMessage([9, 9, 9]);
        m.FromNetMsgBinary(packet, count);
        Assert.Equal(expected, m.vals);
    }

    /// <summary>
    /// Each row spoils one of the three header bytes. The packet is then ignored and the same array
    /// stays, whereas a valid header with too little data empties it.
    /// </summary>
    [Theory]
    [InlineData(0x00, 0xFE, 0x03)]
    [InlineData(0xFF, 0xFF, 0x03)]
    [InlineData(0xFF, 0xFE, 0x04)]
    public void ADeviceDataPacketWithAnotherHeaderLeavesTheValues(byte b0, byte b1, byte b2)
    {
        short[] before = [4, 5];
        var m = new RolloDataMessage(before);
        m.FromNetMsgBinary([b0, b1, b2, 0, 0, 0, 1, 0, 2, 0x7F], 10);
        Assert.Same(before, m.vals);
    }
}
