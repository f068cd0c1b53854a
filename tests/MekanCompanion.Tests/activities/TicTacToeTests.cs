/*
 * Plays tic-tac-toe through the real hub and screens, checking the game's state, what the screen
 * shows and the frames sent to the first mekan. The fixture scripts the random source: the coin's
 * draw is queued first, then the mekan's, and an empty script yields the lowest value of the
 * range. Time passes only as the host is stepped, at 30 frames a second, so delays are checked to
 * within a few frames. Most tests note the current frame before an action and then look only at
 * what was sent from that frame on.
 */
using MekanCompanion.Core;
using MekanCompanion.Toy;
using System.Numerics;
using MekanCompanion.Activities;
using MekanCompanion.App;
using MekanCompanion.Art;
using MekanCompanion.Platform;
using MekanCompanion.Platform.Ui;

namespace MekanCompanion.Tests.Activities;

public sealed class TicTacToeTests
{
    /// <summary>
    /// Written in upper-case hex without separators because the fixture turns the sent bytes into
    /// text with Convert.ToHexString before they are compared.
    /// </summary>
    private const string AUTO_LIGHTS_ON = "27420F4444004BFF";
    /// <summary>
    /// Seconds per host frame, used to turn frame counts into time and to stop just short of a
    /// deadline.
    /// </summary>
    private const float FRAME = 1f / 30f;

    [Fact]
    public void OpeningShowsTheLevelChoiceWithTheFlipWaitingForALevel()
    {
        using var f = new TicTacToeFixture();
        // Taken before opening, so that the frames sent during set-up fall inside the range
        // searched at the end.
        var since = f.Frame;
        f.Open();
        var v = f.View;

        Assert.True(f.Game.IsShown);
        Assert.True(f.Hub.mainMenuButton!.IsShown);
        Assert.True(v.playLevelPanel.IsShown);
        Assert.True(v.flipButton.IsShown);
        Assert.False(v.flipButton.Interactable);
        Assert.False(v.board.IsShown);
        Assert.False(v.coin.IsShown);
        Assert.False(v.turnText.IsShown);
        // The strongest level is already stored here, yet the flip button stays disabled until a
        // level button is pressed.
        Assert.Equal((TicTacToe.MEKAN_LEVEL_PLAY, 0, false), (f.Game.PlayLevel, f.Game.WhoseMove, f.Game.InPlay));

        // Set-up switches the mekan's automatic light effects on.
        Assert.Contains(AUTO_LIGHTS_ON, f.SentSince(since));
    }

    /// <summary>
    /// The two pictures work together: each single level makes its own bold and the other dull,
    /// while the strongest level shows both bold.
    /// </summary>
    [Theory]
    [InlineData(TicTacToe.MIBB_LEVEL_PLAY, TicTacToeSprites.EasyDull, TicTacToeSprites.HardBold)]
    [InlineData(TicTacToe.HUMAN_LEVEL_PLAY, TicTacToeSprites.EasyBold, TicTacToeSprites.HardDull)]
    [InlineData(TicTacToe.MEKAN_LEVEL_PLAY, TicTacToeSprites.EasyBold, TicTacToeSprites.HardBold)]
    public void ALevelButtonSetsTheLevelHighlightsItsPictureAndLetsTheCoinBeFlipped(int level, string easy, string hard)
    {
        using var f = new TicTacToeFixture();
        f.Open();
        f.Game.LevelButton(level);

        Assert.Equal(level, f.Game.PlayLevel);
        Assert.Equal((easy, hard), (f.View.easyButtonImage.Sprite, f.View.hardButtonImage.Sprite));
        Assert.True(f.View.flipButton.Interactable);
    }

    [Theory]
    [InlineData(1, TicTacToe.MEKANS_MOVE, TicTacToeLayout.FLIP_FOR_MEKAN, TicTacToe.MEKAN_FIRST, TicTacToe.MEKANS_SELECTION)]
    [InlineData(0, TicTacToe.PLAYERS_MOVE, TicTacToeLayout.FLIP_FOR_PLAYER, TicTacToe.YOU_FIRST, TicTacToe.YOUR_SELECTION)]
    public void TheCoinDecidesWhoStarts(int draw, int first, string coinState, string announced, string selection)
    {
        using var f = new TicTacToeFixture();
        f.Open();
        f.Random.Then(draw);
        f.Game.LevelButton(TicTacToe.HUMAN_LEVEL_PLAY);
        f.Game.FlipCoin();
        var v = f.View;

        // The coin has to be the first draw, over the range (0, 2). In the rows above, 1 lets the
        // mekan start and 0 the user.
        Assert.Equal((0, 2), f.Random.Asked[0]);
        Assert.Equal(first, f.Game.WhoseMove);
        Assert.Equal(coinState, v.coin.CurrentState);
        Assert.True(v.coin.IsShown && v.coin.Enabled && v.turnText.IsShown);
        Assert.False(v.playLevelPanel.IsShown || v.flipButton.IsShown || v.board.IsShown);
        Assert.Equal(TicTacToe.RANDOMIZING, v.turnText.Text);
        Assert.False(f.Game.InPlay);

        // Stops one frame short of 3.5 seconds, where the text must not have changed yet. The two
        // frames that follow cross the limit and leave one frame of slack for rounding.
        f.Host.RunFor(3.5f - FRAME);
        Assert.Equal(TicTacToe.RANDOMIZING, v.turnText.Text);
        f.Host.Run(2);
        Assert.Equal(announced, v.turnText.Text);

        f.Host.RunUntil(() => f.Game.InPlay, 100, "the board");
        Assert.True(v.board.IsShown);
        Assert.False(v.coin.IsShown || v.playLevelPanel.IsShown || v.flipButton.IsShown);
        Assert.Equal(selection, v.turnText.Text);
        // The move is logged when the mekan decides, which happens as its turn starts. If the user
        // begins, no such line may exist yet.
        Assert.Equal(first == TicTacToe.MEKANS_MOVE, f.HubFixture.LogLines.Texts.Any(t => t.StartsWith("Move is: ", StringComparison.Ordinal)));
    }

    /// <summary>
    /// Each row holds who starts, the cells in playing order, the panel and the sound group. Marks
    /// alternate from the starter, so in the first row the user gets 0, 3 and 6 and the mekan 1 and
    /// 2. Panels speak from the user's side and sounds from the mekan's, which is why "Win" goes
    /// with the sad group.
    /// </summary>
    public static TheoryData<bool, int[], string, int> Outcomes => new()
    {
        // The user's column: the mekan loses and is sad.
        { false, [0, 1, 3, 2, 6], "Win", MekanAudioIDs.AUDIO_GROUP_SAD },

        // The mekan's top row: it wins and is happy.
        { true, [0, 3, 1, 4, 2], "Lose", MekanAudioIDs.AUDIO_GROUP_HAPPY },

        // X O X / X O O / O X X, the ninth mark the user's, then the mekan's.
        { false, [0, 1, 2, 4, 7, 6, 3, 5, 8], "Draw", MekanAudioIDs.AUDIO_GROUP_FRIENDLY },
        { true, [0, 1, 2, 4, 7, 6, 3, 5, 8], "Draw", MekanAudioIDs.AUDIO_GROUP_FRIENDLY },

        // A ninth mark that completes the diagonal wins rather than draws.
        { false, [0, 1, 2, 3, 4, 6, 5, 7, 8], "Win", MekanAudioIDs.AUDIO_GROUP_SAD },
    };

    [Theory]
    [MemberData(nameof(Outcomes))]
    public void EachOutcomeShowsItsResultASecondLaterAndTheMekanReactsWithItsSound(bool mekanFirst, int[] cells, string panel, int group)
    {
        using var f = new TicTacToeFixture();
        f.Play(mekanFirst, cells);
        // Play returns in the frame in which the last mark ended the game, whoever made it: the
        // user's touch acts at once, and for the mekan's mark the fixture waits until play stops.
        // That makes this frame the start of the one-second delay.
        var ended = f.Frame;

        Assert.Equal((false, 0, string.Empty), (f.Game.InPlay, f.Game.WhoseMove, f.View.turnText.Text));
        Assert.Equal(cells.Length, f.Game.MoveCount);
        var panels = new[] { f.View.winObject, f.View.loseObject, f.View.drawObject };
        Assert.All(panels, p => Assert.False(p.IsShown));

        f.Host.RunUntil(() => panels.Any(p => p.IsShown), 60, "the result");
        var shown = f.Frame;
        Assert.InRange((shown - ended) * FRAME, 1f - FRAME, 1f + (2 * FRAME));
        Assert.Equal([panel], panels.Where(p => p.IsShown).Select(p => p.Name));

        // The hub's reaction: automatic lights on, and a frame later the sound of the outcome.
        f.Host.Run(2);
        var sent = f.SentSince(shown);
        Assert.Equal(AUTO_LIGHTS_ON, sent[0]);
        Assert.Equal((shown + 1, group), f.SoundsSince(shown)[0]);

        // The board is over: touches change nothing.
        var free = Enumerable.Range(0, TicTacToeBoard.CELLS).FirstOrDefault(c => f.Game.Board![c] == 0, -1);
        // Rows with nine marks leave no empty cell; the search then gives -1 and the touch check
        // is skipped.
        if (free >= 0)
        {
            f.Game.OnBlankButton(free);
            Assert.Equal(0, f.Game.Board![free]);
            Assert.False(f.View.x[free].IsShown);
        }
    }

    [Fact]
    public void TheMekanDecidesOnTheBoardAsItsTurnStartsVoicesItThinksAtThreeAndAHalfAndMarksAtSix()
    {
        using var f = new TicTacToeFixture();

        // The strongest level, user first: the user opens on a corner and the mekan takes the centre.
        f.StartGame(TicTacToe.MEKAN_LEVEL_PLAY, mekanFirst: false);
        // Noted before the touch because the mekan decides within that same call: the log line is
        // checked below without a step in between.
        var decided = f.Frame;
        f.Game.OnBlankButton(0);
        Assert.Equal("Move is: 4", f.HubFixture.LogLines.Texts[^1]);
        Assert.Equal(TicTacToe.MEKANS_SELECTION, f.View.turnText.Text);
        Assert.All(f.View.pos, c => Assert.Equal(0.3f, c.Alpha, 0.01f));

        // While it thinks, touches change nothing.
        f.Host.Step();
        f.Game.OnBlankButton(5);
        // Indexes just outside 0 to 8 must be ignored like any other touch during the mekan's
        // turn, without an exception.
        f.Game.OnBlankButton(-1);
        f.Game.OnBlankButton(9);
        Assert.Equal(0, f.Game.Board![5]);
        Assert.False(f.View.x[5].IsShown);
        Assert.Equal(1, f.Game.MoveCount);

        // One step has already passed, so this ends a frame before the six seconds are up. The
        // mark must still be absent from both the screen and the board; two more frames bring it.
        f.Host.RunFor(6f - (2 * FRAME));
        Assert.False(f.View.o[4].IsShown);
        Assert.Equal(0, f.Game.Board![4]);
        f.Host.Run(2);
        Assert.True(f.View.o[4].IsShown);
        Assert.Equal(TicTacToe.MEKANS_MOVE, f.Game.Board![4]);
        Assert.Equal((TicTacToe.PLAYERS_MOVE, 2, TicTacToe.YOUR_SELECTION), (f.Game.WhoseMove, f.Game.MoveCount, f.View.turnText.Text));
        Assert.All(f.View.pos, c => Assert.Equal(1f, c.Alpha, 0.01f));

        // Its decision (the enemy group for the centre) a frame after it, its thinking 3.5 s later.
        var sounds = f.SoundsSince(decided);
        Assert.Equal(2, sounds.Count);
        Assert.Equal((decided + 1, MekanAudioIDs.AUDIO_GROUP_ENEMY), sounds[0]);
        Assert.Equal(MekanAudioIDs.AUDIO_GROUP_FRIENDLY, sounds[1].Group);
        // Counted from the decision, not from the first sound, with up to three frames allowed for
        // the routine to resume.
        Assert.InRange((sounds[1].Frame - decided) * FRAME, 3.5f, 3.5f + (3 * FRAME));
    }

    [Fact]
    public void AgainstOppositeCornersTheMekanPlaysAnEdgeAndSendsTheChucklyGroup()
    {
        using var f = new TicTacToeFixture();
        f.StartGame(TicTacToe.MEKAN_LEVEL_PLAY, mekanFirst: false);
        f.Game.OnBlankButton(0);
        f.UntilUsersTurn();
        Assert.Equal(TicTacToe.MEKANS_MOVE, f.Game.Board![4]);

        var decided = f.Frame;
        // Queued only after the mekan's centre move, so that this draw serves the edge choice. The
        // edges are 1, 3, 5 and 7, and index 2 picks cell 5.
        f.Random.Then(2);
        f.Game.OnBlankButton(8);
        f.UntilUsersTurn();
        Assert.Equal(TicTacToe.MEKANS_MOVE, f.Game.Board![5]);
        Assert.Equal(MekanAudioIDs.AUDIO_GROUP_CHUCKLY, f.SoundsSince(decided)[0].Group);
    }

    [Fact]
    public void HidingMidGameStopsEveryRoutineLogsTheTimeAndTheNextShowingStartsOver()
    {
        using var f = new TicTacToeFixture();
        f.Open();
        // The coin's resting place is read before the first flip, as the flip moves it. The later
        // showing is compared with these values.
        var rest = (f.View.coin.LocalPosition, f.View.coin.Rotation);
        f.Random.Then(1);
        f.Game.LevelButton(TicTacToe.MIBB_LEVEL_PLAY);
        f.Game.FlipCoin();
        f.Host.RunUntil(() => f.Game.InPlay, 300, "the board");
        f.Host.RunFor(2f);
        // Makes sure there is something to stop; otherwise the zero after hiding would prove
        // nothing.
        Assert.True(f.Host.Scene.RunningRoutines(f.Game) > 0);

        f.Hub.ReturnToMainMenu();
        Assert.Equal(0, f.Host.Scene.RunningRoutines(f.Game));
        Assert.Contains("Analytics: TIME_IN_STRATEGY | 00:00:08", f.HubFixture.LogLines.Texts);

        // Nothing of the game goes on: no mark, no thinking.
        var hidden = f.Frame;
        // Two of the mekan's six seconds had passed when the game was hidden. Eight more would be
        // ample for both the thinking sound at 3.5 seconds and the mark at six, had either
        // survived.
        f.Host.RunFor(8f);
        Assert.All(f.View.o, o => Assert.False(o.IsShown));
        Assert.DoesNotContain(f.SoundsSince(hidden), s => s.Group == MekanAudioIDs.AUDIO_GROUP_FRIENDLY);

        // Mid-flip the coin is up in the air; the next showing puts it back where it was first seen.
        f.Open();
        f.Random.Then(0);
        f.Game.LevelButton(TicTacToe.HUMAN_LEVEL_PLAY);
        f.Game.FlipCoin();
        f.Host.RunFor(1f);
        // Confirms that the coin really is away from its resting place when the screen is hidden,
        // so the reset checked next has work to do.
        Assert.True(Vector2.Distance(rest.LocalPosition, f.View.coin.LocalPosition) > 50f);
        f.Hub.ReturnToMainMenu();

        f.Open();
        Assert.True(Vector2.Distance(rest.LocalPosition, f.View.coin.LocalPosition) < 0.01f);
        Assert.Equal(rest.Rotation, f.View.coin.Rotation, 0.01f);
        Assert.False(f.View.coin.Enabled);
        Assert.All(Enumerable.Range(0, TicTacToeBoard.CELLS), c => Assert.Equal(0, f.Game.Board![c]));
        Assert.True(f.View.playLevelPanel.IsShown);
        Assert.False(f.View.board.IsShown);
        Assert.Equal((TicTacToe.MEKAN_LEVEL_PLAY, 0, 0), (f.Game.PlayLevel, f.Game.WhoseMove, f.Game.MoveCount));
    }

    [Fact]
    public void TheTimeInTheActivityIsLoggedWhenItCloses()
    {
        using var f = new TicTacToeFixture();
        f.Open();
        // 75 seconds at 30 frames each. The single frame that opening takes is lost in the whole
        // seconds of the log.
        f.Host.Run(75 * 30);
        f.Hub.ReturnToMainMenu();
        Assert.Contains("Analytics: TIME_IN_STRATEGY | 00:01:15", f.HubFixture.LogLines.Texts);

        // Showing it again starts the count over.
        f.Open();
        f.Host.Run(3 * 30);
        f.Hub.ReturnToMainMenu();
        // The line of the first visit is still in the log, so the last match is the one to read.
        // Three seconds rather than 78 shows that the count restarted.
        Assert.Equal("Analytics: TIME_IN_STRATEGY | 00:00:03", f.HubFixture.LogLines.Texts.Last(t => t.StartsWith("Analytics: TIME_IN_STRATEGY", StringComparison.Ordinal)));
    }

    [Theory]
    [InlineData(Key.Digit1, null, MekanAudioIDs.AUDIO_GROUP_FRIENDLY)]
    [InlineData(Key.Digit2, null, MekanAudioIDs.AUDIO_GROUP_ENEMY)]
    [InlineData(Key.Digit3, "Lose", MekanAudioIDs.AUDIO_GROUP_HAPPY)]
    [InlineData(Key.Digit4, "Draw", MekanAudioIDs.AUDIO_GROUP_FRIENDLY)]
    [InlineData(Key.Digit5, "Win", MekanAudioIDs.AUDIO_GROUP_SAD)]
    public void DigitKeysTryTheMekansReactions(Key key, string? panel, int group)
    {
        using var f = new TicTacToeFixture();
        f.Open();
        // Counts from the next frame, which leaves out sounds sent up to now, while the activity
        // was opening.
        var pressed = f.Frame + 1;
        f.Screens.KeyDown(key);
        f.Screens.KeyUp(key);
        // Long enough for the result panels, which appear a second after their cause.
        f.Host.RunFor(1.2f);

        Assert.Equal(group, f.SoundsSince(pressed)[0].Group);
        var shown = new[] { f.View.winObject, f.View.loseObject, f.View.drawObject }.Where(p => p.IsShown).Select(p => p.Name);
        Assert.Equal(panel is null ? [] : [panel], shown);
    }

    [Fact]
    public void AGameThroughThePointerFromTheMenuTileToPlayingAgainAndBackToTheMenu()
    {
        using var f = new TicTacToeFixture();
        var s = f.Screens;
        s.Click(s.Menu.TicTacButton);
        Assert.True(f.Game.IsShown);

        s.Click(f.View.easyButton);
        Assert.Equal(TicTacToe.HUMAN_LEVEL_PLAY, f.Game.PlayLevel);

        // The user begins; the mekan (at the easy level) takes 1, then 2.
        f.Random.Then(0).Cell(1).Cell(2);
        s.Click(f.View.flipButton);
        Assert.True(f.View.coin.IsShown);
        f.Host.RunUntil(() => f.Game.InPlay, 300, "the board");

        foreach (var cell in new[] { 0, 3, 6 })
        {
            f.UntilUsersTurn();
            s.Click(f.View.pos[cell]);
            Assert.True(f.View.x[cell].IsShown);
        }

        // A taken cell does nothing; the result banner comes up a second after the line.
        s.Click(f.View.pos[1]);
        Assert.False(f.View.x[1].IsShown);
        f.Host.RunFor(1.1f);
        Assert.True(f.View.winObject.IsShown);
        // Only the cells of the winning line may be tinted; the others keep plain white.
        Assert.Equal([0, 3, 6], f.View.pos.Select((p, i) => (p, i)).Where(c => c.p.Color != Rgba(255, 255, 255)).Select(c => c.i));

        s.Click((UiElement)f.View.winObject.Find("Replay")!);
        Assert.True(f.View.playLevelPanel.IsShown);
        Assert.False(f.View.board.IsShown || f.View.winObject.IsShown);
        Assert.All(f.View.x, x => Assert.False(x.IsShown));

        s.Click(f.View.hardButton);
        Assert.Equal(TicTacToe.MIBB_LEVEL_PLAY, f.Game.PlayLevel);
        // The hub's property does not expose the button itself, so the concrete screen is needed
        // to click it. Another type throws here and fails the test.
        f.Screens.Click(f.Hub.mainMenuButton is MekanCompanion.App.Screens.MainMenuButtonScreen b ? b.Button : throw new InvalidOperationException());
        Assert.False(f.Game.IsShown);
        Assert.True(s.Menu.IsShown);
        Assert.Contains(f.HubFixture.LogLines.Texts, t => t.StartsWith("Analytics: TIME_IN_STRATEGY | ", StringComparison.Ordinal));
    }

    [Fact]
    public void TheCoinsSoundPlaysOnceAndTheHubKeepsItsClick()
    {
        // Each requested sound becomes a silent clip of a tenth of a second (4410 samples at
        // 44100) under its own name, so the checks can tell clips apart by name.
        using var f = new TicTacToeFixture(sounds: name => new AudioClip(name, new float[4410], 44100));
        f.Open();
        f.Host.Step();
        var click = f.Hub.buttonClick.Clip;
        Assert.Equal(MekanCompanion.App.Screens.MainMenuScreen.CLICK_SOUND, click?.Name);

        f.Game.LevelButton(TicTacToe.HUMAN_LEVEL_PLAY);
        f.Game.FlipCoin();
        Assert.Equal([TicTacToe.COIN_FLIP_CLIP], f.Host.AudioBackend.OneShots);
        // The coin is played as a one-shot, so the clip set on the hub's click source must still
        // be the same object afterwards.
        Assert.Same(click, f.Hub.buttonClick.Clip);
    }

    [Fact]
    public void EveryPictureTheScreenNamesIsInTheArtCatalogue()
    {
        Assert.All(TicTacToeSprites.All, n => Assert.Contains(n, SpriteLibrary.Catalog));
        // Steps run from 0 to FLIP_STEPS inclusive, hence the added one. The comparison also fixes
        // the order of the pictures.
        Assert.Equal(Enumerable.Range(0, CoinPainter.FLIP_STEPS + 1).Select(SpriteNames.CoinFlip), TicTacToeSprites.CoinFlip);
    }

    private static MekanCompanion.Platform.Render.Rgba Rgba(byte r, byte g, byte b) => new(r, g, b);
}
