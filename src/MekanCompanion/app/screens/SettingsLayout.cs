/*
 * Builds the settings screen's element tree and wires its controls to the Settings object and the
 * hub. Build passes View as a callback; View lays out the two cards and the tools row, puts the
 * privacy panel over them, and packs the pieces that Settings works with into a SettingsView.
 * Build then reads that view to register the helpers for the privacy cards, so the screen has to
 * be constructed first. The volume slider may have a twin elsewhere: a change here is pushed to it
 * at once, while a change there reaches this slider only through the Follow action.
 */
using MekanCompanion.Style;
using System.Globalization;
using MekanCompanion.Platform;
using MekanCompanion.Platform.Render;
using MekanCompanion.Platform.Ui;

namespace MekanCompanion.App.Screens;

/// <summary>
/// The settings screen's configuration: the connected mekan's card (name, volume, a button that
/// makes it beep and light up), the about card (version, privacy), and the privacy panel with the
/// five legal pages, in a wide arrangement for phone-shaped screens and a tall one for squarer ones.
/// </summary>
public static class SettingsLayout
{
    public const string TITLE = "Settings";
    public const string PRIVACY_TITLE = "Privacy and legal";
    /// <summary>
    /// Joined at compile time, so the notice has to stay a const; the space that starts the second
    /// part keeps the sentences apart.
    /// </summary>
    public const string PRIVACY_TEXT = MekanSelectLayout.PRIVACY_NOTICE + " The pages below open in your web browser.";
    /// <summary>
    /// Ends in a line break so that an address appended to it starts on a line of its own.
    /// </summary>
    public const string PAGE_OPENING = "The page opens in your web browser. If none opens, this is its address, to copy or type in:\n";
    public const string NO_MEKAN_HINT = "Connect a mekan to set its volume and find it by its beep.";

    /// <summary>Bigger texts on narrower windows, where the canvas is drawn smaller.</summary>
    public static readonly ScreeenToFontSize[] PrivacyFontSizes = [new(0, 36), new(1100, 32)];

    // The mekan's card keeps its lines this far in from its sides.
    private const float CardInset = 56f;

    /// <summary>
    /// Makes the settings screen and makes it the hub's. <paramref name="names"/> gives the mekan's
    /// name; <paramref name="otherVolume"/> is another volume control kept in step with this one.
    /// </summary>
    public static Settings Build(Scene scene, UiRoot ui, OndrelGUI hub, NamePicker? names, UiSlider? otherVolume = null)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(hub);
        // The lambda's s is the screen passed to it, not the outer variable, which has no value
        // until the constructor returns.
        var s = new Settings("Settings", ui, hub, s => View(s, hub, otherVolume)) { namePicker = names };
        scene.Add(s);
        // Both arrangements are complete cards in the same panel; this selector gets the wide one
        // as its phone UI and the tall one as its tablet UI.
        scene.Add(new UISelect("SettingsPrivacyLayout", ui) { phoneUI = s.View.Wide.Card, tabletUI = s.View.Tall.Card }, s);
        // Each card lists its text and five link captions, so twelve texts share one size table,
        // whichever card is showing.
        scene.Add(new FontReckener("SettingsPrivacyFonts", ui) { fields = [.. s.View.Wide.Fonts, .. s.View.Tall.Fonts], fontSizes = PrivacyFontSizes }, s);
        NetworkPageLayout.Build(scene, ui, hub, s);
        s.SetActive(false);
        hub.settingsPanel = s;
        return s;
    }

    private static SettingsView View(Settings s, OndrelGUI hub, UiSlider? otherVolume)
    {
        // The title over the two cards, and the row of tools beneath them.
        var (page, cards) = HubControls.TitledPage(s.Root, TITLE, 580);
        // The cards join the stack in the order of these two calls, so swapping them swaps their
        // places on the screen.
        var mekan = MekanCard(s, cards, hub, otherVolume);
        var version = AboutCard(s, cards, hub);
        page.AddSpace(50);
        // Left empty here and handed out through the view for its buttons to be added.
        var tools = page.Add(new UiStack("Tools", UiDirection.Horizontal, 30) { SizeDelta = new(1680, 96) });

        // Comes after the page, and its backdrop before the cards, so that the dimming covers the
        // page but not the cards.
        var panel = s.Root.Add(new UiElement("PrivacyPanel"));
        panel.Stretch();
        panel.Add(new UiPanel("Dim") { Color = HubStyle.Dim }).Stretch();
        // The two privacy cards are built while these arguments are evaluated, left to right,
        // which puts them in the panel after its backdrop.
        return new SettingsView(
            panel,
            mekan.Name,
            mekan.Volume,
            mekan.Hint,
            mekan.Identify,
            mekan.Slider,
            version,
            tools,
            PrivacyCard(s, panel, hub, "Wide", 1500, 800, columns: 2),
            PrivacyCard(s, panel, hub, "Tall", 1100, 1064, columns: 1),
            mekan.Follow);
    }

    private static (UiText Name, UiElement Volume, UiText Hint, UiControl Identify, UiSlider Slider, Action Follow) MekanCard(Settings s, UiStack cards, OndrelGUI hub, UiSlider? otherVolume)
    {
        var card = cards.Add(HubStyle.Card("MekanCard"));
        card.SizeDelta = new(1000, 0);
        card.Padding = new UiPadding(CardInset, 40, CardInset, 0);
        var lines = card.Add(new UiStack("Lines", UiDirection.Vertical));
        lines.Stretch();
        lines.Add(HubStyle.Text("Heading", "Your mekan", HubStyle.SMALL, HubStyle.Muted)).SizeDelta = new(0, 40);
        lines.AddSpace(2);
        var name = lines.Add(HubStyle.Text("MekanName", Settings.NO_MEKAN, HubStyle.TITLE, HubStyle.Ink));
        name.SizeDelta = new(0, 76);
        // The box is only one line tall, so a long name must not wrap.
        name.Wrap = false;
        lines.AddSpace(62);

        // The volume, or the hint in its place while there is no mekan to set it for.
        var slot = lines.Add(new UiElement("VolumeSlot") { SizeDelta = new(0, 120) });
        // The volume row and the hint both fill the fixed-height slot, so changing one for the
        // other does not move the button below. The row uses the card's inner width exactly: 72 +
        // 32 + 640 + 10 + 134 = 888, which is 1000 less two insets of 56. Widening one piece means
        // narrowing another.
        var volume = slot.Add(new UiStack("Volume", UiDirection.Horizontal) { CrossAlign = UiAlign.Center });
        volume.Stretch();
        volume.Add(new UiPicture("Icon", HubSprites.Volume) { ReceivesHits = false, SizeDelta = new(72, 72) });
        volume.AddSpace(32);
        var slider = volume.Add(new UiSlider("VolumeSlider")
        {
            MinValue = 0, MaxValue = 255, WholeNumbers = true, HandleSize = 56, TrackThickness = 18,
            Color = HubStyle.CardOutline, FillColor = HubStyle.Accent, HandleColor = HubStyle.AccentDark,
            SizeDelta = new(640, 88),
        });
        volume.AddSpace(10);
        var percent = volume.Add(HubStyle.Text("Percent", string.Empty, HubStyle.LABEL, HubStyle.Ink, TextAlign.Right));
        percent.SizeDelta = new(134, 72);
        percent.VerticalAlign = TextVerticalAlign.Middle;
        // Turns the slider's 0 to 255 into a whole percentage: 128 gives 50.2, shown as 50%, and 1
        // gives 0.4, shown as 0%.
        void Show(float v) => percent.Text = ((int)MathF.Round(v / 255f * 100f)).ToString(CultureInfo.InvariantCulture) + "%";
        // Takes the twin's value, or the start volume without one. Setting it silently raises no
        // change event, so the percentage has to be written by hand on the next line.
        slider.SetValueWithoutNotify(otherVolume?.Value ?? RemoteScreen.START_VOLUME);
        Show(slider.Value);
        // Only a notifying change gets here. The twin is set silently, so its own change handlers
        // do not run in answer to this one.
        slider.ValueChanged += v =>
        {
            s.SetMekanVolume();
            otherVolume?.SetValueWithoutNotify(v);
            Show(v);
        };
        // Copies the twin's value the other way. Nothing here listens to the twin, so this has to
        // be called whenever the slider may have fallen behind; it stays silent, so no volume is
        // sent, and without a twin it does nothing.
        void Follow()
        {
            if (otherVolume is not null)
            {
                slider.SetValueWithoutNotify(otherVolume.Value);
                Show(slider.Value);
            }
        }

        var hint = slot.Add(HubStyle.Text("NoMekanHint", NO_MEKAN_HINT, HubStyle.LABEL, HubStyle.Muted));
        hint.Stretch();
        hint.VerticalAlign = TextVerticalAlign.Middle;
        lines.AddSpace(80);

        var identify = lines.Add(new UiStack("IdentifyRow", UiDirection.Horizontal, spacing: 34) { SizeDelta = new(0, HubControls.ActionHeight) });
        var button = identify.Add(HubControls.Action(hub.ButtonClickSFX, "Identify", "Find my mekan", HubSprites.Ping, () =>
        {
            hub.InvokeOnAudio();
            hub.LEDTest(7);
        }, width: 480));
        var what = identify.Add(HubStyle.Text("IdentifyHint", "It beeps and its lights blink.", HubStyle.SMALL, HubStyle.Muted));
        what.SizeDelta = new(380, 0);
        what.VerticalAlign = TextVerticalAlign.Middle;
        return (name, volume, hint, button, slider, Follow);
    }

    /// <summary>The about card: the logo, the app's name, its version (handed back) and the way to the privacy panel.</summary>
    private static UiText AboutCard(Settings s, UiStack cards, OndrelGUI hub)
    {
        var card = cards.Add(HubStyle.Card("AboutCard"));
        card.SizeDelta = new(620, 0);
        // Side paddings of 30 leave 560 of the card's 620, the width given to the name and version
        // texts.
        card.Padding = new UiPadding(30, 50, 30, 0);
        var column = card.Add(new UiStack("Column", UiDirection.Vertical) { CrossAlign = UiAlign.Center });
        column.Stretch();
        column.Add(new UiPicture("Logo", HubSprites.Logo) { ReceivesHits = false, SizeDelta = new(200, 200) });
        column.AddSpace(25);
        column.Add(HubStyle.Text("AppName", MainMenuScreen.TITLE, HubStyle.HEADING, HubStyle.Ink, TextAlign.Center)).SizeDelta = new(560, 56);
        column.AddSpace(9);
        // Stays blank until the holder of the view writes the version into it.
        var version = column.Add(HubStyle.Text("Version", string.Empty, HubStyle.LABEL, HubStyle.InkSoft, TextAlign.Center));
        version.SizeDelta = new(560, 44);
        column.AddSpace(56);
        column.Add(HubControls.Action(hub.ButtonClickSFX, "Privacy", PRIVACY_TITLE, HubSprites.Lock, s.OnPrivacyBtn, plain: true));
        return version;
    }

    /// <summary>The privacy card: its text, the five links in <paramref name="columns"/> columns, and Close.</summary>
    private static PrivacyCardView PrivacyCard(Settings s, UiElement panel, OndrelGUI hub, string name, float width, float height, int columns)
    {
        // The body stacks its content from the top, while the card itself takes the buttons pinned
        // to its edges.
        var (card, body) = HubControls.DialogCard(panel, name, PRIVACY_TITLE, width, height);
        body.AddSpace(12);
        var text = body.Add(HubStyle.Text("Text", PRIVACY_TEXT, HubStyle.LABEL, HubStyle.InkSoft));
        // The single-column card is narrower, 980 against 1380 for the text, so the same words
        // need more lines and a taller box.
        text.SizeDelta = new(width - 120, columns == 1 ? 210f : 150f);
        body.AddSpace(30);
        // Pinned to the card's top right corner, outside the body, so showing it does not push the
        // text or links down. It starts hidden.
        var copy = HubControls.Edge(card, "Corner", UiAlign.End, UiAlign.Start, new UiPadding(0, 28, 40, 0))
            .Add(HubControls.Action(hub.ButtonClickSFX, "CopyAddress", "Copy address", HubSprites.Link, s.OnCopyPageAddress, width: 300));
        copy.SetActive(false);

        // The links row by row, the last one alone in the middle of its row.
        (string Name, string Label, Action Open)[] links =
        [
            ("Terms", "Terms of use", s.OnTermsOfUse),
            ("PrivacyPolicy", "Privacy policy", s.OnPrivacyPolicy),
            ("California", "California privacy rights", s.OnCaliforniaRights),
            ("DoNotSell", "Do not sell my information", s.OnDoNotSellMyInfo),
            ("Children", "Children's online privacy", s.OnChildrenOnlinePrivacy),
        ];
        List<UiText> fonts = [text];
        // Two links of 680 and the gap of 20 make 1380, as wide as the wide card's text.
        var linkWidth = columns == 1 ? 800f : 680f;
        var list = body.Add(new UiStack("Links", UiDirection.Vertical, spacing: 16));
        // Steps one row at a time: two columns start rows at 0, 2 and 4, and Take gives the last
        // row the one link left. One column gives five rows. The column count must be at least 1.
        for (var first = 0; first < links.Length; first += columns)
        {
            var row = list.Add(new UiStack("Row" + (first / columns), UiDirection.Horizontal, spacing: 20) { MainAlign = UiAlign.Center, SizeDelta = new(0, HubControls.ActionHeight) });
            foreach (var (linkName, label, open) in links.Skip(first).Take(columns))
            {
                fonts.Add(row.Add(HubControls.Action(hub.ButtonClickSFX, linkName, label, HubSprites.Link, open, width: linkWidth, plain: true)).Caption);
            }
        }

        // Runs after the loop because it counts the rows made. Gaps lie only between rows, so one
        // spacing comes off: three rows are three button heights plus two gaps of 16.
        list.SizeDelta = new(width - (2 * HubControls.DialogInset), (list.Children.Count * (HubControls.ActionHeight + list.Spacing)) - list.Spacing);
        HubControls.Edge(card, "Buttons", UiAlign.Center, UiAlign.End, new UiPadding(0, 0, 0, 36))
            .Add(HubControls.Action(hub.ButtonClickSFX, "Close", "Close", ProfileSprites.Close, s.OnClosePrivacy, width: 270));
        return new PrivacyCardView(card, text, copy, fonts);
    }
}
