using System.Net;
using System.Net.Sockets;
using MekanCompanion.Core;
using MekanCompanion.Platform;

namespace MekanCompanion.Ip;

/// <summary>
/// One TCP link to a peer, made (outbound) or accepted by address pattern (inbound), optionally
/// with a UDP side channel; or a UDP-only link. Play messages travel in their binary form behind
/// a two-byte little-endian length. Derive from it for other framings: override
/// <see cref="gotBytes"/>, <see cref="gotDatagram"/>, <see cref="sendPacket(PlayMessage, byte)"/>,
/// <see cref="clone"/> with <see cref="copyFrom"/>, and <see cref="reset"/>; hand every decoded
/// message to <see cref="post"/>.
/// </summary>
public partial class IPConnection : Connection
{
    public const int LENGTH_SIZE = FrameDecoder.LENGTH_SIZE;

    /// <summary>How long a connection waits after a reset before it tries again.</summary>
    public static readonly TimeSpan RETRY_WAIT = TimeSpan.FromSeconds(15);

    /// <summary>Outbound: the peer's address or host name. Inbound: an address pattern with "*" parts. Also the UDP side channel's peer.</summary>
    public string ipAddress = string.Empty;

    /// <summary>The peer's TCP port (outbound).</summary>
    public int ipPort;

    public bool noDelay;
    public bool keepAlive;

    /// <summary>The link is accepted from the listener, not made.</summary>
    public bool inbound;

    /// <summary>The link is UDP only: live from the start, no TCP socket is connected.</summary>
    public bool udpOnly;

    /// <summary>When not 0, a UDP sender to <see cref="ipAddress"/>:<see cref="udpPort"/> exists.</summary>
    public int udpPort;

    /// <summary>Reset the link when nothing arrived for <see cref="hbInTime"/>.</summary>
    public bool resetOnHbTimeout;

    /// <summary>Seconds of inbound silence that count as a heartbeat time-out; 0 or less: none.</summary>
    public float hbInTime;

    /// <summary>Seconds between outbound heartbeats; 0 or less: none.</summary>
    public float hbOutTime;

    /// <summary>The outbound heartbeat, sent as it is (include a length field for framed peers).</summary>
    public byte[]? hbMsg;

    public float hbInTimer;
    public float hbOutTimer;

    /// <summary>Wall-clock ticks of the last reset; retries wait 15 seconds from it.</summary>
    public long lastReset;

    // Oldest first; its object is the send lock, which also guards the socket's replacement.
    private protected readonly List<byte[]> sendQueue = [];

    private readonly FrameDecoder tcpFrames = new();
    private readonly FrameDecoder datagramFrames = new();
    private volatile Socket? socket;
    private volatile bool _waitingConnection;
    private volatile bool _madeConnection;
    private IPEndPoint? udpEndPoint;
    private Socket? udpSender;

    /// <summary>Traffic and errors, for display.</summary>
    public IPLinkStats stats { get; } = new();

    /// <summary>The TCP socket, or none.</summary>
    public Socket? netConnect => socket;

    /// <summary>A connect attempt is under way.</summary>
    public bool waitingConnection
    {
        get => _waitingConnection;
        set => _waitingConnection = value;
    }

    /// <summary>The link was made; setting it associates the connection with its node.</summary>
    public bool madeConnection
    {
        get => _madeConnection;
        set
        {
            _madeConnection = value;
            if (value)
            {
                NetworkManager.instance.addConnection(this, nodeType);
            }
        }
    }

    /// <summary>The IP protocol that drives the connection, once initialised.</summary>
    public IPProtocol? ipProtocol => protocol as IPProtocol;

    public override bool Connected => socket is { Connected: true } && !_waitingConnection;

    public override bool maySend() => udpOnly || Connected;

    /// <summary>Whether the manager thread reads the socket now; false holds the peer back (TCP flow control) until what arrived is used.</summary>
    public virtual bool mayReceive => true;

    /// <summary>What the link carries, in a word or two for people.</summary>
    public virtual string kindText => "framed binary";

    /// <summary>Where the link goes or what it accepts, for people: "127.0.0.1:9000", "127.0.0.*".</summary>
    public string endpointText => inbound || ipPort == 0 ? ipAddress : ipAddress + ":" + ipPort;

    public void init(string n, NodeType nt, string ip)
    {
        Name = n;
        nodeType = nt;
        ipAddress = ip;
    }

    /// <summary>Takes the connection on with <paramref name="p"/>: sockets, registration, and a UDP-only link goes live.</summary>
    public virtual void init(IPProtocol p)
    {
        ArgumentNullException.ThrowIfNull(p);
        protocol = p;
        if (udpPort != 0)
        {
            MakeUdpSender();
        }

        // The protocol gives an outbound connection its TCP socket as it registers it.
        p.addConnection(this);
        if (ipPort == 0 && !inbound && udpOnly)
        {
            NetworkManager.instance.addConnection(this, nodeType);
        }
    }

    /// <summary>A new connection of the same class with this one's configuration (and name).</summary>
    public virtual IPConnection clone()
    {
        var c = new IPConnection();
        c.copyFrom(this);
        return c;
    }

    /// <summary>Copies the configuration that a clone shares with its template; the UDP port is not copied.</summary>
    public virtual void copyFrom(IPConnection other)
    {
        ArgumentNullException.ThrowIfNull(other);
        Name = other.Name;
        connectionType = other.connectionType;
        nodeType = other.nodeType;
        cloneOnConnect = other.cloneOnConnect;
        ipAddress = other.ipAddress;
        ipPort = other.ipPort;
        noDelay = other.noDelay;
        keepAlive = other.keepAlive;
        inbound = other.inbound;
        udpOnly = other.udpOnly;
        resetOnHbTimeout = other.resetOnHbTimeout;
        hbInTime = other.hbInTime;
        hbOutTime = other.hbOutTime;
        hbMsg = other.hbMsg;
    }

    /// <summary>Outbound, with somewhere to go, and 15 seconds since the last reset.</summary>
    public bool readyForReconnect() =>
        !inbound && !string.IsNullOrEmpty(ipAddress) && ipPort != 0 && SinceReset() >= RETRY_WAIT.Ticks;

    /// <summary>Inbound, with a socket that is no longer connected, and 15 seconds since the last reset.</summary>
    public bool readyForListen() =>
        inbound && socket is { Connected: false } && !string.IsNullOrEmpty(ipAddress) && SinceReset() >= RETRY_WAIT.Ticks;

    /// <summary>Seconds left at <paramref name="nowTicks"/> of the wait after the last reset; 0 or less once it is over.</summary>
    public double retryWaitLeft(long nowTicks) => (lastReset + RETRY_WAIT.Ticks - nowTicks) / (double)TimeSpan.TicksPerSecond;

    /// <summary>
    /// Closes the link (leaving its node when it had been made): an outbound connection gets a
    /// fresh socket, an inbound one none; the send queue is emptied and the retry wait starts.
    /// </summary>
    public virtual void reset()
    {
        Log.Info("Reseting connection");
        var wasMade = _madeConnection;
        _madeConnection = false;
        lock (sendQueue)
        {
            // The node learns first, so nobody sees a closed link that still delivers.
            var old = socket;
            if (old is not null && wasMade)
            {
                NetworkManager.instance.removeConnection(this);
            }

            old?.Dispose();
            socket = inbound ? null : NewTcpSocket();
            sendQueue.Clear();
            peer = null;
        }

        lastReset = Engine.WallClock.NowTicks;
        _waitingConnection = false;
        tcpFrames.Clear();
    }

    /// <summary>The peer's address and port while a link is made ("127.0.0.2:40112"), else none.</summary>
    public string? peer { get; private set; }

    /// <summary>Gives an accepted inbound link its socket, non-blocking.</summary>
    internal void TakeSocket(Socket accepted, string peerText)
    {
        accepted.Blocking = false;
        ApplySocketOptions(accepted);
        lock (sendQueue)
        {
            socket = accepted;
            peer = peerText;
        }
    }

    /// <summary>An outbound connection's connect attempt succeeded on <paramref name="s"/>.</summary>
    internal void ConnectedOn(Socket s, string peerText)
    {
        s.Blocking = false;
        peer = peerText;
    }

    /// <summary>Gives an outbound connection a TCP socket when it has none (first registration, or after being forgotten).</summary>
    internal void EnsureSocket()
    {
        lock (sendQueue)
        {
            socket ??= NewTcpSocket();
        }
    }

    /// <summary>Closes the TCP socket and leaves none (the connection is forgotten).</summary>
    internal void DropSocket()
    {
        lock (sendQueue)
        {
            socket?.Dispose();
            socket = null;
        }
    }

    /// <summary>Closes the TCP socket and the UDP sender for good (the transport is stopping).</summary>
    internal void CloseSockets()
    {
        lock (sendQueue)
        {
            socket?.Dispose();
            udpSender?.Dispose();
        }
    }

    /// <summary>Notes what went wrong, for the log and the people watching the link.</summary>
    internal void Fail(string logLine, string words)
    {
        Log.Warning(logLine);
        stats.SetError(words);
    }

    private long SinceReset() => Engine.WallClock.NowTicks - lastReset;

    private Socket NewTcpSocket()
    {
        var s = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        ApplySocketOptions(s);
        return s;
    }

    private void ApplySocketOptions(Socket s)
    {
        s.NoDelay = noDelay;
        if (keepAlive)
        {
            s.SetSocketOption(SocketOptionLevel.Socket, SocketOptionName.KeepAlive, true);
        }
    }

    private void MakeUdpSender()
    {
        if (!IPAddress.TryParse(ipAddress, out var address) || address.AddressFamily != AddressFamily.InterNetwork)
        {
            Fail(
                "UDP side channel of " + Name + " needs a dotted IPv4 address, not " + ipAddress,
                "The UDP side channel needs a dotted IPv4 address, not " + ipAddress + ".");
            return;
        }

        udpEndPoint = new IPEndPoint(address, udpPort);
        udpSender = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
    }
}
