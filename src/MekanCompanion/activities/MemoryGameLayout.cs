/*
 * Builds the element tree of the memory game and hands its parts to the fields of MemoryGame,
 * which later shows, hides, colours and moves them. Build makes the game, then the full-width
 * timer lane, then a fixed-size box that the other helpers fill with the status texts, mirror
 * card, choice card, step grid and result panels. Order matters in places: Status has to run
 * before MirrorCard, which hangs the step slots on the watch text. Clicks go the other way, from
 * the buttons through the hub's click sound into the game's public methods.
 */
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

    /// <summary>Builds the game's screen under <paramref name="parent"/> (the canvas when null), hidden until it is opened.</summary>
    public static MemoryGame Build(Scene scene, UiRoot ui, IMekanHub hub, UiElement? parent = null)
    {
        ArgumentNullException.ThrowIfNull(scene);
        // The sprite arrays run parallel to MekanNames: the game looks up the connected mekan's
        // name and takes the same index from each, so a new name needs an entry in all three. The
        // hub is checked for null by the constructor.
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
        var root = game.Root;
        root.Add(new UiPanel("Backdrop") { Color = Night, BottomColor = DeepNight }).Stretch();
        root.Add(HubStyle.TopLeft(new UiPicture("Logo", MemoryArt.Logo) { ReceivesHits = false }, 284, 30, 84, 84));
        root.Add(HubStyle.TopLeft(new UiText("Title", TITLE, 56) { VerticalAlign = TextVerticalAlign.Middle, Wrap = false }, 388, 30, 560, 84));

        // Below the title, the game keeps to a box of the reference size, in the middle of a taller or
        // wider window; only the timer's lane runs the whole width, as the timer rolls across the screen.
        var area = root.Add(new UiElement("Area"));
        area.Stretch();
        area.OffsetMin = new Vector2(0, HeaderHeight);
        // The lane hangs on the area and not on the box, so its fractions are of the full width,
        // as is the distance the game moves the timer.
        var lane = Lane(game, area);
        var box = area.Add(new UiElement("Box"));
        box.Place(new Vector2(0.5f), new Vector2(1920, 1080 - HeaderHeight));
        Status(game, box);
        MirrorCard(game, box);
        Choice(game, box);
        var grid = Grid(game, box);
        // The game switches these two together: on when the input phase starts, off for a new code
        // or a success.
        game.showOnTest = [grid, lane];
        Results(game, box);
        // Hidden before it joins the scene, so Awake finds it not shown and no code is drawn or
        // played until OnShown.
        game.SetActive(false);
        scene.Add(game);
        return game;
    }

    /// <summary>What the game is doing, level with the title over the right-hand side.</summary>
    private static void Status(MemoryGame game, UiElement box)
    {
        // The box starts below the header, so 36 - 140 = -104 lifts the text back up beside the
        // title. Both status texts share this place; the game hides the watch text before the
        // check text can appear.
        game.watchText = box.Add(HubStyle.TopLeft(Label("WatchText", "Watch your mekan's code...", 46, Mint), Right, 36 - HeaderHeight, RightWidth, 80));
        game.checkText = box.Add(HubStyle.TopLeft(Label("CheckText", MemoryGame.INPUT_TEXT, 46, Mint), Right, 36 - HeaderHeight, RightWidth, 80));
    }

    private static void MirrorCard(MemoryGame game, UiElement box)
    {
        var card = box.Add(HubStyle.TopLeft(Card("Mirror"), 40, ContentTop, 540, ContentHeight));
        card.Add(HubStyle.TopLeft(Label("Caption", "Your mekan's lights", 34, Soft), 0, 28, 540, 48));
        var lamp = card.Add(HubStyle.TopLeft(new UiPicture("Lamp") { ReceivesHits = false }, 70, 130, 400, 400));
        card.Add(HubStyle.TopLeft(Label("Hint", "Red, blue or both, with a sound.", 28, Soft.Fade(0.8f)), 0, 620, 540, 44));

        // The countdown, and under it one slot per step that glows while its step is shown.
        game.waitText = box.Add(HubStyle.TopLeft(Label("WaitText", "3", 240, Gold), Right, ContentTop + 40, RightWidth, 300));
        var slots = new UiElement[MemoryGame.STEPS];
        // The slots are children of the watch text, so they come and go with it, but their
        // positions count from its top. Taking off its -104 gives 20 + 400 + 104 = 524 below the
        // text, which is 420 in the box.
        var watchTop = 36 - HeaderHeight;
        for (var i = 0; i < slots.Length; i++)
        {
            // Squares of 252 - 60 = 192 with 30 free on either side; the last one runs from 1038
            // to 1230 of the 1260.
            var slot = HubStyle.TopLeft(
                new UiPanel("Slot" + i) { CornerRadius = 30, OutlineColor = CardOutline, OutlineThickness = 3, ReceivesHits = false },
                30 + (i * ColumnWidth), ContentTop + 400 - watchTop, ColumnWidth - 60, ColumnWidth - 60);
            slot.Add(Label("Number", (i + 1).ToString(CultureInfo.InvariantCulture), 72, Rgba.White)).Stretch();
            slots[i] = game.watchText!.Add(slot);
        }

        // The game drives the lamp and slots through this one object: Show(i, code) while a step
        // is lit, Show(i, 0) in the pause after it, and Show(-1, 0) when no step is on.
        game.mirror = new MemoryMirror(lamp, slots, Gold, Mint.Fade(0.35f), ButtonFill, new Rgba(52, 58, 82));
    }

    private static void Choice(MemoryGame game, UiElement box)
    {
        var card = box.Add(HubStyle.TopLeft(Card("ReplayOrTest"), Right + 150, ContentTop + 110, RightWidth - 300, 400));
        card.Add(HubStyle.TopLeft(Label("Question", "Got the code?", 56, Rgba.White), 0, 40, RightWidth - 300, 76));
        // Read once while building, so the text says 12 s from the field's default; a maxTestTime
        // set later changes the timer but not this sentence.
        var seconds = game.maxTestTime.ToString("0", CultureInfo.InvariantCulture);
        card.Add(HubStyle.TopLeft(Label("Detail", "Enter all five steps before the timer rolls to the end (" + seconds + " s).", 32, Soft), 40, 130, RightWidth - 380, 90));
        card.Add(HubStyle.TopLeft(Button(game, "Replay", "Show again", ButtonFill, game.PlaySequence), 90, 260, 360, 100));
        // Kept in a field of its own as well as in the card, because the game switches the button
        // and the card separately; both must be on for it to be seen. Its left edge, 960 - 90 -
        // 360 = 510, leaves the same margin of 90 as Show again has on the left.
        game.testButton = card.Add(HubStyle.TopLeft(Button(game, "Test", "Enter code", HubStyle.Accent, game.StartTest), RightWidth - 300 - 90 - 360, 260, 360, 100));
        game.replayOrTestBkg = card;

        var tip = box.Add(HubStyle.TopLeft(Label("Tip", "Each step lights red, blue or both. Watch again as often as you like.", 30, Soft.Fade(0.8f)), Right, ContentTop + 560, RightWidth, 48));
        // The tip lies at 580 to 628 in the box, across the lower edge of the slots (420 to 612),
        // so it must be hidden while a code is shown; PlaySequence does that through this array.
        game.hideOnTest = [tip];
    }

    /// <summary>
    /// Makes one column per step and fills the per-step arrays, where index i must be step i: the
    /// game uses the same index for its code, its entries and these elements.
    /// </summary>
    private static UiElement Grid(MemoryGame game, UiElement box)
    {
        var grid = box.Add(HubStyle.TopLeft(new UiElement("Steps"), Right, ContentTop, RightWidth, ContentHeight));
        var n = MemoryGame.STEPS;
        game.activeImage = new UiElement[n];
        game.redImages = new UiPicture[n];
        game.blueImages = new UiPicture[n];
        game.bothImages = new UiPicture[n];
        game.redCorrectMarks = new UiElement[n];
        game.redWrongMarks = new UiElement[n];
        game.blueCorrectMarks = new UiElement[n];
        game.blueWrongMarks = new UiElement[n];
        game.bothCorrectMarks = new UiElement[n];
        game.bothWrongMarks = new UiElement[n];
        for (var i = 0; i < n; i++)
        {
            var column = grid.Add(HubStyle.TopLeft(new UiElement("Step" + i), i * ColumnWidth, 0, ColumnWidth, ContentHeight));
            // Lies behind the whole column and takes no hits, so clicks reach the colour buttons.
            // The game shows it just for the step that may be entered.
            game.activeImage[i] = column.Add(HubStyle.TopLeft(
                new UiPanel("Active") { Color = Mint.Fade(0.16f), OutlineColor = Mint, OutlineThickness = 4, CornerRadius = 30, ReceivesHits = false },
                8, 0, ColumnWidth - 16, ContentHeight));
            column.Add(HubStyle.TopLeft(Label("Number", (i + 1).ToString(CultureInfo.InvariantCulture), 44, Soft), 0, 12, ColumnWidth, 60));
            (game.redImages[i], game.redCorrectMarks[i], game.redWrongMarks[i]) = ColorButton(game, column, i, MemoryGame.RED, 2, MemoryArt.Red, 90);
            (game.blueImages[i], game.blueCorrectMarks[i], game.blueWrongMarks[i]) = ColorButton(game, column, i, MemoryGame.BLUE, 1, MemoryArt.Blue, 300);
            (game.bothImages[i], game.bothCorrectMarks[i], game.bothWrongMarks[i]) = ColorButton(game, column, i, MemoryGame.BOTH, 3, MemoryArt.Both, 510);
        }

        return grid;
    }

    /// <summary>One colour button of a step, with its picture and its right and wrong marks.</summary>
    private static (UiPicture Image, UiElement Correct, UiElement Wrong) ColorButton(
        MemoryGame game, UiElement column, int step, int color, int buttonCode, string sprite, float y)
    {
        // Packs step and button into the number OnColorSelectButton takes apart again: red in step
        // 3 is 3 * 100 + 2 = 302, and there 302 / 100 = 3 and 302 % 100 = 2. Button codes are not
        // colour codes: red is button 2 but colour 1, blue is button 1 but colour 2. Codes start
        // at 1 because the game ignores 0 and below.
        var which = (step * 100) + buttonCode;
        // The colour code serves only to name the button; what a click enters comes from
        // buttonCode.
        var name = color switch
        {
            MemoryGame.RED => "Red",
            MemoryGame.BLUE => "Blue",
            _ => "Both",
        };
        // Three buttons of 190 at 90, 300 and 510 leave gaps of 20 and end at 700 of the column's
        // 720.
        var button = column.Add(HubStyle.TopLeft(
            new UiButton(name) { Color = ButtonFill, CornerRadius = 26, OutlineColor = CardOutline, HoverTint = new Rgba(235, 240, 255), PressedTint = new Rgba(200, 210, 235) },
            26, y, ColumnWidth - 52, 190));
        // The click sounds even when the game drops the entry, as it does for a step other than
        // the current one.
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
    private static UiElement Lane(MemoryGame game, UiElement area)
    {
        // Level with the bottom of the box: 760 to 930 units down it, whose middle is the area's.
        var lane = area.Add(new UiElement("Lane"));
        lane.AnchorMin = new Vector2(0, 0.5f);
        lane.AnchorMax = new Vector2(1, 0.5f);
        // Offsets count from the area's middle: half of 940 is 470, so the lane runs from 290 to
        // 460 below it. The box is centred in the same area, so the two keep their distance in a
        // taller window.
        lane.OffsetMin = new Vector2(0, 760 - ((1080 - HeaderHeight) / 2));
        lane.OffsetMax = new Vector2(0, 930 - ((1080 - HeaderHeight) / 2));

        var rail = lane.Add(new UiPanel("Rail") { Color = ButtonFill, CornerRadius = 14, ReceivesHits = false });
        // The track runs from 5% to 95% of the lane; the 14 units added at each end let the
        // rounded corners reach past it.
        rail.AnchorMin = new Vector2(0.05f, 0.42f);
        rail.AnchorMax = new Vector2(0.95f, 0.58f);
        rail.OffsetMin = new Vector2(-14, 0);
        rail.OffsetMax = new Vector2(14, 0);
        var finish = lane.Add(new UiPanel("Finish") { Color = Coral, CornerRadius = 6, ReceivesHits = false });
        // Stands at 95%, where the trail's mask ends when the time is up: 1 * 0.9 + 0.05.
        finish.Place(new Vector2(0.95f, 0.5f), new Vector2(12, 90));

        var mask = lane.Add(new UiElement("TrailMask") { ClipChildren = true });
        // Starts with no width at 5%. The game moves only the right edge, to 0.5 at half time, and
        // writes the lower anchor 0.75 again each time, so a new height must be changed in
        // SetTrailMask too.
        mask.AnchorMin = new Vector2(0.05f, 0.25f);
        mask.AnchorMax = new Vector2(0.05f, 0.75f);
        mask.OffsetMin = Vector2.Zero;
        mask.OffsetMax = Vector2.Zero;

        var trail = lane.Add(new UiElement("Trail"));
        trail.AnchorMin = new Vector2(0.05f, 0.5f);
        trail.AnchorMax = new Vector2(0.95f, 0.5f);
        trail.SizeDelta = new Vector2(0, 96);
        trail.AnchoredPosition = Vector2.Zero;
        // At the reference width the trail is 0.9 * 1920 = 1728 units, so 18 tiles are 96 wide, as
        // wide as the trail is high. In a wider window they stretch.
        const int tiles = 18;
        for (var i = 0; i < tiles; i++)
        {
            var tile = trail.Add(new UiPicture("Dash" + i, MemoryArt.Trail) { ReceivesHits = false });
            // The cast matters: i / tiles in whole numbers would be 0 for every tile and stack
            // them at the left end.
            tile.AnchorMin = new Vector2(i / (float)tiles, 0);
            tile.AnchorMax = new Vector2((i + 1) / (float)tiles, 1);
            tile.OffsetMin = Vector2.Zero;
            tile.OffsetMax = Vector2.Zero;
        }

        // Laid out against the lane first, so its anchors are fractions of the full width, and
        // only then put under the mask. The game repeats this move out and back whenever it
        // resizes the mask.
        trail.SetParent(mask);

        var timer = lane.Add(new UiAnimator("Timer") { ReceivesHits = false });
        timer.AnchorMin = Vector2.Zero;
        // A tenth of the lane wide, so its middle starts at 5%, where the trail begins. The game
        // shifts it by up to 90% of the canvas width, which brings the middle to 95%, on the
        // finish, and keeps it level with the mask's edge on the way.
        timer.AnchorMax = new Vector2(0.1f, 1);
        timer.OffsetMin = Vector2.Zero;
        timer.OffsetMax = Vector2.Zero;
        timer.AddState(new UiAnimationState("Idle", MemoryArt.Timer));
        // The game plays Roll and Done by these names, so a renamed state must be changed there
        // too. The sine swings the rotation between -10 and -4.
        timer.AddState(new UiAnimationState("Roll", MemoryArt.Timer)
        {
            Duration = 1f,
            Loop = true,
            Pose = a =>
            {
                // Leaning into the run, with a little wobble as the ball turns.
                a.Rotation = -7f + (3f * MathF.Sin(a.TimeInState * 14f));
                // Both this pose and the one for Done set rotation and scale, so a hop cut short
                // by a new round leaves no odd size behind.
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
                // Half a sine wave: the scale is 1 at the start, 1.18 after 0.25 s and 1 again at
                // 0.5 s. The cap at 1 holds it there; without it a later time such as 0.75 s would
                // shrink the timer to 0.82.
                var s = 1f + (0.18f * MathF.Sin(MathF.PI * Math.Min(a.TimeInState / 0.5f, 1f)));
                a.Scale = new Vector2(s, s);
            },
        });

        game.kx9Timer = timer;
        game.kx9Trail = trail;
        game.kx9TrailMask = mask;
        return lane;
    }

    private static void Results(MemoryGame game, UiElement box)
    {
        // In the band beside the title, where the status stood: the marked steps stay in view below
        // it, and the timer's lane is left clear.
        const float failWidth = 920f;
        // Spans 960 to 1880 across and -128 to -12 down in the box, inside the header band. The
        // check text shares that band, so the replay hides it before this panel opens.
        var fail = box.Add(HubStyle.TopLeft(Card("FailPanel"), Right + RightWidth - failWidth, 12 - HeaderHeight, failWidth, 116));
        fail.Add(HubStyle.TopLeft(Label("Heading", "Not quite!", 50, Coral), 30, 8, 260, 100)).Align = TextAlign.Left;
        // Empty until the replay has counted, then it reads, for instance, 3 of 5 steps right.
        game.failDetail = fail.Add(HubStyle.TopLeft(Label("Detail", string.Empty, 30, Soft), 290, 8, 320, 100));
        game.failDetail.Align = TextAlign.Left;
        // Try again draws a new code; OnRetest does not repeat the one just missed.
        fail.Add(HubStyle.TopLeft(Button(game, "Retry", "Try again", HubStyle.Accent, game.OnRetest), failWidth - 300, 12, 280, 92));
        game.failPanel = fail;

        // Covers the same space as the step grid, which the game hides before it opens this panel.
        var success = box.Add(HubStyle.TopLeft(Card("SuccessPanel"), Right + 110, ContentTop + 60, RightWidth - 220, 600));
        // Centred by hand: the card is 1260 - 220 = 1040 wide, so the badge of 160 starts at 520 -
        // 80 = 440, and the button of 360 below at 340.
        success.Add(HubStyle.TopLeft(new UiPicture("Badge", MemoryArt.Correct) { ReceivesHits = false }, ((RightWidth - 220) / 2) - 80, 50, 160, 160));
        success.Add(HubStyle.TopLeft(Label("Heading", "Code cracked!", 84, Gold), 0, 230, RightWidth - 220, 110));
        success.Add(HubStyle.TopLeft(Label("Detail", "All five steps right. Your mekan is dancing for you.", 34, Soft), 0, 350, RightWidth - 220, 56));
        success.Add(HubStyle.TopLeft(Button(game, "PlayAgain", "Play again", HubStyle.Accent, game.OnRetest), ((RightWidth - 220) / 2) - 180, 450, 360, 100));
        game.successPanel = success;
    }

    private static UiPanel Card(string name) =>
        new(name) { Color = CardFill, OutlineColor = CardOutline, OutlineThickness = 3, CornerRadius = 30 };

    /// <summary>
    /// Centres text both ways; the fail panel sets Align afterwards because its texts stand in a
    /// row beside the button.
    /// </summary>
    private static UiText Label(string name, string text, float size, Rgba color) =>
        new(name, text, size) { Color = color, Align = TextAlign.Center, VerticalAlign = TextVerticalAlign.Middle };

    /// <summary>
    /// Makes a labelled button whose click plays the hub's sound first and then runs the action.
    /// The hub is read from the game at the click, not when the button is built.
    /// </summary>
    private static UiButton Button(MemoryGame game, string name, string label, Rgba fill, Action action)
    {
        var b = new UiButton(name, label) { Color = fill, CornerRadius = 24, HoverTint = new Rgba(225, 232, 255), PressedTint = new Rgba(185, 195, 225) };
        b.Label!.FontSize = 38;
        b.Clicked += () =>
        {
            game.mainControl.ButtonClickSFX();
            action();
        };
        return b;
    }
}
