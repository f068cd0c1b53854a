using MekanCompanion.Style;
using System.Numerics;
using MekanCompanion.Platform;
using MekanCompanion.Platform.Ui;
using MekanCompanion.Toy;

namespace MekanCompanion.App.Screens;

/// <summary>
/// The hub's main menu: the header with the connected mekan, and one page at a time below it:
/// the activity tiles, the remote control or the quib play tool. Whenever the menu comes back on
/// screen it opens on the tiles.
/// </summary>
public sealed class MainMenuScreen : UiScreen
{
    public const string TITLE = "Mekan Companion";
    public const string NO_MEKAN = "No mekan connected";
    public const string MEKAN_CONNECTED = "Mekan connected";
    public const float HEADER_HEIGHT = 130f;

    /// <summary>The app resource the buttons click with.</summary>
    public const string CLICK_SOUND = "ButtonClick";

    private const float TileWidth = 320f;
    private const float TileHeight = 330f;
    private const float TileGap = 36f;
    private const float ReferenceWidth = 1920f;

    // The header's content starts this far in, its parts this far apart; the status chip this far from the header's left.
    private const float HeaderInset = 36f;
    private const float HeaderGap = 18f;
    private const float LogoSize = 96f;
    private const float StatusLeft = 1120f;

    private readonly OndrelGUI hub;
    private readonly UiText status;
    private readonly UiText statusName;
    private readonly UiPicture statusPicture;
    private readonly IconButton connectButton;
    private ScreenObject? remote;
    private ScreenObject? quibPlay;
    private ScreenObject? memoryGame;
    private DevController? shownMekan;
    private bool shownKX;

    public MainMenuScreen(UiRoot ui, OndrelGUI hub)
        : base("MainMenu", ui)
    {
        this.hub = hub;
        HubStyle.Backdrop(Root);
        var header = Root.Add(new UiPanel("Header") { Color = HubStyle.CardFill.Fade(0.85f), OutlineColor = HubStyle.CardOutline });
        header.AnchorMin = Vector2.Zero;
        header.AnchorMax = new Vector2(1, 0);
        header.OffsetMin = new Vector2(-4, -4);
        header.OffsetMax = new Vector2(4, HEADER_HEIGHT);
        header.Padding = new UiPadding(HeaderInset, 0, 0, 0);

        // The logo and the title, then the status chip, across the middle of the header.
        var bar = header.Add(new UiStack("Bar", UiDirection.Horizontal, spacing: HeaderGap) { CrossAlign = UiAlign.Center });
        bar.Stretch();
        bar.Add(new UiPicture("Logo", HubSprites.Logo) { ReceivesHits = false, SizeDelta = new(LogoSize, LogoSize) });
        var title = bar.Add(HubStyle.Text("Title", TITLE, HubStyle.TITLE, HubStyle.Ink));
        title.SizeDelta = new(StatusLeft - HeaderInset - LogoSize - (2 * HeaderGap), 72);
        title.VerticalAlign = TextVerticalAlign.Middle;

        var chip = bar.Add(HubStyle.Card("Status"));
        chip.SizeDelta = new(764, 94);
        chip.Padding = new UiPadding(16, 7);
        var row = chip.Add(new UiStack("Row", UiDirection.Horizontal, spacing: 14));
        row.Stretch();
        statusPicture = row.Add(new UiPicture("Mekan", HubSprites.MekanT) { ReceivesHits = false, SizeDelta = new(80, 0) });

        // The status over the radio's name; alone, the status sits in the middle.
        var lines = row.Add(new UiStack("Lines", UiDirection.Vertical, spacing: 10) { CrossAlign = UiAlign.Start, MainAlign = UiAlign.Center, SizeDelta = new(640, 0) });
        status = lines.Add(HubStyle.Text("Text", NO_MEKAN, HubStyle.LABEL, HubStyle.InkSoft));
        status.SizeDelta = new(420, HubStyle.LABEL);
        statusName = lines.Add(HubStyle.Text("Name", string.Empty, 25, HubStyle.Muted));
        statusName.SizeDelta = new(640, 32);
        statusName.Wrap = false;

        // Over the end of the lines, which are short while there is nothing to connect.
        connectButton = HubControls.Edge(chip, "Action", UiAlign.End, UiAlign.Center, UiPadding.None).Add(
            HubStyle.OnClick(new IconButton("Connect", "Connect", HubSprites.Link, stacked: false, fontSize: HubStyle.SMALL, iconWidth: 44), hub.ButtonClickSFX, hub.ReturnToMekanSelect));
        connectButton.SizeDelta = new(208, 70);
        connectButton.Fill(HubStyle.Accent);

        Content = Root.Add(new UiElement("Content"));
        Content.Stretch();
        Content.OffsetMin = new Vector2(0, HEADER_HEIGHT);

        Tiles = Content.Add(new UiElement("Tiles"));
        Tiles.Stretch();

        // The heading, two centred rows of tiles and a tip, down the middle of the reference width.
        var page = Tiles.Add(HubStyle.TopLeft(new UiStack("Page", UiDirection.Vertical) { CrossAlign = UiAlign.Center }, 0, 42, ReferenceWidth, 848));
        var heading = page.Add(HubStyle.Text("Heading", "What shall we do today?", HubStyle.HEADING, HubStyle.Ink));
        heading.SizeDelta = new(ReferenceWidth - (2 * 88), 60);
        heading.VerticalAlign = TextVerticalAlign.Middle;
        page.AddSpace(28);
        var top = page.Add(TileRow("TopRow"));
        page.AddSpace(40);
        var bottom = page.Add(TileRow("BottomRow"));
        RemoteButton = Tile(top, "Remote", "Remote control", HubSprites.Remote, ShowRemote);
        QuibPlayButton = Tile(top, "QuibPlay", "Quib play", HubSprites.QuibPlay, ShowQuibPlay);
        DanceButton = Tile(top, "Dance", "Dance", HubSprites.Dance, hub.OnDanceButton);
        RaceButton = Tile(top, "Race", "Race", HubSprites.Race, hub.OnRaceButton);
        TicTacButton = Tile(top, "TicTacToe", "Tic-tac-toe", HubSprites.TicTacToe, hub.OnTicTacButton);
        MemoryButton = Tile(bottom, "Memory", "Memory code", Activities.MemoryArt.Logo, OpenMemoryGame);
        BuildButton = Tile(bottom, "Build", "Build a mekan", HubSprites.Build, hub.OnBuildButton);
        ProfileButton = Tile(bottom, "Profile", "Profile", HubSprites.Profile, hub.OnProfileButton);
        SettingsButton = Tile(bottom, "Settings", "Settings", HubSprites.Settings, hub.OnSettings);
        page.AddSpace(20);
        var tip = page.Add(HubStyle.Text(
            "Tip", "Dance, race and tic-tac-toe play with your mekan. The remote also works with the arrow keys and a gamepad.", HubStyle.SMALL, HubStyle.Muted, Platform.Render.TextAlign.Center));
        tip.SizeDelta = new(1720, 40);
        tip.VerticalAlign = TextVerticalAlign.Middle;

        // The hub shows the menu when it is ready; until then it stays out of sight.
        SetActive(false);
    }

    /// <summary>Where the pages go: everything below the header.</summary>
    public UiElement Content { get; }

    public UiElement Tiles { get; }

    public IconButton RemoteButton { get; }

    public IconButton QuibPlayButton { get; }

    public IconButton DanceButton { get; }

    public IconButton RaceButton { get; }

    public IconButton TicTacButton { get; }

    public IconButton MemoryButton { get; }

    public IconButton BuildButton { get; }

    public IconButton ProfileButton { get; }

    public IconButton SettingsButton { get; }

    /// <summary>The activity tiles that need a connected mekan, for the hub's picture switch.</summary>
    public IconButton[] MekanTiles => [DanceButton, RaceButton, TicTacButton];

    /// <summary>The header's main line: the connected mekan's given name, or the connection status.</summary>
    public string StatusText => status.Text;

    /// <summary>The small line beneath it: the connected mekan's radio name.</summary>
    public string StatusNameText => statusName.Text;

    /// <summary>Gives the menu its two other pages (screen objects shown inside it).</summary>
    public void SetPages(ScreenObject remotePage, ScreenObject quibPlayPage)
    {
        remote = remotePage;
        quibPlay = quibPlayPage;
        remote.SetActive(false);
        quibPlay.SetActive(false);
    }

    /// <summary>
    /// Gives the menu the memory game. The hub's activity switch has no entry for it, so the menu
    /// opens it itself and puts it away whenever the menu comes back.
    /// </summary>
    public void SetMemoryGame(ScreenObject game)
    {
        memoryGame = game;
        game.SetActive(false);
    }

    public void ShowTiles() => ShowPage(null);

    /// <summary>What reopens the page shown now (the tiles, the remote, quib play or the memory game) once the menu is back.</summary>
    public Action KeepPlace()
    {
        if (memoryGame is { IsShown: true })
        {
            return OpenMemoryGame;
        }

        var page = remote is { IsShown: true } ? remote : quibPlay is { IsShown: true } ? quibPlay : null;
        return () => ShowPage(page);
    }

    public void ShowRemote() => ShowPage(remote);

    public void ShowQuibPlay() => ShowPage(quibPlay);

    /// <summary>Gives the hub its click sound, unless it has one, once the app's resources are there.</summary>
    protected override void Start()
    {
        if (hub.buttonClick.Clip is null)
        {
            Engine.Audio.LoadAsync(CLICK_SOUND, clip => hub.buttonClick.Clip ??= clip);
        }
    }

    protected override void OnShown()
    {
        memoryGame?.SetActive(false);
        ShowTiles();
        RefreshStatus(force: true);
    }

    protected override void Update() => RefreshStatus(force: false);

    private void ShowPage(ScreenObject? page)
    {
        remote?.SetActive(page == remote && page is not null);
        quibPlay?.SetActive(page == quibPlay && page is not null);
        Tiles.SetActive(page is null);
    }

    /// <summary>Opens the memory game as the hub opens its activities: the menu gives way, the button back shows.</summary>
    private void OpenMemoryGame()
    {
        if (memoryGame is null)
        {
            return;
        }

        SetActive(false);
        hub.mainMenuButton?.SetActive(true);
        memoryGame.SetActive(true);
        hub.mainMusic.Pause();
    }

    /// <summary>A tile in a row of <paramref name="inRow"/> tiles, centred across the menu.</summary>
    private static UiStack TileRow(string name) =>
        new(name, UiDirection.Horizontal, TileGap) { MainAlign = UiAlign.Center, SizeDelta = new(ReferenceWidth, TileHeight) };

    /// <summary>A tile at the end of <paramref name="row"/>, raised on its shadow.</summary>
    private IconButton Tile(UiStack row, string name, string label, string icon, Action action)
    {
        var place = row.Add(new UiElement(name + "Place") { SizeDelta = new(TileWidth, TileHeight) });
        var b = new IconButton(name, label, icon, fontSize: HubStyle.HEADING * 0.9f) { CornerRadius = HubStyle.CARD_RADIUS };
        return HubStyle.Raised(place, HubStyle.OnClick(b, hub.ButtonClickSFX, action), 0, 0, TileWidth, TileHeight);
    }

    private string GivenName()
    {
        var k = hub.mekanSelect?.GetConnectedMekanInfo();
        return k is null ? string.Empty : MekanProfile.FullName((hub.profilePanel as MekanProfile)?.namePicker, k.nameId, k.nameSuffix);
    }

    private void RefreshStatus(bool force)
    {
        DevController? mekan = null;
        foreach (var d in hub.devControllers)
        {
            if (d.Connected)
            {
                mekan = d;
                break;
            }
        }

        var connected = mekan is not null;
        var kx = mekan is { IsKX9: true };
        if (!force && mekan == shownMekan && kx == shownKX)
        {
            return;
        }

        // The hub sets the tiles' pictures when the menu opens; a mekan may come or go while it is open.
        if (!force && connected != (shownMekan is not null))
        {
            hub.CheckForMekan();
        }

        shownMekan = mekan;
        shownKX = kx;
        // The name the user gave it, the radio's own name small beneath.
        var name = mekan?.Device?.c?.deviceName;
        var given = connected ? GivenName() : string.Empty;
        status.Text = given.Length > 0 ? given : connected ? MEKAN_CONNECTED : NO_MEKAN;
        status.Color = connected ? HubStyle.Ink : HubStyle.InkSoft;
        statusName.Text = name ?? string.Empty;
        statusName.SetActive(statusName.Text.Length > 0);
        statusPicture.Sprite = kx ? HubSprites.MekanKX : HubSprites.MekanT;
        statusPicture.GroupAlpha = connected ? 1f : 0.45f;
        connectButton.SetActive(!connected && hub.mekanSelect is not null);
    }
}
