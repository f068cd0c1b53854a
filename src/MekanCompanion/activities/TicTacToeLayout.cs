/*
 * Builds the whole tic-tac-toe screen once, in fixed canvas coordinates, and returns the elements
 * that TicTacToe changes later as a TicTacToeView. Build makes the board, level panel, flip
 * button, coin and turn text itself and leaves the repeated pieces to Mark, PlayerCard,
 * LevelChoice and Result. Clicks are bound straight to methods of the screen and the hub, and the
 * coin's two animation states call Toss for each pose. Several elements share the same space and
 * none is hidden here: TicTacToe.CheckSetup and the steps of the game decide which of them show.
 */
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
public static class TicTacToeLayout
{
    /// <summary>
    /// Registered as the coin's states in Build and played by name in CoinFlipCR, so both sides
    /// must use these constants.
    /// </summary>
    public const string FLIP_FOR_MEKAN = "InstructionsImage_Strategy_FlipForMekan";
    public const string FLIP_FOR_PLAYER = "InstructionsImage_Strategy_FlipForPlayer";

    /// <summary>Seconds the coin is in the air; it then lies still on its face.</summary>
    public const float FLIP_SECONDS = 2.6f;

    private const float BOARD_SIZE = 660f;
    private const float CELL_SIZE = 188f;
    /// <summary>
    /// Leaves 19 units free on each side of a mark inside its 188 unit cell.
    /// </summary>
    private const float MARK_SIZE = 150f;
    private const float COIN_SIZE = 360f;
    private const float TOSS_HEIGHT = 300f;
    private static readonly Vector2 BoardCentre = new(960, 580);
    /// <summary>
    /// Toss computes the coin's position from this point on each pose, so moving the coin means
    /// changing this value, not the placing in Build.
    /// </summary>
    private static readonly Vector2 CoinRest = new(960, 600);

    /// <summary>Builds the screen's elements under <paramref name="root"/> and hands them back.</summary>
    public static TicTacToeView Build(UiElement root, TicTacToe screen, IMekanHub hub)
    {
        ArgumentNullException.ThrowIfNull(root);
        ArgumentNullException.ThrowIfNull(screen);
        ArgumentNullException.ThrowIfNull(hub);
        HubStyle.Backdrop(root);
        // With a zero anchor the last vector is the element's middle, counted from the parent's
        // top left corner: 960 is the middle of the canvas, as 660 is inside the 1320 wide level
        // panel.
        var title = HubStyle.Text(root, "Title", "Tic-tac-toe", HubStyle.TITLE, HubStyle.Ink, TextAlign.Center);
        title.Place(Vector2.Zero, new Vector2(900, 76), new Vector2(960, 68));

        // Spans the whole screen so that the grid, the cells and both player cards appear and
        // vanish with one SetActive call.
        var board = root.Add(new UiElement("Board"));
        board.Stretch();
        // The user's picture stays the same, so it is dropped; the mekan's is kept because OnShown
        // swaps it for the connected series. The cards sit 660 to either side of the middle.
        var youCard = PlayerCard(board, "You", "You", "plays X", TicTacToeSprites.X, new Vector2(300, 580), out _);
        var mekanCard = PlayerCard(board, "Mekan", "Mekan", "plays O", TicTacToeSprites.MekanT, new Vector2(1620, 580), out var mekanPicture);
        var grid = board.Add(new UiPicture("Grid", TicTacToeSprites.Board) { ReceivesHits = false });
        grid.Place(Vector2.Zero, new Vector2(BOARD_SIZE), BoardCentre);

        // The board sprite draws its grid lines at thirds of 92 % of its size, starting 4 % in; a cell sits in each third.
        var gap = (BOARD_SIZE * 0.92f / 3f) - CELL_SIZE;
        // For a 660 board a third is 660 * 0.92 / 3 = 202.4, so the gap is 14.4 and the cells'
        // middles lie 202.4 apart, exactly as the drawn thirds do.
        var cells = board.Add(new UiGrid("Cells")
        {
            Columns = UiTrack.Repeat(3, UiTrack.Fixed(CELL_SIZE)),
            Rows = UiTrack.Repeat(3, UiTrack.Fixed(CELL_SIZE)),
            ColumnGap = gap,
            RowGap = gap,
        });
        // 3 * 188 + 2 * 14.4 = 592.8, centred like the picture, which leaves half a gap (7.2)
        // between the outer cells and the edge of the drawn grid.
        cells.Place(Vector2.Zero, new Vector2((3 * CELL_SIZE) + (2 * gap)), BoardCentre);
        var pos = new UiButton[TicTacToeBoard.CELLS];
        var x = new UiPicture[TicTacToeBoard.CELLS];
        var o = new UiPicture[TicTacToeBoard.CELLS];
        // Cells are added in the order TicTacToeBoard numbers them, 0 to 8 row by row; the index
        // is also the position in moves, so another order would show marks in the wrong squares.
        for (var i = 0; i < pos.Length; i++)
        {
            // The click handler needs its own copy: a for loop has one variable for all its
            // rounds, so a captured i would be 9 at every click and OnBlankButton would ignore it.
            var cell = i;
            var b = cells.Add(new UiButton("Cell" + cell)
            {
                Sprite = TicTacToeSprites.Cell,
                Color = Rgba.White,
                HoverTint = HubStyle.HoverTint,
                PressedTint = HubStyle.PressedTint,
                DisabledTint = Rgba.White,
            });
            b.Clicked += () => screen.OnBlankButton(cell);
            pos[cell] = b;
            // Each cell carries both marks from the start; a move merely switches one of them on.
            x[cell] = Mark(b, "X", TicTacToeSprites.X);
            o[cell] = Mark(b, "O", TicTacToeSprites.O);
        }

        var levelPanel = root.Add(new UiPanel("LevelPanel") { Color = HubStyle.CardFill, CornerRadius = HubStyle.CARD_RADIUS, OutlineColor = HubStyle.CardOutline });
        // Covers y 250 to 870, over the board's area but clear of the flip button, which starts at
        // 910.
        levelPanel.Place(Vector2.Zero, new Vector2(1320, 620), new Vector2(960, 560));
        var heading = HubStyle.Text(levelPanel, "Heading", "How should your mekan play?", HubStyle.HEADING * 1.2f, HubStyle.Ink, TextAlign.Center);
        heading.Place(Vector2.Zero, new Vector2(1200, 64), new Vector2(660, 70));
        var hint = HubStyle.Text(levelPanel, "Hint", "Pick a level, then flip the coin to see who goes first.", HubStyle.LABEL, HubStyle.InkSoft, TextAlign.Center);
        hint.Place(Vector2.Zero, new Vector2(1200, 44), new Vector2(660, 130));
        // Three 360 wide choices with two gaps of 40 take 1160 of the panel's 1320, so centring
        // leaves 80 on each side.
        var levels = levelPanel.Add(new UiStack("Levels", UiDirection.Horizontal, spacing: 40) { MainAlign = UiAlign.Center });
        levels.AnchorMin = Vector2.Zero;
        // Anchored across the panel's full width, so a zero width in SizeDelta means as wide as
        // the panel, while the height is a fixed 400.
        levels.AnchorMax = new Vector2(1, 0);
        levels.SizeDelta = new Vector2(0, 400);
        levels.AnchoredPosition = new Vector2(0, 380);
        var (easy, easyImage) = LevelChoice(levels, screen, hub, TicTacToe.HUMAN_LEVEL_PLAY, "Easy", "Your mekan picks any free square.", TicTacToeSprites.EasyBold);
        var (hard, hardImage) = LevelChoice(levels, screen, hub, TicTacToe.MIBB_LEVEL_PLAY, "Hard", "Your mekan wins, blocks and makes threats.", TicTacToeSprites.HardBold);
        // This picture isn't kept because LevelButton swaps sprites for easy and hard alone.
        var (expert, _) = LevelChoice(levels, screen, hub, TicTacToe.MEKAN_LEVEL_PLAY, "Expert", "Your mekan plays its very best.", TicTacToeSprites.Expert);

        var flip = new IconButton("Flip", "Flip the coin", TicTacToeSprites.CoinMekan, stacked: false, fontSize: HubStyle.HEADING, iconWidth: 70).Fill(HubStyle.Accent);
        flip.Place(Vector2.Zero, new Vector2(520, 110), new Vector2(960, 965));
        // Bound without the hub's usual click sound, since FlipCoin plays the coin's own clip.
        flip.Clicked += screen.FlipCoin;
        root.Add(flip);

        var coin = root.Add(new UiAnimator("Coin") { ReceivesHits = false });
        coin.Place(Vector2.Zero, new Vector2(COIN_SIZE), CoinRest);
        // A child of the coin, so it moves along with it; Toss has to push it back down to keep it
        // on the table. The offset of 10 below is repeated there and must match.
        var shadow = coin.Add(new UiPanel("Shadow") { Color = HubStyle.Shadow, CornerRadius = 30, ReceivesHits = false });
        shadow.Place(new Vector2(0.5f, 1f), new Vector2(COIN_SIZE * 0.7f, 60), new Vector2(0, 10));
        var face = coin.Add(new UiPicture("Face", TicTacToeSprites.CoinMekan) { ReceivesHits = false });
        face.Stretch();
        // The number of half turns decides the face that ends up in front: 8 is even and lands on
        // the mekan's, 7 is odd and lands on the player's.
        coin.AddState(new UiAnimationState(FLIP_FOR_MEKAN) { Duration = FLIP_SECONDS, Pose = a => Toss(a, face, shadow, halfTurns: 8) });
        coin.AddState(new UiAnimationState(FLIP_FOR_PLAYER) { Duration = FLIP_SECONDS, Pose = a => Toss(a, face, shadow, halfTurns: 7) });

        var turnText = HubStyle.Text(root, "TurnText", string.Empty, HubStyle.HEADING * 1.15f, HubStyle.AccentDark, TextAlign.Center);
        turnText.Place(Vector2.Zero, new Vector2(1400, 60), new Vector2(960, 162));

        return new TicTacToeView
        {
            coin = coin,
            board = board,
            pos = pos,
            x = x,
            o = o,
            flipButton = flip,
            hardButtonImage = hardImage,
            easyButtonImage = easyImage,
            turnText = turnText,
            playLevelPanel = levelPanel,
            winObject = Result(root, screen, hub, "Win", "You win!", "Three in a line. Well played!", TicTacToeSprites.ResultWin, HubStyle.Good),
            loseObject = Result(root, screen, hub, "Lose", "Mekan wins!", "Your mekan got three in a line. Try again?", TicTacToeSprites.ResultLose, HubStyle.Bad),
            drawObject = Result(root, screen, hub, "Draw", "It's a draw!", "The board is full and nobody has a line.", TicTacToeSprites.ResultDraw, HubStyle.Accent),
            easyButton = easy,
            hardButton = hard,
            expertButton = expert,
            youCard = youCard,
            mekanCard = mekanCard,
            MekanPicture = mekanPicture,
        };
    }

    /// <summary>
    /// Anchored at the cell's middle, so a mark stays centred at any size. It takes no hits, which
    /// leaves touches to the cell button beneath it.
    /// </summary>
    private static UiPicture Mark(UiButton cell, string name, string sprite)
    {
        var mark = cell.Add(new UiPicture(name, sprite) { ReceivesHits = false });
        mark.Place(new Vector2(0.5f), new Vector2(MARK_SIZE));
        return mark;
    }

    /// <summary>
    /// The contents hang from the card's top middle and are spaced by hand: picture 35 to 265, name
    /// 280 to 340, mark 350 to 394, within a height of 440. A larger picture or text means moving
    /// what lies below it.
    /// </summary>
    private static UiPanel PlayerCard(UiElement parent, string name, string who, string plays, string picture, Vector2 centre, out UiPicture shown)
    {
        var card = parent.Add(new UiPanel(name + "Card") { Color = HubStyle.CardFill, CornerRadius = HubStyle.CARD_RADIUS, OutlineColor = HubStyle.CardOutline });
        card.Place(Vector2.Zero, new Vector2(360, 440), centre);
        shown = card.Add(new UiPicture("Picture", picture) { ReceivesHits = false });
        shown.Place(new Vector2(0.5f, 0), new Vector2(230), new Vector2(0, 150));
        HubStyle.Text(card, "Who", who, HubStyle.HEADING * 1.2f, HubStyle.Ink, TextAlign.Center)
            .Place(new Vector2(0.5f, 0), new Vector2(320, 60), new Vector2(0, 310));
        HubStyle.Text(card, "Plays", plays, HubStyle.LABEL, HubStyle.InkSoft, TextAlign.Center)
            .Place(new Vector2(0.5f, 0), new Vector2(320, 44), new Vector2(0, 372));
        return card;
    }

    private static (UiButton Button, UiPicture Picture) LevelChoice(UiStack row, TicTacToe screen, IMekanHub hub, int level, string label, string about, string picture)
    {
        var b = new UiButton("Level" + label)
        {
            Color = HubStyle.CardFill,
            OutlineColor = HubStyle.CardOutline,
            OutlineThickness = 2.5f,
            CornerRadius = HubStyle.BUTTON_RADIUS,
            HoverTint = HubStyle.HoverTint,
            PressedTint = HubStyle.PressedTint,
            SizeDelta = new Vector2(360, 0),
        };
        var shown = b.Add(new UiPicture("Picture", picture) { ReceivesHits = false });
        shown.Place(new Vector2(0.5f, 0), new Vector2(170), new Vector2(0, 115));
        HubStyle.Text(b, "Label", label, HubStyle.HEADING * 1.1f, HubStyle.Ink, TextAlign.Center)
            .Place(new Vector2(0.5f, 0), new Vector2(320, 56), new Vector2(0, 245));
        HubStyle.Text(b, "About", about, HubStyle.SMALL, HubStyle.InkSoft, TextAlign.Center)
            .Place(new Vector2(0.5f, 0), new Vector2(310, 80), new Vector2(0, 320));
        // The handler captures this call's own level parameter, so each button reports its own
        // level to LevelButton.
        row.Add(HubStyle.OnClick(b, hub.ButtonClickSFX, () => screen.LevelButton(level)));
        return (b, shown);
    }

    /// <summary>A result under the board: its picture and words, then the buttons to play again or go back to the menu.</summary>
    private static UiPanel Result(UiElement root, TicTacToe screen, IMekanHub hub, string name, string headline, string line, string picture, Rgba accent)
    {
        var banner = root.Add(new UiPanel(name)
        {
            Color = HubStyle.CardFill, CornerRadius = HubStyle.CARD_RADIUS, OutlineColor = accent, OutlineThickness = 5f,
            Padding = new UiPadding(HubStyle.CARD_PADDING, 20),
        });
        // Covers y 910 to 1060, starting right where the 660 board ends (580 + 330). All three
        // banners take this same place, so no more than one should be active at a time.
        banner.Place(Vector2.Zero, new Vector2(1500, 150), new Vector2(960, 985));
        var row = banner.Add(new UiStack("Row", UiDirection.Horizontal, spacing: 24) { CrossAlign = UiAlign.Center });
        row.Stretch();
        // The row's widths are 110, 714, 320 and 228 with three gaps of 24, 1444 in all, which
        // leaves 56 of the 1500 for the side padding. Widening one item means narrowing another.
        row.Add(new UiPicture("Picture", picture) { ReceivesHits = false, SizeDelta = new Vector2(110) });

        // The words' column ends where the buttons' gap begins; the line may run a little past it.
        var words = row.Add(new UiStack("Words", UiDirection.Vertical, spacing: 4) { CrossAlign = UiAlign.Start, Padding = new UiPadding(0, 2, 0, 0), SizeDelta = new Vector2(714, 110) });
        words.Add(HubStyle.Text("Headline", headline, HubStyle.HEADING * 1.25f, accent)).SizeDelta = new Vector2(700, 60);
        words.Add(HubStyle.Text("Line", line, HubStyle.LABEL, HubStyle.InkSoft)).SizeDelta = new Vector2(720, 44);
        var again = new IconButton("Replay", "Play again", TicTacToeSprites.Replay, stacked: false, fontSize: HubStyle.LABEL * 1.1f, iconWidth: 54).Fill(HubStyle.Accent);
        again.SizeDelta = new Vector2(320, 94);
        // OnRetest runs CheckSetup, which hides the three banners, so the button doesn't have to
        // close its own.
        row.Add(HubStyle.OnClick(again, hub.ButtonClickSFX, screen.OnRetest));
        var menu = new IconButton("Menu", "Menu", TicTacToeSprites.Menu, stacked: false, fontSize: HubStyle.LABEL * 1.1f, iconWidth: 54) { SizeDelta = new Vector2(228, 94) };
        row.Add(HubStyle.OnClick(menu, hub.ButtonClickSFX, hub.ReturnToMainMenu));
        return banner;
    }

    /// <summary>
    /// The coin's flight: up and down in an arc, turning over <paramref name="halfTurns"/> times
    /// (even lands on the mekan's face, odd on the player's), tipping a little on the way.
    /// </summary>
    private static void Toss(UiAnimator coin, UiPicture face, UiPanel shadow, int halfTurns)
    {
        // The coin stays enabled after the flight while the text names the starter; the clamp
        // holds s at 1 then, which keeps it at rest on its final face.
        var s = Math.Clamp(coin.TimeInState / FLIP_SECONDS, 0f, 1f);
        // A parabola that is 0 at both ends and reaches the full 300 at s = 0.5; at s = 0.25 it is
        // 225.
        var height = TOSS_HEIGHT * 4f * s * (1f - s);

        // The turn slows as the coin comes down; the art draws a half turn in steps, and the
        // other half of a whole turn looks the same from the front.
        var turned = halfTurns * (1f - ((1f - s) * (1f - s)));
        // Folds the turning into 0 to 1 and back: 0.5 and 1.5 half turns both give 0.5 and so the
        // same picture. At the end 8 half turns give 0, the first picture, and 7 give 1, the last.
        var within = turned % 2f;
        var halfTurn = within > 1f ? 2f - within : within;
        // halfTurn includes both 0 and 1, so the index runs from 0 up to COIN_FLIP_STEPS itself
        // and CoinFlip needs one picture more than there are steps.
        face.Sprite = TicTacToeSprites.CoinFlip[(int)MathF.Round(halfTurn * TicTacToeSprites.COIN_FLIP_STEPS)];
        // Subtracted because the canvas counts y downwards; at the top of the flight the coin's
        // middle is at y 300.
        coin.AnchoredPosition = CoinRest - new Vector2(0, height);
        // One full sine wave: tipped by 14 at a quarter of the flight, level at the top, 14 the
        // other way at three quarters, and level again on landing.
        coin.Rotation = 14f * MathF.Sin(s * MathF.PI * 2f);

        // The shadow stays on the table and shrinks as the coin rises.
        shadow.AnchoredPosition = new Vector2(0, 10 + height);
        // Full size on the table and half size at the top, where height equals TOSS_HEIGHT.
        shadow.Scale = new Vector2(1f - (0.5f * height / TOSS_HEIGHT));
    }
}
