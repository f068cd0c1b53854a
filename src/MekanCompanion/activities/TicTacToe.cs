/*
 * Runs a game against the mekan as a small state machine over inPlay, whoseMove, moveCnt and the
 * cell array. CheckSetup returns everything to the level choice, LevelButton unlocks the flip
 * button, and FlipCoin starts CoinFlipCR, which draws the starter and opens the board. From there
 * OnBlankButton and MakeMekanMove hand the turn to each other until one of them finds a win or a
 * full board and calls GameOver. The cell array is shared with TicTacToeBoard, so a mark must be
 * written there before the win and tie checks run.
 */
using MekanCompanion.Core;
using MekanCompanion.Toy;
using System.Globalization;
using System.Numerics;
using MekanCompanion.Platform;
using MekanCompanion.Platform.Ui;

namespace MekanCompanion.Activities;

/// <summary>
/// Tic-tac-toe against the connected mekan. The user picks a level, a coin flip decides who
/// begins, the user places X marks by touching cells and the mekan answers with O marks. The hub
/// voices every decision of the mekan on the toy, has it think before its mark appears, and plays
/// its win, tie or lose reaction at the end. Each showing starts over; only the coin's pose, taken
/// at the first showing, is kept.
/// </summary>
public sealed class TicTacToe : UiScreen
{
    /// <summary>
    /// The same two values mark a cell and name the side to move. 0 stays reserved for an empty
    /// cell and for nobody's turn, and TicTacToeBoard builds its own constants on these.
    /// </summary>
    public const int PLAYERS_MOVE = 1;
    public const int MEKANS_MOVE = -1;
    public const int MEKAN_LEVEL_PLAY = 1;
    public const int MIBB_LEVEL_PLAY = 2;
    public const int HUMAN_LEVEL_PLAY = 3;

    public const string COIN_FLIP_CLIP = "CoinFlip";
    public const string RANDOMIZING = "Randomizing turn order";
    public const string YOU_FIRST = "You will go first";
    public const string MEKAN_FIRST = "Mekan will go first";
    public const string YOUR_SELECTION = "Your selection";
    public const string MEKANS_SELECTION = "Mekan's selection";

    private const float DIMMED = 0.3f;

    private readonly IMekanHub mainControl;
    private readonly TicTacToeView view;
    /// <summary>
    /// Created once by CheckSetup and then changed in place, because cells works on this same
    /// array; assigning a new array would leave the board reading the old one.
    /// </summary>
    private int[]? moves;
    private TicTacToeBoard? cells;
    private bool inPlay;
    private int whoseMove;
    private int moveCnt;
    private int playLevel = MEKAN_LEVEL_PLAY;
    private Vector3 saveCoinRot;
    /// <summary>
    /// Zero doubles as "no pose taken yet": CheckSetup leaves the coin alone until OnShown has
    /// stored its position.
    /// </summary>
    private Vector3 saveCoinPos = Vector3.Zero;
    private float timeInGame;
    /// <summary>
    /// Kept in a field because MekanMoveReact reads it one frame after the move was chosen.
    /// </summary>
    private byte moveReaction = MekanAudioIDs.AUDIO_GROUP_ENEMY;
    private bool shownBefore;
    private AudioClip? coinFlipClip;

    public TicTacToe(UiRoot ui, IMekanHub hub)
        : base("TicTacToe", ui)
    {
        ArgumentNullException.ThrowIfNull(hub);
        mainControl = hub;
        view = TicTacToeLayout.Build(Root, this, hub);
        SetActive(false);
    }

    public TicTacToeView View => view;

    /// <summary>The board as it stands; null before the first set-up.</summary>
    public TicTacToeBoard? Board => cells;

    public bool InPlay => inPlay;

    public int WhoseMove => whoseMove;

    public int MoveCount => moveCnt;

    public int PlayLevel => playLevel;

    public float TimeInGame => timeInGame;

    /// <summary>Chooses the opponent level: 3 easy, 2 hard, 1 expert.</summary>
    public void LevelButton(int which)
    {
        playLevel = which;
        switch (which)
        {
            case MIBB_LEVEL_PLAY:
                view.easyButtonImage.Sprite = view.easyDullSprite;
                view.hardButtonImage.Sprite = view.hardBoldSprite;
                break;
            case HUMAN_LEVEL_PLAY:
                view.easyButtonImage.Sprite = view.easyBoldSprite;
                view.hardButtonImage.Sprite = view.hardDullSprite;
                break;
        }

        // CheckSetup locks this button, so a flip needs a level picked first.
        view.flipButton.Interactable = true;
        view.ShowChosenLevel(which);
    }

    /// <summary>Starts the coin flip that decides who begins.</summary>
    public void FlipCoin()
    {
        view.turnText.SetActive(true);
        view.coin.SetActive(true);
        view.playLevelPanel.SetActive(false);
        mainControl.UIHit();
        // The clip is loaded in the background; a flip before it arrives runs without it.
        if (coinFlipClip is not null)
        {
            mainControl.ButtonClickSFX(coinFlipClip);
        }

        view.flipButton.SetActive(false);
        StartRoutine(CoinFlipCR(), "CoinFlipCR");
    }

    /// <summary>The user touches cell <paramref name="position"/>; ignored unless it is the user's turn and the cell is free.</summary>
    public void OnBlankButton(int position)
    {
        // During the flip whoseMove may already be the user's, so inPlay has to be tested too.
        // While the mekan thinks, the whoseMove test refuses the touch.
        if (!inPlay || whoseMove != PLAYERS_MOVE || moves is null || position < 0 || position >= moves.Length || moves[position] != 0)
        {
            return;
        }

        mainControl.UIHit();
        moveCnt++;
        moves[position] = PLAYERS_MOVE;
        view.x[position].SetActive(true);
        // The win is tested first because CheckForTie merely looks for an empty cell: a ninth mark
        // that completes a line would otherwise count as a tie.
        if (cells!.CheckForWin(PLAYERS_MOVE))
        {
            StartRoutine(MekanLose(), "MekanLose");
            GameOver();
        }
        else if (cells.CheckForTie())
        {
            StartRoutine(MekanTie(), "MekanTie");
            GameOver();
        }
        else
        {
            view.turnText.Text = MEKANS_SELECTION;
            // Set before the routine starts, so further touches are ignored during the 6 s until
            // the mekan has marked its cell.
            whoseMove = MEKANS_MOVE;
            StartRoutine(MakeMekanMove(), "MakeMekanMove");
        }
    }

    /// <summary>Starts over from the level choice.</summary>
    public void OnRetest() => CheckSetup();

    protected override void Awake()
    {
        CheckSetup();
        Engine.Audio.LoadAsync(COIN_FLIP_CLIP, clip => coinFlipClip = clip);
    }

    protected override void OnShown()
    {
        CheckSetup();
        timeInGame = 0;
        if (!shownBefore)
        {
            shownBefore = true;
            // On the first showing saveCoinPos is still zero, so the CheckSetup above left the
            // coin where the layout put it. That pose is stored here, and later set-ups restore
            // it.
            saveCoinRot = new Vector3(0, 0, view.coin.Rotation);
            var at = view.coin.LocalPosition;
            saveCoinPos = new Vector3(at.X, at.Y, 0);
            CheckSetup();
        }

        view.MekanPicture.Sprite = mainControl.ConnectedToKX9 ? TicTacToeSprites.MekanKX : TicTacToeSprites.MekanT;
    }

    protected override void Update()
    {
        timeInGame += Engine.Clock.DeltaTime;
        TestMekanStuff();
        // The starter is known as soon as the coin is thrown; passing 0 until inPlay is set keeps
        // the turn display from giving it away.
        view.ShowTurn(inPlay ? whoseMove : 0);
    }

    protected override void OnHidden() =>
        Analytics.TrackTimeAction(TrackingAction.TIME_IN_STRATEGY, timeInGame, string.Empty);

    private void CheckSetup()
    {
        inPlay = false;
        if (moves is null)
        {
            moves = new int[view.pos.Length];
            cells = new TicTacToeBoard(moves);
        }

        view.coin.Enabled = false;
        view.board.SetActive(false);
        view.turnText.Text = string.Empty;
        for (var i = 0; i < view.pos.Length; i++)
        {
            view.x[i].SetActive(false);
            view.o[i].SetActive(false);
        }

        // Empties the shared array itself, so moves needs no clearing of its own.
        cells!.Clear();
        mainControl.SetAudioLfxAutoRun(true);
        whoseMove = 0;
        moveCnt = 0;
        view.playLevelPanel.SetActive(true);
        playLevel = MEKAN_LEVEL_PLAY;
        // The flip's pose writes the coin's position and rotation directly, so a flight that was
        // cut short has to be undone here.
        if (saveCoinPos != Vector3.Zero)
        {
            view.coin.Rotation = saveCoinRot.Z;
            view.coin.LocalPosition = new Vector2(saveCoinPos.X, saveCoinPos.Y);
        }

        view.flipButton.SetActive(true);
        view.flipButton.Interactable = false;
        view.turnText.SetActive(false);
        view.coin.SetActive(false);
        var colour = view.hardButtonImage.Color with { A = 255 };
        view.hardButtonImage.Color = colour;
        view.easyButtonImage.Color = colour;
        view.winObject.SetActive(false);
        view.drawObject.SetActive(false);
        view.loseObject.SetActive(false);
        view.easyButtonImage.Sprite = view.easyBoldSprite;
        view.hardButtonImage.Sprite = view.hardBoldSprite;
        view.ShowChosenLevel(0);
        view.ShowLine(null, false);
    }

    /// <summary>
    /// The starter is drawn first, 0 or 1 with equal chance, and the matching animation is then
    /// played so that the coin lands on the right face.
    /// </summary>
    private IEnumerable<Wait> CoinFlipCR()
    {
        view.coin.Enabled = true;
        if (Engine.Random.Range(0, 2) == 1)
        {
            whoseMove = MEKANS_MOVE;
            view.coin.Play(TicTacToeLayout.FLIP_FOR_MEKAN);
        }
        else
        {
            whoseMove = PLAYERS_MOVE;
            view.coin.Play(TicTacToeLayout.FLIP_FOR_PLAYER);
        }

        view.turnText.Text = RANDOMIZING;
        // Longer than the 2.6 s flight, so the coin has lain still for 0.9 s when the text names
        // the starter. With the next wait the board opens after 6.5 s.
        yield return Wait.ForSeconds(3.5f);

        view.turnText.Text = whoseMove == PLAYERS_MOVE ? YOU_FIRST : MEKAN_FIRST;
        yield return Wait.ForSeconds(3f);

        view.playLevelPanel.SetActive(false);
        view.coin.Enabled = false;
        view.coin.SetActive(false);
        view.flipButton.SetActive(false);
        view.board.SetActive(true);
        view.turnText.Text = (whoseMove == PLAYERS_MOVE ? "Your" : "Mekan's") + " selection";
        // Set once the board is visible; from here on OnBlankButton accepts touches if the user
        // begins.
        inPlay = true;
        if (whoseMove == MEKANS_MOVE)
        {
            StartRoutine(MakeMekanMove(), "MakeMekanMove");
        }
    }

    /// <summary>The mekan decides at once on the board as it stands, voices it, thinks, and marks its cell 6 s later.</summary>
    private IEnumerable<Wait> MakeMekanMove()
    {
        SetCellAlpha(DIMMED);
        // The level methods change this for some choices and leave it alone for others, so without
        // the reset the last turn's reaction could be voiced again.
        moveReaction = MekanAudioIDs.AUDIO_GROUP_ENEMY;
        // moveCnt is the number of marks already placed: 0, 2, 4 and so on when the mekan began,
        // 1, 3, 5 when the user did. The expert level picks its opening replies by it.
        var move = playLevel switch
        {
            MEKAN_LEVEL_PLAY => cells!.SelectMekanLevelMove(moveCnt, Engine.Random, ref moveReaction),
            MIBB_LEVEL_PLAY => cells!.SelectMibbLevelMove(moveCnt, Engine.Random, ref moveReaction),
            _ => cells!.SelectHumanLevelMove(Engine.Random),
        };
        Log.Info("Move is: " + move.ToString(CultureInfo.InvariantCulture));
        StartRoutine(MekanMoveReact(), "MekanMoveReact");
        yield return Wait.ForSeconds(3.5f);

        mainControl.MekanThink();
        yield return Wait.ForSeconds(2.5f);

        moves![move] = MEKANS_MOVE;
        view.o[move].SetActive(true);
        if (cells!.CheckForWin(MEKANS_MOVE))
        {
            StartRoutine(MekanWin(), "MekanWin");
            GameOver();
        }
        else if (cells.CheckForTie())
        {
            StartRoutine(MekanTie(), "MekanTie");
            GameOver();
        }
        else
        {
            view.turnText.Text = YOUR_SELECTION;
            whoseMove = PLAYERS_MOVE;
        }

        // Counted after the mark, even when the game has just ended; a full board therefore ends
        // at 9.
        moveCnt++;
        SetCellAlpha(1f);
        mainControl.UIHit();
    }

    private IEnumerable<Wait> MekanMoveReact()
    {
        mainControl.SetAudioLfxAutoRun(true);
        yield return Wait.NextFrame;
        mainControl.OnAudio(moveReaction);
    }

    /// <summary>
    /// The banners are named from the user's side, so the mekan's win shows loseObject. The
    /// one-second wait leaves the winning line from GameOver on view before the banner appears.
    /// </summary>
    private IEnumerable<Wait> MekanWin()
    {
        yield return Wait.ForSeconds(1);
        view.loseObject.SetActive(true);
        mainControl.MekanWin();
    }

    private IEnumerable<Wait> MekanTie()
    {
        yield return Wait.ForSeconds(1);
        view.drawObject.SetActive(true);
        mainControl.MekanTie();
    }

    private IEnumerable<Wait> MekanLose()
    {
        yield return Wait.ForSeconds(1);
        view.winObject.SetActive(true);
        mainControl.MekanLose();
    }

    /// <summary>
    /// Call it after the last mark is in the array, since the line is read from there. On a tie
    /// both lookups give null and no line is passed on. Clearing whoseMove and inPlay closes the
    /// cells to further touches.
    /// </summary>
    private void GameOver()
    {
        var userLine = cells!.WinningLine(PLAYERS_MOVE);
        view.ShowLine(userLine ?? cells.WinningLine(MEKANS_MOVE), userLine is not null);
        view.turnText.Text = string.Empty;
        whoseMove = 0;
        inPlay = false;
    }

    private void SetCellAlpha(float alpha)
    {
        foreach (var cell in view.pos)
        {
            cell.Alpha = alpha;
        }
    }

    /// <summary>Digit keys play the mekan's reactions on the toy, for trying them out with a real mekan.</summary>
    private void TestMekanStuff()
    {
        var input = Engine.Input;
        if (!input.AnyKeyDown)
        {
            return;
        }

        if (input.IsKeyDown(Key.Digit1))
        {
            mainControl.MekanThink();
        }

        if (input.IsKeyDown(Key.Digit2))
        {
            StartRoutine(MekanMoveReact(), "MekanMoveReact");
        }

        if (input.IsKeyDown(Key.Digit3))
        {
            // Shows the banner as well as playing the reaction, whatever the state of the game;
            // the marks and the turn stay as they are.
            StartRoutine(MekanWin(), "MekanWin");
        }

        if (input.IsKeyDown(Key.Digit4))
        {
            StartRoutine(MekanTie(), "MekanTie");
        }

        if (input.IsKeyDown(Key.Digit5))
        {
            StartRoutine(MekanLose(), "MekanLose");
        }

        mainControl.UIHit();
    }
}
