/*
 * Script steps reach the toys in two stages: a directory finds a toy by short name or address, and
 * a handler checks or performs the step's words on it. Both answer with null when the step is fine
 * and with the reason when it is not, so a script player can refuse a bad script before its first
 * frame. The tests use one roster per test, stepped by hand where time matters, and the last one
 * runs whole scripts through the parser, player and host.
 */
using MekanCompanion.Desktop.Panel;
using MekanCompanion.Platform;
using MekanCompanion.Platform.Script;
using MekanCompanion.Playroom;
using MekanCompanion.Tests.Playroom;

namespace MekanCompanion.Tests.Desktop.Panel;

/// <summary>Scripts' toy steps done on the playroom's toys, found by short name or address.</summary>
public sealed class PlayroomToyHandlerTests
{
    /// <summary>
    /// Gives T1, KX1, T2, Q1 and Q2: numbers count up within a kind, not across the list. The quib
    /// that starts switched off comes last, which the tests on unchanged power rely on.
    /// </summary>
    private readonly Roster roster = Roster.Parse("t,kx,quib,t,quib:off");
    private readonly ToyDirectory toys;
    private readonly PlayroomToyHandler handler;

    public PlayroomToyHandlerTests()
    {
        toys = new ToyDirectory(roster);
        handler = new PlayroomToyHandler(toys);
    }

    [Fact]
    public void ToysAreNamedByKindInRosterOrderMekansFirst()
    {
        Assert.Equal("T1, KX1, T2, Q1, Q2", toys.Names);
        // Names and addresses are matched whatever their case. The third mekan is T2 because the
        // quib between the mekans is listed apart from them.
        Assert.Same(roster.Mekans[2], toys.Find("t2")?.Toy);
        Assert.Same(roster.Quibs[0], toys.Find(roster.Quibs[0].Address.ToLowerInvariant())?.Toy);
        Assert.Null(toys.Find("Q3"));
        Assert.Equal("none", new ToyDirectory(Roster.Parse("none")).Names);
    }

    [Theory]
    [InlineData("Q9", "power off", "no toy named 'Q9' in the playroom; its toys are T1, KX1, T2, Q1, Q2 (an address works too)")]
    [InlineData("T1", "wiggle", "unknown action 'wiggle' for T1; actions are " + PlayroomToyHandler.ACTIONS)]
    [InlineData("T1", "power", "'power' takes one of on, off, toggle")]
    [InlineData("T1", "power sideways", "'power' takes one of on, off, toggle")]
    [InlineData("T1", "pet left", "'pet' is for quibs, and T1 is a T-series mekan")]
    [InlineData("KX1", "gesture flip", "'gesture' is for quibs, and KX1 is a KX-series mekan")]
    [InlineData("Q1", "pet", "'pet' takes the side: pet left|right")]
    [InlineData("Q1", "pet up", "'pet' takes the side: pet left|right")]
    [InlineData("Q1", "pet left soon", "'soon' is not a petting time; give seconds between 0 and 60")]
    [InlineData("Q1", "pet left -1", "'-1' is not a petting time; give seconds between 0 and 60")]
    [InlineData("Q1", "press left 2", "'press left' takes nothing after it")]
    [InlineData("Q1", "gesture wave", "'gesture' takes one of shake, jump, flip, dive, and optionally a strength: gesture flip 0.8")]
    [InlineData("Q1", "gesture 2", "'gesture' takes one of shake, jump, flip, dive, and optionally a strength: gesture flip 0.8")]
    [InlineData("Q1", "gesture jump,flip", "'gesture' takes one of shake, jump, flip, dive, and optionally a strength: gesture flip 0.8")]
    [InlineData("Q1", "gesture jump 9", "'9' is not a gesture strength; give a number above 0, up to 4 (1 is a usual throw)")]
    public void AStepThatCannotBeDoneSaysWhyAndDoesNothing(string toy, string action, string why)
    {
        var words = action.Split(' ');
        // Check and Perform must give the same words, so that a step refused while running reads
        // as it would have before the start.
        Assert.Equal(why, handler.Check(toy, words));
        Assert.Equal(why, handler.Perform(toy, words));
        // Only the first four toys start switched on; Q2 begins off and is left out.
        Assert.All(roster.Toys.Take(4), t => Assert.True(t.PoweredOn));
        Assert.Null(roster.Quibs[0].Gesture);
    }

    [Fact]
    public void PowerStepsSwitchAnyToy()
    {
        var t2 = toys.Find("T2")!.Value.Toy;
        // Null means the step was done.
        Assert.Null(handler.Perform("T2", ["power", "off"]));
        Assert.False(t2.PoweredOn);
        Assert.Null(handler.Perform("t2", ["POWER", "toggle"]));
        Assert.True(t2.PoweredOn);
        Assert.Null(handler.Perform(t2.Address, ["power", "on"]));
        Assert.True(t2.PoweredOn);
        Assert.Null(handler.Perform("Q2", ["power", "toggle"]));
        Assert.True(toys.Find("Q2")!.Value.Toy.PoweredOn);
    }

    [Fact]
    public void PetPressReleaseAndGestureStepsActOnTheQuib()
    {
        var q1 = roster.Quibs[0];
        var link = new FakeLink(q1);
        q1.OnConnected(link);

        Assert.Null(handler.Perform("Q1", ["pet", "right", "1.5"]));
        // Petting lasts the 1.5 s given: after 1.4 s the button is still down, and after 1.6 s it
        // is up.
        roster.Run(1.4f);
        Assert.True(q1.IsPressed(VirtualQuib.RIGHT_BUTTON));
        roster.Run(0.2f);
        Assert.False(q1.IsPressed(VirtualQuib.RIGHT_BUTTON));

        Assert.Null(handler.Perform("Q1", ["press", "left"]));
        // Unlike petting, a press has no time of its own and holds until its release step.
        roster.Run(5f);
        Assert.True(q1.IsPressed(VirtualQuib.LEFT_BUTTON));
        Assert.Null(handler.Perform("Q1", ["release", "left"]));
        // Two frames from petting the right button, down and up, and two from pressing and
        // releasing the left.
        Assert.Equal(4, link.OfType(0x80).Count);

        Assert.Null(handler.Perform("Q1", ["gesture", "Flip"]));
        Assert.Equal(QuibGesture.Flip, q1.Gesture);
        // A new gesture takes the place of the one still running, since no time has passed between
        // the two steps.
        Assert.Null(handler.Perform("Q1", ["gesture", "jump", "0.5"]));
        Assert.Equal(QuibGesture.Jump, q1.Gesture);
    }

    [Fact]
    public void AScriptPlaysItsToyStepsBeforeTheirFramesAndRejectsBadOnesBeforeItStarts()
    {
        var host = new HeadlessHost(Path.GetTempPath());
        // The unknown T3 is refused on construction, without a Run, and the message leads with the
        // script's name and the step's line, 2.
        var bad = Assert.Throws<ScriptException>(() => new ScriptPlayer(ScriptParser.Parse("at 1 key A\nat 3 toy T3 power off", "walk.txt", [PlayroomToyHandler.STEP]), [handler]));
        Assert.StartsWith("walk.txt:2: no toy named 'T3'", bad.Message, StringComparison.Ordinal);

        var player = new ScriptPlayer(ScriptParser.Parse("at 2 toy KX1 power off\nat 3 toy Q1 gesture dive\nat 4 quit", "walk.txt", [PlayroomToyHandler.STEP]), [handler]);
        player.Run(host);
        Assert.False(toys.Find("KX1")!.Value.Toy.PoweredOn);
        // The player does not step this roster, so the dive is still under way when the script
        // quits.
        Assert.Equal(QuibGesture.Dive, roster.Quibs[0].Gesture);
    }
}
