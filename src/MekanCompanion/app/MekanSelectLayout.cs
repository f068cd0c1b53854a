/*
 * Builds the element tree of the selection screen and ties it to the hub and to the screen's own
 * handlers. The Build that takes a scene creates a MekanSelect, whose constructor calls the other
 * Build; that one adds the elements under the screen's root and returns them as a MekanSelectView.
 * The small helpers below it make the repeated pieces and place them by centre, with y growing
 * downwards. Nothing here runs per frame: MekanSelect later shows, hides and rewrites the elements
 * through the view, so an element it must control has to be handed over there.
 */
using System.Numerics;
using MekanCompanion.Platform;
using MekanCompanion.Platform.Render;
using MekanCompanion.Platform.Ui;
using MekanCompanion.Style;

namespace MekanCompanion.App;

/// <summary>
/// The selection screen's configuration: its look on the 1920 x 1080 reference canvas, its texts,
/// pictures and timing, and its wiring to the hub. <see cref="Build(Scene, UiRoot, OndrelGUI, ITextFileStore?, string)"/>
/// is the one call that puts the screen into the app's scene.
/// </summary>
public static class MekanSelectLayout
{
    // Sprites of the app's art library.
    public const string LOGO_MAKER = "Logo.Maker";
    /// <summary>
    /// Shown twice: as the second splash logo and as the small picture in the header.
    /// </summary>
    public const string LOGO_APP = "Logo.App";
    public const string SPINNER = "Spinner";
    public const string CONNECT_ICON = "Activity.Remote";
    public const string BUILD_ICON = "Activity.Build";
    public const string PRIVACY_ICON = "Icon.Lock";
    public const string WARNING_ICON = "Icon.Warning";

    /// <summary>Seconds of music the two splash logos share.</summary>
    public const float LOGO_TIME = 2.4f;

    public const string MODE_HEADING = "How would you like to play?";
    public const string PRIVACY_NOTICE =
        "Mekan Companion remembers the mekans you pair and the mekans you build in its data folder on this computer. "
        + "It uses Bluetooth to find your toys and talk to them.";

    public const string VBEACON_WARNING =
        "Another mekan signal is on the air, most likely a mekan remote control. Switch it off, then tap OK to start again.";

    /// <summary>
    /// Makes the selection screen, lays it out, and connects it to the hub: the hub opens it at
    /// start, and its build mode opens the hub's build activity, so build this after the hub's
    /// screens. The screen is shown from the first frame, so the logos come at once;
    /// <paramref name="storage"/> replaces the disk in tests.
    /// </summary>
    public static MekanSelect Build(Scene scene, UiRoot ui, OndrelGUI hub, ITextFileStore? storage = null, string switchHint = "")
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(hub);
        // The constructor has already built the elements when these initializer values are set.
        // LOGO_TIME replaces the field's 1.5 s; with the music at 0, the first logo gets 2.4 / 2 =
        // 1.2 s and the second what the music has left by then.
        var screen = new MekanSelect("MekanSelect", ui, hub)
        {
            mainMusic = hub.mainMusic,
            logoFadeTime = LOGO_TIME,
            switchHint = switchHint,
        };
        // Null keeps the storage the screen already has.
        if (storage is not null)
        {
            screen.storage = storage;
        }

        // The reference is copied once, so a build activity given to the hub later would not reach
        // the screen. It is set before the screen joins the scene, as are the music and the logo
        // time that the Logos routine reads.
        screen.bavmObject = hub.buildActivity;
        scene.Add(screen);
        hub.mekanSelect = screen;
        return screen;
    }

    /// <summary>Builds the screen's elements under its root, binds its buttons, and hands them back.</summary>
    public static MekanSelectView Build(MekanSelect s)
    {
        // Runs inside the MekanSelect constructor, so s.View is still null here, and mainMusic,
        // storage and switchHint have not been set by the other Build. Code added here must use
        // the local elements instead.
        ArgumentNullException.ThrowIfNull(s);
        var root = s.Root;
        root.Add(new UiPanel("Background") { Color = HubStyle.Paper, BottomColor = HubStyle.Mist }).Stretch();

        var splash = root.Add(new UiElement("SplashLogos"));
        splash.Stretch();
        // The order is the playing order: the Logos routine walks this array by index and divides
        // the remaining music time by the logos still to come. A third entry would cut each share
        // from 1.2 s to 0.8 s.
        UiElement[] logos = [Logo(splash, LOGO_MAKER), Logo(splash, LOGO_APP)];
        splash.Add(new SplashCover("Cover", HubStyle.Paper, HubStyle.Mist, logos)).Stretch();

        // Logos hides this element while the splash plays, so whatever must stay unseen until then
        // belongs under it. The background, the splash and the two notices are its siblings and
        // are not hidden with it.
        var canvas = root.Add(new UiElement("MekanSelectCanvas"));
        canvas.Stretch();
        Header(canvas);

        var card = canvas.Add(new UiPanel("Card") { Color = HubStyle.CardFill, CornerRadius = 40f, OutlineColor = HubStyle.Edge, OutlineThickness = 3f });
        // On the 1080-high canvas the card's centre lies at 540 + 60 = 600, so it spans 200 to
        // 1000.
        card.Place(new Vector2(0.5f, 0.5f), new Vector2(1280f, 800f), new Vector2(0f, 60f));

        var stateText = Text(card, "StateText", string.Empty, 50f, HubStyle.Ink, new Vector2(1120f, 210f), 150f);
        stateText.VerticalAlign = TextVerticalAlign.Middle;
        var detailText = Text(card, "DetailText", string.Empty, 34f, HubStyle.Hint, new Vector2(1120f, 60f), 285f);
        // MekanSelect.Update turns this picture by its Rotation while it is shown, at 60 degrees a
        // second, one turn in 6 s.
        var gear = card.Add(new UiPicture("Spinner", SPINNER) { ReceivesHits = false });
        gear.Place(new Vector2(0.5f, 0f), new Vector2(140f, 140f), new Vector2(0f, 375f));
        var (foundPanel, foundStatus) = FoundList(card);

        // Stretched over the card, so positions inside it are card positions. GoToState hides it
        // on entering a state, and ModeSelect, Confirm and Question show it again with their own
        // buttons.
        var question = card.Add(new UiElement("QuestionPanel"));
        question.Stretch();
        var modeHeading = Text(question, "ModeHeading", MODE_HEADING, 56f, HubStyle.Ink, new Vector2(1120f, 90f), 95f);
        // The tiles span 180 to 620 of the card and so cross the boxes of the state text, detail
        // text, spinner and found list. That works because mode selection empties both texts and
        // hides the other two.
        var tiles = Row(question, "Modes", 0f, 400f, 440f);
        tiles.Spacing = 60f;
        var mode1 = tiles.Add(Tile("ConnectButton", CONNECT_ICON, "Connect a mekan", "Pair a new mekan, or meet\none you already know"));
        var mode2 = tiles.Add(Tile("BuildButton", BUILD_ICON, "Build a virtual mekan", "Put one together from parts"));

        // Yes and No stand side by side; Continue and Privacy each stand alone in the middle.
        var answers = BottomRow(question, "Answers");
        answers.Spacing = 60f;
        answers.CrossAlign = UiAlign.Center;
        var privacyButton = answers.Add(Button("PrivacyButton", "Privacy", HubStyle.Secondary, new Vector2(300f, 84f)));
        privacyButton.Add(new UiPicture("Icon", PRIVACY_ICON) { Color = Rgba.White, ReceivesHits = false })
            .Place(new Vector2(0f, 0.5f), new Vector2(52f, 52f), new Vector2(50f, 0f));
        var yes = answers.Add(Button("YesButton", "Yes", HubStyle.Accent, new Vector2(340f, 110f)));
        var no = answers.Add(Button("NoButton", "No", HubStyle.Secondary, new Vector2(340f, 110f)));
        var go = answers.Add(Button("ContinueButton", "Continue", HubStyle.Accent, new Vector2(420f, 110f)));
        // Cancel sits on the card and not in the question panel, because it must show during
        // MEKAN_DETECT, when that panel is hidden. It takes the same strip as the answers;
        // GoToState hides both before showing either.
        var cancel = BottomRow(card, "CancelRow").Add(Button("CancelButton", "Cancel", HubStyle.Secondary, new Vector2(340f, 0f)));

        var (warning, ok) = Notice(root, "VBeaconWarning", WARNING_ICON, VBEACON_WARNING, "OK");
        ok.Clicked += s.VBeaconWarningOk;
        var (notice, close) = Notice(root, "PrivacyNotice", PRIVACY_ICON, PRIVACY_NOTICE, "Close");
        // Close and the view's privacyAction share the togglePanel of this one object.
        var privacy = new TogglePrivacyPanel(notice);
        close.Clicked += privacy.togglePanel;

        mode1.Clicked += s.ModeSelectConnect;
        // A lambda, since ModeSelectBAVM takes an argument and the other handlers are bound
        // directly.
        mode2.Clicked += () => s.ModeSelectBAVM(true);
        privacyButton.Clicked += s.PrivacyButton;
        yes.Clicked += s.YesButton;
        no.Clicked += s.NoButton;
        go.Clicked += s.ContinueButton;
        cancel.Clicked += s.SearchCancel;
        return new MekanSelectView
        {
            MekanSelectCanvas = canvas,
            splashLogos = logos,
            questionPanel = question,
            modeHeading = modeHeading,
            mode1Button = mode1,
            mode2Button = mode2,
            privacyButton = privacyButton,
            yesButton = yes,
            noButton = no,
            continueButton = go,
            cancelButton = cancel,
            stateText = stateText,
            detailText = detailText,
            gearTransform = gear,
            foundPanel = foundPanel,
            foundMekanStatus = foundStatus,
            vbeaconWarning = warning,
            privacyAction = privacy.togglePanel,
            alertColor = HubStyle.AlertInk,
        };
    }

    /// <summary>
    /// The sprite's key also serves as the element's name. The logo starts hidden, and the Logos
    /// routine shows one at a time, taking the scale it finds as full size.
    /// </summary>
    private static SplashLogo Logo(UiElement parent, string sprite)
    {
        var logo = parent.Add(new SplashLogo(sprite, sprite) { ReceivesHits = false });
        logo.Place(new Vector2(0.5f, 0.5f), new Vector2(760f, 760f));
        logo.SetActive(false);
        return logo;
    }

    private static void Header(UiElement canvas)
    {
        var header = canvas.Add(HubStyle.TopLeft(new UiStack("Header", UiDirection.Horizontal, spacing: 25f) { CrossAlign = UiAlign.Center }, 65f, 30f, 1055f, 130f));
        header.Add(new UiPicture("HeaderLogo", LOGO_APP) { ReceivesHits = false, SizeDelta = new Vector2(130f, 130f) });
        header.Add(new UiText("Title", "Mekan Companion", 60f) { Color = HubStyle.Ink, VerticalAlign = TextVerticalAlign.Middle, SizeDelta = new Vector2(900f, 100f) });
    }

    /// <summary>
    /// Starts hidden; UpdateFoundStatus shows it once there is a line to list. Heading (30 to 250)
    /// and list (270 to 730) stand side by side in the 760-wide panel. The list does not wrap, so a
    /// device keeps to one line, and ClipChildren cuts off what runs past the panel's edge.
    /// </summary>
    private static (UiElement Panel, UiText Status) FoundList(UiElement card)
    {
        var panel = card.Add(new UiPanel("FoundPanel") { Color = HubStyle.Mist, CornerRadius = 24f, ClipChildren = true, ReceivesHits = false });
        panel.Place(new Vector2(0.5f, 0f), new Vector2(760f, 150f), new Vector2(0f, 540f));
        var heading = panel.Add(new UiText("FoundHeading", "Heard nearby", 28f) { Color = HubStyle.InkSoft });
        heading.Place(new Vector2(0f, 0f), new Vector2(220f, 40f), new Vector2(140f, 32f));
        var status = panel.Add(new UiText("FoundMekanStatus", string.Empty, 28f) { Color = HubStyle.Ink, Wrap = false });
        status.Place(new Vector2(0f, 0f), new Vector2(460f, 150f), new Vector2(500f, 85f));
        panel.SetActive(false);
        return (panel, status);
    }

    /// <summary>
    /// The last argument gives the box's centre, not its top edge: the state text, 210 high at 150,
    /// spans 45 to 255, and the detail text starts right there at 255.
    /// </summary>
    private static UiText Text(UiElement parent, string name, string text, float size, Rgba color, Vector2 box, float centreFromTop)
    {
        var t = parent.Add(new UiText(name, text, size) { Color = color, Align = TextAlign.Center });
        t.Place(new Vector2(0.5f, 0f), box, new Vector2(0f, centreFromTop));
        return t;
    }

    /// <summary>The row of buttons along the bottom of <paramref name="card"/>.</summary>
    private static UiStack BottomRow(UiElement card, string name) => Row(card, name, 1f, -95f, 110f);

    /// <summary>A row across <paramref name="parent"/> whose children gather in its middle, its centre <paramref name="offset"/> from the top (0) or bottom (1).</summary>
    private static UiStack Row(UiElement parent, string name, float edge, float offset, float height)
    {
        // Both anchors share one y, so the row takes its parent's full width, to which SizeDelta
        // adds 0, and a fixed height. For the bottom row of the 800-high card the centre is at 800
        // - 95 = 705, spanning 650 to 760.
        var row = parent.Add(new UiStack(name, UiDirection.Horizontal) { MainAlign = UiAlign.Center });
        row.AnchorMin = new Vector2(0f, edge);
        row.AnchorMax = new Vector2(1f, edge);
        row.SizeDelta = new Vector2(0f, height);
        row.AnchoredPosition = new Vector2(0f, offset);
        return row;
    }

    private static UiButton Button(string name, string label, Rgba color, Vector2 size)
    {
        var b = new UiButton(name) { Color = color, CornerRadius = 28f, SizeDelta = size };
        // SetLabel hands back the label, which is how its colour is set here.
        b.SetLabel(label, 44f).Color = Rgba.White;
        return b;
    }

    /// <summary>A large choice: a picture, a title and a line that says what it leads to.</summary>
    private static UiButton Tile(string name, string icon, string title, string line)
    {
        // Two tiles and their gap take 500 + 60 + 500 = 1060 of the card's 1280. Picture, title,
        // line and the two gaps need 210 + 56 + 80 + 34 = 380 of the row's 440, so a larger part
        // must be paid for elsewhere.
        var b = new UiButton(name) { Color = HubStyle.CardFill, OutlineColor = HubStyle.Edge, CornerRadius = 32f, SizeDelta = new Vector2(500f, 0f) };
        var body = b.Add(new UiStack("Body", UiDirection.Vertical, spacing: 17f) { CrossAlign = UiAlign.Center, Padding = new UiPadding(0f, 30f, 0f, 0f) });
        body.Stretch();
        body.Add(new UiPicture("Icon", icon) { ReceivesHits = false, SizeDelta = new Vector2(210f, 210f) });
        body.Add(new UiText("Label", title, 42f) { Color = HubStyle.Ink, Align = TextAlign.Center, SizeDelta = new Vector2(460f, 56f) });
        body.Add(new UiText("Line", line, 30f) { Color = HubStyle.InkSoft, Align = TextAlign.Center, SizeDelta = new Vector2(440f, 80f) });
        return b;
    }

    /// <summary>A notice over the whole screen: a dimmed backdrop that takes every tap, a card, one button.</summary>
    private static (UiPanel Notice, UiButton Button) Notice(UiElement root, string name, string icon, string text, string button)
    {
        // The backdrop is the notice's root and is what gets returned, so switching it on or off
        // takes the card along. It starts hidden, and the button has no handler until the caller
        // binds one.
        var dim = root.Add(new UiPanel(name) { Color = HubStyle.DimSelection });
        dim.Stretch();
        var card = dim.Add(new UiPanel("Card") { Color = HubStyle.CardFill, CornerRadius = 40f, OutlineColor = HubStyle.Edge, OutlineThickness = 3f });
        card.Place(new Vector2(0.5f, 0.5f), new Vector2(1040f, 600f));
        card.Add(new UiPicture("Icon", icon) { ReceivesHits = false }).Place(new Vector2(0.5f, 0f), new Vector2(130f, 130f), new Vector2(0f, 105f));
        // Within the 600-high card the icon ends at 170, the text spans 180 to 400 and the button
        // row starts at 450; longer notice texts have to fit that box.
        Text(card, "Text", text, 40f, HubStyle.Ink, new Vector2(920f, 220f), 290f).VerticalAlign = TextVerticalAlign.Middle;
        var ok = BottomRow(card, "Row").Add(Button("Button", button, HubStyle.Accent, new Vector2(340f, 0f)));
        dim.SetActive(false);
        return (dim, ok);
    }
}
