using MekanCompanion.Style;
using System.Numerics;
using MekanCompanion.Platform;
using MekanCompanion.Platform.Render;
using MekanCompanion.Platform.Ui;

namespace MekanCompanion.Activities;

/// <summary>
/// The race screen as the user sees it, and the references the race works with. While waiting:
/// the instructions (or the last race time), the start button and easy-going music. While
/// racing: the race clock at the top; after "GO!" the thumbstick on the left, the mekan with its
/// wheel bars in the middle, stop and finish on the right, and the racing music. The hub's button
/// back to the menu sits in the top-left corner over all of it.
/// <para>
/// The title and the clock keep to the canvas's top edge; the rest stands on a stage of the
/// reference size in the canvas's middle, so a canvas grown taller or wider (beside the playroom,
/// in a resized window) only adds backdrop, and the thumbstick's screen fractions are fractions
/// of the stage, whatever the canvas does after the stick fixed its layout.
/// </para>
/// </summary>
public static class RaceLayout
{
    public const string TITLE = "Race";
    public const string HEADING = "Race your mekan";
    public const string HOW_TO =
        "Press Start race and count down with your mekan: 3, 2, 1, GO!\n" +
        "Then drag the stick to drive: push it up to go forward, down to reverse, to a side to turn. " +
        "The further you push, the faster it goes.\n" +
        "The arrow keys and a gamepad's left stick drive too.\n" +
        "Stop halts your mekan, Finish ends the race and shows your time.";

    public const string STICK_HINT = "Drag the knob, or use the arrow keys or a left stick";
    public const string START = "Start race";
    public const string STOP = "Stop";
    public const string FINISH = "Finish";
    public const string CLOCK_LABEL = "Race time";

    public const string STICK_AREA = "Stick.Area";
    public const string STICK_KNOB = "Stick.Knob";
    public const string WAIT_MUSIC = "RaceWait";
    public const string GAME_MUSIC = "RaceGame";

    /// <summary>Where the stick's area lies on the stage (its anchor box is these as fractions of the stage).</summary>
    public static readonly RectF StickBox = new(150, 300, 600, 600);

    /// <summary>The knob's anchor box as fractions of the area.</summary>
    public static readonly RectF KnobBox = new(0.3f, 0.3f, 0.4f, 0.4f);

    /// <summary>The stage's size: the reference canvas.</summary>
    public static readonly Vector2 Stage = new(1920, 1080);

    private const float ButtonWidth = 440f;

    private static readonly (string Keys, string What)[] Legend =
    [
        ("Arrows  Left stick", "Drive"),
        ("Space  X", "Stop"),
        ("Enter  Start", "Finish"),
        ("Esc  B", "Back to the menu"),
    ];

    /// <summary>Builds the race screen hidden, with its parts, into the scene and the interface.</summary>
    public static RaceGame Build(Scene scene, UiRoot ui, IMekanHub hub)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(ui);

        // The parts join the scene after the race, each under its own screen object, in the order they were made.
        var parts = new List<(ScreenObject Part, ScreenObject? Parent)>();
        var race = scene.Add(new RaceGame(ui, hub, r => View(r, ui, hub, parts)));
        foreach (var (part, parent) in parts)
        {
            scene.Add(part, parent ?? race);
        }

        // Start as the race waits, so the first showing plays nothing it would stop at once.
        foreach (var shown in race.View.showOnRace)
        {
            shown.SetActive(false);
        }

        race.View.thumbstickUI.SetActive(false);
        race.View.remoteUI.SetActive(false);
        return race;
    }

    private static RaceView View(RaceGame race, UiRoot ui, IMekanHub hub, List<(ScreenObject Part, ScreenObject? Parent)> parts)
    {
        T Part<T>(T part, ScreenObject? parent = null)
            where T : ScreenObject
        {
            parts.Add((part, parent));
            return part;
        }

        var root = race.Root;
        HubStyle.Backdrop(root);
        var heading = root.Add(HubStyle.TopLeft(new UiStack("Heading", UiDirection.Horizontal, spacing: 16) { CrossAlign = UiAlign.Center }, 286, 24, 592, 80));
        heading.Add(new UiPicture("Icon", HubSprites.Race) { ReceivesHits = false, SizeDelta = new(76, 76) });
        var title = HubStyle.Text(heading, "Title", TITLE, HubStyle.TITLE * 0.85f, HubStyle.Ink);
        title.SizeDelta = new(500, 80);
        title.VerticalAlign = TextVerticalAlign.Middle;
        var stage = root.Add(new UiElement("Stage"));
        stage.Place(new Vector2(0.5f), Stage);
        var (instructions, instructionsMekan) = HowTo(stage);

        var start = Part(new RacePanel("RaceStart", ui, stage));
        var startButton = new IconButton("Start", START, HubSprites.Play, stacked: false, fontSize: HubStyle.HEADING, iconWidth: 60).Fill(HubStyle.Accent);
        startButton.Place(new Vector2(0.5f, 1), new Vector2(520, 120), new Vector2(0, -110));
        start.Root.Add(HubStyle.OnClick(startButton, hub.ButtonClickSFX, race.StartRace));
        var waitMusic = Part(new RaceMusic("RaceWaitMusic", race.waitMusic, WAIT_MUSIC, race));

        var board = Part(new RacePanel("RaceClock", ui, root));
        var clockCard = board.Root.Add(HubStyle.Card("Clock"));
        clockCard.Padding = new UiPadding(HubStyle.CARD_PADDING, 0);
        clockCard.Place(new Vector2(0.5f, 0), new Vector2(400, 112), new Vector2(0, 80));
        var clockRow = clockCard.Add(new UiGrid("Row") { Columns = [UiTrack.Fixed(180), UiTrack.Fraction()] });
        clockRow.Stretch();
        clockRow.Put(HubStyle.Text("Label", CLOCK_LABEL, HubStyle.SMALL, HubStyle.InkSoft), 0, 0).VerticalAlign = TextVerticalAlign.Middle;
        var clock = clockRow.Put(HubStyle.Text("Time", "0:00", HubStyle.TITLE * 1.1f, HubStyle.Ink, TextAlign.Right), 1, 0);
        clock.VerticalAlign = TextVerticalAlign.Middle;
        clock.Wrap = false;

        var stickPanel = Part(new RacePanel("RaceStick", ui, stage));
        var stick = Part(StickIn(stickPanel.Root), stickPanel);
        stick.onValueChanged.AddListener(race.OnThumbstickChanged);
        var hint = HubStyle.Text(stickPanel.Root, "Hint", STICK_HINT, HubStyle.SMALL, HubStyle.InkSoft, TextAlign.Center);
        HubStyle.TopLeft(hint, StickBox.X - 100, StickBox.Bottom + 16, StickBox.Width + 200, 80);

        // The mekan between its wheel bars, then stop, finish and the keys down the right.
        var controls = Part(new RacePanel("RaceControls", ui, stage));
        var row = controls.Root.Add(HubStyle.TopLeft(new UiStack("Controls", UiDirection.Horizontal, spacing: 100) { CrossAlign = UiAlign.Start }, 840, 330, 960, 570));
        var gauge = row.Add(new RaceWheelGauge("Wheels") { SizeDelta = new(420, 540) });
        var column = row.Add(new UiStack("Buttons", UiDirection.Vertical) { SizeDelta = new(ButtonWidth, 0) });
        var stop = new IconButton("Stop", STOP, HubSprites.Stop, stacked: false, fontSize: HubStyle.HEADING, iconWidth: 64).Fill(HubStyle.Bad);
        Raised(column, HubStyle.OnClick(stop, hub.ButtonClickSFX, race.StopMekan), 140);
        column.AddSpace(30);
        var finish = new IconButton("Finish", FINISH, HubSprites.Check, stacked: false, fontSize: HubStyle.HEADING, iconWidth: 64).Fill(HubStyle.Good);
        Raised(column, HubStyle.OnClick(finish, hub.ButtonClickSFX, race.EndRace), 140);
        column.AddSpace(40);
        KeyLegend(column);
        Part(new RaceMusic("RaceGameMusic", race.gameMusic, GAME_MUSIC, race), controls);

        var waitText = stage.Add(new UiText("WaitText", string.Empty, 44) { Color = HubStyle.Ink, Align = TextAlign.Center, VerticalAlign = TextVerticalAlign.Middle, Wrap = false });
        waitText.Place(new Vector2(0.5f, 0.44f), new Vector2(620, 110));
        return new RaceView([board], [start, waitMusic], stick, controls, stickPanel, waitText, instructions, clock, gauge, [instructionsMekan, gauge.Mekan]);
    }

    /// <summary>The instructions card with its shadow, in one element the race shows and hides.</summary>
    private static (UiElement Panel, UiPicture Mekan) HowTo(UiElement stage)
    {
        var panel = stage.Add(new UiElement("Instructions"));
        panel.Stretch();
        var card = panel.Add(HubStyle.TopLeft(HubStyle.Card("Card"), 360, 150, 1200, 600));
        card.Padding = new UiPadding(50);
        var grid = card.Add(new UiGrid("Body")
        {
            Columns = [UiTrack.Fixed(340), UiTrack.Fixed(710)],
            Rows = [UiTrack.Fixed(70), UiTrack.Fixed(430)],
            ColumnGap = 50,
            RowGap = 20,
        });
        grid.Stretch();

        // The mekan stands in the middle of the card's height.
        var mekan = grid.Put(new UiElement("MekanPlace"), 0, 0, rowSpan: 2).Add(new UiPicture("Mekan", HubSprites.MekanT) { ReceivesHits = false });
        mekan.Place(new Vector2(0.5f), new Vector2(340), new Vector2(0, -10));
        grid.Put(HubStyle.Text("Heading", HEADING, HubStyle.HEADING * 1.1f, HubStyle.Ink), 1, 0).VerticalAlign = TextVerticalAlign.Middle;
        grid.Put(HubStyle.Text("HowTo", HOW_TO, HubStyle.LABEL, HubStyle.InkSoft), 1, 1).LineSpacing = 1.35f;
        return (panel, mekan);
    }
    private static Thumbstick StickIn(UiElement parent)
    {
        var area = parent.Add(new UiPicture("KnobArea", STICK_AREA)
        {
            AnchorMin = StickBox.Position / Stage,
            AnchorMax = new Vector2(StickBox.Right, StickBox.Bottom) / Stage,
            SizeDelta = Vector2.Zero,
        });
        var knob = area.Add(new UiPicture("Knob", STICK_KNOB)
        {
            AnchorMin = KnobBox.Position,
            AnchorMax = new Vector2(KnobBox.Right, KnobBox.Bottom),
            SizeDelta = Vector2.Zero,
        });
        var stick = new Thumbstick("Thumbstick", area, knob);
        area.Owner = stick;
        return stick;
    }

    /// <summary>A button at the end of <paramref name="column"/>, raised on its shadow.</summary>
    private static void Raised(UiStack column, IconButton button, float height)
    {
        var place = column.Add(new UiElement(button.Name + "Place") { SizeDelta = new(0, height) });
        HubStyle.Raised(place, button, 0, 0, ButtonWidth, height);
    }

    private static void KeyLegend(UiStack column)
    {
        var card = column.Add(HubStyle.Card("Keys"));
        card.SizeDelta = new(0, 220);
        card.Padding = new UiPadding(24, 24, 0, 0);
        var grid = card.Add(new UiGrid("Rows") { Columns = [UiTrack.Fixed(226), UiTrack.Fixed(180)], MoreRows = UiTrack.Fixed(44) });
        grid.Stretch();
        for (var i = 0; i < Legend.Length; i++)
        {
            var (keys, what) = Legend[i];
            grid.Put(HubStyle.Text("Keys" + i, keys, 25, HubStyle.Accent), 0, i).Wrap = false;
            grid.Put(HubStyle.Text("What" + i, what, 25, HubStyle.Ink), 1, i).Wrap = false;
        }
    }
}
