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

    private const float Cell = 140f;
    private const float CellGap = 14f;
    private const float PadTop = 84f;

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
    private readonly Dictionary<string, IconButton> padButtons = new(StringComparer.Ordinal);
    private readonly UiElement ballHead;
    private readonly UiElement hint;
    private readonly UiText volumeText;
    private bool showingBallHead;

    public RemoteScreen(UiRoot ui, OndrelGUI hub, UiElement parent, Action back)
        : base("Remote", ui, parent)
    {
        this.hub = hub;
        this.back = back;
        keys = new RemoteInput((action, press) => RemoteActions.Send(hub, action, press));

        Root.Add(HubStyle.TopLeft(
            HubStyle.OnClick(new IconButton("Menu", "Menu", HubSprites.Return, stacked: false, iconWidth: 52), hub.ButtonClickSFX, back), 40, 24, 220, 80));
        HubStyle.TopLeft(HubStyle.Text(Root, "Title", TITLE, HubStyle.TITLE * 0.85f, HubStyle.Ink), 290, 24, 900, 80).VerticalAlign = TextVerticalAlign.Middle;

        var drive = HubStyle.Card(Root, "Drive", 40, 128, 940, 558);
        HubStyle.Heading(drive, "Drive");
        Pad(drive, RemoteActions.HEAD_LEFT, "Dome left", HubSprites.HeadLeft, 0, 0);
        Pad(drive, RemoteActions.FORWARD, "Forward", HubSprites.Forward, 1, 0);
        Pad(drive, RemoteActions.HEAD_RIGHT, "Dome right", HubSprites.HeadRight, 2, 0);
        Pad(drive, RemoteActions.LEFT, "Left", HubSprites.Left, 0, 1);
        Pad(drive, RemoteActions.CENTER, "Centre", HubSprites.Center, 1, 1);
        Pad(drive, RemoteActions.RIGHT, "Right", HubSprites.Right, 2, 1);
        Pad(drive, RemoteActions.BACK, "Back", HubSprites.Back, 1, 2);
        Pad(drive, RemoteActions.SFX2, "Sound", HubSprites.Sound, 2, 2);

        const float side = 28 + (3 * Cell) + (2 * CellGap) + 36;
        ballHead = drive.Add(HubStyle.TopLeft(new UiElement("BallHead"), side, 22, 912 - side, PadTop - 22 + (3 * Cell) + (2 * CellGap)));
        HubStyle.TopLeft(HubStyle.Text(ballHead, "Heading", "Ball head", HubStyle.LABEL, HubStyle.InkSoft), 0, 0, 400, 52).VerticalAlign = TextVerticalAlign.Middle;
        BallMove(RemoteActions.SPIN_LEFT, "Spin left", HubSprites.HeadSpin, 0, 0);
        BallMove(RemoteActions.SPIN_RIGHT, "Spin right", HubSprites.HeadSpin, 1, 0);
        BallMove(RemoteActions.HEAD_BOB, "Nod", HubSprites.HeadBob, 0, 1);
        BallMove(RemoteActions.HEAD_BACK, "Lean back", HubSprites.HeadBack, 1, 1);
        hint = drive.Add(HubStyle.TopLeft(new UiElement("Hint"), side, PadTop, 912 - side, (3 * Cell) + (2 * CellGap)));
        hint.Add(new UiPicture("Mekan", HubSprites.MekanT) { ReceivesHits = false }).Place(new Vector2(0.5f, 0), new Vector2(240), new Vector2(0, 150));
        var hintText = hint.Add(new UiText("Text", HINT, HubStyle.SMALL) { Color = HubStyle.InkSoft, Align = TextAlign.Center });
        hintText.Place(new Vector2(0.5f, 0), new Vector2(380, 80), new Vector2(0, 330));

        var legend = HubStyle.Card(Root, "Legend", 40, 706, 940, 234);
        HubStyle.TopLeft(HubStyle.Text(legend, "Heading", "Keyboard and gamepad", HubStyle.SMALL, HubStyle.InkSoft), 28, 14, 600, 36);
        for (var i = 0; i < Legend.Length; i++)
        {
            var (k, p, what) = Legend[i];
            var y = 56 + (i * 29);
            HubStyle.TopLeft(HubStyle.Text(legend, "Keys" + i, k, 24, HubStyle.Accent), 28, y, 170, 30).Wrap = false;
            HubStyle.TopLeft(HubStyle.Text(legend, "Pad" + i, p, 24, HubStyle.Accent), 200, y, 250, 30).Wrap = false;
            HubStyle.TopLeft(HubStyle.Text(legend, "What" + i, what, 24, HubStyle.Ink), 456, y, 470, 30).Wrap = false;
        }

        var sounds = HubStyle.Card(Root, "Sounds", 1010, 128, 870, 396);
        HubStyle.Heading(sounds, "Sounds");
        for (var g = 0; g < HubSprites.GroupCount; g++)
        {
            var group = (byte)g;
            var b = new IconButton("Sound" + HubSprites.GroupTitle(g), HubSprites.GroupTitle(g), HubSprites.Group(g), stacked: false, fontSize: HubStyle.SMALL, iconWidth: 48);
            sounds.Add(HubStyle.TopLeft(HubStyle.OnClick(b, hub.ButtonClickSFX, () => hub.OnAudio(group)), 28 + (g % 3 * 276), 84 + (g / 3 * 74), 262, 66));
        }

        var lights = HubStyle.Card(Root, "Lights", 1010, 544, 870, 204);
        HubStyle.Heading(lights, "Lights");
        LightButton(lights, "LightLeft", "Left", HubSprites.Light, 0, () => hub.LEDTest(1));
        LightButton(lights, "LightCentre", "Centre", HubSprites.Light, 1, () => hub.LEDTest(2));
        LightButton(lights, "LightRight", "Right", HubSprites.Light, 2, () => hub.LEDTest(4));
        LightButton(lights, "LightsOn", "All on", HubSprites.Light, 3, () => hub.OnLfx(7));
        LightButton(lights, "LightsOff", "All off", HubSprites.LightOff, 4, () => hub.OffLfx(7));

        var toys = HubStyle.Card(Root, "Toys", 1010, 768, 870, 172);
        toys.Add(HubStyle.TopLeft(new UiPicture("VolumeIcon", HubSprites.Volume) { ReceivesHits = false }, 28, 16, 56, 56));
        Volume = toys.Add(HubStyle.TopLeft(
            new UiSlider("Volume")
            {
                MinValue = 0, MaxValue = 255, WholeNumbers = true, HandleSize = 50, TrackThickness = 16,
                Color = HubStyle.CardOutline, FillColor = HubStyle.Accent, HandleColor = HubStyle.AccentDark,
            },
            100, 8, 620, 72));
        Volume.SetValueWithoutNotify(START_VOLUME);
        volumeText = HubStyle.TopLeft(HubStyle.Text(toys, "VolumeText", string.Empty, HubStyle.LABEL, HubStyle.Ink, TextAlign.Right), 730, 16, 112, 56);
        volumeText.VerticalAlign = TextVerticalAlign.Middle;
        ShowVolume(START_VOLUME);
        Volume.ValueChanged += v =>
        {
            hub.SetMekanVolume(v);
            ShowVolume(v);
        };
        ToyButton(toys, "Ping", "Ping", HubSprites.Ping, 0, hub.OnPing);
        ToyButton(toys, "Test", "Test toys", HubSprites.Check, 1, hub.OnTestButton);
        ShowBallHead(false);
    }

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

    protected override void OnHidden() => keys.ReleaseAll();

    protected override void Update()
    {
        var kx = hub.ConnectedToKX9;
        if (kx != showingBallHead)
        {
            ShowBallHead(kx);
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

    private void ShowBallHead(bool kx)
    {
        showingBallHead = kx;
        ballHead.SetActive(kx);
        hint.SetActive(!kx);
    }

    private void Pad(UiElement card, string action, string label, string icon, int column, int row)
    {
        var b = new IconButton(action, label, icon, fontSize: 25);
        _ = new UpDownHandling(b, hub);
        padButtons.Add(action, card.Add(HubStyle.TopLeft(b, 28 + (column * (Cell + CellGap)), PadTop + (row * (Cell + CellGap)), Cell, Cell)));
    }

    private void BallMove(string action, string label, string icon, int column, int row)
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
        var w = (ballHead.SizeDelta.X - CellGap) / 2;
        var h = (ballHead.SizeDelta.Y - 62 - CellGap) / 2;
        padButtons.Add(action, ballHead.Add(HubStyle.TopLeft(b, column * (w + CellGap), 62 + (row * (h + CellGap)), w, h)));
    }

    private void LightButton(UiElement card, string name, string label, string icon, int index, Action action)
    {
        var b = new IconButton(name, label, icon, fontSize: 25);
        card.Add(HubStyle.TopLeft(HubStyle.OnClick(b, hub.ButtonClickSFX, action), 28 + (index * 165), 80, 152, 106));
    }

    private IconButton ToyButton(UiElement card, string name, string label, string icon, int index, Action action)
    {
        var b = new IconButton(name, label, icon, stacked: false, fontSize: HubStyle.LABEL, iconWidth: 52);
        return card.Add(HubStyle.TopLeft(HubStyle.OnClick(b, hub.ButtonClickSFX, action), 28 + (index * 276), 90, 262, 68));
    }

    private void ShowVolume(float v) => volumeText.Text = ((int)MathF.Round(v / 255f * 100f)).ToString(CultureInfo.InvariantCulture) + "%";
}
