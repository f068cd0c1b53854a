/*
 * Builds the settings screen once and returns it hidden, with its behaviour wired up through
 * delegates. Build lays out the two cards, then makes the privacy card twice, wide and tall, and
 * hands both to a UISelect. The parts that change later are stored on the Settings object, which
 * the helper methods fill as they go. The volume slider and an optional second one copy each other
 * quietly, so that one move is not reported twice. The screen is added to the scene before the
 * objects that are added with it as an argument.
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
    public const string PRIVACY_TEXT = MekanSelectLayout.PRIVACY_NOTICE + " The pages below open in your web browser.";
    /// <summary>
    /// Ends in a line break because the address is added straight after it and so gets a line of
    /// its own.
    /// </summary>
    public const string PAGE_OPENING = "The page opens in your web browser. If none opens, this is its address, to copy or type in:\n";
    public const string NO_MEKAN_HINT = "Connect a mekan to set its volume and find it by its beep.";

    /// <summary>Bigger texts on narrower windows, where the canvas is drawn smaller.</summary>
    public static readonly ScreeenToFontSize[] PrivacyFontSizes = [new(0, 36), new(1100, 32)];

    /// <summary>
    /// Makes the settings screen and makes it the hub's. <paramref name="names"/> gives the mekan's
    /// name; <paramref name="otherVolume"/> is another volume control kept in step with this one.
    /// </summary>
    public static Settings Build(Scene scene, UiRoot ui, OndrelGUI hub, NamePicker? names, UiSlider? otherVolume = null)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(hub);
        var s = new Settings("Settings", ui, hub) { namePicker = names };
        HubStyle.Backdrop(s.Root);
        var frame = HubControls.Frame(s.Root);
        var title = HubStyle.TopLeft(HubStyle.Text(frame, "Title", TITLE, HubStyle.TITLE, HubStyle.Ink, TextAlign.Center), 460, 34, 1000, 80);
        title.VerticalAlign = TextVerticalAlign.Middle;
        MekanCard(s, frame, hub, otherVolume);
        AboutCard(s, frame, hub);
        s.tools = frame.Add(HubStyle.TopLeft(new UiStack("Tools", UiDirection.Horizontal, 30), 120, 780, 1680, 96));

        // Both PrivacyCard calls add to this one list, a text and five link captions each, so a
        // single FontReckener sizes all twelve. Its contents are copied further down, so it has to
        // be complete by then.
        var fonts = new List<UiText>();
        var panel = s.Root.Add(new UiElement("PrivacyPanel"));
        panel.Stretch();
        panel.Add(new UiPanel("Dim") { Color = HubStyle.Dim }).Stretch();
        var wide = PrivacyCard(s, panel, hub, "Wide", 1500, 800, columns: 2, fonts);
        var tall = PrivacyCard(s, panel, hub, "Tall", 1100, 1064, columns: 1, fonts);
        s.privacyPanel = panel;

        scene.Add(s);
        scene.Add(new UISelect("SettingsPrivacyLayout", ui) { phoneUI = wide, tabletUI = tall }, s);
        scene.Add(new FontReckener("SettingsPrivacyFonts", ui) { fields = [.. fonts], fontSizes = PrivacyFontSizes }, s);
        NetworkPageLayout.Create(scene, ui, hub, s);
        s.SetActive(false);
        hub.settingsPanel = s;
        return s;
    }

    private static void MekanCard(Settings s, UiElement frame, OndrelGUI hub, UiSlider? otherVolume)
    {
        var card = HubStyle.Card(frame, "MekanCard", 120, 150, 1000, 580);
        HubStyle.TopLeft(HubStyle.Text(card, "Heading", "Your mekan", HubStyle.SMALL, HubStyle.Muted), 56, 40, 888, 40);
        s.settingsMekanName = HubStyle.TopLeft(HubStyle.Text(card, "MekanName", Settings.NO_MEKAN, HubStyle.TITLE, HubStyle.Ink), 56, 82, 888, 76);
        s.settingsMekanName.Wrap = false;

        var volume = card.Add(HubStyle.TopLeft(new UiElement("Volume"), 0, 220, 1000, 120));
        volume.Add(HubStyle.TopLeft(new UiPicture("Icon", HubSprites.Volume) { ReceivesHits = false }, 56, 24, 72, 72));
        var slider = volume.Add(HubStyle.TopLeft(
            new UiSlider("VolumeSlider")
            {
                MinValue = 0, MaxValue = 255, WholeNumbers = true, HandleSize = 56, TrackThickness = 18,
                Color = HubStyle.CardOutline, FillColor = HubStyle.Accent, HandleColor = HubStyle.AccentDark,
            },
            160, 16, 640, 88));
        var percent = HubStyle.TopLeft(HubStyle.Text(volume, "Percent", string.Empty, HubStyle.LABEL, HubStyle.Ink, TextAlign.Right), 810, 24, 134, 72);
        percent.VerticalAlign = TextVerticalAlign.Middle;
        void Show(float v) => percent.Text = ((int)MathF.Round(v / 255f * 100f)).ToString(CultureInfo.InvariantCulture) + "%";
        // Takes over the other slider's value if there is one, else 200, shown as 78%. Set quietly
        // before the handler is attached, so building the screen sends no volume.
        slider.SetValueWithoutNotify(otherVolume?.Value ?? RemoteScreen.START_VOLUME);
        Show(slider.Value);
        // A move of this slider is reported once: the other slider is set without notifying, so
        // its own handler does not send the volume again.
        slider.ValueChanged += v =>
        {
            s.SetMekanVolume();
            otherVolume?.SetValueWithoutNotify(v);
            Show(v);
        };
        s.volumeSlider = slider;
        s.volumeObj = volume;
        // The opposite direction: copies the other slider's value here without sending a volume.
        // The text is set by hand because a quiet change runs no handler. With no other slider it
        // does nothing.
        s.volumeFollows = () =>
        {
            if (otherVolume is not null)
            {
                slider.SetValueWithoutNotify(otherVolume.Value);
                Show(slider.Value);
            }
        };

        // Occupies the same band as the volume row, 120 high from 220, so the two would overlap if
        // both were shown; the Settings object is given both.
        var hint = HubStyle.TopLeft(HubStyle.Text(card, "NoMekanHint", NO_MEKAN_HINT, HubStyle.LABEL, HubStyle.Muted), 56, 220, 888, 120);
        hint.VerticalAlign = TextVerticalAlign.Middle;
        s.noMekanHint = hint;

        s.identifyBtn = HubControls.Action(card, hub.ButtonClickSFX, "Identify", "Find my mekan", HubSprites.Ping, 56, 420, () =>
        {
            hub.InvokeOnAudio();
            hub.LEDTest(7);
        }, width: 480);
        var what = HubStyle.TopLeft(HubStyle.Text(card, "IdentifyHint", "It beeps and its lights blink.", HubStyle.SMALL, HubStyle.Muted), 570, 420, 380, 96);
        what.VerticalAlign = TextVerticalAlign.Middle;
    }

    private static void AboutCard(Settings s, UiElement frame, OndrelGUI hub)
    {
        var card = HubStyle.Card(frame, "AboutCard", 1180, 150, 620, 580);
        card.Add(HubStyle.TopLeft(new UiPicture("Logo", HubSprites.Logo) { ReceivesHits = false }, 210, 50, 200, 200));
        HubStyle.TopLeft(HubStyle.Text(card, "AppName", MainMenuScreen.TITLE, HubStyle.HEADING, HubStyle.Ink, TextAlign.Center), 30, 275, 560, 56);
        s.version = HubStyle.TopLeft(HubStyle.Text(card, "Version", string.Empty, HubStyle.LABEL, HubStyle.InkSoft, TextAlign.Center), 30, 340, 560, 44);
        HubControls.Action(card, hub.ButtonClickSFX, "Privacy", PRIVACY_TITLE, HubSprites.Lock, 80, 440, s.OnPrivacyBtn, plain: true);
    }

    /// <summary>The privacy card: its text, the five links in <paramref name="columns"/> columns, and Close.</summary>
    private static UiPanel PrivacyCard(Settings s, UiElement panel, OndrelGUI hub, string name, float width, float height, int columns, List<UiText> fonts)
    {
        var card = panel.Add(new UiPanel(name) { Color = HubStyle.CardFill, CornerRadius = HubStyle.CARD_RADIUS, OutlineColor = HubStyle.CardOutline });
        card.Place(new System.Numerics.Vector2(0.5f), new System.Numerics.Vector2(width, height));
        var title = HubStyle.TopLeft(HubStyle.Text(card, "Title", PRIVACY_TITLE, HubStyle.HEADING * 1.1f, HubStyle.Ink, TextAlign.Center), 48, 28, width - 96, 80);
        title.VerticalAlign = TextVerticalAlign.Middle;
        // The one-column card is narrower, 980 for the text against 1380, so the same words wrap
        // onto more lines and need more height.
        var textHeight = columns == 1 ? 210f : 150f;
        var text = HubStyle.TopLeft(HubStyle.Text(card, "Text", PRIVACY_TEXT, HubStyle.LABEL, HubStyle.InkSoft), 60, 120, width - 120, textHeight);
        fonts.Add(text);
        var copy = HubControls.Action(card, hub.ButtonClickSFX, "CopyAddress", "Copy address", HubSprites.Link, width - 340f, 28, s.OnCopyPageAddress, width: 300);
        copy.SetActive(false);
        // Chains instead of replacing: the second card built calls the first card's delegate
        // before its own, so one call updates both, whichever is on screen. A null address brings
        // back the normal text and hides the copy button.
        var before = s.showPageAddress;
        s.showPageAddress = url =>
        {
            before?.Invoke(url);
            text.Text = url is null ? PRIVACY_TEXT : PAGE_OPENING + url;
            copy.SetActive(url is not null);
        };

        (string Name, string Label, Action Open)[] links =
        [
            ("Terms", "Terms of use", s.OnTermsOfUse),
            ("PrivacyPolicy", "Privacy policy", s.OnPrivacyPolicy),
            ("California", "California privacy rights", s.OnCaliforniaRights),
            ("DoNotSell", "Do not sell my information", s.OnDoNotSellMyInfo),
            ("Children", "Children's online privacy", s.OnChildrenOnlinePrivacy),
        ];
        var linkWidth = columns == 1 ? 800f : 680f;
        // Centres the columns with gaps of 20: (1500 - 1360 - 20) / 2 = 60 for two columns of 680,
        // (1100 - 800) / 2 = 150 for one of 800.
        var left = (width - (columns * linkWidth) - ((columns - 1) * 20f)) / 2f;
        var top = 120f + textHeight + 30f;
        for (var i = 0; i < links.Length; i++)
        {
            // Fills row by row, 112 apart, by remainder and whole-number division. In the wide
            // card, index 3 lands in column 1 of row 1, at x = 60 + 700 = 760 and y = 300 + 112 =
            // 412.
            var (x, y) = (left + (i % columns * (linkWidth + 20f)), top + (i / columns * 112f));
            // Centres a last link that starts a row. In two columns, index 4 would stand alone at
            // the left and moves to x = 410; in one column the centred x is 150, the same as
            // before.
            if (i == links.Length - 1 && i % columns == 0)
            {
                x = (width - linkWidth) / 2f;
            }

            var b = HubControls.Action(card, hub.ButtonClickSFX, links[i].Name, links[i].Label, HubSprites.Link, x, y, links[i].Open, width: linkWidth, plain: true);
            fonts.Add(b.Caption);
        }

        // Placed from the bottom edge. In the tall card the last link starts at 808 and Close at
        // 932, so a sixth link, at 920, would run into it.
        HubControls.Action(card, hub.ButtonClickSFX, "Close", "Close", ProfileSprites.Close, (width - 270f) / 2f, height - 132f, s.OnClosePrivacy, width: 270);
        return card;
    }
}
