using MekanCompanion.Style;
using System.Globalization;
using System.Numerics;
using MekanCompanion.Platform;
using MekanCompanion.Platform.Render;
using MekanCompanion.Platform.Ui;

namespace MekanCompanion.Activities;

/// <summary>
/// The memory game's screen: a night-blue room where the lit lamps glow. On the left the mekan on
/// screen with its step pips; on the right, by phase, the countdown, the replay-or-enter choice, or
/// the five steps of three colour buttons; along the bottom the timer's lane. Canvas units, 1920 x 1080.
/// </summary>
public static class MemoryGameLayout
{
    public const string OBJECT_NAME = "MemoryGame";
    public const string TITLE = "Memory code";

    /// <summary>
    /// Device names (advertised name and identity suffix) of the mekans with art of their own: the
    /// playroom's dome mekan and its ball-bodied one. Any other mekan plays with the plain lamps.
    /// </summary>
    public static readonly string[] MekanNames = ["QMZ-07-A-B-513-T-1-7-101", "QMZ-05-A-B-514-K-1-5-201"];

    public static readonly Rgba Night = Rgba.FromHex(0x1B2A4A);
    public static readonly Rgba DeepNight = Rgba.FromHex(0x0B1020);
    public static readonly Rgba CardFill = Rgba.FromHex(0x22335A);
    public static readonly Rgba CardOutline = Rgba.FromHex(0x3A4F80);
    public static readonly Rgba ButtonFill = Rgba.FromHex(0x2C3F6B);
    public static readonly Rgba Soft = Rgba.FromHex(0xB0BEC5);
    public static readonly Rgba Mint = Rgba.FromHex(0x5EE0C0);
    public static readonly Rgba Gold = Rgba.FromHex(0xFFC94D);
    public static readonly Rgba Coral = Rgba.FromHex(0xFF7A6B);

    /// <summary>Height of the band at the top with the title (and the hub's button back to the menu).</summary>
    private const float HeaderHeight = 140f;
    /// <summary>
    /// Left edge of the right-hand side: the mirror card ends at 40 + 540 = 580, and a gap of 40
    /// follows. With RightWidth it ends at 1880, which leaves 40 free of the 1920.
    /// </summary>
    private const float Right = 620f;
    private const float RightWidth = 1260f;
    /// <summary>
    /// 1260 / 5 = 252 units for each step; the countdown's slots and the grid's columns both use
    /// it, so step numbers line up between the phases.
    /// </summary>
    private const float ColumnWidth = RightWidth / MemoryGame.STEPS;
    private const float ContentTop = 20f;
    /// <summary>
    /// The content ends at 20 + 720 = 740 in the box, 20 units above the timer's lane, which starts
    /// at 760.
    /// </summary>
    private const float ContentHeight = 720f;

    /// <summary>Where the status line stands in the box: level with the title, above the box's top.</summary>
    private const float StatusTop = 36 - HeaderHeight;

    /// <summary>The room on each side of a step's slot in its column.</summary>
    private const float SlotInset = 30f;

    /// <summary>Builds the game's screen under <paramref name="parent"/> (the canvas when null), hidden until it is opened.</summary>
    public static MemoryGame Build(Scene scene, UiRoot ui, IMekanHub hub, UiElement? parent = null)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var game = new MemoryGame(OBJECT_NAME, ui, hub, parent)
        {
            selectedColor = Rgba.White,
            availableColor = new Rgba(196, 204, 228),
            notSelectedColor = new Rgba(84, 92, 122, 190),
            mekanNames = MekanNames,
            redSprites = [MemoryArt.TRed, MemoryArt.KXRed],
            blueSprites = [MemoryArt.TBlue, MemoryArt.KXBlue],
            bothSprites = [MemoryArt.TBoth, MemoryArt.KXBoth],
        };
        game.SetActive(false);
        scene.Add(game);
        return game;
    }

    /// <summary>Builds the game's elements under its root, binds its buttons, and hands them back.</summary>
    public static MemoryGameView Build(MemoryGame game)
    {
        ArgumentNullException.ThrowIfNull(game);
        var root = game.Root;
        root.Add(new UiPanel("Backdrop") { Color = Night, BottomColor = DeepNight }).Stretch();
        var header = root.Add(HubStyle.TopLeft(new UiStack("Header", UiDirection.Horizontal, spacing: 20), 284, 30, 664, 84));
        header.Add(new UiPicture("Logo", MemoryArt.Logo) { ReceivesHits = false, SizeDelta = new Vector2(84, 84) });
        header.Add(new UiText("Title", TITLE, 56) { VerticalAlign = TextVerticalAlign.Middle, Wrap = false, SizeDelta = new Vector2(560, 84) });

        // Below the title, the game keeps to a box of the reference size, in the middle of a taller or
        // wider window; only the timer's lane runs the whole width, as the timer rolls across the screen.
        var area = root.Add(new UiElement("Area"));
        area.Stretch();
        area.OffsetMin = new Vector2(0, HeaderHeight);
        var (lane, timer, trail, mask) = Lane(area);
        var box = area.Add(new UiElement("Box"));
        box.Place(new Vector2(0.5f), new Vector2(1920, 1080 - HeaderHeight));

        // What the game is doing, level with the title over the right-hand side.
        var watchText = box.Add(HubStyle.TopLeft(Label("WatchText", "Watch your mekan's code...", 46, Mint), Right, StatusTop, RightWidth, 80));
        var checkText = box.Add(HubStyle.TopLeft(Label("CheckText", MemoryGame.INPUT_TEXT, 46, Mint), Right, StatusTop, RightWidth, 80));
        var (mirror, waitText) = MirrorCard(box, watchText);
        var (choice, testButton, tip) = Choice(game, box);
        var steps = Steps(game, box);
        var (fail, failDetail, success) = Results(game, box);
        return new MemoryGameView
        {
            showOnTest = [steps.Grid, lane],
            hideOnTest = [tip],
            testButton = testButton,
            checkText = checkText,
            failPanel = fail,
            failDetail = failDetail,
            successPanel = success,
            replayOrTestBkg = choice,
            kx9Timer = timer,
            kx9Trail = trail,
            kx9TrailMask = mask,
            redCorrectMarks = steps.RedCorrect,
            redWrongMarks = steps.RedWrong,
            blueCorrectMarks = steps.BlueCorrect,
            blueWrongMarks = steps.BlueWrong,
            bothCorrectMarks = steps.BothCorrect,
            bothWrongMarks = steps.BothWrong,
            redImages = steps.Red,
            blueImages = steps.Blue,
            bothImages = steps.Both,
            activeImage = steps.Active,
            watchText = watchText,
            waitText = waitText,
            mirror = mirror,
        };
    }

    /// <summary>The mekan's lights on the left; the countdown, and under the status one slot per step that glows while its step is shown.</summary>
    private static (MemoryMirror Mirror, UiText WaitText) MirrorCard(UiElement box, UiText watchText)
    {
        var card = box.Add(HubStyle.TopLeft(Card("Mirror"), 40, ContentTop, 540, ContentHeight));
        card.Add(HubStyle.TopLeft(Label("Caption", "Your mekan's lights", 34, Soft), 0, 28, 540, 48));
        var lamp = card.Add(HubStyle.TopLeft(new UiPicture("Lamp") { ReceivesHits = false }, 70, 130, 400, 400));
        card.Add(HubStyle.TopLeft(Label("Hint", "Red, blue or both, with a sound.", 28, Soft.Fade(0.8f)), 0, 620, 540, 44));

        var waitText = box.Add(HubStyle.TopLeft(Label("WaitText", "3", 240, Gold), Right, ContentTop + 40, RightWidth, 300));

        // One slot in the middle of each step's column.
        var row = watchText.Add(HubStyle.TopLeft(
            new UiGrid("Slots") { Columns = UiTrack.Repeat(MemoryGame.STEPS, UiTrack.Fraction()), ColumnGap = 2 * SlotInset, Padding = new UiPadding(SlotInset, 0) },
            0, ContentTop + 400 - StatusTop, RightWidth, ColumnWidth - (2 * SlotInset)));
        var slots = new UiElement[MemoryGame.STEPS];
        for (var i = 0; i < slots.Length; i++)
        {
            var slot = row.Add(new UiPanel("Slot" + i) { CornerRadius = 30, OutlineColor = CardOutline, OutlineThickness = 3, ReceivesHits = false });
            slot.Add(Label("Number", (i + 1).ToString(CultureInfo.InvariantCulture), 72, Rgba.White)).Stretch();
            slots[i] = slot;
        }

        return (new MemoryMirror(lamp, slots, Gold, Mint.Fade(0.35f), ButtonFill, new Rgba(52, 58, 82)), waitText);
    }

    private static (UiElement Card, UiButton Test, UiElement Tip) Choice(MemoryGame game, UiElement box)
    {
        const float width = RightWidth - 300;
        var card = box.Add(HubStyle.TopLeft(Card("ReplayOrTest"), Right + 150, ContentTop + 110, width, 400));
        card.Add(HubStyle.TopLeft(Label("Question", "Got the code?", 56, Rgba.White), 0, 40, width, 76));
        var seconds = game.maxTestTime.ToString("0", CultureInfo.InvariantCulture);
        card.Add(HubStyle.TopLeft(Label("Detail", "Enter all five steps before the timer rolls to the end (" + seconds + " s).", 32, Soft), 40, 130, width - 80, 90));
        var buttons = card.Add(HubStyle.TopLeft(new UiStack("Buttons", UiDirection.Horizontal, spacing: 60) { MainAlign = UiAlign.Center }, 0, 260, width, 100));
        buttons.Add(Button(game, "Replay", "Show again", ButtonFill, game.PlaySequence)).SizeDelta = new Vector2(360, 0);
        var test = buttons.Add(Button(game, "Test", "Enter code", HubStyle.Accent, game.StartTest));
        test.SizeDelta = new Vector2(360, 0);

        var tip = box.Add(HubStyle.TopLeft(Label("Tip", "Each step lights red, blue or both. Watch again as often as you like.", 30, Soft.Fade(0.8f)), Right, ContentTop + 560, RightWidth, 48));
        return (card, test, tip);
    }

    /// <summary>The five steps side by side, each with its number over its three colour buttons.</summary>
    private static StepParts Steps(MemoryGame game, UiElement box)
    {
        var grid = box.Add(HubStyle.TopLeft(new UiGrid("Steps") { Columns = UiTrack.Repeat(MemoryGame.STEPS, UiTrack.Fraction()) }, Right, ContentTop, RightWidth, ContentHeight));
        var steps = new StepParts(grid, MemoryGame.STEPS);
        for (var i = 0; i < MemoryGame.STEPS; i++)
        {
            var column = grid.Add(new UiElement("Step" + i));
            steps.Active[i] = column.Add(HubStyle.TopLeft(
                new UiPanel("Active") { Color = Mint.Fade(0.16f), OutlineColor = Mint, OutlineThickness = 4, CornerRadius = 30, ReceivesHits = false },
                8, 0, ColumnWidth - 16, ContentHeight));
            column.Add(HubStyle.TopLeft(Label("Number", (i + 1).ToString(CultureInfo.InvariantCulture), 44, Soft), 0, 12, ColumnWidth, 60));
            var buttons = column.Add(new UiStack("Buttons", UiDirection.Vertical, spacing: 20) { Padding = new UiPadding(26, 90, 26, 0) });
            buttons.Stretch();
            (steps.Red[i], steps.RedCorrect[i], steps.RedWrong[i]) = ColorButton(game, buttons, i, MemoryGame.RED, 2, MemoryArt.Red);
            (steps.Blue[i], steps.BlueCorrect[i], steps.BlueWrong[i]) = ColorButton(game, buttons, i, MemoryGame.BLUE, 1, MemoryArt.Blue);
            (steps.Both[i], steps.BothCorrect[i], steps.BothWrong[i]) = ColorButton(game, buttons, i, MemoryGame.BOTH, 3, MemoryArt.Both);
        }

        return steps;
    }

    /// <summary>One colour button of a step, with its picture and its right and wrong marks.</summary>
    private static (UiPicture Image, UiElement Correct, UiElement Wrong) ColorButton(
        MemoryGame game, UiStack buttons, int step, int color, int buttonCode, string sprite)
    {
        var which = (step * 100) + buttonCode;
        var name = color switch
        {
            MemoryGame.RED => "Red",
            MemoryGame.BLUE => "Blue",
            _ => "Both",
        };
        var button = buttons.Add(new UiButton(name)
        {
            Color = ButtonFill, CornerRadius = 26, OutlineColor = CardOutline, HoverTint = new Rgba(235, 240, 255), PressedTint = new Rgba(200, 210, 235),
            SizeDelta = new Vector2(0, 190),
        });
        button.Clicked += () =>
        {
            game.mainControl.ButtonClickSFX();
            game.OnColorSelectButton(which);
        };
        var image = button.Add(new MemoryStepImage("Image", sprite) { ReceivesHits = false });
        image.Stretch(14);
        var correct = button.Add(Mark("Correct", MemoryArt.Correct));
        var wrong = button.Add(Mark("Wrong", MemoryArt.Wrong));
        return (image, correct, wrong);
    }

    private static UiPicture Mark(string name, string sprite)
    {
        var mark = new UiPicture(name, sprite) { ReceivesHits = false };
        // Pinned to the button's top right corner, then moved 22 in and 22 down.
        mark.Place(new Vector2(1, 0), new Vector2(78, 78), new Vector2(-22, 22));
        // Starts hidden; the replay with results shows it through the mark arrays, and
        // HideAllMarks hides it again.
        mark.SetActive(false);
        return mark;
    }

    /// <summary>The timer's lane: a rail, the trail behind the timer (clipped by its mask) and the timer.</summary>
    private static (UiElement Lane, UiAnimator Timer, UiElement Trail, UiElement Mask) Lane(UiElement area)
    {
        // Level with the bottom of the box: 760 to 930 units down it, whose middle is the area's.
        var lane = area.Add(new UiElement("Lane"));
        lane.AnchorMin = new Vector2(0, 0.5f);
        lane.AnchorMax = new Vector2(1, 0.5f);
        lane.OffsetMin = new Vector2(0, 760 - ((1080 - HeaderHeight) / 2));
        lane.OffsetMax = new Vector2(0, 930 - ((1080 - HeaderHeight) / 2));

        var rail = lane.Add(new UiPanel("Rail") { Color = ButtonFill, CornerRadius = 14, ReceivesHits = false });
        rail.AnchorMin = new Vector2(0.05f, 0.42f);
        rail.AnchorMax = new Vector2(0.95f, 0.58f);
        rail.OffsetMin = new Vector2(-14, 0);
        rail.OffsetMax = new Vector2(14, 0);
        var finish = lane.Add(new UiPanel("Finish") { Color = Coral, CornerRadius = 6, ReceivesHits = false });
        finish.Place(new Vector2(0.95f, 0.5f), new Vector2(12, 90));

        var mask = lane.Add(new UiElement("TrailMask") { ClipChildren = true });
        mask.AnchorMin = new Vector2(0.05f, 0.25f);
        mask.AnchorMax = new Vector2(0.05f, 0.75f);
        mask.OffsetMin = Vector2.Zero;
        mask.OffsetMax = Vector2.Zero;

        const int tiles = 18;
        var trail = lane.Add(new UiGrid("Trail") { Columns = UiTrack.Repeat(tiles, UiTrack.Fraction()) });
        trail.AnchorMin = new Vector2(0.05f, 0.5f);
        trail.AnchorMax = new Vector2(0.95f, 0.5f);
        trail.SizeDelta = new Vector2(0, 96);
        trail.AnchoredPosition = Vector2.Zero;
        for (var i = 0; i < tiles; i++)
        {
            trail.Add(new UiPicture("Dash" + i, MemoryArt.Trail) { ReceivesHits = false });
        }

        trail.SetParent(mask);

        var timer = lane.Add(new UiAnimator("Timer") { ReceivesHits = false });
        timer.AnchorMin = Vector2.Zero;
        timer.AnchorMax = new Vector2(0.1f, 1);
        timer.OffsetMin = Vector2.Zero;
        timer.OffsetMax = Vector2.Zero;
        timer.AddState(new UiAnimationState("Idle", MemoryArt.Timer));
        timer.AddState(new UiAnimationState("Roll", MemoryArt.Timer)
        {
            Duration = 1f,
            Loop = true,
            Pose = a =>
            {
                // Leaning into the run, with a little wobble as the ball turns.
                a.Rotation = -7f + (3f * MathF.Sin(a.TimeInState * 14f));
                a.Scale = Vector2.One;
            },
        });
        timer.AddState(new UiAnimationState("Done", MemoryArt.Timer)
        {
            Duration = 0.5f,
            Pose = a =>
            {
                // Upright again with a small hop of joy (or relief).
                a.Rotation = 0f;
                var s = 1f + (0.18f * MathF.Sin(MathF.PI * Math.Min(a.TimeInState / 0.5f, 1f)));
                a.Scale = new Vector2(s, s);
            },
        });

        return (lane, timer, trail, mask);
    }

    private static (UiElement Fail, UiText FailDetail, UiElement Success) Results(MemoryGame game, UiElement box)
    {
        // In the band beside the title, where the status stood: the marked steps stay in view below
        // it, and the timer's lane is left clear.
        const float failWidth = 920f;
        var fail = box.Add(HubStyle.TopLeft(Card("FailPanel"), Right + RightWidth - failWidth, 12 - HeaderHeight, failWidth, 116));
        fail.Padding = new UiPadding(30, 8, 20, 8);
        var failRow = fail.Add(new UiStack("Row", UiDirection.Horizontal) { CrossAlign = UiAlign.Center });
        failRow.Stretch();
        var heading = failRow.Add(Label("Heading", "Not quite!", 50, Coral));
        heading.SizeDelta = new Vector2(260, 100);
        heading.Align = TextAlign.Left;
        var failDetail = failRow.Add(Label("Detail", string.Empty, 30, Soft));
        failDetail.SizeDelta = new Vector2(320, 100);
        failDetail.Align = TextAlign.Left;
        failRow.AddSpace(10);
        failRow.Add(Button(game, "Retry", "Try again", HubStyle.Accent, game.OnRetest)).SizeDelta = new Vector2(280, 92);

        var success = box.Add(HubStyle.TopLeft(Card("SuccessPanel"), Right + 110, ContentTop + 60, RightWidth - 220, 600));
        success.Padding = new UiPadding(0, 50, 0, 0);
        var column = success.Add(new UiStack("Column", UiDirection.Vertical) { CrossAlign = UiAlign.Center });
        column.Stretch();
        column.Add(new UiPicture("Badge", MemoryArt.Correct) { ReceivesHits = false, SizeDelta = new Vector2(160, 160) });
        column.AddSpace(20);
        column.Add(Label("Heading", "Code cracked!", 84, Gold)).SizeDelta = new Vector2(RightWidth - 220, 110);
        column.AddSpace(10);
        column.Add(Label("Detail", "All five steps right. Your mekan is dancing for you.", 34, Soft)).SizeDelta = new Vector2(RightWidth - 220, 56);
        column.AddSpace(44);
        column.Add(Button(game, "PlayAgain", "Play again", HubStyle.Accent, game.OnRetest)).SizeDelta = new Vector2(360, 100);
        return (fail, failDetail, success);
    }

    private static UiPanel Card(string name) =>
        new(name) { Color = CardFill, OutlineColor = CardOutline, OutlineThickness = 3, CornerRadius = 30 };

    /// <summary>
    /// Centres text both ways; the fail panel sets Align afterwards because its texts stand in a
    /// row beside the button.
    /// </summary>
    private static UiText Label(string name, string text, float size, Rgba color) =>
        new(name, text, size) { Color = color, Align = TextAlign.Center, VerticalAlign = TextVerticalAlign.Middle };

    private static UiButton Button(MemoryGame game, string name, string label, Rgba fill, Action action)
    {
        var b = new UiButton(name) { Color = fill, CornerRadius = 24, HoverTint = new Rgba(225, 232, 255), PressedTint = new Rgba(185, 195, 225) };
        b.SetLabel(label, 38);
        b.Clicked += () =>
        {
            game.mainControl.ButtonClickSFX();
            action();
        };
        return b;
    }

    /// <summary>The parts of the five steps, one entry per step.</summary>
    private sealed class StepParts(UiGrid grid, int n)
    {
        public UiGrid Grid { get; } = grid;

        public UiElement[] Active { get; } = new UiElement[n];

        public UiPicture[] Red { get; } = new UiPicture[n];

        public UiPicture[] Blue { get; } = new UiPicture[n];

        public UiPicture[] Both { get; } = new UiPicture[n];

        public UiElement[] RedCorrect { get; } = new UiElement[n];

        public UiElement[] RedWrong { get; } = new UiElement[n];

        public UiElement[] BlueCorrect { get; } = new UiElement[n];

        public UiElement[] BlueWrong { get; } = new UiElement[n];

        public UiElement[] BothCorrect { get; } = new UiElement[n];

        public UiElement[] BothWrong { get; } = new UiElement[n];
    }
}
