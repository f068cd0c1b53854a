/*
 * Checks VirtualQuib by writing hex frames to it, running simulated time and reading the frames it
 * sent, which the bench's link keeps in order. Streaming takes two writes, ObserveAccel and a Rate
 * above zero. Gesture tests go through Watch, which records a stream and feeds it to
 * QuibSampleDecoder, so the scripted movements and the decoder's reading are tested against each
 * other.
 */
using System.Buffers.Binary;
using MekanCompanion.Playroom;

namespace MekanCompanion.Tests.Playroom;

public sealed class VirtualQuibTests
{
    private const string ObserveAccel = "22 A0 21";

    /// <summary>
    /// The rate goes out as one byte in hex, so 25 becomes 19. It must stay within 0 to 255, since
    /// a larger number would print more than two digits.
    /// </summary>
    private static string Rate(int rate) => "24 42 20 41 " + rate.ToString("X2", System.Globalization.CultureInfo.InvariantCulture);

    [Theory]
    [InlineData(10)]
    [InlineData(25)]
    [InlineData(50)]
    public void TheAccelerometerStreamsAtTheRequestedRateUntilRateZero(int rate)
    {
        // The first sample comes one interval after the start, so 2 s hold 2 * rate of them. The
        // extra 0.01 s absorbs rounding yet is less than the shortest interval, 0.02 s at 50 Hz,
        // so no further sample slips in.
        var bench = ToyBench.Quib().Write(ObserveAccel).Write(Rate(rate)).Run(2.01f);

        Assert.Equal(2 * rate, bench.Link.OfType(0x82).Count);
        Assert.True(bench.Toy.Streaming);

        bench.Write(Rate(0)).Run(1f);

        Assert.Equal(2 * rate, bench.Link.OfType(0x82).Count);
        Assert.False(bench.Toy.Streaming);
    }

    [Fact]
    public void ARateWithoutAnObserveRequestSendsNothing()
    {
        var bench = ToyBench.Quib().Write(Rate(25)).Run(1f);

        Assert.Empty(bench.Link.Sent);
    }

    [Fact]
    public void LosingTheLinkEndsTheStream()
    {
        var bench = ToyBench.Quib().Write(ObserveAccel).Write(Rate(25)).Run(0.5f);

        bench.Toy.OnDisconnected();
        // The second link sends no requests of its own, so any frame on it would come from
        // settings that outlived the first.
        var link = new FakeLink(bench.Toy);
        bench.Toy.OnConnected(link);
        bench.Run(1f);

        Assert.Empty(link.Sent);
    }

    [Fact]
    public void AnImuFrameAtRestCarriesOneGOnZLittleEndianAndLevelAngles()
    {
        // At 10 Hz 0.15 s holds exactly one sample. Its payload is three accelerations and three
        // angles of two bytes each; 00 10, low byte first, is 4096, which stands for one g on z.
        var bench = ToyBench.Quib().Write(ObserveAccel).Write(Rate(10)).Run(0.15f);

        var frame = Assert.Single(bench.Link.Sent);
        Assert.Equal(ToyBench<VirtualQuib>.Hex("30 B2 82 45 4C 00 00 00 00 00 10 00 00 00 00 00 00"), frame);
    }

    [Fact]
    public void TheFlipGesturesAnglesTurnAboutX()
    {
        var bench = ToyBench.Quib().Write(ObserveAccel).Write(Rate(20)).Run(0.5f, 0.05f);
        bench.Toy.Perform(QuibGesture.Flip);

        bench.Run(0.45f, 0.05f);

        // Angles are sent as unsigned hundredths of a degree, so -90 becomes 270 and then 27000.
        // Bytes 11 and 13 hold the x and y angles, and byte 7 the y acceleration.
        var last = bench.Link.OfType(0x82)[^1];
        // Up on its tail: x at -90 degrees (sent as 270), gravity along -y.
        Assert.Equal(27000, BinaryPrimitives.ReadUInt16LittleEndian(last.AsSpan(11)));
        Assert.Equal(0, BinaryPrimitives.ReadUInt16LittleEndian(last.AsSpan(13)));
        Assert.Equal(-4096, BinaryPrimitives.ReadInt16LittleEndian(last.AsSpan(7)));
    }

    /// <summary>
    /// Three gestures at three rates give nine cases. Shake is left out because it is read as a
    /// strength, not as a yes or no.
    /// </summary>
    public static TheoryData<QuibGesture, int> Gestures()
    {
        var data = new TheoryData<QuibGesture, int>();
        foreach (var g in new[] { QuibGesture.Jump, QuibGesture.Flip, QuibGesture.Dive })
        {
            foreach (var rate in new[] { 10, 25, 50 })
            {
                data.Add(g, rate);
            }
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Gestures))]
    public void AScriptedGestureIsRecognisedByTheControllersReading(QuibGesture gesture, int rate)
    {
        var seen = Watch(gesture, rate);

        // The set must hold this gesture alone, so one movement also read as another fails.
        Assert.Equal([gesture], seen);
    }

    [Theory]
    [InlineData(10)]
    [InlineData(50)]
    public void AQuibLeftAloneShowsNoGesture(int rate)
    {
        Assert.Empty(Watch(null, rate));
    }

    [Fact]
    public void ShakingShowsAsShakeStrength()
    {
        var bench = ToyBench.Quib().Write(ObserveAccel).Write(Rate(25)).Run(1f);
        var decoder = new QuibSampleDecoder(25);
        bench.Link.Sent.ForEach(f => decoder.Add(f));
        // At rest the strength is that of gravity, about 9.8.
        Assert.InRange(decoder.ShakeStrength, 9.7f, 9.9f);

        bench.Toy.Perform(QuibGesture.Shake);
        bench.Run(0.6f);
        // Sent still holds the first second, so the decoder gets the resting samples again before
        // the shaking ones. Its strength is read after the newest samples.
        bench.Link.Sent.ForEach(f => decoder.Add(f));

        Assert.True(decoder.ShakeStrength > 15f);
    }

    [Theory]
    [InlineData(VirtualQuib.LEFT_BUTTON, "81", "01")]
    [InlineData(VirtualQuib.RIGHT_BUTTON, "82", "02")]
    public void PettingAButtonSendsItsPressAndRelease(int button, string press, string release)
    {
        var bench = ToyBench.Quib();

        // The second Pet comes while the button is down and must not send another press: the link
        // may hold only one press and one release. A press is the button's code with 80 added.
        bench.Toy.Pet(button, 0.5f);
        bench.Toy.Pet(button, 0.5f);
        Assert.True(bench.Toy.IsPressed(button));
        bench.Run(0.6f);

        Assert.Equal(
            [ToyBench<VirtualQuib>.Hex("25 B2 80 45 41 " + press), ToyBench<VirtualQuib>.Hex("25 B2 80 45 41 " + release)],
            bench.Link.Sent);
        Assert.False(bench.Toy.IsPressed(button));
    }

    [Fact]
    public void PressStaysDownUntilReleased()
    {
        var bench = ToyBench.Quib();

        bench.Toy.Press(VirtualQuib.LEFT_BUTTON);
        // Five seconds without another frame show that Press, unlike Pet, has no time limit.
        bench.Run(5f);
        Assert.Single(bench.Link.Sent);

        bench.Toy.Release(VirtualQuib.LEFT_BUTTON);
        Assert.Equal(ToyBench<VirtualQuib>.Hex("25 B2 80 45 41 01"), bench.Link.Sent[^1]);
        Assert.Throws<ArgumentOutOfRangeException>(() => bench.Toy.Press(3));
    }

    [Fact]
    public void ActivityIsReportedEveryTenSecondsAndOnAnUploadRequest()
    {
        var bench = ToyBench.Quib();
        bench.Toy.Perform(QuibGesture.Jump);
        bench.Toy.Pet(VirtualQuib.LEFT_BUTTON);
        bench.Run(3f);
        // The jump and the petting add up to 6, which waits unsent until ten seconds have passed.
        Assert.Equal(6, bench.Toy.PendingActivity);
        Assert.Empty(bench.Link.OfType(0x83));

        bench.Run(7.1f);

        Assert.Equal([ToyBench<VirtualQuib>.Hex("28 B2 83 45 44 06 00 00 00")], bench.Link.OfType(0x83));
        Assert.Equal(0, bench.Toy.PendingActivity);

        bench.Run(10f);
        // Another ten seconds with nothing pending send no second report.
        Assert.Single(bench.Link.OfType(0x83));

        // The total may be negative: -2 goes out as FE FF FF FF, a signed 32-bit number with its
        // low byte first. The upload request sends it without waiting for the ten seconds.
        bench.Toy.AddActivity(-2);
        bench.Write("22 A0 48");
        Assert.Equal(ToyBench<VirtualQuib>.Hex("28 B2 83 45 44 FE FF FF FF"), bench.Link.OfType(0x83)[^1]);
    }

    [Fact]
    public void TheBobAndVibrationMotorsRunAsTold()
    {
        // 07 D0 gives motor 1 a kill time of 2000 ms. The short form for motor 0 has none, so at
        // 2.1 s the bob has stopped and the vibration goes on at 64 hex, 100 of 255.
        var bench = ToyBench.Quib().Write("29 42 05 46 01 FF 00 00 07 D0").Write("27 42 05 44 00 64 00 00").Run(1f);
        Assert.Equal(1f, bench.Toy.BobSpeed);
        Assert.Equal(100f / 255f, bench.Toy.VibrationSpeed, 5);

        bench.Run(1.1f);

        Assert.Equal(0f, bench.Toy.BobSpeed);
        Assert.Equal(100f / 255f, bench.Toy.VibrationSpeed, 5);
    }

    [Fact]
    public void AQuibPlaysSoundsAndShowsColoursAndAnswersPings()
    {
        var bench = ToyBench.Quib().Write("29 42 06 46 3F 00 00 00 00 14").Write("27 42 03 44 00 FF 69 B4").Write("22 20 01");

        // With no sound the default tuple is compared, and its zeros cannot match 20 and 63.
        Assert.Equal((SoundSource.ById, 20, 63), bench.Toy.Sound is { } s ? (s.Source, s.Id, s.Volume) : default);
        Assert.Equal(new MekanCompanion.Platform.Render.Rgba(255, 105, 180), bench.Toy.Light);
        Assert.Equal(ToyBench<VirtualQuib>.Hex("28 32 81 45 44 02 01 51 01"), Assert.Single(bench.Link.Sent));
    }

    [Fact]
    public void AQuibDoesNotKnowTheMekansCustomCommands()
    {
        var bench = ToyBench.Quib().Write("27 42 0F 44 44 00 48 05");

        Assert.True(bench.Warned);
    }

    /// <summary>Streams at <paramref name="rate"/>, performs the gesture, and reports which gestures the reading saw on any sample.</summary>
    private static HashSet<QuibGesture> Watch(QuibGesture? gesture, int rate)
    {
        // The decoder gets 2.5 s of rest to settle on before the movement. The whole run is 5.5 s,
        // under the ten seconds after which an activity report would join the samples, and each
        // sent frame must be one Add accepts.
        var bench = ToyBench.Quib().Write(ObserveAccel).Write(Rate(rate)).Run(2.5f);
        if (gesture is { } g)
        {
            bench.Toy.Perform(g);
        }

        bench.Run(3f);
        var decoder = new QuibSampleDecoder(rate);
        var seen = new HashSet<QuibGesture>();
        foreach (var frame in bench.Link.Sent)
        {
            Assert.True(decoder.Add(frame));
            // A gesture may show on several samples in a row; the set keeps it once.
            if (decoder.DidJump > 1.5f)
            {
                seen.Add(QuibGesture.Jump);
            }

            if (decoder.DidFlip)
            {
                seen.Add(QuibGesture.Flip);
            }

            if (decoder.DidDive)
            {
                seen.Add(QuibGesture.Dive);
            }
        }

        return seen;
    }
}
