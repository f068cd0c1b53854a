/*
 * Drives a VirtualMekan with hex frames and checks its motion, head, lights, sounds, link and
 * advertising. Most tests take a bench from AtOrigin, chain Write to hand over a frame and Run to
 * move simulated time on, then read the toy's state or the answers kept in bench.Link.Sent.
 * Nothing waits on a real clock, so the order of Write and Run decides when a command takes
 * effect. In a well-formed frame the first byte is 0x20 plus the number of bytes after it, and the
 * fourth, where present, is 0x40 plus the number of payload bytes.
 */
using MekanCompanion.Platform.Ble;
using System.Numerics;
using MekanCompanion.Platform.Render;
using MekanCompanion.Playroom;

namespace MekanCompanion.Tests.Playroom;

public sealed class VirtualMekanTests
{
    // Long motor frames: id (| 0x80 reverse), strength, ramp ms, kill ms.
    private const string LeftForward = "29 42 05 46 00 FF 00 00 00 00";
    /// <summary>
    /// Motor id 1 at strength FF (255, full speed), with ramp and kill time both 0: it is at speed
    /// at once and runs until another command or event stops it.
    /// </summary>
    private const string RightForward = "29 42 05 46 01 FF 00 00 00 00";
    /// <summary>
    /// Id byte 80 is motor 0 with the reverse bit set.
    /// </summary>
    private const string LeftReverse = "29 42 05 46 80 FF 00 00 00 00";

    /// <summary>
    /// Puts the toy at (0, 0) with heading 0, which points along +X, so distance driven straight
    /// can be read from Position.X alone.
    /// </summary>
    private static ToyBench<VirtualMekan> AtOrigin(MekanSeries series = MekanSeries.T)
    {
        var bench = ToyBench.Mekan(series);
        bench.Toy.Place(Vector2.Zero, 0f);
        return bench;
    }

    [Theory]
    [InlineData("22 20 01")]
    [InlineData("22 20 0E")]
    public void APingIsAnsweredWithTheDeviceInformationFrame(string ping)
    {
        var bench = AtOrigin().Write(ping);

        // Assert.Single also proves that a ping brings exactly one answer, not just a matching one
        // among several.
        var answer = Assert.Single(bench.Link.Sent);
        Assert.Equal(ToyBench<VirtualMekan>.Hex("28 32 81 45 44 01 04 07 01"), answer);
    }

    [Theory]
    [InlineData(MekanSeries.T, 1f / 30f)]
    [InlineData(MekanSeries.KX, 1f / 30f)]
    [InlineData(MekanSeries.T, 0.25f)]
    public void EqualForwardDrivesGoStraightAlongTheHeading(MekanSeries series, float frame)
    {
        var bench = AtOrigin(series);
        // A quarter turn makes +Y the way ahead, so one second at full speed must show up as
        // TopSpeed in Y and nothing in X. With heading 0 a toy that ignored its heading would pass
        // too.
        bench.Toy.Place(Vector2.Zero, MathF.PI / 2f);

        // Both frames are written before any time passes, so the two motors start together. Time
        // between the writes would let one side drive alone and turn the toy.
        bench.Write(LeftForward).Write(RightForward).Run(1f, frame);

        Assert.Equal(0f, bench.Toy.Position.X, 4);
        Assert.Equal(bench.Toy.TopSpeed, bench.Toy.Position.Y, 4);
        Assert.Equal(MathF.PI / 2f, bench.Toy.Heading);
    }

    [Fact]
    public void OppositeDrivesTurnOnTheSpotToTheLeft()
    {
        var bench = AtOrigin().Write(LeftReverse).Write(RightForward).Run(0.2f);

        Assert.Equal(Vector2.Zero, bench.Toy.Position);
        // Wheels running at +v and -v, a track width w apart, turn the body at 2v / w radians a
        // second. After 0.2 s the heading is 0.2 times that, and positive means to the left.
        var rate = 2f * bench.Toy.TopSpeed / bench.Toy.TrackWidth;
        Assert.Equal(0.2f * rate, bench.Toy.Heading, 3);
    }

    [Fact]
    public void MotorsStopAtTheKillTime()
    {
        // The last two bytes are the kill time: 01 F4 is 500 ms. At 0.4 s the motor is still at
        // full speed, and by 2 s it has long stopped, having covered 0.5 s' worth of top speed.
        var bench = AtOrigin()
            .Write("29 42 05 46 00 FF 00 00 01 F4")
            .Write("29 42 05 46 01 FF 00 00 01 F4")
            .Run(0.4f);
        Assert.Equal(1f, bench.Toy.MotorSpeed(VirtualMekan.LEFT_MOTOR));

        bench.Run(1.6f);

        Assert.Equal(0f, bench.Toy.MotorSpeed(VirtualMekan.LEFT_MOTOR));
        Assert.Equal(0f, bench.Toy.MotorSpeed(VirtualMekan.RIGHT_MOTOR));
        Assert.Equal(0.5f * bench.Toy.TopSpeed, bench.Toy.Position.X, 4);
    }

    /// <summary>
    /// The frame lengths include 0.5 s, longer than the 0.3 s ramp down, so a ramp can end inside a
    /// frame. Distance has to follow the ramp itself: taking the end speed for the whole first 0.5
    /// s frame would give 0.25 s' worth of top speed where the ramp covers only 0.125.
    /// </summary>
    [Theory]
    [InlineData(1f / 30f)]
    [InlineData(1f / 7f)]
    [InlineData(0.5f)]
    public void SpeedsRampLinearlyWhateverTheFrameLength(float frame)
    {
        // Up to full over 1 s, hold 1 s, down to 0 over 0.3 s: 0.5 + 1 + 0.15 seconds' worth of top speed.
        var bench = AtOrigin().Write("29 42 05 46 00 FF 03 E8 00 00").Write("29 42 05 46 01 FF 03 E8 00 00");
        bench.Run(0.5f, frame);
        Assert.Equal(0.5f, bench.Toy.MotorSpeed(VirtualMekan.LEFT_MOTOR), 4);

        // The ramp bytes 01 2C are 300 ms and the strength is 00, so the motors glide to a stop
        // from full speed. The chain writes both frames at the 2 s mark, after the ramp up and the
        // hold.
        bench.Run(1.5f, frame).Write("29 42 05 46 00 00 01 2C 00 00").Write("29 42 05 46 01 00 01 2C 00 00").Run(1f, frame);

        Assert.Equal(1.65f * bench.Toy.TopSpeed, bench.Toy.Position.X, 3);
        Assert.Equal(0f, bench.Toy.Heading);
    }

    [Fact]
    public void TheShortMotorFormRunsForwardUntilTold()
    {
        // The short form holds an id and a strength but no ramp or kill time, so strength 80 (128
        // of 255) still holds after 3 s.
        var bench = AtOrigin().Write("27 42 05 44 00 80 00 00").Run(3f);
        Assert.Equal(128f / 255f, bench.Toy.MotorSpeed(VirtualMekan.LEFT_MOTOR), 5);

        bench.Write("27 42 05 44 00 00 00 00");

        // Read without a Run in between: the stop takes effect on the write itself, not on the
        // next tick.
        Assert.Equal(0f, bench.Toy.MotorSpeed(VirtualMekan.LEFT_MOTOR));
    }

    [Fact]
    public void TheHeadTurnsWithItsMotorAndCentringBringsItBack()
    {
        // Motor 2 is the head. Strength A0 is 160, so in 0.5 s it turns 0.5 * 160 / 255, about
        // 0.31, of HeadTurnRate.
        var bench = AtOrigin().Write("29 42 05 46 02 A0 00 00 00 00").Run(0.5f);
        var turned = bench.Toy.HeadAngle;
        Assert.Equal(0.5f * 160f / 255f * bench.Toy.HeadTurnRate, turned, 2);

        // The head motor was given no kill time and is still running here, so centring has to take
        // over from it. After 0.1 s the head is on its way back but not there yet.
        bench.Write("27 42 0F 44 44 01 60 00").Run(0.1f);
        Assert.True(bench.Toy.Centring);
        Assert.InRange(bench.Toy.HeadAngle, 0.1f, turned);

        bench.Run(1f);
        // Exactly 0, with no tolerance: centring must land on the middle and neither overshoot nor
        // stop just short of it.
        Assert.Equal(0f, bench.Toy.HeadAngle);
        Assert.False(bench.Toy.Centring);

        // 82 is motor 2 with the reverse bit, which takes the angle below zero.
        bench.Write("29 42 05 46 82 A0 00 00 00 00").Run(0.25f);
        Assert.True(bench.Toy.HeadAngle < 0f);
    }

    [Fact]
    public void LosingTheLinkStopsTheMotors()
    {
        var bench = AtOrigin().Write(LeftForward).Write(RightForward).Run(0.5f);

        // The drive frames carry no kill time, so only the lost link can stop the motors here. The
        // position is taken straight after it, and a further second must not move the toy at all.
        bench.Toy.OnDisconnected();
        var stoppedAt = bench.Toy.Position;
        bench.Run(1f);

        Assert.Equal(stoppedAt, bench.Toy.Position);
    }

    /// <summary>
    /// Each row gives a frame, the seconds after it and the colour due then. The flash has a 300 ms
    /// cycle: 0.1 s is in the first red, 0.25 s in the first blue, 0.4 s is 100 ms into the second
    /// cycle, and 1.0 s is past the end at 0.6 s, where the second colour stays. A quarter second
    /// into the cross-fade is half of 255, 127.5, shown as 128.
    /// </summary>
    public static TheoryData<string, float, Rgba> ColourEffects => new()
    {
        { "27 42 03 44 00 FF 69 B4", 0.1f, new Rgba(255, 105, 180) },

        // Flash 200 ms on red, 100 ms off blue, twice, then off.
        { "30 42 04 4D 05 00 00 C8 00 64 02 FF 00 00 00 00 FF", 0.1f, new Rgba(255, 0, 0) },
        { "30 42 04 4D 05 00 00 C8 00 64 02 FF 00 00 00 00 FF", 0.25f, new Rgba(0, 0, 255) },
        { "30 42 04 4D 05 00 00 C8 00 64 02 FF 00 00 00 00 FF", 0.4f, new Rgba(255, 0, 0) },
        { "30 42 04 4D 05 00 00 C8 00 64 02 FF 00 00 00 00 FF", 1.0f, new Rgba(0, 0, 255) },

        // Fade from black to (200, 100, 0) over a second.
        { "2A 42 04 47 04 00 03 E8 C8 64 00", 0.5f, new Rgba(100, 50, 0) },
        { "2A 42 04 47 04 00 03 E8 C8 64 00", 2f, new Rgba(200, 100, 0) },

        // Cross-fade black to white and back over 500 ms each way, once.
        { "2E 42 04 4B 06 00 01 F4 01 FF FF FF 00 00 00", 0.25f, new Rgba(128, 128, 128) },
        { "2E 42 04 4B 06 00 01 F4 01 FF FF FF 00 00 00", 0.5f, new Rgba(255, 255, 255) },
        { "2E 42 04 4B 06 00 01 F4 01 FF FF FF 00 00 00", 1.5f, new Rgba(0, 0, 0) },
    };

    [Theory]
    [MemberData(nameof(ColourEffects))]
    public void ColourCommandsAndEffectsShowOverTime(string frame, float at, Rgba expected)
    {
        // The time is cut into eight frames, so an effect has to carry its progress from tick to
        // tick.
        var bench = AtOrigin().Write(frame).Run(at, at / 8f);

        Assert.Equal(expected, bench.Toy.Light);
    }

    /// <summary>
    /// The same kinds of effect with one level instead of a colour. 40 sets 64 at once; the fade to
    /// 80 (128) takes 00 64, 100 ms, and so shows 64 at 50 ms; the flash holds FF and then 10 (16)
    /// for 100 ms each; the cross-fade peaks at 100 ms and is back at 0 by 300 ms.
    /// </summary>
    [Theory]
    [InlineData("25 42 02 42 00 40", 0.1f, 64)]
    [InlineData("28 42 04 45 01 00 00 64 80", 0.05f, 64)]
    [InlineData("28 42 04 45 01 00 00 64 80", 0.5f, 128)]
    [InlineData("2C 42 04 49 02 00 00 64 00 64 03 FF 10", 0.05f, 255)]
    [InlineData("2C 42 04 49 02 00 00 64 00 64 03 FF 10", 0.15f, 16)]
    [InlineData("2A 42 04 47 03 00 00 64 01 FF 00", 0.1f, 255)]
    [InlineData("2A 42 04 47 03 00 00 64 01 FF 00", 0.3f, 0)]
    public void MonoCommandsAndEffectsShowOverTime(string frame, float at, int expected)
    {
        var bench = AtOrigin().Write(frame).Run(at, at / 8f);

        Assert.Equal(expected, bench.Toy.MonoLevel);
    }

    [Fact]
    public void LightMasksSwitchTheirLightsOnAndOff()
    {
        // Sub-command 48 adds lights to the mask and 49 takes them away. 5 (101) plus 2 (010) is
        // 7, less 1 is 6. If 48 replaced the mask, the second write would leave 2 and the result
        // could not be 6.
        var bench = AtOrigin().Write("27 42 0F 44 44 00 48 05");
        Assert.Equal(5, bench.Toy.LitMasks);

        bench.Write("27 42 0F 44 44 00 48 02").Write("27 42 0F 44 44 00 49 01");
        Assert.Equal(6, bench.Toy.LitMasks);

        bench.Write("27 42 0F 44 44 00 49 07");
        Assert.Equal(0, bench.Toy.LitMasks);
    }

    [Fact]
    public void AutomaticLightEffectsChaseTheLightsWhileASoundPlays()
    {
        // The effects need both frames: 4B FF switches them on and 10 00 starts a sound for them
        // to follow.
        var bench = AtOrigin().Write("27 42 0F 44 44 00 4B FF").Write("27 42 0F 44 44 00 10 00");
        Assert.True(bench.Toy.AutoLightEffects);

        // Sampled mid-way through each sixth of a second the chase has reached.
        var shown = new HashSet<byte>();
        // The first 1/12 s moves the sampling to the middle of a step. The samples fall at 1/12,
        // 3/12 and 5/12 s, well away from the changes at 1/6 and 1/3 s, where rounding could show
        // either light.
        bench.Run(1f / 12f, 1f / 24f);
        for (var i = 0; i < 3; i++)
        {
            shown.Add(bench.Toy.ShownMasks);
            bench.Run(1f / 6f, 1f / 24f);
        }

        // The set is sorted before comparing, so this proves that each light had its turn, not the
        // order they came in.
        Assert.Equal(new byte[] { 1, 2, 4 }, shown.Order());
        // The chase shows only in ShownMasks; LitMasks keeps what the 48 and 49 commands asked
        // for.
        Assert.Equal(0, bench.Toy.LitMasks);

        // A new sound is started after switching the effects off, so the dark lights come from the
        // setting and not from silence.
        bench.Write("27 42 0F 44 44 00 4B 00").Write("27 42 0F 44 44 00 11 00");
        Assert.False(bench.Toy.AutoLightEffects);
        Assert.Equal(0, bench.Toy.ShownMasks);
    }

    [Fact]
    public void ASoundByIdPlaysAtItsVolumeUntilItEnds()
    {
        // A second passes first so that the start time in the record is 1, which tells it apart
        // from a field left at 0. 3F is volume 63 and the last byte is the sound's id.
        var bench = AtOrigin().Run(1f, 0.25f).Write("29 42 06 46 3F 00 00 00 00 05");

        var s = Assert.IsType<SoundPlaying>(bench.Toy.Sound);
        // The duration is taken from the record itself, so this checks every other field. Group
        // and index are -1 for a sound chosen by id.
        Assert.Equal(new SoundPlaying(SoundSource.ById, 5, -1, -1, 63, 1f, s.Duration), s);

        bench.Run(s.Duration + 0.1f);
        Assert.Null(bench.Toy.Sound);
        // Ending clears Sound but leaves the whole record in LastSound.
        Assert.Equal(s, bench.Toy.LastSound);
    }

    [Fact]
    public void AudioVolumeAndStopFramesAreObeyed()
    {
        // 7F and 4A are 40 with the volume in the low six bits: 63 and 10.
        var bench = AtOrigin().Write("26 42 06 43 7F 00 00");
        Assert.Equal(63, bench.Toy.AudioVolume);
        bench.Write("26 42 06 43 4A 00 00");
        Assert.Equal(10, bench.Toy.AudioVolume);

        // Each stop frame gets a freshly started sound, since C0 and the one-byte 80 are two
        // separate ways to stop and the second would otherwise find nothing playing.
        bench.Write("29 42 06 46 3F 00 00 00 00 05").Write("26 42 06 43 C0 00 00");
        Assert.Null(bench.Toy.Sound);
        bench.Write("29 42 06 46 3F 00 00 00 00 05").Write("24 42 06 41 80");
        Assert.Null(bench.Toy.Sound);
    }

    [Fact]
    public void SoundsByGroupAlternateTheirSubCommandsAndTakeTheGroupsSoundsInTurn()
    {
        // 0E 50 sets the volume to 80. Sub-commands 10 and 11 both play from the group given, and
        // the index moves on from 0 to 1 although the sub-command changed.
        var bench = AtOrigin().Write("27 42 0F 44 44 00 0E 50").Write("27 42 0F 44 44 00 10 05");
        Assert.Equal((SoundSource.ByGroup, 5, 0, 80), Summary(bench.Toy.Sound));

        bench.Write("27 42 0F 44 44 00 11 05");
        Assert.Equal((SoundSource.ByGroup, 5, 1, 80), Summary(bench.Toy.Sound));
        Assert.Equal(80, bench.Toy.Volume);
    }

    [Fact]
    public void ASoundByGroupAndIndexPlaysThatSound()
    {
        // The choice takes two frames: 1F 03 gives the group and 18 02 the index within it. No
        // volume was set, so the default applies.
        var bench = AtOrigin().Write("27 42 0F 44 44 00 1F 03").Write("27 42 0F 44 44 00 18 02");

        Assert.Equal((SoundSource.ByGroupAndIndex, 3, 2, VirtualMekan.DEFAULT_VOLUME), Summary(bench.Toy.Sound));
    }

    [Fact]
    public void SwitchingOffDropsTheLinkAndStopsAdvertisingAndOnAgainAdvertisesFresh()
    {
        // Motor, lights and colour are all set first, so that the zeros and black read later show
        // a reset and not a toy that was never used. While linked the toy does not advertise.
        var bench = AtOrigin().Write(LeftForward).Write("27 42 0F 44 44 00 48 07").Write("27 42 03 44 00 FF 00 00");
        Assert.False(bench.Toy.Advertising);

        bench.Toy.SwitchOff();

        Assert.Equal(1, bench.Link.Drops);
        Assert.False(bench.Toy.Connected);
        Assert.False(bench.Toy.Advertising);
        Assert.Equal(0f, bench.Toy.MotorSpeed(VirtualMekan.LEFT_MOTOR));
        // This ping goes directly to OnWrite and would be answered if the toy were on.
        bench.Toy.OnWrite(ToyBench<VirtualMekan>.WriteUuid, ToyBench<VirtualMekan>.Hex("22 20 01"));
        Assert.Empty(bench.Link.Sent);

        bench.Toy.SwitchOn();

        Assert.True(bench.Toy.Advertising);
        Assert.Equal(0, bench.Toy.LitMasks);
        Assert.Equal(Rgba.Black, bench.Toy.Light);
    }

    [Fact]
    public void ASwitchedOffToyRefusesALink()
    {
        // A new toy is off until SwitchOn is called, so OnConnected has to drop the link it is
        // given.
        var toy = new VirtualMekan(MekanSeries.T, "D0:7A:10:00:00:09", new BeaconIdentity('Q', 1, 1, 1));
        var link = new FakeLink(toy);

        toy.OnConnected(link);

        Assert.Equal(1, link.Drops);
        Assert.False(toy.Connected);
    }

    [Fact]
    public void ASoftRebootDropsTheLinkAndComesBackAdvertising()
    {
        // The reboot is complete when the write returns: the toy is powered and advertising again
        // with no Run in between.
        var bench = AtOrigin().Write("25 42 98 42 00 01");

        Assert.Equal(1, bench.Link.Drops);
        Assert.True(bench.Toy.PoweredOn);
        Assert.True(bench.Toy.Advertising);
    }

    /// <summary>
    /// The rows break one rule at a time: lengths that disagree with the bytes present, as in 23 20
    /// 01, where 3 are announced and 2 follow; right lengths with the wrong payload size for the
    /// command; unknown commands, sub-commands and motor ids; and values a command does not take,
    /// such as the reverse bit in the short motor form.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("22 20")]
    [InlineData("23 20 01")]
    [InlineData("22 42 03")]
    [InlineData("27 42 03 43 00 FF 00 00")]
    [InlineData("26 42 03 43 00 FF 00")]
    [InlineData("22 20 77")]
    [InlineData("24 42 77 41 00")]
    [InlineData("22 32 81")]
    [InlineData("27 42 05 44 80 FF 00 00")]
    [InlineData("29 42 05 46 05 FF 00 00 00 00")]
    [InlineData("28 42 05 45 00 FF 00 00 00")]
    [InlineData("27 42 0F 44 44 00 77 00")]
    [InlineData("27 42 0F 44 45 00 48 07")]
    [InlineData("24 42 04 41 09")]
    [InlineData("26 42 06 43 3F 00 05")]
    [InlineData("25 42 0C 42 00 00")]
    [InlineData("3F 42 03 5B 00 FF 00 00 00 00 00 00 00 00 00 00 00 00 00 00 00 00 00 00 00 00 00 00 00 00 00 00")]
    [InlineData("40 42 03 5C 00 FF 00 00 00 00 00 00 00 00 00 00 00 00 00 00 00 00 00 00 00 00 00 00 00 00 00 00 00")]
    public void BadFramesAreLoggedAndChangeNothing(string frame)
    {
        var bench = AtOrigin();

        // Time runs on after the write, so a motor or effect wrongly started would show in the
        // position or light.
        bench.Write(frame).Run(0.5f);

        Assert.True(bench.Warned);
        Assert.Empty(bench.Link.Sent);
        Assert.Equal(Vector2.Zero, bench.Toy.Position);
        Assert.Equal(0f, bench.Toy.HeadAngle);
        Assert.Equal(Rgba.Black, bench.Toy.Light);
        Assert.Equal(0, bench.Toy.LitMasks);
        Assert.Null(bench.Toy.LastSound);
    }

    [Fact]
    public void WritesToAnotherCharacteristicAreIgnored()
    {
        var bench = AtOrigin();

        // The frame is a ping the toy answers on its write characteristic, so the missing answer
        // is due to the characteristic alone.
        bench.Toy.OnWrite("6E400003-B5A3-F393-E0A9-E50E24DCCA9E", ToyBench<VirtualMekan>.Hex("22 20 01"));

        Assert.True(bench.Warned);
        Assert.Empty(bench.Link.Sent);
    }

    [Fact]
    public void TheLastFramesAreKeptWithTheirTime()
    {
        var toy = new VirtualMekan(MekanSeries.KX, "D0:7A:20:00:00:01", new BeaconIdentity('K', 1, 5, 201), historyLength: 4);
        var bench = new ToyBench<VirtualMekan>(toy);
        // Six frames go in at 0, 0.5, 1, 1.5, 2 and 2.5 s. With room for four, the two oldest drop
        // out. Steps of 0.25 are exact in binary, so the times can be compared without a
        // tolerance.
        for (var i = 0; i < 6; i++)
        {
            bench.Write("27 42 03 44 00 0" + i + " 00 00").Run(0.5f, 0.25f);
        }

        var frames = bench.Toy.ReceivedFrames;

        Assert.Equal([1f, 1.5f, 2f, 2.5f], frames.Select(f => f.Time));
        Assert.Equal(ToyBench<VirtualMekan>.Hex("27 42 03 44 00 05 00 00"), frames[^1].Bytes);
    }

    [Fact]
    public void AStoredSequenceRunsItsStepsWithItsWaits()
    {
        // 0C with 07 00 opens sequence 7, the frames after it are stored instead of carried out,
        // and 07 01 closes it. 0D 01 F4 stores a wait of 500 ms.
        var bench = AtOrigin()
            .Write("25 42 0C 42 07 00")
            .Write("27 42 03 44 00 FF 00 00")
            .Write("25 42 0D 42 01 F4")
            .Write("27 42 03 44 00 00 00 FF")
            .Write("25 42 0C 42 07 01");
        Assert.Equal(Rgba.Black, bench.Toy.Light);

        // 07 02 plays the sequence. Red shows on the write itself, still holds at 0.4 s and has
        // given way to blue by 0.6 s, after the 500 ms wait.
        bench.Write("25 42 0C 42 07 02");
        Assert.Equal(new Rgba(255, 0, 0), bench.Toy.Light);
        bench.Run(0.4f, 0.1f);
        Assert.Equal(new Rgba(255, 0, 0), bench.Toy.Light);
        bench.Run(0.2f, 0.1f);
        Assert.Equal(new Rgba(0, 0, 255), bench.Toy.Light);
    }

    [Fact]
    public void APairingFrameMakesTheToyOwned()
    {
        var guid = Guid.Parse("00112233-4455-6677-8899-aabbccddeeff");
        var bench = AtOrigin();

        // 33 announces 19 bytes and 50 a payload of 16, the guid. ToByteArray puts the first three
        // guid fields low byte first, so the toy must read them in that same order.
        bench.Toy.OnWrite(ToyBench<VirtualMekan>.WriteUuid, [0x33, 0x42, 0x59, 0x50, .. guid.ToByteArray()]);

        Assert.Equal(guid, bench.Toy.PairedWith);
        Assert.True(bench.Toy.Identity.Owned);
        // Owned sets the top bit of this byte: 05 becomes 85.
        Assert.Equal(0x85, bench.Toy.AdvertisingData[5]);
    }

    [Theory]
    [InlineData(MekanSeries.T, "QMZ-07-A-B-513-Q-5-3-300", "513")]
    [InlineData(MekanSeries.KX, "QMZ-05-A-B-514-Q-5-3-300", "514")]
    public void TheAdvertCarriesTheBeaconRecordAndTheNameCarriesTheCharacter(MekanSeries series, string deviceName, string fifth)
    {
        var toy = new VirtualMekan(series, "d0:7a:10:00:00:01", new BeaconIdentity('Q', 5, 3, 300)) { Rssi = -71 };
        toy.SwitchOn();

        Assert.Equal("D0:7A:10:00:00:01", toy.Address);
        Assert.Equal(deviceName, toy.DeviceName);
        Assert.Equal(fifth, toy.DeviceName.Split('-')[4]);
        var company = BitConverter.GetBytes(BeaconRecord.CompanyId);
        // The last two bytes pack 3 and 300 into one number, high byte first: 3 * 512 + 300 =
        // 1836, which is 07 2C. 51 is the letter Q.
        Assert.Equal([company[0], company[1], 0x03, 0x04, 0x51, 0x05, 0x07, 0x2C], toy.AdvertisingData);
        Assert.Equal(-71, toy.Rssi);
        Assert.True(toy.Advertising);

        // Changing Identity must rebuild the advert. AdvertisingOnly turns 51 into D1 and Owned
        // turns 05 into 85, each by setting the top bit.
        toy.Identity = toy.Identity with { Owned = true, AdvertisingOnly = true };
        Assert.Equal([0xD1, 0x85, 0x07, 0x2C], toy.AdvertisingData[4..]);
    }

    /// <summary>
    /// Leaves out start time and duration, which the group tests do not fix. With no sound it gives
    /// null, so the assertion fails with a readable difference instead of throwing.
    /// </summary>
    private static (SoundSource, int, int, int)? Summary(SoundPlaying? s) =>
        s is { } p ? (p.Source, p.Group, p.Index, p.Volume) : null;
}
