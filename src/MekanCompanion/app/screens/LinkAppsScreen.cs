using MekanCompanion.Core;
using MekanCompanion.Ip;
using MekanCompanion.Platform.Ui;
using MekanCompanion.Style;

namespace MekanCompanion.App.Screens;

/// <summary>
/// Link two apps, under the Network page: starts and stops the peer search, shows this app's
/// identity hash, who was found and the state of the link the search set up. The link is a text
/// connection of the IP transport, so it needs the transport on (<c>--network</c>).
/// </summary>
public sealed class LinkAppsScreen : UiScreen
{
    public const string TITLE = "Link two apps";
    public const string INTRO = "Start the search on both apps, on the same network. Each says who it is by broadcast; "
        + "the first to hear the other links up, and Play messages then go both ways.";

    public const string TRANSPORT_OFF = "The IP transport is off: start the app with --network FILE to link two apps.";
    public const string IDLE = "Not searching.";
    public const string SEARCHING = "Searching for another app...";
    public const string STOPPED = "Search stopped.";

    /// <summary>Name of the connection a found peer becomes.</summary>
    public const string LINK_NAME = "LinkedApp";

    public LinkAppsScreen(UiRoot ui, OndrelGUI hub, UiElement parent)
        : base("LinkApps", ui, parent)
    {
        ArgumentNullException.ThrowIfNull(hub);
        var frame = ToolPageParts.Frame(this, hub, TITLE);
        var rows = ToolPageParts.Rows(HubStyle.Raised(frame, HubStyle.Card("Card"), 120, 150, 1680, 880));
        ToolPageParts.Line(rows, "Intro", INTRO, HubStyle.LABEL, HubStyle.InkSoft, 100);
        var buttons = ToolPageParts.ButtonRow(rows);
        StartButton = ToolPageParts.Button(buttons, hub, "StartSearch", "Start search", HubSprites.Play, OnStartSearch, 380, accent: true);
        StopButton = ToolPageParts.Button(buttons, hub, "StopSearch", "Stop", HubSprites.Stop, OnStopSearch, 300);
        ToolPageParts.Line(rows, "HashLabel", "This app", HubStyle.SMALL, HubStyle.Muted, 40);
        Hash = ToolPageParts.Line(rows, "Hash", "-", HubStyle.LABEL, HubStyle.Ink, 52);
        ToolPageParts.Line(rows, "StatusLabel", "Status", HubStyle.SMALL, HubStyle.Muted, 40);
        Status = ToolPageParts.Line(rows, "Status", IDLE, 56f, HubStyle.Ink, 150);
        Traffic = ToolPageParts.Line(rows, "Traffic", string.Empty, HubStyle.SMALL, HubStyle.InkSoft, 44);
        Where = ToolPageParts.Line(rows, "Where", string.Empty, HubStyle.SMALL, HubStyle.Muted, 80);
        SetActive(false);
    }

    /// <summary>The transport that links; the app's one when not set.</summary>
    public IPProtocol? ipProtocol;

    public IconButton StartButton { get; }

    public IconButton StopButton { get; }

    public UiText Hash { get; }

    public UiText Status { get; }

    public UiText Traffic { get; }

    public UiText Where { get; }

    /// <summary>The connection the search fills in, while one runs or links.</summary>
    public IPConnection? target { get; private set; }

    private IPProtocol Proto => ipProtocol ?? NetworkManager.instance.ipProto;

    /// <summary>Adds the page under the Network page and its button to the page's bottom row.</summary>
    public static LinkAppsScreen AddTo(Platform.Scene scene, UiRoot ui, OndrelGUI hub, NetworkPage page, UiStack buttons)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(page);
        ArgumentNullException.ThrowIfNull(buttons);
        var screen = scene.Add(new LinkAppsScreen(ui, hub, page.Root), page);
        buttons.Add(HubControls.Action(hub.ButtonClickSFX, "OpenLinkApps", TITLE, HubSprites.Link, () => screen.SetActive(true), width: NetworkPageLayout.SIDE_BUTTON_WIDTH, plain: true));
        return screen;
    }

    public void OnStartSearch()
    {
        var p = Proto;
        if (!p.enabled || p.startError is not null)
        {
            Status.Text = p.startError ?? TRANSPORT_OFF;
            return;
        }

        if (p.ipSearch.isSearching)
        {
            return;
        }

        Forget();
        var node = NetworkManager.instance.playNodes.FirstOrDefault();
        target = new IPTextConnection
        {
            Name = LINK_NAME,
            nodeType = node?.nodeType ?? NodeType.NODE_LOCAL,

            // Both apps run the same configuration, so the peer listens where this one does.
            ipPort = p.listenEndPoint?.Port ?? p.listenPort,
        };
        p.ipSearch.startSearch(target);
        Refresh();
    }

    /// <summary>Ends the search and the link it made.</summary>
    public void OnStopSearch()
    {
        var had = target is not null;
        Proto.ipSearch.stopSearch();
        Forget();
        Status.Text = had ? STOPPED : IDLE;
        Refresh();
    }

    /// <summary>Leaving the Network page leaves this one too.</summary>
    protected override void OnHidden() => SetActive(false);

    protected override void OnShown()
    {
        Root.BringToFront();
        Refresh();
    }

    protected override void Update() => Refresh();

    protected override void OnAppQuit() => Proto.ipSearch.stopSearch();

    private void Refresh()
    {
        var p = Proto;
        var s = p.ipSearch;
        Hash.Text = s.myHash.Length > 0 ? s.myHash : "-";
        Where.Text = "Broadcasts on " + s.broadcastAddress + " port " + s.port + "; links on TCP port " + (p.listenEndPoint?.Port ?? p.listenPort) + ".";
        StartButton.Interactable = !s.isSearching;
        StopButton.Interactable = target is not null;
        if (target is not { } t)
        {
            Traffic.Text = string.Empty;
            if (!p.enabled)
            {
                Status.Text = TRANSPORT_OFF;
            }

            return;
        }

        Status.Text = t.Connected
            ? "Linked with " + t.ipAddress + (t.inbound ? " (it connected to this app)" : " (this app connected)")
            : s.isFound
                ? "Found a peer at " + t.ipAddress + ", connecting"
                : s.isSearching ? SEARCHING : STOPPED;
        Traffic.Text = t.Connected ? "Messages in " + t.stats.MessagesIn + ", out " + t.stats.MessagesOut : string.Empty;
    }

    private void Forget()
    {
        if (target is { } t && Proto.ipSearch.isFound)
        {
            Proto.forgetConnection(t);
        }

        target = null;
    }
}
