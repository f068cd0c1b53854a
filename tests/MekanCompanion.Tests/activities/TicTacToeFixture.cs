using MekanCompanion.Activities;
using MekanCompanion.Platform;
using MekanCompanion.Tests.App;
using MekanCompanion.Tests.App.Screens;

namespace MekanCompanion.Tests.Activities;

/// <summary>
/// The hub with its real screens (tic-tac-toe among them) on recording BLE slots, and a random
/// source that answers the coin and the mekan's draws from a script.
/// </summary>
internal sealed class TicTacToeFixture : IDisposable
{
    public TicTacToeFixture(Func<string, AudioClip?>? sounds = null)
    {
        Screens = new ScreensFixture(sounds: sounds);
        Game = Host.Scene.Find<TicTacToe>()!;
        Random = new DrawScript(() => Game.Board!);
        Engine.Random = Random;
    }

    public ScreensFixture Screens { get; }

    public HubFixture HubFixture => Screens.Hub;

    public MekanCompanion.App.OndrelGUI Hub => HubFixture.Hub;

    public HeadlessHost Host => HubFixture.Host;

    public TicTacToe Game { get; }

    public TicTacToeView View => Game.View;

    public DrawScript Random { get; }

    public long Frame => Host.Clock.FrameCount;

    /// <summary>Opens the activity from the menu, as its tile does.</summary>
    public void Open()
    {
        Hub.OnTicTacButton();
        Host.Step();
    }

    /// <summary>
    /// Opens the activity, picks <paramref name="level"/>, flips (the coin's draw first, then
    /// <paramref name="mekanCells"/> for the weakest level's moves) and waits for the first turn.
    /// </summary>
    public void StartGame(int level, bool mekanFirst, params int[] mekanCells)
    {
        Open();
        Random.Then(mekanFirst ? 1 : 0);
        foreach (var c in mekanCells)
        {
            Random.Cell(c);
        }

        Game.LevelButton(level);
        Game.FlipCoin();
        Host.RunUntil(() => Game.InPlay, 300, "the board");
    }

    /// <summary>Runs until it is the user's turn again, or the game is over.</summary>
    public void UntilUsersTurn() =>
        Host.RunUntil(() => !Game.InPlay || Game.WhoseMove == TicTacToe.PLAYERS_MOVE, 300, "the user's turn");

    /// <summary>
    /// Plays <paramref name="cells"/> in turn, starting with whoever the coin chose: the user's by
    /// touching the cell, the mekan's through the draws of the weakest level.
    /// </summary>
    public void Play(bool mekanFirst, params int[] cells)
    {
        StartGame(TicTacToe.HUMAN_LEVEL_PLAY, mekanFirst, [.. cells.Where((_, i) => (i % 2 == 0) == mekanFirst)]);
        for (var i = 0; i < cells.Length; i++)
        {
            UntilUsersTurn();
            if ((i % 2 == 0) != mekanFirst)
            {
                Game.OnBlankButton(cells[i]);
            }
        }
    }

    /// <summary>Frames sent to the first mekan from frame <paramref name="from"/> on, as hex.</summary>
    public IReadOnlyList<string> SentSince(long from) =>
        [.. HubFixture.Mekans[0].Sent.Where(s => s.Frame >= from).Select(s => Convert.ToHexString(s.Bytes))];

    /// <summary>Group sounds (<c>OnAudio</c>) sent to the first mekan from frame <paramref name="from"/> on, with their frames.</summary>
    public IReadOnlyList<(long Frame, int Group)> SoundsSince(long from) =>
        [.. HubFixture.Mekans[0].Sent
            .Where(s => s.Frame >= from && IsGroupSound(s.Bytes))
            .Select(s => (s.Frame, (int)s.Bytes[7]))];

    public void Dispose() => Screens.Dispose();

    private static bool IsGroupSound(byte[] b) =>
        b.Length == 8 && b[0] == 0x27 && b[1] == 0x42 && b[2] == 0x0F && b[4] == 0x44 && b[5] == 0 && (b[6] == 0x10 || b[6] == 0x11);

    /// <summary>
    /// Integer draws from a script: plain values, or the index among the empty cells that makes the
    /// weakest level pick a given cell on the board as it is when the draw is made.
    /// </summary>
    internal sealed class DrawScript(Func<TicTacToeBoard> board) : IRandomSource
    {
        private readonly Queue<Func<int>> draws = new();

        public List<(int Min, int Max)> Asked { get; } = [];

        public DrawScript Then(int value)
        {
            draws.Enqueue(() => value);
            return this;
        }

        public DrawScript Cell(int cell)
        {
            draws.Enqueue(() =>
            {
                var b = board();
                var empties = Enumerable.Range(0, TicTacToeBoard.CELLS).Where(c => b[c] == 0).ToList();
                var k = empties.IndexOf(cell);
                return k >= 0 ? k : throw new InvalidOperationException("Cell " + cell + " is not free for the mekan.");
            });
            return this;
        }

        public int Range(int min, int max)
        {
            Asked.Add((min, max));
            return draws.Count > 0 ? draws.Dequeue()() : min;
        }

        public float Range(float min, float max) => min;
    }
}
