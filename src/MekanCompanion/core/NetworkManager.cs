using System.Globalization;
using MekanCompanion.Ble;
using MekanCompanion.Ip;
using MekanCompanion.Platform;
using MekanCompanion.Platform.Ble;

namespace MekanCompanion.Core;

/// <summary>
/// The one object through which every transport delivers messages and through which the app finds
/// its connections. It attaches the configured connections to their protocols, keeps live
/// connections associated with their nodes, queues what they receive, drives the protocols and the
/// queues every frame, and takes the BLE plugin's callbacks when they come as engine messages.
/// </summary>
public class NetworkManager : ScreenObject, IEngineMessageReceiver
{
    public const byte MSG_FLAG_RELIABLE = 1;
    public const byte MSG_FLAG_UNRELIABLE = 2;
    public const byte MSG_FLAG_EVENT = 4;
    public const byte MSG_FLAG_COMMAND = 8;
    public const byte MSG_FLAG_REQUEST = 16;

    private const char MsgDelim = BleEngineRoute.PART_SEPARATOR;

    // Guards only the once-per-process start-up.
    private static readonly object InitLock = new();
    private static bool initialised;
    private static NetworkManager? single;

    /// <summary>The play nodes, in the order that decides association.</summary>
    public List<PlayNode> playNodes = [];

    /// <summary>BLE templates and fixed links that the BLE protocol fills with peers.</summary>
    public List<BLEConnection> bleConnections = [];

    public BLEProtocol bleProto = new();

    /// <summary>Binary-framed IP links (TCP, optionally with UDP, or UDP only).</summary>
    public List<IPConnection> ipConnections = [];

    /// <summary>IP links that carry Play messages as separated text.</summary>
    public List<IPTextConnection> textConnections = [];

    /// <summary>IMU devices over IP.</summary>
    public List<IPConnection> imuConnections = [];

    /// <summary>
    /// The IP transport. Off until a configuration turns it on, so a start without one opens no
    /// socket at all.
    /// </summary>
    public IPProtocol ipProto = new() { enabled = false };

    /// <summary>Most messages dispatched per node per frame, so a burst spreads over frames.</summary>
    public int autoDispatchCnt = 10;

    // Links of no transport of ours (tests' fake links): attached to ipProto at start-up, after the IP lists.
    internal readonly List<Connection> otherConnections = [];

    private readonly Dictionary<string, PlayNode> nodeByName = new(StringComparer.Ordinal);
    private readonly Dictionary<NodeType, List<PlayNode>> nodeByType = [];
    private readonly Dictionary<string, List<PlayNode>> nodeByTag = new(StringComparer.Ordinal);
    private readonly List<Connection> allConnections = [];

    // Transport threads associate, dissociate and deliver while the frame thread sends; one lock
    // guards both maps.
    private readonly object assocLock = new();
    private readonly Dictionary<Connection, PlayNode> connToNode = [];
    private readonly Dictionary<PlayNode, List<Connection>> nodeToConns = [];

    private float ctrTimer;
    private BLEAPI? bleAPI;

    /// <summary>Creates the one manager; it receives the BLE plugin's engine messages under <paramref name="bleReceiverObject"/>.</summary>
    public NetworkManager(string bleReceiverObject = "NetControl")
        : base(bleReceiverObject)
    {
        if (Interlocked.CompareExchange(ref single, this, null) is not null)
        {
            throw new InvalidOperationException("Only one NetworkManager can exist!");
        }
    }

    public static NetworkManager instance =>
        Volatile.Read(ref single) ?? throw new InvalidOperationException("Getting NetworkManager instance before awake!");

    /// <summary>The name under which the BLE plugin's engine messages reach this manager.</summary>
    public string bleReceiverObject => ObjectName;

    /// <summary>Forgets the instance and the start-up flag, so a test starts from a fresh process state.</summary>
    internal static void ResetForTests()
    {
        lock (InitLock)
        {
            initialised = false;
        }

        Volatile.Write(ref single, null);
    }

    /// <summary>Attaches every configured connection to its protocol, registers the nodes and starts the protocols. Once per process.</summary>
    public void init()
    {
        lock (InitLock)
        {
            if (initialised)
            {
                return;
            }

            initialised = true;
        }

        foreach (var c in ipConnections.Concat(textConnections).Concat(imuConnections))
        {
            c.init(ipProto);
            allConnections.Add(c);
        }

        foreach (var c in otherConnections)
        {
            c.protocol = ipProto;
            allConnections.Add(c);
        }

        foreach (var c in bleConnections)
        {
            c.init(bleProto);
            allConnections.Add(c);
        }

        foreach (var n in playNodes)
        {
            addPlayNode(n);
        }

        if (ipProto.enabled)
        {
            ipProto.init();
        }

        if (bleProto.enabled)
        {
            bleProto.init();
        }
    }

    /// <summary>Stops the IP protocol, then the BLE protocol.</summary>
    public void kill()
    {
        if (ipProto.enabled)
        {
            ipProto.kill();
        }

        if (bleProto.enabled)
        {
            bleProto.kill();
        }
    }

    public void OnEngineMessage(string method, string text)
    {
        switch (method)
        {
            case BleEngineRoute.MESSAGE_METHOD:
                bleMessageHandler(text);
                break;
            case BleEngineRoute.DATA_METHOD:
                bleDataHandler(text);
                break;
            default:
                Log.Warning(ObjectName + " has no engine message handler " + method);
                break;
        }
    }

    /// <summary>A plugin callback as "number,text"; a text without a comma is ignored.</summary>
    public virtual void bleMessageHandler(string msg)
    {
        if (TrySplitBleMessage(msg, out var mtype, out var rest))
        {
            bleAPI?.BLEMessageReceived(mtype, rest);
        }
    }

    /// <summary>A value notification as "address,characteristic,data"; anything with fewer parts is ignored.</summary>
    public virtual void bleDataHandler(string msg)
    {
        if (TrySplitBleData(msg, out var address, out var characteristic, out var data))
        {
            bleAPI?.BLEDataReceived(address, characteristic, data);
        }
    }

    /// <summary>Splits at the first comma; a number that does not parse reads as 0.</summary>
    internal static bool TrySplitBleMessage(string msg, out int mtype, out string rest)
    {
        var i = msg.IndexOf(MsgDelim, StringComparison.Ordinal);
        if (i < 0)
        {
            mtype = 0;
            rest = string.Empty;
            return false;
        }

        if (!int.TryParse(msg.AsSpan(0, i), NumberStyles.Integer, CultureInfo.InvariantCulture, out mtype))
        {
            mtype = 0;
        }

        rest = msg[(i + 1)..];
        return true;
    }

    /// <summary>Splits into three parts at the first two commas; the third keeps any further commas.</summary>
    internal static bool TrySplitBleData(string msg, out string address, out string characteristic, out string data)
    {
        var parts = msg.Split(MsgDelim, 3);
        var ok = parts.Length == 3;
        address = ok ? parts[0] : string.Empty;
        characteristic = ok ? parts[1] : string.Empty;
        data = ok ? parts[2] : string.Empty;
        return ok;
    }

    public void addPlayNode(PlayNode nd)
    {
        ArgumentNullException.ThrowIfNull(nd);

        // Names must be unique; a configuration that repeats one keeps the first under it.
        if (!nodeByName.TryAdd(nd.name, nd))
        {
            Log.Error("Two play nodes are named " + nd.name + "; sends by that name go to the first");
        }

        Append(nodeByType, nd.nodeType, nd);
        Append(nodeByTag, nd.tag, nd);
    }

    /// <summary>
    /// Associates a connection whose link just became live with the first node of
    /// <paramref name="nodeType"/>; with no such node the link is torn down again.
    /// </summary>
    public void addConnection(Connection c, NodeType nodeType)
    {
        ArgumentNullException.ThrowIfNull(c);
        var node = playNodes.Find(n => n.nodeType == nodeType);
        if (node is null)
        {
            Log.Info("no node to associate with connection");
            c.proto?.reset(c);
            return;
        }

        lock (assocLock)
        {
            // Associating again moves the link rather than listing it twice.
            Dissociate(c);
            connToNode[c] = node;
            if (!nodeToConns.TryGetValue(node, out var conns))
            {
                conns = [];
                nodeToConns[node] = conns;
            }

            conns.Add(c);
        }
    }

    public void removeConnection(Connection c)
    {
        ArgumentNullException.ThrowIfNull(c);
        lock (assocLock)
        {
            Dissociate(c);
        }
    }

    /// <summary>Stamps the sender and queues the message on the connection's node. Any thread.</summary>
    public void msgReceived(Connection c, PlayMessage msg)
    {
        ArgumentNullException.ThrowIfNull(c);
        ArgumentNullException.ThrowIfNull(msg);
        var ctrs = c.ctrs;
        if (ctrs.Length > 0)
        {
            Interlocked.Increment(ref ctrs[0]);
        }

        Log.Info("message received");
        var queue = getConnectionQueue(c);
        if (queue is null)
        {
            Log.Info("no node");
            return;
        }

        msg._sender = c;
        Log.Info("Queuing message");

        // A full queue refuses; the message is lost, which bounds what a flooding peer can cost.
        queue.enqueue(msg);
    }

    public PlayQueue? getConnectionQueue(Connection c)
    {
        lock (assocLock)
        {
            return connToNode.TryGetValue(c, out var node) ? node.msgQ : null;
        }
    }

    public Connection? getConnectionObject(string name)
    {
        foreach (var c in allConnections)
        {
            if (c.Name == name)
            {
                return c;
            }
        }

        return null;
    }

    public Connection? getConnectedObject(string name)
    {
        foreach (var c in allConnections)
        {
            if (c.Name == name && c.Connected)
            {
                return c;
            }
        }

        return null;
    }

    public Connection? getConnectionByDevName(string name, bool connected)
    {
        foreach (var c in allConnections)
        {
            if (c.deviceName == name && (!connected || c.Connected))
            {
                Log.Info("Return conn");
                return c;
            }
        }

        return null;
    }

    /// <summary>The node a connection will be associated with, known before its link is live.</summary>
    public PlayNode? getConnectionPlayNode(string name)
    {
        var c = getConnectionObject(name);
        if (c is null)
        {
            Log.Error("getConnectionPlayNode: no connection for " + name);
            return null;
        }

        return playNodes.Find(n => n.nodeType == c.nodeType);
    }

    public void getAllConnections(List<Connection> list)
    {
        ArgumentNullException.ThrowIfNull(list);
        list.AddRange(allConnections);
    }

    public void getActiveConnections(List<Connection> list)
    {
        ArgumentNullException.ThrowIfNull(list);
        foreach (var c in allConnections)
        {
            if (c.Connected)
            {
                list.Add(c);
            }
        }
    }

    public int activeCount() => CountConnected(null, null);

    /// <summary>Connected connections whose class is exactly <paramref name="type"/>; subclasses do not count.</summary>
    public int activeCount(Type type) => CountConnected(type, null);

    /// <summary>
    /// Connected connections whose class is exactly <paramref name="type"/> and whose label is
    /// <paramref name="label"/>: mekan and quib slots share a class and differ only by label.
    /// </summary>
    public int activeCount(Type type, string label) => CountConnected(type, label);

    private int CountConnected(Type? type, string? label)
    {
        var n = 0;
        foreach (var c in allConnections)
        {
            if (c.Connected && (type is null || c.GetType() == type) && (label is null || c.connectionType == label))
            {
                n++;
            }
        }

        return n;
    }

    /// <summary>
    /// Adds up to <paramref name="addMax"/> ready, connected peers labelled <paramref name="devType"/>
    /// (any label when empty) that are not yet in <paramref name="curList"/>, picked at random.
    /// False when fewer than <paramref name="addMin"/> are available.
    /// </summary>
    public bool getConnectedObjects(List<Connection> curList, int addMin, int addMax, string devType)
    {
        ArgumentNullException.ThrowIfNull(curList);
        var candidates = allConnections.FindAll(c =>
            c.ready
            && (string.IsNullOrEmpty(devType) || c.connectionType == devType)
            && c.Connected
            && !curList.Contains(c));
        if (candidates.Count < addMin)
        {
            return false;
        }

        for (var picks = 0; picks < addMax && candidates.Count > 0; picks++)
        {
            var i = Engine.Random.Range(0, candidates.Count);
            curList.Add(candidates[i]);
            candidates.RemoveAt(i);
        }

        return true;
    }

    /// <summary>Sends to the node named <paramref name="toNode"/>, or else to every node tagged so.</summary>
    public void send(PlayMessage m, string toNode, string toConn, byte flags)
    {
        Log.Info("Sending " + m);
        if (nodeByName.TryGetValue(toNode, out var node))
        {
            sendToNodeConnType(m, node, toConn, flags);
        }
        else if (nodeByTag.TryGetValue(toNode, out var tagged))
        {
            Log.Info("To tag " + toNode);
            foreach (var n in tagged)
            {
                sendToNodeConnType(m, n, toConn, flags);
            }
        }
        else
        {
            Log.Info("To nothing " + toNode);
        }
    }

    public void send(PlayMessage m, NodeType to, string toConn, byte flags)
    {
        Log.Info("Sending " + m);
        if (nodeByType.TryGetValue(to, out var nodes))
        {
            Log.Info("To type " + to);
            foreach (var n in nodes)
            {
                sendToNodeConnType(m, n, toConn, flags);
            }
        }
        else
        {
            Log.Info("To nothing " + to);
        }
    }

    /// <summary>
    /// Sends on the live connections of <paramref name="pn"/> labelled <paramref name="toConn"/>
    /// (all when empty); "ANY" sends once, on the oldest association.
    /// </summary>
    public void sendToNodeConnType(PlayMessage m, PlayNode pn, string toConn, byte flags)
    {
        Connection[] conns;
        lock (assocLock)
        {
            if (!nodeToConns.TryGetValue(pn, out var live) || live.Count == 0)
            {
                return;
            }

            // Send outside the lock: a transport may take its own locks while sending.
            conns = [.. live];
        }

        var any = toConn == "ANY";
        foreach (var c in conns)
        {
            if (string.IsNullOrEmpty(toConn) || any || toConn == c.connectionType)
            {
                c.sendPacket(m, flags);
                if (any)
                {
                    return;
                }
            }
        }
    }

    public void sendToConn(PlayMessage m, Connection? to, byte flags)
    {
        if (to is null || !to.sendPacket(m, flags))
        {
            Log.Info("Send fail!");
        }
    }

    /// <summary>Sends to every connection labelled <paramref name="ctype"/>, up to and including the first one named so.</summary>
    public void sendToConn(PlayMessage m, string ctype, byte flags)
    {
        foreach (var c in LabelledOrNamed(ctype))
        {
            c.sendPacket(m, flags);
        }
    }

    /// <summary>Sends bytes to every connection labelled <paramref name="ctype"/>, up to and including the first one named so.</summary>
    public void sendToConn(byte[] data, string ctype, byte flags)
    {
        Log.Info("Sending to type: " + ctype);
        foreach (var c in LabelledOrNamed(ctype))
        {
            Log.Info("Really send to: " + c.Name);
            c.sendPacket(data, flags);
        }
    }

    protected override void Start()
    {
        init();
        if (bleProto.enabled)
        {
            bleAPI = BLEAPI.instance;
            bleAPI.SetReceiverObject(bleReceiverObject);
        }
    }

    /// <summary>Drives the protocols, shifts the traffic counters once a second and dispatches the queues.</summary>
    protected override void Update()
    {
        if (ipProto.enabled)
        {
            ipProto.takeTime();
        }

        if (bleProto.enabled)
        {
            bleProto.takeTime();
        }

        ctrTimer += Engine.Clock.DeltaTime;
        if (ctrTimer >= 1f)
        {
            foreach (var c in allConnections)
            {
                c.moveCtrs();
            }

            ctrTimer = 0;
        }

        foreach (var n in playNodes)
        {
            if (n.autoDispatch)
            {
                n.msgQ.dispatchMessages(autoDispatchCnt);
            }
        }
    }

    protected override void OnAppQuit() => kill();

    private static void Append<TKey>(Dictionary<TKey, List<PlayNode>> map, TKey key, PlayNode nd)
        where TKey : notnull
    {
        if (!map.TryGetValue(key, out var list))
        {
            list = [];
            map[key] = list;
        }

        list.Add(nd);
    }

    /// <summary>Connections that may send, labelled <paramref name="ctype"/>; the walk ends at the first one named so.</summary>
    private IEnumerable<Connection> LabelledOrNamed(string ctype)
    {
        foreach (var c in allConnections)
        {
            if (!c.maySend())
            {
                continue;
            }

            if (c.connectionType == ctype)
            {
                yield return c;
            }
            else if (c.Name == ctype)
            {
                yield return c;
                yield break;
            }
        }
    }

    private void Dissociate(Connection c)
    {
        if (connToNode.Remove(c, out var node))
        {
            nodeToConns[node].Remove(c);
        }
    }
}
