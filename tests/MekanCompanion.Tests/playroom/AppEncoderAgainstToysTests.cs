/*
 * Sends the app's toy commands through a ToyConnection into virtual toys and looks at what the
 * toys make of them. The first test only asks that both kinds of toy accept the commands in the
 * table without a warning; the second checks the effect of motor, light, sound and pairing
 * commands on a mekan. The last goes the other way as well: the controller asks a quib for a
 * stream, and the recorded notifications are then fed back to it.
 */
using System.Numerics;
using MekanCompanion.Platform;
using MekanCompanion.Platform.Render;
using MekanCompanion.Playroom;
using MekanCompanion.Quib;
using MekanCompanion.Toy;

namespace MekanCompanion.Tests.Playroom;

/// <summary>The app's toy command encoder and the virtual toys' decoder, written apart, against each other.</summary>
public sealed class AppEncoderAgainstToysTests
{
    public static TheoryData<string> Commands() => [.. Operations.Keys];

    /// <summary>
    /// The keys double as theory cases, so an entry added here is run against both toys without
    /// further wiring.
    /// </summary>
    private static readonly Dictionary<string, Action<ToyDevice>> Operations = new()
    {
        ["setLED rgb"] = d => d.setLED(1, 2, 3),
        ["setLED mono"] = d => d.setLED(9),
        ["setMotor"] = d => d.setMotor(200),
        ["setMotor short"] = d => d.setMotor(100, 300, 1),
        ["setMotor long"] = d => d.setMotor(160, 300, 2000, 1, true),
        ["stop"] = d => d.stop(true),
        ["enableAccel"] = d => d.enableAccel(true),
        ["enableAccel 0"] = d => d.enableAccel(0),
        ["playOneAudio"] = d => d.playOneAudio(5, 63),
        ["setAudioVolume"] = d => d.setAudioVolume(200),
        ["flash"] = d => d.flash(200, 100, 3, 255, 0, 0, 0, 0, 255),
        ["flashMono"] = d => d.flashMono(200, 100, 3, 255, 0),
        ["fade"] = d => d.fade(500, 10, 20, 30),
        ["fadeMono"] = d => d.fadeMono(500, 128),
        ["crossFade"] = d => d.crossFade(500, 2, 255, 255, 255, 0, 0, 0),
        ["crossFadeMono"] = d => d.crossFadeMono(500, 2, 255, 0),
        ["effectSeq"] = d =>
        {
            d.effectSeq(3, true);
            d.wait(1500);
            d.effectSeq(3, false);
            d.execSeq(3);
        },
        ["setToyDevResp"] = d => d.setToyDevResp(5, 0x12, 3, 0x202),
        ["setDeviceResp"] = d =>
        {
            // Sends the command with an empty payload and with one of seven bytes.
            d.setDeviceResp(9, 1, []);
            d.setDeviceResp(9, 1, [1, 2, 3, 4, 5, 6, 7]);
        },
        ["ping"] = d => d.ping(false),
        ["ping alt"] = d => d.ping(true),
        ["battery"] = d => d.battery(),
        ["attachment"] = d => d.attachment(),
        ["uploadRequest"] = d => d.uploadRequest(),
        ["playPaired"] = d => d.playPaired(1),
        ["batteryMode"] = d =>
        {
            d.batteryMode(true);
            d.batteryMode(false);
        },
        ["flashTest"] = d => d.flashTest(),
        ["setFriendMessage"] = d => d.setFriendMessage([0xABC, 0x123]),
    };

    [Theory]
    [MemberData(nameof(Commands))]
    public void EveryCommandTheAppSendsIsUnderstoodByBothToys(string command)
    {
        // The two benches have different generic types, hence the object and the switch below.
        // They are built anew for a case, so no state passes between commands.
        foreach (var bench in new Func<object>[] { () => ToyBench.Mekan(), () => ToyBench.Quib() }.Select(f => f()))
        {
            var (toy, log) = bench switch
            {
                ToyBench<VirtualMekan> m => ((VirtualToy)m.Toy, m.LogLines),
                ToyBench<VirtualQuib> q => (q.Toy, q.LogLines),
                _ => throw new InvalidOperationException(),
            };
            var device = new ToyDevice { c = new ToyConnection(toy) };

            Operations[command](device);
            // One tick gives the toy time to act on the frames before its log is read.
            toy.Tick(0.1f);

            // Only warnings that start with this toy's own name count. The second check is needed
            // because a command that sent nothing would leave the log clean too.
            Assert.DoesNotContain(log.Lines, l => l.Level >= LogLevel.Warning && l.Text.StartsWith(toy.ToString(), StringComparison.Ordinal));
            Assert.NotEmpty(toy.ReceivedFrames);
        }
    }

    [Fact]
    public void TheAppsMotorLightAndSoundCommandsDoWhatTheySay()
    {
        var bench = ToyBench.Mekan();
        bench.Toy.Place(Vector2.Zero, 0f);
        var device = new ToyDevice { c = new ToyConnection(bench.Toy) };

        // Motors 0 and 1 run at full power for 500 ms. From the origin at heading 0 that is half a
        // second at top speed along X, and the full second run below also shows that the motion
        // ends by itself.
        device.setMotor(255, 0, 500, 0, false);
        device.setMotor(255, 0, 500, 1, false);
        device.setLED(255, 105, 180);
        device.playOneAudio(7, 40);
        bench.Run(1f);

        Assert.Equal(0.5f * bench.Toy.TopSpeed, bench.Toy.Position.X, 4);
        Assert.Equal(new Rgba(255, 105, 180), bench.Toy.Light);
        // If no sound was played this compares with (0, 0) and fails as an assertion rather than
        // on a null.
        Assert.Equal((7, 40), bench.Toy.LastSound is { } s ? (s.Id, s.Volume) : default);

        device.playPaired(0);
        Assert.Equal(BTDevice.PairingGUID, bench.Toy.PairedWith);
    }

    [Fact]
    public void TheQuibControllerSeesAFlipInTheStreamItAskedFor()
    {
        _ = new HeadlessHost(Path.GetTempPath());
        var bench = ToyBench.Quib();
        var controller = new QuibController("quib", "none") { quibDevice = new ToyDevice { c = new ToyConnection(bench.Toy) } };
        controller.setImuRate(25);

        // A little past the second, so the 25th sample, due at 1 s exactly, is not a matter of rounding.
        bench.Run(1.01f);
        Assert.Equal(25, bench.Link.Sent.Count);

        bench.Toy.Perform(QuibGesture.Flip);
        bench.Run(2f);

        var flipped = false;
        // The controller is asked after each frame, since a flip seen in one may no longer be
        // reported after a later one; the |= keeps the first yes.
        foreach (var frame in bench.Link.Sent)
        {
            controller.InboundMessage(frame);
            flipped |= controller.didFlip();
        }

        Assert.True(flipped);
        // At 25 a second over some 3 s, about 75 frames are fed in, yet the history holds 51, so
        // it does not simply grow.
        Assert.Equal(51, controller.shakeHist.Count);
        // The last sample shows plain gravity on Z: the flip is over and the toy lies still.
        Assert.Equal(9.81f, controller.currentAccel.Z, 2);
    }
}
