using System.Net;
using System.Net.Sockets;
using System.Text;
using MekanCompanion.Platform;

namespace MekanCompanion.Ip;

/// <summary>
/// Finds network lighting bridges: multicasts an SSDP M-SEARCH request once every
/// <see cref="sendFreq"/> seconds and collects, once per address, the answers that name such a
/// bridge, until one is found or <see cref="maxSearchTime"/> has passed. Timers run on the frame
/// clock; a background thread receives. The socket is opened when a search starts and closed when
/// it stops, which also ends the receive thread at once.
/// </summary>
public sealed class IPSSDP(string objectName = "IPSSDP") : ScreenObject(objectName)
{
    /// <summary>The request: each line ended by a line feed, then one more.</summary>
    public const string REQUEST = "M-SEARCH * HTTP/1.1\nHOST: 239.255.255.250:1900\nMAN: \"ssdp:discover\"\nMX: 4\nST: ssdp:all\n\n";

    public float sendFreq = 1;
    public float maxSearchTime = 5;

    /// <summary>Local port the socket binds; requests go out from it and answers come back to it.</summary>
    public int port = 1910;

    /// <summary>Local address the socket binds (a setting): every address by default.</summary>
    public string bindAddress = "0.0.0.0";

    /// <summary>Where requests go (settings): the SSDP group and port.</summary>
    public string ssdpAddress = "239.255.255.250";
    public int ssdpPort = 1900;

    /// <summary>Target of the own-address probe (a setting).</summary>
    public string probeAddress = OwnAddress.DEFAULT_PROBE;

    public Socket? sender;
    public IPEndPoint? ip;
    public string? myIP;
    public Thread? receiveThread;

    private static readonly byte[] RequestBytes = Encoding.ASCII.GetBytes(REQUEST);

    private readonly object bridgesLock = new();
    private Dictionary<string, string> bridges = [];
    private volatile bool searching;
    private float sendTimer;
    private float totalTimer;
    private int searches;

    public bool isSearching => searching;

    /// <summary>Searches started so far.</summary>
    public int tries => searches;

    /// <summary>The search has stopped with at least one bridge collected.</summary>
    public bool bridgeFound
    {
        get
        {
            lock (bridgesLock)
            {
                return !searching && bridges.Count > 0;
            }
        }
    }

    /// <summary>The local port in use while searching (the one the system chose when asked for port 0).</summary>
    public int LocalPort => (sender?.LocalEndPoint as IPEndPoint)?.Port ?? 0;

    /// <summary>Every bridge collected since the last pull: its address and its whole answer. Starts a new collection.</summary>
    public Dictionary<string, string> PullBridges()
    {
        lock (bridgesLock)
        {
            var pulled = bridges;
            bridges = [];
            return pulled;
        }
    }

    public void startSearch()
    {
        if (searching)
        {
            return;
        }

        try
        {
            ip = new IPEndPoint(IPAddress.Parse(ssdpAddress), ssdpPort);
            myIP ??= OwnAddress.LearnAndLog(probeAddress, port);
            var s = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
            sender = s;
            s.SetSocketOption(SocketOptionLevel.IP, SocketOptionName.MulticastTimeToLive, 2);
            s.Bind(new IPEndPoint(IPAddress.Parse(bindAddress), port));
            receiveThread = new Thread(() => Receive(s)) { IsBackground = true, Name = "SSDP receive" };
            receiveThread.Start();
        }
        catch (Exception e) when (e is SocketException or FormatException or ArgumentException)
        {
            Log.Error("SSDP search cannot start: " + e.Message);
            CloseSocket();
            return;
        }

        sendTimer = sendFreq;
        totalTimer = 0;
        searches++;
        searching = true;
    }

    public void stopSearch()
    {
        searching = false;
        CloseSocket();
        receiveThread = null;
    }

    protected override void Update()
    {
        if (!searching)
        {
            return;
        }

        sendTimer += Engine.Clock.DeltaTime;
        totalTimer += Engine.Clock.DeltaTime;
        if (sendTimer < sendFreq)
        {
            return;
        }

        bool collected;
        lock (bridgesLock)
        {
            collected = bridges.Count > 0;
        }

        if (collected || totalTimer >= maxSearchTime)
        {
            stopSearch();
        }
        else
        {
            Send();
        }

        sendTimer = 0;
    }

    protected override void OnAppQuit() => stopSearch();

    private void Send()
    {
        Log.Info("Sending " + REQUEST);
        try
        {
            sender?.SendTo(RequestBytes, ip!);
        }
        catch (SocketException e)
        {
            Log.Error("SSDP send error: " + e.Message);
        }
    }

    private void Receive(Socket s)
    {
        var buffer = new byte[65536];
        try
        {
            while (true)
            {
                EndPoint from = new IPEndPoint(IPAddress.Any, 0);
                var n = s.ReceiveFrom(buffer, ref from);
                var text = Encoding.UTF8.GetString(buffer, 0, n);
                if (!IsBridgeAnswer(text))
                {
                    continue;
                }

                var address = ((IPEndPoint)from).Address.ToString();
                Log.Info("Search got: " + address);
                lock (bridgesLock)
                {
                    bridges.TryAdd(address, text);
                }
            }
        }
        catch (Exception e) when (e is SocketException or ObjectDisposedException)
        {
            // Closing the socket is how a search stops; anything else is worth a line.
            if (!ReferenceEquals(s, sender) || !searching)
            {
                return;
            }

            Log.Error("SSDP receive error: " + e.Message);
        }
    }

    private static bool IsBridgeAnswer(string text) =>
        text.Contains("IpBridge", StringComparison.Ordinal)
        && text.Contains("hue-bridgeid", StringComparison.Ordinal)
        && text.Contains("LOCATION: http://", StringComparison.Ordinal);

    private void CloseSocket() => Interlocked.Exchange(ref sender, null)?.Dispose();
}
