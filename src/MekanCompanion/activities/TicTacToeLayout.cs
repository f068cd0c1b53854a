using MekanCompanion.Style;
using System.Numerics;
using MekanCompanion.Platform.Render;
using MekanCompanion.Platform.Ui;

namespace MekanCompanion.Activities;

/// <summary>
/// The tic-tac-toe screen's elements on the 1920 x 1080 canvas, bound to its operations: the
/// board with its nine cells and marks flanked by the two players' cards, the level panel and the
/// flip button, the coin, the turn text, and the three result banners under the board. The top
/// left corner stays free for the hub's button back to the menu.
/// </summary>
public sealed class TicTacToeLayout
{
    public const string FLIP_FOR_MEKAN = "InstructionsImage_Strategy_FlipForMekan";
    public const string FLIP_FOR_PLAYER = "InstructionsImage_Strategy_FlipForPlayer";

    /// <summary>Seconds the coin is in the air; it then lies still on its face.</summary>
    public const float FLIP_SECONDS = 2.6f;

    private const float BOARD_SIZE = 660f;
    private const float CELL_SIZE = 188f;
    private const float MARK_SIZE = 150f;
    private const float COIN_SIZE = 360f;
    private const float TOSS_HEIGHT = 300f;
    private static readonly Vector2 BoardCentre = new(960, 580);
    private static readonly Vector2 CoinRest = new(960, 600);
    private static readonly Rgba WonTint = Rgba.FromHex(0xC9F0B4);
    private static readonly Rgba LostTint = Rgba.FromHex(0xFFC7CB);

    /// <summary>Builds the screen's elements under <paramref name="root"/>.</summary>
    public TicTacToeLayout(UiElement root, TicTacToe screen, IMekanHub hub)
    {
        ArgumentNullException.ThrowIfNull(root);
        ArgumentNullException.ThrowIfNull(screen);
        ArgumentNullException.ThrowIfNull(hub);
        HubStyle.Backdrop(root);
        var title = HubStyle.Text(root, "Title", "Tic-tac-toe", HubStyle.TITLE, HubStyle.Ink, TextAlign.Center);
        title.Place(Vector2.Zero, new Vector2(900, 76), new Vector2(960, 68));

        board = root.Add(new UiElement("Board"));
        board.Stretch();
        youCard = PlayerCard(board, "You", "You", "plays X", TicTacToeSprites.X, new Vector2(300, 580));
        mekanCard = PlayerCard(board, "Mekan", "Mekan", "plays O", TicTacToeSprites.MekanT, new Vector2(1620, 580));
        MekanPicture = (UiPicture)mekanCard.Find("Picture")!;
        var grid = board.Add(new UiPicture("Grid", TicTacToeSprites.Board) { ReceivesHits = false });
        grid.Place(Vector2.Zero, new Vector2(BOARD_SIZE), BoardCentre);

        // The board sprite draws its grid lines at thirds of 92 % of its size, starting 4 % in.
        var pitch = BOARD_SIZE * 0.92f / 3f;
        pos = new UiButton[TicTacToeBoard.CELLS];
        x = new UiPicture[TicTacToeBoard.CELLS];
        o = new UiPicture[TicTacToeBoard.CELLS];
        for (var i = 0; i < pos.Length; i++)
        {
            var cell = i;
            var at = BoardCentre + new Vector2((cell % 3) - 1, (cell / 3) - 1) * pitch;
            var b = board.Add(new UiButton("Cell" + cell)
            {
                Sprite = TicTacToeSprites.Cell,
                Color = Rgba.White,
                HoverTint = HubStyle.HoverTint,
                PressedTint = HubStyle.PressedTint,
                DisabledTint = Rgba.White,
            });
            b.Place(Vector2.Zero, new Vector2(CELL_SIZE), at);
            b.Clicked += () => screen.OnBlankButton(cell);
            pos[cell] = b;
            x[cell] = Mark(b, "X", TicTacToeSprites.X);
            o[cell] = Mark(b, "O", TicTacToeSprites.O);
        }

        playLevelPanel = root.Add(new UiPanel("LevelPanel") { Color = HubStyle.CardFill, CornerRadius = HubStyle.CARD_RADIUS, OutlineColor = HubStyle.CardOutline });
        playLevelPanel.Place(Vector2.Zero, new Vector2(1320, 620), new Vector2(960, 560));
        var heading = HubStyle.Text(playLevelPanel, "Heading", "How should your mekan play?", HubStyle.HEADING * 1.2f, HubStyle.Ink, TextAlign.Center);
        heading.Place(Vector2.Zero, new Vector2(1200, 64), new Vector2(660, 70));
        var hint = HubStyle.Text(playLevelPanel, "Hint", "Pick a level, then flip the coin to see who goes first.", HubStyle.LABEL, HubStyle.InkSoft, TextAlign.Center);
        hint.Place(Vector2.Zero, new Vector2(1200, 44), new Vector2(660, 130));
        easyButton = LevelChoice(playLevelPanel, screen, hub, TicTacToe.HUMAN_LEVEL_PLAY, "Easy", "Your mekan picks any free square.", TicTacToeSprites.EasyBold, 260);
        hardButton = LevelChoice(playLevelPanel, screen, hub, TicTacToe.MIBB_LEVEL_PLAY, "Hard", "Your mekan wins, blocks and makes threats.", TicTacToeSprites.HardBold, 660);
        expertButton = LevelChoice(playLevelPanel, screen, hub, TicTacToe.MEKAN_LEVEL_PLAY, "Expert", "Your mekan plays its very best.", TicTacToeSprites.Expert, 1060);
        easyButtonImage = (UiPicture)easyButton.Find("Picture")!;
        hardButtonImage = (UiPicture)hardButton.Find("Picture")!;

        flipButton = new IconButton("Flip", "Flip the coin", TicTacToeSprites.CoinMekan, stacked: false, fontSize: HubStyle.HEADING, iconWidth: 70).Fill(HubStyle.Accent);
        flipButton.Place(Vector2.Zero, new Vector2(520, 110), new Vector2(960, 965));
        flipButton.Clicked += screen.FlipCoin;
        root.Add(flipButton);

        coin = root.Add(new UiAnimator("Coin") { ReceivesHits = false });
        coin.Place(Vector2.Zero, new Vector2(COIN_SIZE), CoinRest);
        var shadow = coin.Add(new UiPanel("Shadow") { Color = HubStyle.Shadow, CornerRadius = 30, ReceivesHits = false });
        shadow.Place(new Vector2(0.5f, 1f), new Vector2(COIN_SIZE * 0.7f, 60), new Vector2(0, 10));
        var face = coin.Add(new UiPicture("Face", TicTacToeSprites.CoinMekan) { ReceivesHits = false });
        face.Stretch();
        coin.AddState(new UiAnimationState(FLIP_FOR_MEKAN) { Duration = FLIP_SECONDS, Pose = a => Toss(a, face, shadow, halfTurns: 8) });
        coin.AddState(new UiAnimationState(FLIP_FOR_PLAYER) { Duration = FLIP_SECONDS, Pose = a => Toss(a, face, shadow, halfTurns: 7) });

        turnText = HubStyle.Text(root, "TurnText", string.Empty, HubStyle.HEADING * 1.15f, HubStyle.AccentDark, TextAlign.Center);
        turnText.Place(Vector2.Zero, new Vector2(1400, 60), new Vector2(960, 162));

        winObject = Result(root, screen, hub, "Win", "You win!", "Three in a line. Well played!", TicTacToeSprites.ResultWin, HubStyle.Good);
        loseObject = Result(root, screen, hub, "Lose", "Mekan wins!", "Your mekan got three in a line. Try again?", TicTacToeSprites.ResultLose, HubStyle.Bad);
        drawObject = Result(root, screen, hub, "Draw", "It's a draw!", "The board is full and nobody has a line.", TicTacToeSprites.ResultDraw, HubStyle.Accent);
    }

    /// <summary>The coin; its two states toss it and land it on the mekan's or the player's face.</summary>
    public readonly UiAnimator coin;

    /// <summary>Everything of a game in progress: the grid, the cells with their marks, the players' cards.</summary>
    public readonly UiElement board;

    /// <summary>The cells, row by row; each one is a button for its cell number.</summary>
    public readonly UiButton[] pos;

    public readonly UiPicture[] x;
    public readonly UiPicture[] o;
    public readonly IconButton flipButton;
    public readonly UiPicture hardButtonImage;
    public readonly UiPicture easyButtonImage;
    public readonly UiText turnText;
    public readonly UiPanel playLevelPanel;
    public readonly UiPanel winObject;
    public readonly UiPanel loseObject;
    public readonly UiPanel drawObject;

    public readonly string hardBoldSprite = TicTacToeSprites.HardBold;
    public readonly string hardDullSprite = TicTacToeSprites.HardDull;
    public readonly string easyBoldSprite = TicTacToeSprites.EasyBold;
    public readonly string easyDullSprite = TicTacToeSprites.EasyDull;

    /// <summary>The level buttons, passing 3, 2 and 1 to the screen's level choice.</summary>
    public readonly UiButton easyButton;
    public readonly UiButton hardButton;
    public readonly UiButton expertButton;

    /// <summary>The players' cards beside the board; the one whose turn it is stands out.</summary>
    public readonly UiPanel youCard;
    public readonly UiPanel mekanCard;

    /// <summary>The mekan on its card, drawn in the connected mekan's series.</summary>
    public UiPicture MekanPicture { get; }

    /// <summary>Marks the button of <paramref name="level"/> as the chosen one, or none for 0.</summary>
    public void ShowChosenLevel(int level)
    {
        Choose(easyButton, level == TicTacToe.HUMAN_LEVEL_PLAY);
        Choose(hardButton, level == TicTacToe.MIBB_LEVEL_PLAY);
        Choose(expertButton, level == TicTacToe.MEKAN_LEVEL_PLAY);
    }

    /// <summary>Lights up the card of the player whose turn it is (1 the user, -1 the mekan, 0 nobody).</summary>
    public void ShowTurn(int whoseMove)
    {
        Choose(youCard, whoseMove == TicTacToe.PLAYERS_MOVE);
        Choose(mekanCard, whoseMove == TicTacToe.MEKANS_MOVE);
    }

    /// <summary>Tints the cells of a won line (in the winner's colour), or clears every tint for null.</summary>
    public void ShowLine(IReadOnlyList<int>? line, bool userWon)
    {
        for (var i = 0; i < pos.Length; i++)
        {
            var won = line is not null && line.Contains(i);
            pos[i].Color = (won ? (userWon ? WonTint : LostTint) : Rgba.White) with { A = pos[i].Color.A };
        }
    }

    private static void Choose(UiPanel card, bool chosen)
    {
        card.OutlineColor = chosen ? HubStyle.Accent : HubStyle.CardOutline;
        card.OutlineThickness = chosen ? 7f : 2f;
    }

    private static void Choose(UiButton button, bool chosen)
    {
        button.OutlineColor = chosen ? HubStyle.Accent : HubStyle.CardOutline;
        button.OutlineThickness = chosen ? 7f : 2.5f;
    }

    private static UiPicture Mark(UiButton cell, string name, string sprite)
    {
        var mark = cell.Add(new UiPicture(name, sprite) { ReceivesHits = false });
        mark.Place(new Vector2(0.5f), new Vector2(MARK_SIZE));
        return mark;
    }

    private static UiPanel PlayerCard(UiElement parent, string name, string who, string plays, string picture, Vector2 centre)
    {
        var card = parent.Add(new UiPanel(name + "Card") { Color = HubStyle.CardFill, CornerRadius = HubStyle.CARD_RADIUS, OutlineColor = HubStyle.CardOutline });
        card.Place(Vector2.Zero, new Vector2(360, 440), centre);
        card.Add(new UiPicture("Picture", picture) { ReceivesHits = false }).Place(new Vector2(0.5f, 0), new Vector2(230), new Vector2(0, 150));
        HubStyle.Text(card, "Who", who, HubStyle.HEADING * 1.2f, HubStyle.Ink, TextAlign.Center)
            .Place(new Vector2(0.5f, 0), new Vector2(320, 60), new Vector2(0, 310));
        HubStyle.Text(card, "Plays", plays, HubStyle.LABEL, HubStyle.InkSoft, TextAlign.Center)
            .Place(new Vector2(0.5f, 0), new Vector2(320, 44), new Vector2(0, 372));
        return card;
    }

    private static UiButton LevelChoice(UiPanel panel, TicTacToe screen, IMekanHub hub, int level, string label, string about, string picture, float centreX)
    {
        var b = new UiButton("Level" + label)
        {
            Color = HubStyle.CardFill,
            OutlineColor = HubStyle.CardOutline,
            OutlineThickness = 2.5f,
            CornerRadius = HubStyle.BUTTON_RADIUS,
            HoverTint = HubStyle.HoverTint,
            PressedTint = HubStyle.PressedTint,
        };
        b.Place(Vector2.Zero, new Vector2(360, 400), new Vector2(centreX, 380));
        b.Add(new UiPicture("Picture", picture) { ReceivesHits = false }).Place(new Vector2(0.5f, 0), new Vector2(170), new Vector2(0, 115));
        HubStyle.Text(b, "Label", label, HubStyle.HEADING * 1.1f, HubStyle.Ink, TextAlign.Center)
            .Place(new Vector2(0.5f, 0), new Vector2(320, 56), new Vector2(0, 245));
        HubStyle.Text(b, "About", about, HubStyle.SMALL, HubStyle.InkSoft, TextAlign.Center)
            .Place(new Vector2(0.5f, 0), new Vector2(310, 80), new Vector2(0, 320));
        panel.Add(HubStyle.OnClick(b, hub.ButtonClickSFX, () => screen.LevelButton(level)));
        return b;
    }

    private static UiPanel Result(UiElement root, TicTacToe screen, IMekanHub hub, string name, string headline, string line, string picture, Rgba accent)
    {
        var banner = root.Add(new UiPanel(name) { Color = HubStyle.CardFill, CornerRadius = HubStyle.CARD_RADIUS, OutlineColor = accent, OutlineThickness = 5f });
        banner.Place(Vector2.Zero, new Vector2(1500, 150), new Vector2(960, 985));
        banner.Add(HubStyle.TopLeft(new UiPicture("Picture", picture) { ReceivesHits = false }, 28, 20, 110, 110));
        HubStyle.TopLeft(HubStyle.Text(banner, "Headline", headline, HubStyle.HEADING * 1.25f, accent), 162, 22, 700, 60);
        HubStyle.TopLeft(HubStyle.Text(banner, "Line", line, HubStyle.LABEL, HubStyle.InkSoft), 162, 86, 720, 44);
        var again = new IconButton("Replay", "Play again", TicTacToeSprites.Replay, stacked: false, fontSize: HubStyle.LABEL * 1.1f, iconWidth: 54).Fill(HubStyle.Accent);
        banner.Add(HubStyle.TopLeft(HubStyle.OnClick(again, hub.ButtonClickSFX, screen.OnRetest), 900, 28, 320, 94));
        var menu = new IconButton("Menu", "Menu", TicTacToeSprites.Menu, stacked: false, fontSize: HubStyle.LABEL * 1.1f, iconWidth: 54);
        banner.Add(HubStyle.TopLeft(HubStyle.OnClick(menu, hub.ButtonClickSFX, hub.ReturnToMainMenu), 1244, 28, 228, 94));
        return banner;
    }

    /// <summary>
    /// The coin's flight: up and down in an arc, turning over <paramref name="halfTurns"/> times
    /// (even lands on the mekan's face, odd on the player's), tipping a little on the way.
    /// </summary>
    private static void Toss(UiAnimator coin, UiPicture face, UiPanel shadow, int halfTurns)
    {
        var s = Math.Clamp(coin.TimeInState / FLIP_SECONDS, 0f, 1f);
        var height = TOSS_HEIGHT * 4f * s * (1f - s);

        // The turn slows as the coin comes down; the art draws a half turn in steps, and the
        // other half of a whole turn looks the same from the front.
        var turned = halfTurns * (1f - ((1f - s) * (1f - s)));
        var within = turned % 2f;
        var halfTurn = within > 1f ? 2f - within : within;
        face.Sprite = TicTacToeSprites.CoinFlip[(int)MathF.Round(halfTurn * TicTacToeSprites.COIN_FLIP_STEPS)];
        coin.AnchoredPosition = CoinRest - new Vector2(0, height);
        coin.Rotation = 14f * MathF.Sin(s * MathF.PI * 2f);

        // The shadow stays on the table and shrinks as the coin rises.
        shadow.AnchoredPosition = new Vector2(0, 10 + height);
        shadow.Scale = new Vector2(1f - (0.5f * height / TOSS_HEIGHT));
    }
}
