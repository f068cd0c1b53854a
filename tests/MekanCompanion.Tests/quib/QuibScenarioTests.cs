/*
 * Runs the whole application against virtual quibs and checks what the toys receive, instead of
 * what a controller hands to its connection. Each test connects the toys, runs a few seconds so
 * the controllers are connected, sends a message to a controller and then reads the toy's frame
 * log. Times are taken from the toy's own clock, because its received frames are stamped with it.
 */
using MekanCompanion.Ble;
using MekanCompanion.Playroom;
using MekanCompanion.Quib;
using MekanCompanion.Tests.App;
using static MekanCompanion.Tests.Quib.QuibFrames;

namespace MekanCompanion.Tests.Quib;

/// <summary>The quib's reactions as the virtual quibs of the playroom receive them.</summary>
public sealed class QuibScenarioTests
{
    /// <summary>
    /// Controllers and toys are paired through the connection's address, since their order in the
    /// two lists need not agree. Single throws if no toy, or more than one, matches.
    /// </summary>
    private static VirtualQuib ToyOf(AppHarness app, QuibController q) =>
        app.Roster.Quibs.Single(t => t.Address == ((BLEConnection)q.Device!.c!).netConnect);

    /// <summary>The frames a toy received from <paramref name="since"/> on, with their time from then.</summary>
    private static List<(float At, string Hex)> Since(VirtualToy toy, float since) =>
        toy.ReceivedFrames.Where(f => f.Time >= since).Select(f => (f.Time - since, Convert.ToHexString(f.Bytes))).ToList();

    [Fact]
    public void HeadPatVibratesAndGlowsPinkThenTheControllerStopsTheMotorsAt22AndTheLightsAt25()
    {
        using var app = new AppHarness("quib");
        app.ConnectAll();
        app.Run(4);
        var q = app.App.Quibs.Single(c => c.Connected);
        var toy = ToyOf(app, q);
        // Taken before the message is sent, so that Since leaves out the connection traffic and
        // counts from the trigger.
        var t0 = toy.Time;

        q.outboundMessage("Nurture-HeadPat", 0);
        // Long enough for the frames to arrive and short of the 2.2 second stop, so the toy is
        // seen while it vibrates and glows.
        app.Run(0.2f);
        Assert.Equal(toy.Light, new MekanCompanion.Platform.Render.Rgba(255, 105, 180));
        Assert.True(toy.VibrationSpeed > 0);
        Assert.Equal(29, toy.LastSound!.Value.Id);
        app.Run(3);

        var frames = Since(toy, t0);
        Assert.Equal([Sound(29), LongMotor(0, 100, 500, 2000), Light(255, 105, 180)], frames.Take(3).Select(f => f.Hex));
        var motorsOff = frames.First(f => f.Hex == ShortMotor(0, 0)).At;
        var lightsOff = frames.First(f => f.Hex == Light(0, 0, 0)).At;
        // The window is wider than in the controller's own test, as the frames also have to travel
        // to the toy.
        Assert.InRange(motorsOff, 2.2f - 0.05f, 2.2f + 0.1f);
        Assert.InRange(lightsOff, 2.5f - 0.05f, 2.5f + 0.1f);
        Assert.Equal(0, toy.VibrationSpeed);
    }

    [Fact]
    public void TheChoirGivesEveryConnectedQuibItsPartAndAFourthPartNeedsFourQuibs()
    {
        // The block disposes this harness before the one with four quibs is created.
        using (var three = new AppHarness("quib,quib,quib"))
        {
            three.ConnectAll();
            three.Run(4);
            var before = three.Roster.Quibs.Select(t => t.ReceivedFrames.Count).ToArray();
            var thirdPart = three.App.Quibs.Where(c => c.Connected).ToArray();
            // Part numbers start at 0, so 3 is the fourth part. With three quibs connected, nine
            // seconds must pass without one more frame reaching any toy.
            thirdPart[2].outboundMessage("Social-Music", 3);
            three.Run(9);
            Assert.Equal(before, three.Roster.Quibs.Select(t => t.ReceivedFrames.Count));
        }

        using var app = new AppHarness("quib,quib,quib,quib");
        app.ConnectAll();
        app.Run(4);
        var quibs = app.App.Quibs.Where(c => c.Connected).ToArray();
        var t0 = app.Roster.Quibs[0].Time;
        // Each quib is given its index as its part: part 0 opens with sound 64 and part 3 with
        // sound 67.
        for (var pid = 0; pid < quibs.Length; pid++)
        {
            quibs[pid].outboundMessage("Social-Music", pid);
        }

        app.Run(9);
        var part3 = Since(ToyOf(app, quibs[3]), t0);
        Assert.Equal(Sound(67), part3[0].Hex);
        // Both frames have a kill time of 0, so each bob is ended by an explicit off frame.
        var on = LongMotor(1, 255, 0, 0);
        var off = LongMotor(1, 0, 0, 0);
        var bobs = part3.Where(f => f.Hex == on || f.Hex == off).ToList();
        var times = QuibController.fourHarmonyBobTimes[3];
        for (var i = 0; i < times.Length; i++)
        {
            // The times alternate, starting with on: even entries switch the motor on and odd ones
            // switch it off. Other bob frames may follow the last listed time without failing the
            // test.
            Assert.Equal(i % 2 == 0 ? on : off, bobs[i].Hex);
            Assert.InRange(bobs[i].At, times[i] - 0.05f, times[i] + 0.1f);
        }

        Assert.Contains(Light(255, 255, 0), part3.Select(f => f.Hex));
        Assert.Equal(Sound(64), Since(ToyOf(app, quibs[0]), t0)[0].Hex);
        Assert.Contains(Light(255, 0, 0), Since(ToyOf(app, quibs[0]), t0).Select(f => f.Hex));
    }
}
