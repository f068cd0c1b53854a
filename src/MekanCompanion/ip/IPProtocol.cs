using System.Net;
using System.Net.Sockets;
using MekanCompanion.Core;
using MekanCompanion.Platform;

namespace MekanCompanion.Ip;

/// <summary>
/// The IP transport's manager. It listens for TCP peers and accepts those whose address matches an
/// inbound connection's pattern, keeps outbound connections up (a retry 15 seconds after each
/// reset), reads every socket on a background thread and hands the bytes to their connections,
/// receives UDP datagrams on a second thread, and drives the connections' timers every frame.
/// Connections join with <see cref="addConnection"/> (<see cref="IPConnection.init(IPProtocol)"/>
/// calls it) and leave with <see cref="forgetConnection"/>. <see cref="kill"/> ends every thread it
/// started and closes every socket.
/// </summary>
public partial class IPProtocol : Protocol
{
    /// <summary>Peers the OS holds for the listener between two passes; bursts of connects fit without dropped handshakes.</summary>
    public const int LISTEN_BACKLOG = 128;

    /// <summary>A port setting that asks the OS for a free port (see <see cref="listenEndPoint"/>).</summary>
    public const int ANY_PORT = -1;

    /// <summary>TCP port to listen on; 0: no listener; <see cref="ANY_PORT"/>: one the OS picks.</summary>
    public int listenPort = 8888;

    /// <summary>Local address the listener and the UDP receiver bind to; every interface only when set to 0.0.0.0.</summary>
    public string listenAddress = "127.0.0.1";

    /// <summary>UDP port to receive on; 0: no UDP reception; <see cref="ANY_PORT"/>: one the OS picks.</summary>
    public int udpReceivePort = 8888;

    /// <summary>The peer search; the protocol drives it every frame and hands it its add and forget operations at start.</summary>
    public IPSearch ipSearch = new();

    private const char dotSep = '.';

    // Connections waiting for an inbound peer (templates, and inbound links not yet accepted).
    private readonly List<IPConnection> inbound = [];

    // Connections that have or make a socket. Its object is the protocol's (re-entrant) lock.
    private readonly List<IPConnection> devices = [];
    private readonly Dictionary<Socket, IPConnection> deviceDict = [];

    // What the frame thread and the UDP reader walk without taking the lock; replaced on every change.
    private volatile IPConnection[] deviceSnapshot = [];

    private Thread? netThread;
    private Thread? udpThread;
    private Socket? tcpListener;
    private Socket? receivingUdpClient;

    /// <summary>Where the listener listens once started (the real port when 0 asked the OS for one), else none.</summary>
    public IPEndPoint? listenEndPoint { get; private set; }

    /// <summary>Where the UDP receiver receives once started, else none.</summary>
    public IPEndPoint? udpEndPoint { get; private set; }

    /// <summary>Why the transport could not start, in words; none when it started.</summary>
    public string? startError { get; private set; }

    /// <summary>The connections that have or make a socket, as of now.</summary>
    public IReadOnlyList<IPConnection> liveConnections => deviceSnapshot;

    /// <summary>The connections waiting for an inbound peer, as of now.</summary>
    public IReadOnlyList<IPConnection> waitingConnections
    {
        get
        {
            lock (devices)
            {
                return [.. inbound];
            }
        }
    }

    /// <summary>Opens the listener and the UDP receiver and starts the manager and UDP threads.</summary>
    public override void init()
    {
        Engine.App.RunInBackground = true;

        // So a peer the search finds becomes a live connection of this protocol.
        ipSearch.init(forgetConnection, addConnection);
        try
        {
            var local = ParseListenAddress();
            if (listenPort != 0)
            {
                var listener = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
                tcpListener = listener;
                listener.Bind(new IPEndPoint(local, Math.Max(listenPort, 0)));
                listener.Listen(LISTEN_BACKLOG);
                listener.Blocking = false;
                listenEndPoint = (IPEndPoint?)listener.LocalEndPoint;
                Log.Info("Listening for TCP peers on " + listenEndPoint);
            }

            if (udpReceivePort != 0)
            {
                var udp = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
                receivingUdpClient = udp;
                udp.Bind(new IPEndPoint(local, Math.Max(udpReceivePort, 0)));
                udpEndPoint = (IPEndPoint?)udp.LocalEndPoint;
                Log.Info("Receiving UDP datagrams on " + udpEndPoint);
            }

            netThread = StartThread("IPManager", ManagerLoop);
            if (receivingUdpClient is { } receiver)
            {
                udpThread = StartThread("IPUdpReader", () => UdpLoop(receiver));
            }
        }
        catch (Exception e) when (e is SocketException or FormatException or ThreadStartException or OutOfMemoryException)
        {
            Log.Error("Thread start error: " + e.Message);
            startError = "The network could not start: " + e.Message
                + (e is SocketException { SocketErrorCode: SocketError.AddressAlreadyInUse } ? " (is another program using the port?)" : string.Empty);
        }
    }

    /// <summary>Every frame: the connections' heartbeats and send queues.</summary>
    public override void takeTime()
    {
        foreach (var d in deviceSnapshot)
        {
            d.takeTime();
        }

        ipSearch.takeTime();
    }

    /// <summary>Registers a connection: inbound ones wait for a peer, the others get their socket and join the managed list.</summary>
    public void addConnection(IPConnection d)
    {
        ArgumentNullException.ThrowIfNull(d);
        Log.Info("NetManager.addDevice " + d.Name);
        d.protocol = this;
        lock (devices)
        {
            if (d.inbound)
            {
                AddOnce(inbound, d);
                return;
            }

            d.EnsureSocket();
            AddOnce(devices, d);
            if (d.netConnect is { } s)
            {
                deviceDict[s] = d;
            }

            Changed();
        }
    }

    /// <summary>Drops a connection from both lists and resets it; the protocol no longer drives it.</summary>
    public void forgetConnection(IPConnection d)
    {
        ArgumentNullException.ThrowIfNull(d);
        Log.Info("NetManager.forgetConnection " + d.Name);
        lock (devices)
        {
            inbound.Remove(d);
            devices.Remove(d);
            if (d.netConnect is { } s)
            {
                deviceDict.Remove(s);
            }

            Changed();
            d.reset();

            // Nobody drives it any more: the fresh socket of an outbound reset would only leak.
            d.DropSocket();
        }
    }

    /// <summary>
    /// Tears a link down: a clone is forgotten; an outbound connection gets a fresh socket and
    /// retries later; an inbound one goes back to waiting for a matching peer.
    /// </summary>
    public override void reset(Connection conn)
    {
        if (conn is not IPConnection d)
        {
            return;
        }

        lock (devices)
        {
            if (d.netConnect is { } old)
            {
                deviceDict.Remove(old);
            }

            if (d.cloneOnConnect)
            {
                forgetConnection(d);
                return;
            }

            d.reset();
            if (!d.inbound)
            {
                if (d.netConnect is { } fresh)
                {
                    deviceDict[fresh] = d;
                }
            }
            else if (devices.Remove(d))
            {
                AddOnce(inbound, d);
                Changed();
            }
        }
    }

    /// <summary>
    /// Whether the dotted address <paramref name="matchTest"/> fits the pattern
    /// <paramref name="matchTo"/>, whose parts may be "*".
    /// </summary>
    public static bool matchAddr(string matchTo, string matchTest)
    {
        ArgumentNullException.ThrowIfNull(matchTo);
        ArgumentNullException.ThrowIfNull(matchTest);
        var pattern = matchTo.Split(dotSep, 4);
        var test = matchTest.Split(dotSep, 4);
        if (pattern.Length != 4 || test.Length != 4)
        {
            Log.Info("Reject length: " + matchTo + " " + matchTest + " " + pattern.Length + " " + test.Length);
            return false;
        }

        for (var i = 0; i < 4; i++)
        {
            if (pattern[i] != "*" && pattern[i] != test[i])
            {
                Log.Info("Reject part[" + i + "]: " + matchTo + " " + matchTest + " " + pattern[i] + " " + test[i]);
                return false;
            }
        }

        return true;
    }

    /// <summary>
    /// Matches a new peer against the waiting connections: the first whose pattern fits takes it (a
    /// template takes it as a fresh clone); a peer that fits none is closed before anything is read.
    /// </summary>
    public void handleInboundConnection(Socket newSock)
    {
        ArgumentNullException.ThrowIfNull(newSock);
        if (newSock.RemoteEndPoint is not IPEndPoint remote)
        {
            newSock.Dispose();
            return;
        }

        var address = remote.Address.MapToIPv4().ToString();
        lock (devices)
        {
            var match = inbound.Find(c => matchAddr(c.ipAddress, address));
            if (match is null)
            {
                Log.Warning("Reject connection from " + address);
                newSock.Dispose();
                return;
            }

            IPConnection conn;
            if (match.cloneOnConnect)
            {
                conn = match.clone();
                conn.init(this);
                Log.Info("Accepted and cloned connection from " + address);
            }
            else
            {
                Log.Info("Accepted connection from " + address);
                inbound.Remove(match);
                conn = match;
            }

            conn.TakeSocket(newSock, address + ":" + remote.Port);
            AddOnce(devices, conn);
            deviceDict[newSock] = conn;
            Changed();
            conn.madeConnection = true;
        }
    }

    private static void AddOnce(List<IPConnection> list, IPConnection d)
    {
        if (!list.Contains(d))
        {
            list.Add(d);
        }
    }

    private static Thread StartThread(string name, ThreadStart work)
    {
        var t = new Thread(work) { IsBackground = true, Name = name };
        t.Start();
        return t;
    }

    private IPAddress ParseListenAddress() =>
        IPAddress.TryParse(listenAddress, out var a) && a.AddressFamily == AddressFamily.InterNetwork
            ? a
            : throw new FormatException("the listen address must be a dotted IPv4 address, not '" + listenAddress + "'");

    // Under the lock.
    private void Changed() => deviceSnapshot = [.. devices];
}
