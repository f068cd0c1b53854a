/*
 * Checks how quib controllers share out a song sent as a Social-Music message with a zero-based
 * part number. QuibFixture supplies the controllers and connections, Host.RunFor plays the time,
 * and the tests read what each connection was sent.
 */
using MekanCompanion.Quib;
using static MekanCompanion.Tests.Quib.QuibFrames;

namespace MekanCompanion.Tests.Quib;

public sealed class QuibChoirTests
{
    [Fact]
    public void APartBeyondTheConnectedQuibsStaysSilent()
    {
        using var f = new QuibFixture(quibs: 3);
        f.Controllers[2].outboundMessage("Social-Music", 3);
        f.Host.RunFor(9);
        Assert.Empty(f.Connections[2].Sent);
    }

    [Fact]
    public void ConnectedMekansAreNotCountedAsSingers()
    {
        // Counting the mekans would make four singers, and part 2 would then have a line to sing.
        using var f = new QuibFixture(quibs: 2, mekans: 2);
        f.Controllers[0].outboundMessage("Social-Music", 0);
        f.Controllers[1].outboundMessage("Social-Music", 2);
        f.Host.RunFor(9);

        Assert.Equal(68, QuibFixture.Sounds(f.Connections[0]).First());
        Assert.Empty(f.Connections[1].Sent);
    }

    [Fact]
    public void WithFourQuibsPartThreeSingsItsLineAndBobsYellowOnItsTiming()
    {
        using var f = new QuibFixture(quibs: 4);
        var c = f.Connections[3];
        // Send times are on the host's clock, while the bob times count from the message.
        var t0 = f.Host.Clock.Time;
        f.Controllers[3].outboundMessage("Social-Music", 3);
        f.Host.RunFor(9);

        Assert.Equal(Sound(67), c.SentHex.First());
        var on = LongMotor(1, 255, 0, 0);
        var off = LongMotor(1, 0, 0, 0);
        var switches = c.Sent.Select(s => (s.Time - t0, Convert.ToHexString(s.Bytes)))
            .Where(s => s.Item2 == on || s.Item2 == off).ToList();
        var times = QuibController.fourHarmonyBobTimes[3];
        // One switch for each listed time, on at even places and off at odd, plus a closing off.
        Assert.Equal(times.Length + 1, switches.Count);
        for (var i = 0; i < times.Length; i++)
        {
            Assert.Equal(i % 2 == 0 ? on : off, switches[i].Item2);
            // A switch may come up to 2/30 s late, but never early.
            Assert.InRange(switches[i].Item1, times[i], times[i] + (2 / 30f));
        }

        Assert.Equal(off, switches[^1].Item2);
        Assert.Equal(4, c.SentHex.Count(h => h == Light(255, 255, 0)));
    }
}
