/*
 * Builds the selection screen as a tree of UI elements and ties it to the hub. Build makes the
 * screen object, has AddElements fill its tree and its element fields, then adds it to the scene
 * and stores it on the hub. The small helpers each make one kind of piece, add it to a parent and
 * return it, so AddElements can keep it in a field or bind its click. Positions are an anchor on
 * the parent (0 to 1), a size and an offset from that anchor to the element's centre, with y
 * growing downwards.
 */
using System.Numerics;
using MekanCompanion.Platform;
using MekanCompanion.Platform.Render;
using MekanCompanion.Platform.Ui;
using MekanCompanion.Style;

namespace MekanCompanion.App;

/// <summary>
/// The selection screen's configuration: its look on the 1920 x 1080 reference canvas, its texts,
/// pictures and timing, and its wiring to the hub. <see cref="Create"/> is the one call that puts
/// the screen into the app's scene.
/// </summary>
public static class MekanSelectLayout
{
    // Sprites of the app's art library.
    public const string LOGO_MAKER = "Logo.Maker";
    /// <summary>
    /// Used twice, as the second splash logo and as the picture in the header, so a new sprite
    /// changes both. Logo also uses the sprite's name as the element's name.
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

    /// <summary>
    /// The text tells the user to tap OK, and AddElements passes that same word as the button's
    /// label; change the two together.
    /// </summary>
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
        // The hub's music is read here, once, so it must be set on the hub before this call; a
        // later change to hub.mainMusic does not reach the screen.
        var screen = new MekanSelect("MekanSelect", ui, hub)
        {
            mainMusic = hub.mainMusic,
            logoFadeTime = LOGO_TIME,
            switchHint = switchHint,
        };
        // Without a store from the caller, the screen keeps the one it was made with.
        if (storage is not null)
        {
            screen.storage = storage;
        }

        // Elements and bavmObject are set before the scene receives the screen, so whatever the
        // scene runs on it finds these fields filled.
        AddElements(screen);
        screen.bavmObject = hub.buildActivity;
        scene.Add(screen);
        // The hub holds one selection screen. A second call to Build would point it at the new
        // screen while the first stays in the scene.
        hub.mekanSelect = screen;
        return screen;
    }

    /// <summary>Builds the screen's elements under its root and binds its buttons.</summary>
    private static void AddElements(MekanSelect s)
    {
        // Order matters here: logos come before the cover that takes them, and buttons before
        // their click handlers. The splash, the canvas and the two notices are siblings under the
        // root, so each can be switched without touching the others.
        ArgumentNullException.ThrowIfNull(s);
        var root = s.Root;
        root.Add(new UiPanel("Background") { Color = HubStyle.Paper, BottomColor = HubStyle.Mist }).Stretch();

        var splash = root.Add(new UiElement("SplashLogos"));
        splash.Stretch();
        s.splashLogos = [Logo(splash, LOGO_MAKER), Logo(splash, LOGO_APP)];
        // The cover is given the finished logo array, so the logos must exist first. It uses the
        // same two colours as the background; change them in both places to keep the splash and
        // the screen alike.
        splash.Add(new SplashCover("Cover", HubStyle.Paper, HubStyle.Mist, s.splashLogos)).Stretch();

        var canvas = root.Add(new UiElement("MekanSelectCanvas"));
        canvas.Stretch();
        s.MekanSelectCanvas = canvas;
        Header(canvas);

        var card = canvas.Add(new UiPanel("Card") { Color = HubStyle.CardFill, CornerRadius = 40f, OutlineColor = HubStyle.Edge, OutlineThickness = 3f });
        // On the reference canvas the centre is (960, 540), so the offset of 60 puts the card's
        // centre at y 600. The card then spans 200 to 1000 down and 320 to 1600 across, which
        // leaves the top strip to the header.
        card.Place(new Vector2(0.5f, 0.5f), new Vector2(1280f, 800f), new Vector2(0f, 60f));

        s.stateText = Text(card, "StateText", string.Empty, 50f, HubStyle.Ink, new Vector2(1120f, 210f), 150f);
        s.stateText.VerticalAlign = TextVerticalAlign.Middle;
        s.detailText = Text(card, "DetailText", string.Empty, 34f, HubStyle.Hint, new Vector2(1120f, 60f), 285f);
        // This and the other pictures take no hits, so a tap on one goes to what lies beneath it,
        // such as the button that holds it.
        s.gearTransform = card.Add(new UiPicture("Spinner", SPINNER) { ReceivesHits = false });
        s.gearTransform.Place(new Vector2(0.5f, 0f), new Vector2(140f, 140f), new Vector2(0f, 375f));
        FoundList(s, card);

        // Groups the heading, the tiles and the answer buttons, so that one switch hides them
        // together. The panel fills the card, so offsets inside it count from the card's own
        // edges.
        var question = card.Add(new UiElement("QuestionPanel"));
        question.Stretch();
        s.questionPanel = question;
        s.modeHeading = Text(question, "ModeHeading", MODE_HEADING, 56f, HubStyle.Ink, new Vector2(1120f, 90f), 95f);
        // The tiles are 500 wide and centred 280 to either side, so they cover -530 to -30 and 30
        // to 530, with a gap of 60 between them.
        s.mode1Button = Tile(question, "ConnectButton", CONNECT_ICON, "Connect a mekan", "Pair a new mekan, or meet\none you already know", -280f);
        s.mode2Button = Tile(question, "BuildButton", BUILD_ICON, "Build a virtual mekan", "Put one together from parts", 280f);
        s.privacyButton = Button(question, "PrivacyButton", "Privacy", HubStyle.Secondary, new Vector2(300f, 84f), 0f);
        s.privacyButton.Add(new UiPicture("Icon", PRIVACY_ICON) { Color = Rgba.White, ReceivesHits = false })
            .Place(new Vector2(0f, 0.5f), new Vector2(52f, 52f), new Vector2(50f, 0f));
        // Yes and No sit 200 to either side of the centre, while Privacy, Continue and Cancel all
        // sit at 0 on the same row. Continue, 420 wide, covers -210 to 210 and so overlaps both
        // answers when shown with them.
        s.yesButton = Button(question, "YesButton", "Yes", HubStyle.Accent, new Vector2(340f, 110f), -200f);
        s.noButton = Button(question, "NoButton", "No", HubStyle.Secondary, new Vector2(340f, 110f), 200f);
        s.continueButton = Button(question, "ContinueButton", "Continue", HubStyle.Accent, new Vector2(420f, 110f), 0f);
        // A child of the card, not of the question panel, so it can stay up while the question is
        // hidden.
        s.cancelButton = Button(card, "CancelButton", "Cancel", HubStyle.Secondary, new Vector2(340f, 110f), 0f);

        s.vbeaconWarning = Notice(root, "VBeaconWarning", WARNING_ICON, VBEACON_WARNING, "OK", s.VBeaconWarningOk);
        // The notice is made with no click action because its handler belongs to the toggle
        // object, which needs the finished panel first. The next line binds the handler to the
        // notice's only button, and privacyAction gets the same method, so both go through one
        // toggle.
        var privacy = new TogglePrivacyPanel(Notice(root, "PrivacyNotice", PRIVACY_ICON, PRIVACY_NOTICE, "Close", null));
        privacy.privacyPanel!.FindFirst<UiButton>()!.Clicked += privacy.togglePanel;
        s.privacyAction = privacy.togglePanel;

        s.mode1Button.Clicked += s.ModeSelectConnect;
        // Clicked takes a handler without arguments, so the lambda supplies the flag.
        s.mode2Button.Clicked += () => s.ModeSelectBAVM(true);
        s.privacyButton.Clicked += s.PrivacyButton;
        s.yesButton.Clicked += s.YesButton;
        s.noButton.Clicked += s.NoButton;
        s.continueButton.Clicked += s.ContinueButton;
        s.cancelButton.Clicked += s.SearchCancel;
        s.alertColor = HubStyle.AlertInk;
    }

    private static SplashLogo Logo(UiElement parent, string sprite)
    {
        // Both logos share one centred place and start hidden, so neither shows until it is
        // switched on.
        var logo = parent.Add(new SplashLogo(sprite, sprite) { ReceivesHits = false });
        logo.Place(new Vector2(0.5f, 0.5f), new Vector2(760f, 760f));
        logo.SetActive(false);
        return logo;
    }

    private static void Header(UiElement canvas)
    {
        canvas.Add(new UiPicture("HeaderLogo", LOGO_APP) { ReceivesHits = false })
            .Place(Vector2.Zero, new Vector2(130f, 130f), new Vector2(130f, 95f));
        var title = canvas.Add(new UiText("Title", "Mekan Companion", 60f) { Color = HubStyle.Ink, VerticalAlign = TextVerticalAlign.Middle });
        // The offset is to the centre: a box 900 wide centred at 670 starts at 220, 25 to the
        // right of the logo, which ends at 195.
        title.Place(Vector2.Zero, new Vector2(900f, 100f), new Vector2(670f, 95f));
    }

    private static void FoundList(MekanSelect s, UiElement card)
    {
        // Clipping matters for the status text, whose box runs from 10 to 160 in a panel 150 high:
        // anything in the last 10 is cut off instead of spilling onto the card.
        var panel = card.Add(new UiPanel("FoundPanel") { Color = HubStyle.Mist, CornerRadius = 24f, ClipChildren = true, ReceivesHits = false });
        panel.Place(new Vector2(0.5f, 0f), new Vector2(760f, 150f), new Vector2(0f, 540f));
        var heading = panel.Add(new UiText("FoundHeading", "Heard nearby", 28f) { Color = HubStyle.InkSoft });
        heading.Place(new Vector2(0f, 0f), new Vector2(220f, 40f), new Vector2(140f, 32f));
        // Wrapping is off, so a long entry stays on its own line and cannot push the following
        // ones down.
        s.foundMekanStatus = panel.Add(new UiText("FoundMekanStatus", string.Empty, 28f) { Color = HubStyle.Ink, Wrap = false });
        s.foundMekanStatus.Place(new Vector2(0f, 0f), new Vector2(460f, 150f), new Vector2(500f, 85f));
        s.foundPanel = panel;
        panel.SetActive(false);
    }

    private static UiText Text(UiElement parent, string name, string text, float size, Rgba color, Vector2 box, float centreFromTop)
    {
        // Text is centred across its box but keeps the default vertical alignment; callers that
        // want it in the middle set that on the returned element.
        var t = parent.Add(new UiText(name, text, size) { Color = color, Align = TextAlign.Center });
        t.Place(new Vector2(0.5f, 0f), box, new Vector2(0f, centreFromTop));
        return t;
    }

    /// <summary>A button on the card's bottom row, <paramref name="x"/> from its centre.</summary>
    private static UiButton Button(UiElement parent, string name, string label, Rgba color, Vector2 size, float x)
    {
        var b = parent.Add(new UiButton(name) { Color = color, CornerRadius = 28f });
        b.SetLabel(label, 44f).Color = Rgba.White;
        // Anchored to the parent's bottom edge, so the same offset suits parents of any height:
        // the centre is at 705 in the 800 high card and at 505 in a 600 high notice.
        b.Place(new Vector2(0.5f, 1f), size, new Vector2(x, -95f));
        return b;
    }

    /// <summary>A large choice: a picture, a title and a line that says what it leads to.</summary>
    private static UiButton Tile(UiElement parent, string name, string icon, string title, string line, float x)
    {
        var b = parent.Add(new UiButton(name) { Color = HubStyle.CardFill, OutlineColor = HubStyle.Edge, CornerRadius = 32f });
        b.Place(new Vector2(0.5f, 0f), new Vector2(500f, 440f), new Vector2(x, 400f));
        b.Add(new UiPicture("Icon", icon) { ReceivesHits = false }).Place(new Vector2(0.5f, 0f), new Vector2(210f, 210f), new Vector2(0f, 135f));
        var heading = b.Add(new UiText("Label", title, 42f) { Color = HubStyle.Ink, Align = TextAlign.Center });
        heading.Place(new Vector2(0.5f, 0f), new Vector2(460f, 56f), new Vector2(0f, 285f));
        // The box is 80 high to hold a line of text with one break in it, as the connect tile has.
        var sub = b.Add(new UiText("Line", line, 30f) { Color = HubStyle.InkSoft, Align = TextAlign.Center });
        sub.Place(new Vector2(0.5f, 0f), new Vector2(440f, 80f), new Vector2(0f, 370f));
        return b;
    }

    /// <summary>A notice over the whole screen: a dimmed backdrop that takes every tap, a card, one button.</summary>
    private static UiPanel Notice(UiElement root, string name, string icon, string text, string button, Action? onButton)
    {
        var dim = root.Add(new UiPanel(name) { Color = HubStyle.DimSelection });
        dim.Stretch();
        var card = dim.Add(new UiPanel("Card") { Color = HubStyle.CardFill, CornerRadius = 40f, OutlineColor = HubStyle.Edge, OutlineThickness = 3f });
        card.Place(new Vector2(0.5f, 0.5f), new Vector2(1040f, 600f));
        card.Add(new UiPicture("Icon", icon) { ReceivesHits = false }).Place(new Vector2(0.5f, 0f), new Vector2(130f, 130f), new Vector2(0f, 105f));
        Text(card, "Text", text, 40f, HubStyle.Ink, new Vector2(920f, 220f), 290f).VerticalAlign = TextVerticalAlign.Middle;
        var ok = Button(card, "Button", button, HubStyle.Accent, new Vector2(340f, 110f), 0f);
        if (onButton is not null)
        {
            ok.Clicked += onButton;
        }

        // Hidden until something switches it on; the returned backdrop is the element to switch,
        // since the card and button are inside it.
        dim.SetActive(false);
        return dim;
    }
}
