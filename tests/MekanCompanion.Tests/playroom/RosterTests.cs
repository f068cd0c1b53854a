/*
 * Pins down how a roster of toys is built, either by default or from a comma-separated text, and
 * how it is stepped. Texts go through Roster.Parse, which throws on bad input, or Roster.TryParse,
 * which returns false with an error message. The expected lists also fix the order of the toys,
 * since other tests pick toys by index.
 */
using MekanCompanion.Platform.Ble;
using MekanCompanion.Playroom;

namespace MekanCompanion.Tests.Playroom;

public sealed class RosterTests
{
    [Fact]
    public void TheDefaultPlayroomHasAMekanOfEachSeriesAndTwoQuibsAllOn()
    {
        var roster = Roster.CreateDefault();

        Assert.Equal([MekanSeries.T, MekanSeries.KX], roster.Mekans.Select(m => m.Series));
        Assert.Equal(2, roster.Quibs.Count);
        Assert.All(roster.Toys, t => Assert.True(t.Advertising));
        Assert.Equal(4, roster.Toys.Select(t => t.Address).Distinct().Count());
        // Addresses must already be upper case, as they are compared as plain strings.
        Assert.All(roster.Toys, t => Assert.Equal(t.Address.ToUpperInvariant(), t.Address));
        Assert.Equal(4, roster.Toys.Select(t => t.DeviceName).Distinct().Count());
        Assert.True(roster.Mekans[0].Position.X < roster.Mekans[1].Position.X);
    }

    [Fact]
    public void ARosterTextChoosesTheToysInOrderAndTheirSwitches()
    {
        // Covers surrounding spaces, upper-case words, a missing switch, which means on, and the
        // words ball and dome, which yield a KX and a T.
        var roster = Roster.Parse(" KX:off, quib ,t,ball:on,dome");

        Assert.Equal(
            ["KX off", "quib on", "T on", "KX on", "T on"],
            roster.Toys.Select(t => (t is VirtualMekan m ? m.Series.ToString() : "quib") + (t.PoweredOn ? " on" : " off")));
        Assert.Equal(5, roster.Toys.Select(t => t.Address).Distinct().Count());
    }

    [Fact]
    public void MotionSensorsAreNamedInOrderAndBindNothingUntilStarted()
    {
        var roster = Roster.Parse("t,imu,imu:off");

        Assert.Equal(["IMU1 on", "IMU2 off"], roster.Sensors.Select(s => s.Name + (s.StartsOn ? " on" : " off")));
        Assert.All(roster.Sensors, s => Assert.Equal(0, s.Port));
        // Sensors are kept apart from the toys, so the two imu entries do not count here.
        Assert.Single(roster.Toys);
    }

    /// <summary>
    /// A wholly blank text is a valid empty roster, whereas a blank entry between two commas is an
    /// error, as the "t,,kx" case below shows.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("  ")]
    [InlineData("none")]
    public void AnEmptyRosterIsAnEmptyPlayroom(string text)
    {
        Assert.Empty(Roster.Parse(text).Toys);
    }

    [Theory]
    [InlineData("t,robot", "Unknown toy \"robot\"")]
    [InlineData("t,,kx", "empty entry")]
    [InlineData("quib:maybe", "Unknown toy \"quib:maybe\"")]
    public void AnUnreadableRosterSaysWhatIsWrong(string text, string part)
    {
        Assert.False(Roster.TryParse(text, out var roster, out var error));
        Assert.Null(roster);
        Assert.Contains(part, error, StringComparison.Ordinal);
        // The accepted words are listed whatever the mistake was, so a new kind of toy changes
        // this text too.
        Assert.Contains("use t, kx, quib, phone or imu", error, StringComparison.Ordinal);
        Assert.Throws<FormatException>(() => Roster.Parse(text));
    }

    [Fact]
    public void ARosterHoldsAtMostSixteenOfAKind()
    {
        // Sixteen is the last accepted count and seventeen the first refused.
        Assert.True(Roster.TryParse(string.Join(',', Enumerable.Repeat("quib", 16)), out _, out _));
        Assert.False(Roster.TryParse(string.Join(',', Enumerable.Repeat("quib", 17)), out _, out var error));
        Assert.Contains("more than 16", error, StringComparison.Ordinal);
    }

    [Fact]
    public void SteppingAdvancesEveryToy()
    {
        var roster = Roster.Parse("t,quib:off");

        // Four steps of 0.25 s add up to 1 without rounding, so exact equality holds. The
        // switched-off quib's clock must advance as well.
        roster.Run(1f, 0.25f);

        Assert.Equal(1f, roster.Time);
        Assert.All(roster.Toys, t => Assert.Equal(1f, t.Time));
    }
}
