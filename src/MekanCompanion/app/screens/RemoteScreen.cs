/*
 * Builds the remote page once in the constructor, then keeps it in step with the hub and the input
 * devices frame by frame. A touch on a pad button reaches the hub through UpDownHandling or the
 * handler in BallMove, while keys and gamepad go through a RemoteInput that Update polls. Both
 * kinds of pad button are kept in one dictionary by action name, which lets Update colour the one
 * a key is holding. OnShown reads the hub's connection and the slider again, Update follows later
 * changes, and OnHidden releases what the keys still hold.
 */
using MekanCompanion.Style;
using System.Globalization;
using System.Numerics;
using MekanCompanion.Platform;
using MekanCompanion.Platform.Render;
using MekanCompanion.Platform.Ui;

namespace MekanCompanion.App.Screens;

/// <summary>
/// The remote control page of the main menu: the drive pad with the dome turns, the centring and a
/// random sound in its corners, the ball-head moves while a ball-headed mekan is connected, sounds
/// by group, lights, volume, ping and the toy test, with a legend of
/// the keyboard and gamepad controls. Pad buttons act while held, from a touch, a key or a gamepad.
/// </summary>
public sealed class RemoteScreen : UiScreen
{
    public const string TITLE = "Remote control";
    public const string HINT = "Hold a button to move, let go to stop.";
    public const float START_VOLUME = 200f;

    private const float CellGap = 14f;

    // Three pad buttons of 140 and their gaps; the pad starts this far below the card's top padding.
    private const float PadSide = (3 * 140f) + (2 * CellGap);
    private const float PadTop = 62f;

    /// <summary>
    /// Written by hand, not built from RemoteInput.Bindings, so a changed binding has to be changed
    /// here as well. Esc and B are not bindings at all: Update reads them itself. An empty pad text
    /// leaves that cell blank.
    /// </summary>
    private static readonly (string Keys, string Pad, string What)[] Legend =
    [
        ("Arrow keys", "Left stick or D-pad", "Drive"),
        ("Q  E", "LB  RB", "Turn the dome left, right"),
        ("C", "Y", "Centre the dome"),
        ("Space", "A", "Random sound"),
        ("R  T  F  G", string.Empty, "Ball head: spin left, right, nod, lean back"),
        ("Esc", "B", "Back to the menu"),
    ];

    private readonly OndrelGUI hub;
    private readonly Action back;
    private readonly RemoteInput keys;
    /// <summary>
    /// Filled by Pad and BallMove with the action as the key. Add throws on a key it already has,
    /// so an action can have only one button on this page.
    /// </summary>
    private readonly Dictionary<string, IconButton> padButtons = new(StringComparer.Ordinal);
    private readonly UiElement ballHead;
    private readonly UiElement hint;
    private readonly UiText volumeText;
    /// <summary>
    /// What ShowBallHead last applied. Update compares it with the hub, so the panels are switched
    /// only on a change.
    /// </summary>
    private bool showingBallHead;

    public RemoteScreen(UiRoot ui, OndrelGUI hub, UiElement parent, Action back)
        : base("Remote", ui, parent)
    {
        this.hub = hub;
        this.back = back;
        keys = new RemoteInput((action, press) => RemoteActions.Send(hub, action, press));

        // The page: the way back and the title over two columns of cards.
        var page = Root.Add(HubStyle.TopLeft(new UiStack("Page", UiDirection.Vertical, spacing: 24), 40, 24, 1840, 916));
        var top = page.Add(new UiStack("Top", UiDirection.Horizontal, spacing: 30) { SizeDelta = new(0, 80) });
        top.Add(HubStyle.OnClick(new IconButton("Menu", "Menu", HubSprites.Return, stacked: false, iconWidth: 52), hub.ButtonClickSFX, back)).SizeDelta = new(220, 0);
        var title = HubStyle.Text(top, "Title", TITLE, HubStyle.TITLE * 0.85f, HubStyle.Ink);
        title.VerticalAlign = TextVerticalAlign.Middle;
        title.SizeDelta = new(900, 0);
        // The heights add up exactly: 80 + 24 + 812 fills the page's 916. Each column fills the
        // 812 with its cards and gaps of 20: 558 + 234 on the left, 396 + 204 + 172 on the right.
        // A taller card has to take its height from a neighbour.
        var columns = page.Add(new UiStack("Columns", UiDirection.Horizontal, spacing: 30) { SizeDelta = new(0, 812) });
        var left = columns.Add(new UiStack("Left", UiDirection.Vertical, spacing: 20) { SizeDelta = new(940, 0) });
        var right = columns.Add(new UiStack("Right", UiDirection.Vertical, spacing: 20) { SizeDelta = new(870, 0) });

        // Drive: the pad on the left, the ball-head moves or the hint on the right.
        var drive = Card(left, "Drive", 558);
        var driveGrid = drive.Add(new UiGrid("DriveGrid")
        {
            Columns = [UiTrack.Fixed(PadSide), UiTrack.Fixed(400)],
            Rows = [UiTrack.Fixed(PadTop), UiTrack.Fixed(PadSide)],
            ColumnGap = 36,
        });
        driveGrid.Stretch();
        driveGrid.Put(HubStyle.CardHeading("Drive"), 0, 0, columnSpan: 2);
        var pad = driveGrid.Put(PadGrid("Pad", 3, 3, CellGap), 0, 1);
        Pad(pad, RemoteActions.HEAD_LEFT, "Dome left", HubSprites.HeadLeft, 0, 0);
        Pad(pad, RemoteActions.FORWARD, "Forward", HubSprites.Forward, 1, 0);
        Pad(pad, RemoteActions.HEAD_RIGHT, "Dome right", HubSprites.HeadRight, 2, 0);
        Pad(pad, RemoteActions.LEFT, "Left", HubSprites.Left, 0, 1);
        Pad(pad, RemoteActions.CENTER, "Centre", HubSprites.Center, 1, 1);
        Pad(pad, RemoteActions.RIGHT, "Right", HubSprites.Right, 2, 1);
        Pad(pad, RemoteActions.BACK, "Back", HubSprites.Back, 1, 2);
        Pad(pad, RemoteActions.SFX2, "Sound", HubSprites.Sound, 2, 2);

        // The spacing of 62 - 52 = 10 under a heading of 52 brings the moves level with the pad,
        // which starts 62 down.
        ballHead = driveGrid.Put(new UiStack("BallHead", UiDirection.Vertical, spacing: PadTop - 52), 1, 0, rowSpan: 2);
        var ballHeading = HubStyle.Text(ballHead, "Heading", "Ball head", HubStyle.LABEL, HubStyle.InkSoft);
        ballHeading.VerticalAlign = TextVerticalAlign.Middle;
        ballHeading.SizeDelta = new(0, 52);
        var moves = ballHead.Add(PadGrid("Moves", 2, 2, CellGap));
        moves.SizeDelta = new(0, PadSide);
        BallMove(moves, RemoteActions.SPIN_LEFT, "Spin left", HubSprites.HeadSpin, 0, 0);
        BallMove(moves, RemoteActions.SPIN_RIGHT, "Spin right", HubSprites.HeadSpin, 1, 0);
        BallMove(moves, RemoteActions.HEAD_BOB, "Nod", HubSprites.HeadBob, 0, 1);
        BallMove(moves, RemoteActions.HEAD_BACK, "Lean back", HubSprites.HeadBack, 1, 1);
        hint = driveGrid.Put(new UiElement("Hint"), 1, 1);
        hint.Add(new UiPicture("Mekan", HubSprites.MekanT) { ReceivesHits = false }).Place(new Vector2(0.5f, 0), new Vector2(240), new Vector2(0, 150));
        var hintText = hint.Add(new UiText("Text", HINT, HubStyle.SMALL) { Color = HubStyle.InkSoft, Align = TextAlign.Center });
        hintText.Place(new Vector2(0.5f, 0), new Vector2(380, 80), new Vector2(0, 330));

        // The keys and buttons, one control a row.
        var legend = Card(left, "Legend", 234);
        legend.Padding = new UiPadding(HubStyle.CARD_PADDING, 14, HubStyle.CARD_PADDING, 0);
        // The heading takes the row of 42 and entry i goes to row i + 1, which MoreRows makes 29
        // high. Six entries need 42 + 6 * 29 = 216 of the card's 234, so a seventh would not fit.
        var legendGrid = legend.Add(new UiGrid("LegendGrid")
        {
            Columns = [UiTrack.Fixed(172), UiTrack.Fixed(256), UiTrack.Fixed(470)],
            Rows = [UiTrack.Fixed(42)],
            MoreRows = UiTrack.Fixed(29),
        });
        legendGrid.Stretch();
        legendGrid.Put(HubStyle.Text("Heading", "Keyboard and gamepad", HubStyle.SMALL, HubStyle.InkSoft), 0, 0, columnSpan: 3);
        for (var i = 0; i < Legend.Length; i++)
        {
            var (k, p, what) = Legend[i];
            legendGrid.Put(HubStyle.Text("Keys" + i, k, 24, HubStyle.Accent), 0, i + 1).Wrap = false;
            legendGrid.Put(HubStyle.Text("Pad" + i, p, 24, HubStyle.Accent), 1, i + 1).Wrap = false;
            legendGrid.Put(HubStyle.Text("What" + i, what, 24, HubStyle.Ink), 2, i + 1).Wrap = false;
        }

        var sounds = Card(right, "Sounds", 396).Add(new UiStack("Body", UiDirection.Vertical, spacing: 10));
        sounds.Stretch();
        sounds.Add(HubStyle.CardHeading("Sounds"));
        // The height of 288 holds four rows, 4 * 66 + 3 * 8, which in three columns is twelve
        // groups; a larger GroupCount needs more height.
        var soundGrid = sounds.Add(new UiGrid("SoundGrid") { Columns = UiTrack.Repeat(3, UiTrack.Fixed(262)), MoreRows = UiTrack.Fixed(66), ColumnGap = 14, RowGap = 8 });
        soundGrid.SizeDelta = new(0, 288);
        for (var g = 0; g < HubSprites.GroupCount; g++)
        {
            // A copy made in each turn of the loop. The click handler runs later, and a lambda
            // over g itself would see its final value, GroupCount, on every button.
            var group = (byte)g;
            var b = new IconButton("Sound" + HubSprites.GroupTitle(g), HubSprites.GroupTitle(g), HubSprites.Group(g), stacked: false, fontSize: HubStyle.SMALL, iconWidth: 48);
            soundGrid.Add(HubStyle.OnClick(b, hub.ButtonClickSFX, () => hub.OnAudio(group)));
        }

        var lights = Card(right, "Lights", 204).Add(new UiStack("Body", UiDirection.Vertical, spacing: 6));
        lights.Stretch();
        lights.Add(HubStyle.CardHeading("Lights"));
        var lightRow = lights.Add(new UiStack("LightRow", UiDirection.Horizontal, spacing: 13) { SizeDelta = new(0, 106) });
        // The single lights send 1, 2 and 4 to LEDTest; the two buttons for all lights send 7, the
        // sum of the three, to OnLfx and OffLfx.
        LightButton(lightRow, "LightLeft", "Left", HubSprites.Light, () => hub.LEDTest(1));
        LightButton(lightRow, "LightCentre", "Centre", HubSprites.Light, () => hub.LEDTest(2));
        LightButton(lightRow, "LightRight", "Right", HubSprites.Light, () => hub.LEDTest(4));
        LightButton(lightRow, "LightsOn", "All on", HubSprites.Light, () => hub.OnLfx(7));
        LightButton(lightRow, "LightsOff", "All off", HubSprites.LightOff, () => hub.OffLfx(7));

        // The toys: the volume over the ping and the toy test.
        var toysCard = Card(right, "Toys", 172);
        toysCard.Padding = new UiPadding(HubStyle.CARD_PADDING, 8, HubStyle.CARD_PADDING, 0);
        var toys = toysCard.Add(new UiStack("Body", UiDirection.Vertical, spacing: 10));
        toys.Stretch();
        var volumeRow = toys.Add(new UiStack("VolumeRow", UiDirection.Horizontal) { SizeDelta = new(0, 72), CrossAlign = UiAlign.Center });
        volumeRow.Add(new UiPicture("VolumeIcon", HubSprites.Volume) { ReceivesHits = false, SizeDelta = new(56, 56) });
        volumeRow.AddSpace(16);
        Volume = volumeRow.Add(new UiSlider("Volume")
        {
            MinValue = 0, MaxValue = 255, WholeNumbers = true, HandleSize = 50, TrackThickness = 16,
            Color = HubStyle.CardOutline, FillColor = HubStyle.Accent, HandleColor = HubStyle.AccentDark,
            SizeDelta = new(620, 72),
        });
        // Set quietly and before the handler below is attached, so building the page sends no
        // volume to the hub. The text needs its own ShowVolume call for the same reason.
        Volume.SetValueWithoutNotify(START_VOLUME);
        volumeRow.AddSpace(10);
        volumeText = HubStyle.Text(volumeRow, "VolumeText", string.Empty, HubStyle.LABEL, HubStyle.Ink, TextAlign.Right);
        volumeText.SizeDelta = new(112, 56);
        volumeText.VerticalAlign = TextVerticalAlign.Middle;
        ShowVolume(START_VOLUME);
        Volume.ValueChanged += v =>
        {
            hub.SetMekanVolume(v);
            ShowVolume(v);
        };
        var toyRow = toys.Add(new UiStack("ToyRow", UiDirection.Horizontal, spacing: 14) { SizeDelta = new(0, 68) });
        ToyButton(toyRow, "Ping", "Ping", HubSprites.Ping, hub.OnPing);
        ToyButton(toyRow, "Test", "Test toys", HubSprites.Check, hub.OnTestButton);
        ShowBallHead(false);
    }

    /// <summary>
    /// Whole numbers from 0 to 255. Setting it with SetValueWithoutNotify reaches neither the hub
    /// nor the percentage beside it, which catches up the next time the page is shown.
    /// </summary>
    public UiSlider Volume { get; }

    /// <summary>The pad button that presses <paramref name="action"/>, or null.</summary>
    public IconButton? PadButton(string action) => padButtons.GetValueOrDefault(action);

    /// <summary>True while the ball-head moves are on screen (a ball-headed mekan is connected).</summary>
    public bool ShowingBallHead => showingBallHead;

    protected override void OnShown()
    {
        ShowBallHead(hub.ConnectedToKX9);

        // The settings screen moves this slider too, quietly.
        ShowVolume(Volume.Value);
    }

    /// <summary>
    /// Sends the release for each action a key or gamepad control holds, so that a drive started
    /// here does not go on after the page has gone.
    /// </summary>
    protected override void OnHidden() => keys.ReleaseAll();

    protected override void Update()
    {
        // Read once, so that the panels and Poll go by the same answer within a frame. When it
        // turns false, the moves disappear and Poll releases a ball-head move that a key still
        // holds.
        var kx = hub.ConnectedToKX9;
        if (kx != showingBallHead)
        {
            ShowBallHead(kx);
        }

        var input = Engine.Input;
        var keysFree = !Ui.KeysUsedThisFrame;
        keys.Poll(input, !keysFree, kx);
        // Runs after Poll so the colours show this frame's state. Each button is written every
        // frame, which is also how a released one gets its plain colour back.
        foreach (var (action, button) in padButtons)
        {
            button.Color = keys.IsHeld(action) ? HubStyle.Held : HubStyle.CardFill;
        }

        // The back key is ignored in a frame where the interface used the keys; the gamepad button
        // is not held back by that. Going back comes last: if it hides the page, the release in
        // OnHidden then covers what Poll pressed in this same frame.
        if ((keysFree && input.BackKeyDown) || input.IsButtonDown(GamepadButton.FaceRight))
        {
            back();
        }
    }

    private void ShowBallHead(bool kx)
    {
        showingBallHead = kx;
        ballHead.SetActive(kx);
        hint.SetActive(!kx);
    }

    /// <summary>A card of the given height at the end of a column.</summary>
    private static UiCard Card(UiStack column, string name, float height)
    {
        var card = column.Add(HubStyle.Card(name));
        card.SizeDelta = new(0, height);
        return card;
    }

    /// <summary>
    /// Equal fractions share what the gaps leave. For the pad that is 448 - 2 * 14 = 420 over three
    /// rows, 140 each; the two rows of moves get (448 - 14) / 2 = 217 each.
    /// </summary>
    private static UiGrid PadGrid(string name, int columns, int rows, float gap) => new(name)
    {
        Columns = UiTrack.Repeat(columns, UiTrack.Fraction()),
        Rows = UiTrack.Repeat(rows, UiTrack.Fraction()),
        ColumnGap = gap,
        RowGap = gap,
    };

    private void Pad(UiGrid pad, string action, string label, string icon, int column, int row)
    {
        // The button's name must be the action, because UpDownHandling passes Button.Name to the
        // hub.
        var b = new IconButton(action, label, icon, fontSize: 25);
        // Needs no field: the handler it attaches to the button's PressChanged keeps it alive as
        // long as the button.
        _ = new UpDownHandling(b, hub);
        padButtons.Add(action, pad.Put(b, column, row));
    }

    /// <summary>
    /// Unlike Pad, this sends the captured action itself through RemoteActions.Send, so the
    /// button's name plays no part in what is sent. The click sounds on the press only.
    /// </summary>
    private void BallMove(UiGrid moves, string action, string label, string icon, int column, int row)
    {
        var b = new IconButton(action, label, icon, fontSize: 25);
        b.PressChanged += press =>
        {
            if (press)
            {
                hub.ButtonClickSFX();
            }

            RemoteActions.Send(hub, action, press);
        };
        padButtons.Add(action, moves.Put(b, column, row));
    }

    private void LightButton(UiStack row, string name, string label, string icon, Action action)
    {
        var b = new IconButton(name, label, icon, fontSize: 25) { SizeDelta = new(152, 0) };
        row.Add(HubStyle.OnClick(b, hub.ButtonClickSFX, action));
    }

    private void ToyButton(UiStack row, string name, string label, string icon, Action action)
    {
        var b = new IconButton(name, label, icon, stacked: false, fontSize: HubStyle.LABEL, iconWidth: 52) { SizeDelta = new(262, 0) };
        row.Add(HubStyle.OnClick(b, hub.ButtonClickSFX, action));
    }

    /// <summary>
    /// Rounds to a whole percentage: 0 gives 0%, 200 gives 78.4 and so 78%, 255 gives 100%.
    /// </summary>
    private void ShowVolume(float v) => volumeText.Text = ((int)MathF.Round(v / 255f * 100f)).ToString(CultureInfo.InvariantCulture) + "%";
}
