/*
 * Runs three independent network tools from one page: a bridge search, a multicast listener and a
 * TLS test peer. Each button handler reads its input fields, starts or stops its tool and writes a
 * status. Results return by different routes: Update polls the bridge search and drains the queue
 * of TLS log lines, while multicast text arrives through the Heard delegate. AddTo must set the
 * page up, since it puts the search and the listener in the scene and connects that delegate.
 * Hiding the page stops all three tools.
 */
using System.Collections.Concurrent;
using System.Globalization;
using System.Net;
using MekanCompanion.Ip;
using MekanCompanion.Platform;
using MekanCompanion.Platform.Ui;
using MekanCompanion.Style;

namespace MekanCompanion.App.Screens;

/// <summary>
/// Network tools, under the Network page: a search for lighting bridges, a listener on a
/// multicast group, and the TLS test server or client with the lines of its exchange. Leaving
/// the page stops them all.
/// </summary>
public sealed class NetworkToolsScreen : UiScreen
{
    public const string TITLE = "Network tools";

    /// <summary>Environment variable holding the password of the TLS server's certificate file.</summary>
    public const string PASSWORD_VARIABLE = SSLRunner.PASSWORD_VARIABLE;

    /// <summary>Lines each tool keeps in sight, newest last.</summary>
    public const int SHOWN_LINES = 9;

    /// <summary>
    /// Takes lines from whichever thread raises a peer's Logged event; only Update removes them, so
    /// the peer never touches the UI texts itself.
    /// </summary>
    private readonly ConcurrentQueue<string> tlsIncoming = new();
    /// <summary>
    /// The lines now shown in TlsLog, trimmed by Keep and emptied by StartTls at each new run.
    /// </summary>
    private readonly Queue<string> tlsLines = new();
    private readonly Queue<string> multicastLines = new();
    /// <summary>
    /// Maps a bridge's address to the first answer it gave in the current search; cleared when a
    /// new search starts.
    /// </summary>
    private readonly Dictionary<string, string> found = [];
    /// <summary>
    /// The current server or client, set before it is run and swapped for null by StopTls, so at
    /// most one peer is held at a time.
    /// </summary>
    private SSLPeer? tls;
    /// <summary>
    /// The value of Bridges.tries whose result was last written to BridgeStatus; it keeps
    /// ShowBridges from writing the same result every frame.
    /// </summary>
    private int shownTries;

    public NetworkToolsScreen(UiRoot ui, OndrelGUI hub, UiElement parent)
        : base("NetworkTools", ui, parent)
    {
        ArgumentNullException.ThrowIfNull(hub);
        var frame = ToolPageParts.Frame(this, hub, TITLE);
        var grid = frame.Add(HubStyle.TopLeft(new UiGrid("Tools")
        {
            Columns = [UiTrack.Fraction(1f), UiTrack.Fraction(1f), UiTrack.Fraction(1.25f)],
            Rows = [UiTrack.Fraction(1f)],
            ColumnGap = 28f,
        }, 60, 150, 1800, 900));

        var bridges = ToolPageParts.Rows(grid.Put(HubStyle.Card("Bridges"), 0, 0), 14);
        ToolPageParts.Line(bridges, "Heading", "Lighting bridges", HubStyle.HEADING, HubStyle.Ink, 56);
        ToolPageParts.Button(ToolPageParts.ButtonRow(bridges), hub, "SearchBridges", "Search", HubSprites.Play, OnSearchBridges, 260, accent: true);
        BridgeStatus = ToolPageParts.Line(bridges, "Status", "Not searched yet.", HubStyle.SMALL, HubStyle.InkSoft, 44);
        BridgeList = ToolPageParts.Line(bridges, "Found", string.Empty, HubStyle.SMALL, HubStyle.Ink, 560);

        var multicast = ToolPageParts.Rows(grid.Put(HubStyle.Card("Multicast"), 1, 0), 14);
        ToolPageParts.Line(multicast, "Heading", "Multicast listener", HubStyle.HEADING, HubStyle.Ink, 56);
        // The fields start from the receiver's own defaults. Receiver can be read here because
        // property initialisers run before the constructor's body.
        GroupField = ToolPageParts.Field(multicast, "Group", "Group", Receiver.multicastAddress, 90, 360);
        GroupPortField = ToolPageParts.Field(multicast, "GroupPort", "Port", Receiver.multicastPort.ToString(CultureInfo.InvariantCulture), 90, 160);
        var mcButtons = ToolPageParts.ButtonRow(multicast);
        ToolPageParts.Button(mcButtons, hub, "Listen", "Listen", HubSprites.Play, OnListen, 240, accent: true);
        ToolPageParts.Button(mcButtons, hub, "StopListening", "Stop", HubSprites.Stop, () => StopListening("Stopped."), 200);
        MulticastStatus = ToolPageParts.Line(multicast, "Status", "Not listening.", HubStyle.SMALL, HubStyle.InkSoft, 44);
        MulticastList = ToolPageParts.Line(multicast, "Heard", string.Empty, HubStyle.SMALL, HubStyle.Ink, 380);

        var tlsRows = ToolPageParts.Rows(grid.Put(HubStyle.Card("Tls"), 2, 0), 10);
        ToolPageParts.Line(tlsRows, "Heading", "TLS test", HubStyle.HEADING, HubStyle.Ink, 56);
        TlsPortField = ToolPageParts.Field(tlsRows, "TlsPort", "Port", "8443", 160, 160);
        // Both TLS buttons use this path, for different kinds of file: Serve hands it to the
        // server as its PKCS #12 file, Ask loads it as a single certificate to trust.
        CertField = ToolPageParts.Field(tlsRows, "Cert", "Certificate", string.Empty, 160, 430);
        ServerAddressField = ToolPageParts.Field(tlsRows, "ServerAddress", "Server", "127.0.0.1", 160, 430);
        ServerNameField = ToolPageParts.Field(tlsRows, "ServerName", "Name", "localhost", 160, 430);
        var tlsButtons = ToolPageParts.ButtonRow(tlsRows);
        ToolPageParts.Button(tlsButtons, hub, "RunServer", "Serve", HubSprites.Play, OnRunServer, 200, accent: true);
        ToolPageParts.Button(tlsButtons, hub, "RunClient", "Ask", HubSprites.Link, OnRunClient, 180, accent: true);
        ToolPageParts.Button(tlsButtons, hub, "StopTls", "Stop", HubSprites.Stop, StopTls, 180);
        ToolPageParts.Line(tlsRows, "Help", "Serve: a PKCS #12 file, its password in " + PASSWORD_VARIABLE + ". Ask: the certificate to trust, if any.", 22f, HubStyle.Muted, 62);
        TlsLog = ToolPageParts.Line(tlsRows, "Log", string.Empty, 22f, HubStyle.Ink, 300);
        SetActive(false);
    }

    /// <summary>The bridge search the page drives (settings: its addresses and port).</summary>
    public IPSSDP Bridges { get; } = new("NetworkToolsBridges");

    /// <summary>The multicast listener the page drives.</summary>
    public MulticastReceiver Receiver { get; } = new("NetworkToolsMulticast");

    /// <summary>Address the TLS server listens on: every local address unless set narrower.</summary>
    public IPAddress tlsListenAddress = IPAddress.Any;

    /// <summary>Reads the certificate's password; the environment variable unless set.</summary>
    public Func<string?> certPassword = () => Environment.GetEnvironmentVariable(PASSWORD_VARIABLE);

    public UiText BridgeStatus { get; }

    public UiText BridgeList { get; }

    public UiTextInput GroupField { get; }

    public UiTextInput GroupPortField { get; }

    public UiText MulticastStatus { get; }

    public UiText MulticastList { get; }

    public UiTextInput TlsPortField { get; }

    public UiTextInput CertField { get; }

    public UiTextInput ServerAddressField { get; }

    public UiTextInput ServerNameField { get; }

    public UiText TlsLog { get; }

    /// <summary>The TLS side running, if any.</summary>
    public SSLPeer? tlsPeer => tls;

    /// <summary>Adds the page (with its bridge search and listener) under the Network page and its button to the page's bottom row.</summary>
    public static NetworkToolsScreen AddTo(Platform.Scene scene, UiRoot ui, OndrelGUI hub, NetworkPage page, UiStack buttons)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(page);
        ArgumentNullException.ThrowIfNull(buttons);
        var screen = scene.Add(new NetworkToolsScreen(ui, hub, page.Root), page);
        scene.Add(screen.Bridges, screen);
        scene.Add(screen.Receiver, screen);
        // Connected here and not in the constructor, so a screen that is built without AddTo shows
        // no multicast text.
        screen.Receiver.dataReceivedDelegate = screen.Heard;
        buttons.Add(HubControls.Action(hub.ButtonClickSFX, "OpenNetworkTools", TITLE, HubSprites.Settings, () => screen.SetActive(true), width: NetworkPageLayout.SIDE_BUTTON_WIDTH, plain: true));
        return screen;
    }

    public void OnSearchBridges()
    {
        // The result is dropped on purpose: answers still waiting from an earlier search would
        // otherwise be added to the new list by the next ShowBridges.
        Bridges.PullBridges();
        found.Clear();
        Bridges.startSearch();
        // isSearching is read straight after the start and is the only sign here of whether it
        // worked.
        BridgeStatus.Text = Bridges.isSearching ? "Searching (search " + Bridges.tries + ")..." : "The search could not start; see the log.";
        BridgeList.Text = string.Empty;
    }

    public void OnListen()
    {
        if (!int.TryParse(GroupPortField.Text, NumberStyles.None, CultureInfo.InvariantCulture, out var port) || port is < 1 or > 65535
            || !IPAddress.TryParse(GroupField.Text, out var group) || group.GetAddressBytes()[0] is < 224 or > 239)
        {
            MulticastStatus.Text = "The group must be a multicast address (224.0.0.0 to 239.255.255.255) and the port 1 to 65535.";
            return;
        }

        // The old listener is stopped before the address and port change, so the start below
        // begins afresh with the new pair.
        Receiver.StopReceiverNow();
        Receiver.multicastAddress = GroupField.Text;
        Receiver.multicastPort = port;
        Receiver.StartReceiver();
        MulticastStatus.Text = Receiver.IsReceiving ? "Listening on " + GroupField.Text + " port " + port + "." : "The listener could not start; see the log.";
    }

    public void OnRunServer()
    {
        if (!StartTls(out var port))
        {
            return;
        }

        var server = new SSLServer { certificatePassword = certPassword(), listenAddress = tlsListenAddress };
        // The field is set and the log connected before the server runs, so Stop can reach it and
        // its first lines are not lost. The password is read anew at each press.
        tls = server;
        server.Logged += tlsIncoming.Enqueue;
        server.RunServer(CertField.Text, port);
    }

    public void OnRunClient()
    {
        if (!StartTls(out var port))
        {
            return;
        }

        var client = new SSLClient();
        tls = client;
        client.Logged += tlsIncoming.Enqueue;
        // With the field left empty, trustedCertificate stays unset and the client runs without
        // one.
        if (CertField.Text.Length > 0)
        {
            try
            {
                client.trustedCertificate = System.Security.Cryptography.X509Certificates.X509CertificateLoader.LoadCertificateFromFile(CertField.Text);
            }
            catch (Exception e) when (e is System.Security.Cryptography.CryptographicException or IOException or UnauthorizedAccessException)
            {
                tlsIncoming.Enqueue("The certificate to trust cannot be read: " + e.Message);
                return;
            }
        }

        client.RunClient(ServerAddressField.Text, port, ServerNameField.Text);
    }

    public void StopTls()
    {
        // Swapping the field for null in one step means a given peer is killed by one caller only;
        // with no peer the call does nothing. The log stays on screen.
        Interlocked.Exchange(ref tls, null)?.Kill();
    }

    protected override void OnShown() => Root.BringToFront();

    /// <summary>Leaving the Network page leaves this one too; its tools stop with it.</summary>
    protected override void OnHidden()
    {
        Bridges.stopSearch();
        StopListening("Not listening.");
        StopTls();
        SetActive(false);
    }

    /// <summary>
    /// Moves what the tools have gathered onto the page. The TLS queue is emptied completely each
    /// time, so a burst of lines does not lag behind.
    /// </summary>
    protected override void Update()
    {
        ShowBridges();
        while (tlsIncoming.TryDequeue(out var line))
        {
            Keep(tlsLines, line);
            TlsLog.Text = string.Join("\n", tlsLines);
        }
    }

    private void ShowBridges()
    {
        foreach (var (address, answer) in Bridges.PullBridges())
        {
            // Keeps the first answer from an address and ignores repeats, so a bridge that answers
            // twice is counted once.
            found.TryAdd(address, answer);
        }

        if (found.Count > 0)
        {
            BridgeList.Text = string.Join("\n", found.Select(b => b.Key + "\n  " + LocationLine(b.Value)));
        }

        // Writes the outcome once per search. With tries at 1 and shownTries at 0, the end of the
        // search sets shownTries to 1 and the test then fails until tries rises again. If a start
        // fails without raising tries, its message stays in place.
        if (!Bridges.isSearching && Bridges.tries > shownTries)
        {
            shownTries = Bridges.tries;
            BridgeStatus.Text = found.Count == 0 ? "No bridge answered." : found.Count == 1 ? "Found 1 bridge." : "Found " + found.Count + " bridges.";
        }
    }

    /// <summary>
    /// Finds the first line that begins exactly with "LOCATION: " and returns it with that prefix:
    /// "A\r\nLOCATION: x\r\n" gives "LOCATION: x". Without such a line the result is empty and the
    /// list shows the address alone.
    /// </summary>
    private static string LocationLine(string answer) =>
        answer.Split('\n').Select(l => l.TrimEnd('\r')).FirstOrDefault(l => l.StartsWith("LOCATION: ", StringComparison.Ordinal)) ?? string.Empty;

    private void Heard(string text)
    {
        // Line breaks become spaces, so "a\r\nb" is kept as "a b" and one message counts as one
        // line towards SHOWN_LINES.
        Keep(multicastLines, text.ReplaceLineEndings(" ").Trim());
        MulticastList.Text = string.Join("\n", multicastLines);
    }

    /// <summary>
    /// Called whether or not a listener is running; the caller chooses the wording, since a press
    /// of Stop and leaving the page read differently.
    /// </summary>
    private void StopListening(string status)
    {
        Receiver.StopReceiverNow();
        MulticastStatus.Text = status;
    }

    /// <summary>
    /// Clears the way for a new TLS run: the old peer is stopped and the log emptied even if the
    /// port is then refused. On false the callers return without using port.
    /// </summary>
    private bool StartTls(out int port)
    {
        StopTls();
        tlsLines.Clear();
        TlsLog.Text = string.Empty;
        // "-1" fails to parse and "70000" parses but is over the limit; 0 is allowed.
        if (int.TryParse(TlsPortField.Text, NumberStyles.None, CultureInfo.InvariantCulture, out port) && port <= 65535)
        {
            return true;
        }

        // Written to the text but not to tlsLines, so the next logged line replaces it.
        TlsLog.Text = "The port must be a number from 0 to 65535.";
        return false;
    }

    private static void Keep(Queue<string> lines, string line)
    {
        // A line of 90 characters is kept whole; one of 91 becomes its first 90 plus "...", 93 in
        // all. The loop below then drops the oldest, so a tenth line pushes out the first.
        lines.Enqueue(line.Length > 90 ? line[..90] + "..." : line);
        while (lines.Count > SHOWN_LINES)
        {
            lines.Dequeue();
        }
    }
}
