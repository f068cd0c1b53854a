using System.Globalization;
using MekanCompanion.Platform;
using MekanCompanion.Platform.Render;
using MekanCompanion.Platform.Ui;

namespace MekanCompanion.App.Screens;

/// <summary>
/// The remote control page of the main menu: the drive pad and the dome (or, for a ball-headed
/// mekan, the ball-head moves), sounds by group, lights, volume, ping, the toy test and the way to
/// the quib play tool, with a legend of the keyboard and gamepad controls. Pad buttons act while
/// held, from a touch, a key or a gamepad alike.
/// </summary>
public sealed class RemoteScreen : UiScreen
{
    public const string TITLE = "Remote control";
    public const float START_VOLUME = 200f;

    private const float Cell = 150f;
    private const float CellGap = 16f;

    private static readonly (string Keys, string Pad, string What)[] Legend =
    [
        ("Arrow keys", "Left stick / D-pad", "Drive"),
        ("Q  E", "LB  RB", "Dome left, right"),
        ("C", "Y", "Centre the dome"),
        ("Space", "A", "Random sound"),
        ("R  F", "X", "Nod, lean back (ball head)"),
        ("Esc", "B", "Back to the menu"),
    ];

    private readonly OndrelGUI hub;
    private readonly Action back;
    private readonly RemoteInput keys;
    private readonly Dictionary<string, IconButton> padButtons = new(StringComparer.Ordinal);
    private readonly UiElement dome;
    private readonly UiElement ballHead;
    private readonly UiText domeHeading;
    private readonly UiText volumeText;
    private bool showingBallHead;

    public RemoteScreen(UiRoot ui, OndrelGUI hub, UiElement parent, Action back, Action openQuibPlay)
        : base("Remote", ui, parent)
    {
        this.hub = hub;
        this.back = back;
        keys = new RemoteInput((action, press) => RemoteActions.Send(hub, action, press));

        Root.Add(HubStyle.TopLeft(
            HubStyle.OnClick(new IconButton("Menu", "Menu", HubSprites.Return, stacked: false, iconWidth: 52), hub, back), 40, 24, 220, 80));
        HubStyle.TopLeft(HubStyle.Text(Root, "Title", TITLE, HubStyle.TITLE * 0.85f, HubStyle.Ink), 290, 24, 900, 80).VerticalAlign = TextVerticalAlign.Middle;

        var drive = HubStyle.Card(Root, "Drive", 40, 128, 940, 612);
        HubStyle.Heading(drive, "Drive");
        Pad(drive, RemoteActions.FORWARD, "Forward", HubSprites.Forward, 1, 0);
        Pad(drive, RemoteActions.LEFT, "Left", HubSprites.Left, 0, 1);
        Pad(drive, RemoteActions.CENTER, "Centre", HubSprites.Center, 1, 1);
        Pad(drive, RemoteActions.RIGHT, "Right", HubSprites.Right, 2, 1);
        Pad(drive, RemoteActions.BACK, "Back", HubSprites.Back, 1, 2);

        domeHeading = HubStyle.TopLeft(HubStyle.Text(drive, "DomeHeading", "Dome", HubStyle.LABEL, HubStyle.InkSoft), 566, 22, 340, 52);
        domeHeading.VerticalAlign = TextVerticalAlign.Middle;
        dome = drive.Add(HubStyle.TopLeft(new UiElement("Dome"), 566, 90, 346, 300));
        PadAt(dome, RemoteActions.HEAD_LEFT, "Dome left", HubSprites.HeadLeft, 0, 0, 346, 140, stacked: false);
        PadAt(dome, RemoteActions.HEAD_RIGHT, "Dome right", HubSprites.HeadRight, 0, 156, 346, 140, stacked: false);
        ballHead = drive.Add(HubStyle.TopLeft(new UiElement("BallHead"), 566, 90, 346, 300));
        BallMove(RemoteActions.SPIN_LEFT, "Spin left", HubSprites.HeadSpin, 0, 0);
        BallMove(RemoteActions.SPIN_RIGHT, "Spin right", HubSprites.HeadSpin, 181, 0);
        BallMove(RemoteActions.HEAD_BOB, "Nod", HubSprites.HeadBob, 0, 156);
        BallMove(RemoteActions.HEAD_BACK, "Lean back", HubSprites.HeadBack, 181, 156);
        ballHead.SetActive(false);
        PadAt(drive, RemoteActions.SFX2, "Random sound", HubSprites.Sound, 566, 90 + 312, 346, 140, stacked: false);

        var legend = HubStyle.Card(Root, "Legend", 40, 760, 940, 180);
        HubStyle.TopLeft(HubStyle.Text(legend, "Heading", "Keyboard and gamepad", HubStyle.SMALL, HubStyle.InkSoft), 28, 14, 600, 36);
        for (var i = 0; i < Legend.Length; i++)
        {
            var (k, p, what) = Legend[i];
            var x = 28 + (i / 3 * 456);
            var y = 56 + (i % 3 * 38);
            HubStyle.TopLeft(HubStyle.Text(legend, "Keys" + i, k + "  /  " + p, 24, HubStyle.Accent), x, y, 250, 34);
            HubStyle.TopLeft(HubStyle.Text(legend, "What" + i, what, 24, HubStyle.Ink), x + 250, y, 200, 34);
        }

        var sounds = HubStyle.Card(Root, "Sounds", 1010, 128, 870, 426);
        HubStyle.Heading(sounds, "Sounds");
        for (var g = 0; g < HubSprites.GroupCount; g++)
        {
            var group = (byte)g;
            var b = new IconButton("Sound" + HubSprites.GroupTitle(g), HubSprites.GroupTitle(g), HubSprites.Group(g), stacked: false, fontSize: HubStyle.SMALL, iconWidth: 52);
            sounds.Add(HubStyle.TopLeft(HubStyle.OnClick(b, hub, () => hub.OnAudio(group)), 28 + (g % 3 * 276), 90 + (g / 3 * 82), 262, 72));
        }

        var lights = HubStyle.Card(Root, "Lights", 1010, 574, 870, 166);
        HubStyle.Heading(lights, "Lights");
        LightButton(lights, "LightLeft", "Left", 0, () => hub.LEDTest(1));
        LightButton(lights, "LightCentre", "Centre", 1, () => hub.LEDTest(2));
        LightButton(lights, "LightRight", "Right", 2, () => hub.LEDTest(4));
        LightButton(lights, "LightsOn", "All on", 3, () => hub.OnLfx(7));
        LightButton(lights, "LightsOff", "All off", 4, () => hub.OffLfx(7)).SetPicture(HubSprites.LightOff);

        var toys = HubStyle.Card(Root, "Toys", 1010, 760, 870, 180);
        toys.Add(HubStyle.TopLeft(new UiPicture("VolumeIcon", HubSprites.Volume) { ReceivesHits = false }, 28, 18, 56, 56));
        Volume = toys.Add(HubStyle.TopLeft(new UiSlider("Volume") { MinValue = 0, MaxValue = 255, WholeNumbers = true, HandleSize = 52, TrackThickness = 16, FillColor = HubStyle.Accent }, 100, 10, 620, 72));
        Volume.SetValueWithoutNotify(START_VOLUME);
        volumeText = HubStyle.TopLeft(HubStyle.Text(toys, "VolumeText", string.Empty, HubStyle.LABEL, HubStyle.Ink, TextAlign.Right), 730, 18, 112, 56);
        volumeText.VerticalAlign = TextVerticalAlign.Middle;
        ShowVolume(START_VOLUME);
        Volume.ValueChanged += v =>
        {
            hub.SetMekanVolume(v);
            ShowVolume(v);
        };
        ToyButton(toys, "Ping", "Ping", HubSprites.Ping, 0, hub.OnPing);
        ToyButton(toys, "Test", "Test toys", HubSprites.Check, 1, hub.OnTestButton);
        ToyButton(toys, "QuibPlay", "Quib play", HubSprites.QuibPlay, 2, openQuibPlay).Fill(HubStyle.Accent);
    }

    public UiSlider Volume { get; }

    /// <summary>The pad button that presses <paramref name="action"/>, or null.</summary>
    public IconButton? PadButton(string action) => padButtons.GetValueOrDefault(action);

    /// <summary>True while the ball-head moves stand in for the dome buttons.</summary>
    public bool ShowingBallHead => showingBallHead;

    protected override void OnShown() => ShowSeries(hub.ConnectedToKX9);

    protected override void OnHidden() => keys.ReleaseAll();

    protected override void Update()
    {
        var kx = hub.ConnectedToKX9;
        if (kx != showingBallHead)
        {
            ShowSeries(kx);
        }

        var input = Engine.Input;
        var keysFree = !Ui.KeysUsedThisFrame;
        keys.Poll(input, !keysFree, kx);
        foreach (var (action, button) in padButtons)
        {
            button.Color = keys.IsHeld(action) ? HubStyle.Held : HubStyle.CardFill;
        }

        if ((keysFree && input.BackKeyDown) || input.IsButtonDown(GamepadButton.FaceRight))
        {
            back();
        }
    }

    private void ShowSeries(bool kx)
    {
        // What a held key pressed belongs to the series it was pressed for: let go of it first.
        if (kx != showingBallHead)
        {
            keys.ReleaseAll();
        }

        showingBallHead = kx;
        dome.SetActive(!kx);
        ballHead.SetActive(kx);
        domeHeading.Text = kx ? "Ball head" : "Dome";
    }

    private void Pad(UiElement card, string action, string label, string icon, int column, int row) =>
        PadAt(card, action, label, icon, 28 + (column * (Cell + CellGap)), 90 + (row * (Cell + CellGap)), Cell, Cell, stacked: true);

    private void PadAt(UiElement parent, string action, string label, string icon, float x, float y, float w, float h, bool stacked)
    {
        var b = new IconButton(action, label, icon, stacked, fontSize: stacked ? 26 : HubStyle.LABEL, iconWidth: 96);
        _ = new UpDownHandling(b, hub);
        padButtons.Add(action, parent.Add(HubStyle.TopLeft(b, x, y, w, h)));
    }

    private void BallMove(string action, string label, string icon, float x, float y)
    {
        var b = new IconButton(action, label, icon, fontSize: 26);
        b.PressChanged += press =>
        {
            if (press)
            {
                hub.ButtonClickSFX();
            }

            RemoteActions.Send(hub, action, press);
        };
        padButtons.Add(action, ballHead.Add(HubStyle.TopLeft(b, x, y, 165, 140)));
    }

    private IconButton LightButton(UiElement card, string name, string label, int index, Action action)
    {
        var b = new IconButton(name, label, HubSprites.Light, stacked: false, fontSize: HubStyle.SMALL, iconWidth: 40);
        return card.Add(HubStyle.TopLeft(HubStyle.OnClick(b, hub, action), 28 + (index * 165), 78, 152, 70));
    }

    private IconButton ToyButton(UiElement card, string name, string label, string icon, int index, Action action)
    {
        var b = new IconButton(name, label, icon, stacked: false, fontSize: HubStyle.LABEL, iconWidth: 52);
        return card.Add(HubStyle.TopLeft(HubStyle.OnClick(b, hub, action), 28 + (index * 276), 96, 262, 72));
    }

    private void ShowVolume(float v) => volumeText.Text = ((int)MathF.Round(v / 255f * 100f)).ToString(CultureInfo.InvariantCulture) + "%";
}
