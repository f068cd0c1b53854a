using MekanCompanion.Platform.Classic;
using MekanCompanion.Platform.Render;
using MekanCompanion.Platform.Ui;
using MekanCompanion.Style;
using MekanCompanion.Toy;

namespace MekanCompanion.App.Screens;

/// <summary>
/// The classic link test page, reached from settings: the device's name, Connect, Disconnect and
/// Send, the status of the link in large type, and the few texts the status showed before, so a
/// message the next one replaced at once (a link lost, then "Connected: False") can still be read.
/// Its <see cref="BTControl"/> is a child, so it works only while the page shows; the page starts
/// hidden and hides with the settings screen.
/// </summary>
public sealed class ClassicLinkScreen : UiScreen
{
    public const string TITLE = "Classic link";
    public const string INTRO = "Talk to a classic Bluetooth serial device: connect to it by name, send it the test text "
        + "\"" + BTControl.TEST_TEXT + "\", and read what it says back.";
    public const string SEND = "Send \"" + BTControl.TEST_TEXT + "\"";
    public const string PLACEHOLDER = "The device's name";
    public const string STATUS = "Status";
    public const string NOT_YET = "Not connected yet.";

    /// <summary>The status's type size, and the smaller one for a status longer than <see cref="LONG_STATUS"/> characters.</summary>
    public const float STATUS_SIZE = 72f;
    public const float LONG_STATUS_SIZE = HubStyle.HEADING;

    /// <summary>About the most characters two lines of the large type hold.</summary>
    public const int LONG_STATUS = 80;

    /// <summary>How many earlier status texts the page keeps in sight.</summary>
    public const int EARLIER_LINES = 4;

    private readonly Queue<string> earlier = new();
    private readonly UiText earlierText;
    private readonly UiText statusLabel;
    private string shown = string.Empty;

    public ClassicLinkScreen(UiRoot ui, OndrelGUI hub, UiElement parent, string deviceName, string hint)
        : base("ClassicLink", ui, parent)
    {
        ArgumentNullException.ThrowIfNull(hub);
        HubStyle.Backdrop(Root);
        Control = new BTControl { deviceName = deviceName };
        Control.StatusShown += Remember;

        var frame = Root.Add(new UiElement("Frame"));
        frame.Place(new System.Numerics.Vector2(0.5f), new System.Numerics.Vector2(1920, 1080));
        var title = HubStyle.TopLeft(HubStyle.Text(frame, "Title", TITLE, HubStyle.TITLE, HubStyle.Ink, TextAlign.Center), 460, 34, 1000, 80);
        title.VerticalAlign = TextVerticalAlign.Middle;
        var back = new IconButton("Back", "Settings", HubSprites.Return, stacked: false, iconWidth: 52);
        HubStyle.Raised(frame, HubStyle.OnClick(back, hub.ButtonClickSFX, () => SetActive(false)), 1640, 28, 248, 84);

        var card = HubStyle.Card(frame, "Card", 120, 150, 1680, 900);
        var rows = card.Add(new UiStack("Rows", UiDirection.Vertical, HubStyle.GAP) { Padding = new UiPadding(56, 44) });
        rows.Stretch();
        Line(rows, "Intro", INTRO, HubStyle.LABEL, HubStyle.InkSoft, 56);

        var device = rows.Add(new UiStack("Device", UiDirection.Horizontal, HubStyle.GAP) { CrossAlign = UiAlign.Center, SizeDelta = new(0, 96) });
        var label = HubStyle.Text(device, "Label", "Device", HubStyle.LABEL, HubStyle.Ink);
        label.SizeDelta = new(150, 48);
        Field = device.Add(new UiTextInput("Name", HubStyle.LABEL)
        {
            Text = deviceName, Placeholder = PLACEHOLDER, CharacterLimit = 200, SizeDelta = new(1350, 88), Color = HubStyle.Sky,
        });
        Field.TextChanged += name => Control.deviceName = name;
        Field.Submitted += _ => Control.OnConnect();

        var buttons = rows.Add(new UiStack("Buttons", UiDirection.Horizontal, 30) { SizeDelta = new(0, 96) });
        Connect = Button(buttons, hub, "Connect", "Connect", HubSprites.Link, Control.OnConnect, accent: true);
        Disconnect = Button(buttons, hub, "Disconnect", "Disconnect", HubSprites.Unlink, Control.OnDisconnect, accent: false);
        Send = Button(buttons, hub, "Send", SEND, HubSprites.Play, Control.OnWrite, accent: false);

        statusLabel = Line(rows, "StatusLabel", STATUS, HubStyle.SMALL, HubStyle.Muted, 40);
        Status = Line(rows, "Status", NOT_YET, STATUS_SIZE, HubStyle.Ink, 170);
        Control.messageText = Status;
        Line(rows, "EarlierLabel", "Before that", HubStyle.SMALL, HubStyle.Muted, 40);
        earlierText = Line(rows, "Earlier", string.Empty, HubStyle.SMALL, HubStyle.InkSoft, 140);
        Hint = Line(rows, "Hint", hint, HubStyle.SMALL, HubStyle.Muted, 40);
        SetActive(false);
    }

    public BTControl Control { get; }

    /// <summary>
    /// Adds the page over the settings screen, its control under it, and its button to the
    /// settings' tools row. Does nothing when the hub's settings screen is not the real one.
    /// </summary>
    public static ClassicLinkScreen? AddTo(Platform.Scene scene, UiRoot ui, OndrelGUI hub, string deviceName, string hint)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(hub);
        if (hub.settingsPanel is not Settings settings)
        {
            return null;
        }

        var page = scene.Add(new ClassicLinkScreen(ui, hub, settings.Root, deviceName, hint), settings);
        scene.Add(page.Control, page);
        var entry = new IconButton("ClassicLink", TITLE, HubSprites.Link, stacked: false, iconWidth: 52) { SizeDelta = new(340, 96) };
        settings.View.tools.Add(HubStyle.OnClick(entry, hub.ButtonClickSFX, () => page.SetActive(true)));
        return page;
    }

    public UiTextInput Field { get; }

    public IconButton Connect { get; }

    public IconButton Disconnect { get; }

    public IconButton Send { get; }

    /// <summary>The status text, in large type.</summary>
    public UiText Status { get; }

    public UiText Earlier => earlierText;

    /// <summary>"Status", or with a failure code under it, what the code means.</summary>
    public UiText StatusLabel => statusLabel;

    public UiText Hint { get; }

    protected override void OnShown() => Root.BringToFront();

    /// <summary>Leaving settings leaves the page too, so settings open on themselves next time.</summary>
    protected override void OnHidden() => SetActive(false);

    private static UiText Line(UiElement rows, string name, string text, float size, Rgba color, float height)
    {
        var t = HubStyle.Text(rows, name, text, size, color);
        t.SizeDelta = new(0, height);
        return t;
    }

    private static IconButton Button(UiElement row, OndrelGUI hub, string name, string label, string icon, Action action, bool accent)
    {
        var b = new IconButton(name, label, icon, stacked: false, iconWidth: 52) { SizeDelta = new(380, 96) };
        if (accent)
        {
            b.Fill(HubStyle.Accent);
        }

        return row.Add(HubStyle.OnClick(b, hub.ButtonClickSFX, action));
    }

    /// <summary>A status such as "VBTSend failed4" in words; none for any other status.</summary>
    internal static string? Meaning(string status)
    {
        foreach (var failed in (ReadOnlySpan<string>)[BTControl.INIT_FAILED, BTControl.FIND_AND_CONNECT_FAILED, BTControl.SEND_FAILED])
        {
            if (status.StartsWith(failed, StringComparison.Ordinal)
                && int.TryParse(status.AsSpan(failed.Length), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var code))
            {
                return ClassicResultCodes.Describe(code);
            }
        }

        return null;
    }

    /// <summary>Keeps the text the status showed before this one (several may come in one frame), and says what a failure code means.</summary>
    private void Remember(string text)
    {
        // A long message (a serial device's, with its remedy) takes smaller type, so it stays in its box.
        Status.FontSize = text.Length > LONG_STATUS ? LONG_STATUS_SIZE : STATUS_SIZE;
        var meaning = Meaning(text);
        statusLabel.Text = meaning is null ? STATUS : STATUS + ": " + meaning;
        statusLabel.Color = meaning is null ? HubStyle.Muted : HubStyle.AlertInk;

        if (shown.Length > 0)
        {
            earlier.Enqueue(shown);
            while (earlier.Count > EARLIER_LINES)
            {
                earlier.Dequeue();
            }

            earlierText.Text = string.Join('\n', earlier.Reverse());
        }

        shown = text;
    }
}
