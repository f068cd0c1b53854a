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
        var race = new RaceGame(ui, hub);
        var root = race.Root;
        HubStyle.Backdrop(root);
        root.Add(HubStyle.TopLeft(new UiPicture("Icon", HubSprites.Race) { ReceivesHits = false }, 286, 26, 76, 76));
        HubStyle.TopLeft(HubStyle.Text(root, "Title", TITLE, HubStyle.TITLE * 0.85f, HubStyle.Ink), 378, 24, 500, 80).VerticalAlign = TextVerticalAlign.Middle;
        var stage = root.Add(new UiElement("Stage"));
        stage.Place(new Vector2(0.5f), Stage);
        var (instructions, instructionsMekan) = HowTo(stage);
        scene.Add(race);

        var start = scene.Add(new RacePanel("RaceStart", ui, stage), race);
        var startButton = new IconButton("Start", START, HubSprites.Play, stacked: false, fontSize: HubStyle.HEADING, iconWidth: 60).Fill(HubStyle.Accent);
        startButton.Place(new Vector2(0.5f, 1), new Vector2(520, 120), new Vector2(0, -110));
        start.Root.Add(HubStyle.OnClick(startButton, hub.ButtonClickSFX, race.StartRace));
        var waitMusic = scene.Add(new RaceMusic("RaceWaitMusic", race.waitMusic, WAIT_MUSIC, race), race);

        var board = scene.Add(new RacePanel("RaceClock", ui, root), race);
        var clockSpot = board.Root.Add(new UiElement("ClockSpot"));
        clockSpot.Place(new Vector2(0.5f, 0), new Vector2(400, 140), new Vector2(0, 70));
        var clockCard = HubStyle.Card(clockSpot, "Clock", 0, 24, 400, 112);
        HubStyle.TopLeft(HubStyle.Text(clockCard, "Label", CLOCK_LABEL, HubStyle.SMALL, HubStyle.InkSoft), 28, 0, 180, 112).VerticalAlign = TextVerticalAlign.Middle;
        var clock = HubStyle.TopLeft(HubStyle.Text(clockCard, "Time", "0:00", HubStyle.TITLE * 1.1f, HubStyle.Ink, TextAlign.Right), 180, 0, 192, 112);
        clock.VerticalAlign = TextVerticalAlign.Middle;
        clock.Wrap = false;

        var stickPanel = scene.Add(new RacePanel("RaceStick", ui, stage), race);
        var stick = scene.Add(StickIn(stickPanel.Root), stickPanel);
        stick.onValueChanged.AddListener(race.OnThumbstickChanged);
        var hint = HubStyle.Text(stickPanel.Root, "Hint", STICK_HINT, HubStyle.SMALL, HubStyle.InkSoft, TextAlign.Center);
        HubStyle.TopLeft(hint, StickBox.X - 100, StickBox.Bottom + 16, StickBox.Width + 200, 80);

        var controls = scene.Add(new RacePanel("RaceControls", ui, stage), race);
        var gauge = controls.Root.Add(HubStyle.TopLeft(new RaceWheelGauge("Wheels"), 840, 330, 420, 540));
        var stop = new IconButton("Stop", STOP, HubSprites.Stop, stacked: false, fontSize: HubStyle.HEADING, iconWidth: 64).Fill(HubStyle.Bad);
        HubStyle.Raised(controls.Root, HubStyle.OnClick(stop, hub.ButtonClickSFX, race.StopMekan), 1360, 330, 440, 140);
        var finish = new IconButton("Finish", FINISH, HubSprites.Check, stacked: false, fontSize: HubStyle.HEADING, iconWidth: 64).Fill(HubStyle.Good);
        HubStyle.Raised(controls.Root, HubStyle.OnClick(finish, hub.ButtonClickSFX, race.EndRace), 1360, 500, 440, 140);
        KeyLegend(controls.Root);
        scene.Add(new RaceMusic("RaceGameMusic", race.gameMusic, GAME_MUSIC, race), controls);

        var waitText = stage.Add(new UiText("WaitText", string.Empty, 44) { Color = HubStyle.Ink, Align = TextAlign.Center, VerticalAlign = TextVerticalAlign.Middle, Wrap = false });
        waitText.Place(new Vector2(0.5f, 0.44f), new Vector2(620, 110));

        race.showOnRace = [board];
        race.hideOnRace = [start, waitMusic];
        race.thumbstick = stick;
        race.thumbstickUI = stickPanel;
        race.remoteUI = controls;
        race.waitText = waitText;
        race.Instructions = instructions;
        race.raceClock = clock;
        race.wheelGauge = gauge;
        race.mekanPictures = [instructionsMekan, gauge.Mekan];

        // Start as the race waits, so the first showing plays nothing it would stop at once.
        board.SetActive(false);
        stickPanel.SetActive(false);
        controls.SetActive(false);
        return race;
    }

    /// <summary>The instructions card with its shadow, in one element the race shows and hides.</summary>
    private static (UiElement Panel, UiPicture Mekan) HowTo(UiElement stage)
    {
        var panel = stage.Add(new UiElement("Instructions"));
        panel.Stretch();
        var card = HubStyle.Card(panel, "Card", 360, 150, 1200, 600);
        var mekan = card.Add(HubStyle.TopLeft(new UiPicture("Mekan", HubSprites.MekanT) { ReceivesHits = false }, 50, 130, 340, 340));
        HubStyle.TopLeft(HubStyle.Text(card, "Heading", HEADING, HubStyle.HEADING * 1.1f, HubStyle.Ink), 440, 50, 700, 70).VerticalAlign = TextVerticalAlign.Middle;
        var how = HubStyle.TopLeft(HubStyle.Text(card, "HowTo", HOW_TO, HubStyle.LABEL, HubStyle.InkSoft), 440, 140, 710, 430);
        how.LineSpacing = 1.35f;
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

    private static void KeyLegend(UiElement parent)
    {
        var card = HubStyle.Card(parent, "Keys", 1360, 680, 440, 220);
        for (var i = 0; i < Legend.Length; i++)
        {
            var (keys, what) = Legend[i];
            var y = 24 + (i * 44);
            HubStyle.TopLeft(HubStyle.Text(card, "Keys" + i, keys, 25, HubStyle.Accent), 24, y, 230, 40).Wrap = false;
            HubStyle.TopLeft(HubStyle.Text(card, "What" + i, what, 25, HubStyle.Ink), 250, y, 180, 40).Wrap = false;
        }
    }
}
