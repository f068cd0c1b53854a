/*
 * Plays with a virtual quib through the whole app and compares three views of it: the frames the
 * toy received, the app's own quib object and the card on the play screen. The constructor brings
 * each test to the main menu with mekan and quib linked; most tests then open quib play, let it
 * settle, act on the toy and look only at frames received after that moment. The last one switches
 * the toys off instead, to tell a lost quib from a lost mekan.
 */
using MekanCompanion.App;
using MekanCompanion.App.Screens;
using MekanCompanion.Playroom;
using MekanCompanion.Quib;
using MekanCompanion.Style;
using static MekanCompanion.Tests.Quib.QuibFrames;

namespace MekanCompanion.Tests.App;

/// <summary>Quib play on the whole app, with a known mekan and a quib of the playroom.</summary>
public sealed class QuibPlayScenarioTests : IDisposable
{
    private readonly TempFolder data = new();
    private readonly SelectFixture f;

    public QuibPlayScenarioTests()
    {
        f = SelectFixture.WithKnownMekan(data, "t,quib");
        // The quib links on its own, apart from the mekan, so the tests that read Quibs[0] must
        // wait for it here.
        f.RunUntil(() => f.App.Quibs[0].Connected, 5f, "the quib's link");
        Assert.True(Menu.IsShown);
    }

    private MainMenuScreen Menu => (MainMenuScreen)f.Hub.mainMenu!;

    /// <summary>
    /// Looked up in the scene at each use; the result is null, despite the mark, if no such screen
    /// is in the scene.
    /// </summary>
    private QuibPlayScreen Play => f.Host.Scene.Find<QuibPlayScreen>()!;

    private VirtualQuib Toy => f.Roster.Quibs[0];

    public void Dispose()
    {
        // The fixture goes before the folder, because the app it runs keeps its files there.
        f.Dispose();
        data.Dispose();
    }

    /// <summary>The frames the quib received from <paramref name="since"/> on, as hex.</summary>
    private List<string> FramesSince(float since) =>
        [.. Toy.ReceivedFrames.Where(r => r.Time >= since).Select(r => Convert.ToHexString(r.Bytes))];

    [Fact]
    public void TheMenuHeaderShowsTheGivenNameWithTheRadioNameBeneath()
    {
        Assert.Equal(MekanIdentities.Names[3] + "-AB", Menu.StatusText);
        Assert.StartsWith("QMZ-", Menu.StatusNameText, StringComparison.Ordinal);
    }

    [Fact]
    public void TheTileOpensQuibPlayWhichStreamsWhileOpenAndStopsTheStreamOnLeaving()
    {
        // The rate is 0 before the tile is tapped, so the stream seen later can only come from
        // opening the screen.
        Assert.Equal(0, Toy.AccelRate);
        f.Tap(Menu.QuibPlayButton);
        Assert.True(Play.IsShown);
        f.RunUntil(() => Toy.Streaming, 2f, "the accelerometer stream");
        Assert.Equal(QuibController.PLAY_IMU_RATE, Toy.AccelRate);

        // The card shows the live reading: the quib sits flat.
        f.Run(1f);
        Assert.Contains("Accel [0.00,0.00,9.81]", Play.Cards[0].DetailsText, StringComparison.Ordinal);
        Assert.Contains("Shake 9.81", Play.Cards[0].DetailsText, StringComparison.Ordinal);

        f.Tap(Assert.IsType<IconButton>(Play.Root.Find("Menu")));
        Assert.True(Menu.Tiles.IsShown);
        f.RunUntil(() => !Toy.Streaming, 2f, "the stream to stop");
        Assert.Equal(0, Toy.AccelRate);
    }

    [Fact]
    public void PettingTheLeftSideGetsTheHappyReactionAtTheToyAndOnTheCard()
    {
        f.Tap(Menu.QuibPlayButton);
        f.Run(1.5f);
        // Taken after the settling run, so that frames sent while the screen opened don't pass for
        // a reaction.
        var from = Toy.Time;
        Toy.Pet(VirtualQuib.LEFT_BUTTON, 0.3f);
        f.RunUntil(() => Play.Cards[0].Picture.CurrentState == "PetLeft", 1f, "the picture to lean left");
        f.RunUntil(() => Play.Cards[0].Effects.Pictures.Count() == 1, 0.2f, "a heart over the quib");
        f.Run(0.5f);

        var frames = FramesSince(from);
        Assert.Contains(LongMotor(VirtualQuib.VIBRATION_MOTOR, QuibController.QUIB_VIBE_STRENGTH, 500, 1200), frames);
        // One sound out of the happy group is enough, whichever the app picks.
        Assert.Contains(frames, h => QuibController.AuidoHappyYell.Any(id => h == Sound(id)));
        Assert.Equal(52, f.App.Quibs[0].happiness);
        Assert.Equal("Awake", Play.Cards[0].Picture.CurrentState);

        // Within the cooldown a second stroke is not petting.
        from = Toy.Time;
        // The waits since the first stroke add up to about 1.7 s at most (1 + 0.2 + 0.5), still
        // inside the cooldown. The start time was moved up so that the first stroke's frames are
        // not counted again.
        Toy.Pet(VirtualQuib.LEFT_BUTTON, 0.1f);
        f.Run(0.3f);
        Assert.DoesNotContain(FramesSince(from), h => h.StartsWith("29420546", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(QuibGesture.Shake, QuibMove.Shake)]
    [InlineData(QuibGesture.Jump, QuibMove.Jump)]
    [InlineData(QuibGesture.Flip, QuibMove.Flip)]
    [InlineData(QuibGesture.Dive, QuibMove.Dive)]
    public void EachGestureGetsItsOwnReactionOnce(QuibGesture gesture, QuibMove move)
    {
        f.Tap(Menu.QuibPlayButton);
        f.Run(2.5f);
        var quib = f.App.Quibs[0];
        Assert.Equal(QuibMove.None, quib.LastMove);
        var from = Toy.Time;
        Toy.Perform(gesture);
        // Five seconds leave room for a wrongly repeated reaction to show up, which the checks for
        // a single sound and a single log line would catch.
        f.Run(5f);

        Assert.Equal(move, quib.LastMove);
        Assert.Contains("Last reaction: ", Play.Cards[0].GesturesText, StringComparison.Ordinal);
        var sounds = FramesSince(from).Where(h => h.StartsWith("294206463F", StringComparison.Ordinal)).ToList();
        // Picks the sounds allowed for the move; the last arm serves Dive, the one remaining case
        // of the theory.
        byte[] group = move switch
        {
            QuibMove.Shake => QuibController.AudioDizzy,
            QuibMove.Jump => QuibController.AuidoWheeeeeee,
            QuibMove.Flip => QuibController.AuidoWhee,
            _ => QuibController.AudioAfraid,
        };
        // Intersect drops duplicates, so the counts agree only if each sound is from the group and
        // none repeats: one sound heard twice gives 1 against 2. With no sound at all 0 equals 0,
        // so the check for a single sound is needed as well.
        Assert.Equal(group.Select(id => Sound(id)).Intersect(sounds).Count(), sounds.Count);
        Assert.Single(sounds);
        Assert.Single(f.LogLines.Texts, t => t.StartsWith("Quib gesture: ", StringComparison.Ordinal));
    }

    [Fact]
    public void AQuibSwitchedOffLeavesTheMekanAndTheMenuAlone()
    {
        var mekan = f.Mekan();
        Toy.SwitchOff();
        f.RunUntil(() => !f.App.Quibs[0].Connected, 5f, "the quib's link to drop");
        // The extra second gives a mistaken disconnect notice time to appear before the menu is
        // checked.
        f.Run(1f);

        Assert.True(Menu.IsShown);
        Assert.False(f.Hub.disconnectedScreen!.IsShown);
        Assert.Contains(f.Linked, c => c.netConnect == mekan.Address);
        Assert.False(f.Select.IsShown);

        // The mekan going is what ends the session.
        mekan.SwitchOff();
        f.RunUntil(() => f.Hub.disconnectedScreen.IsShown, 5f, "the disconnected notice");
    }
}
