using MekanCompanion.Ble;
using MekanCompanion.Core;
using MekanCompanion.Platform;
using MekanCompanion.Platform.Ble;

namespace MekanCompanion.Tests.Ble;

/// <summary>
/// A fresh headless host with the network manager in its scene, one node per node type the tests
/// use (not dispatched automatically, so tests read the queues), the BLE wrapper and manager
/// single instances reset, and the given plugin installed (none by default).
/// </summary>
internal sealed class BleFixture : IDisposable
{
    private readonly ILogSink previousSink = Log.Sink;

    public BleFixture(IBlePlugin? plugin = null)
    {
        NetworkManager.ResetForTests();
        BLEAPI.ResetInstance();
        BlePluginRegistry.Install(plugin);
        Host = new HeadlessHost(Path.GetTempPath());
        Log.Sink = LogLines;
        Manager = new NetworkManager();
        Figure = Node("figures", NodeType.NODE_FIGURE);
        Local = Node("local", NodeType.NODE_LOCAL);
        Host.Scene.Add(Manager);
    }

    public HeadlessHost Host { get; }

    public NetworkManager Manager { get; }

    public BLEProtocol Proto => Manager.bleProto;

    public PlayNode Figure { get; }

    public PlayNode Local { get; }

    public CapturingLogSink LogLines { get; } = new();

    /// <summary>Every listener notification, in order: the slot and its state at the time.</summary>
    public List<(BLEConnection Conn, BLEProtocol.BLE_STATE State)> StateChanges { get; } = [];

    /// <summary>A configured slot; the manager attaches it to the protocol at start-up.</summary>
    public BLEConnection Slot(string name, NodeType type = NodeType.NODE_FIGURE, Action<BLEConnection>? configure = null)
    {
        var c = new BLEConnection { Name = name, nodeType = type };
        configure?.Invoke(c);
        Manager.bleConnections.Add(c);
        return c;
    }

    /// <summary>Runs the first frame (start-up and one pass of per-frame work) and starts recording listener calls.</summary>
    public void Start()
    {
        Host.Step();
        Proto.connectionStateDelegate += c => StateChanges.Add((c, c.state));
    }

    /// <summary>A callback text as the plugin delivers it on the listener route.</summary>
    public static void Deliver(int mtype, string message) => BLEAPI.instance.Listener!.bleMessageHandler(mtype, message);

    /// <summary>The plugin reports ready.</summary>
    public static void Ready() => Deliver(1, "Initialized");

    /// <summary>An advertisement with data (none: an advert without the two optional fields).</summary>
    public static void Advert(string address, string name, byte[]? data, int rssi = -50) =>
        Deliver(7, data is null ? $"x~{address}~{name}" : $"x~{address}~{name}~{rssi}~{Convert.ToBase64String(data)}");

    /// <summary>The UART notify characteristic of a connected peripheral was found.</summary>
    public static void NotifyCharacteristic(string address) =>
        Deliver(13, $"x~{address}~{BleContract.UART_SERVICE_UUID}~{BleContract.UART_RX_CHARACTERISTIC_UUID}");

    /// <summary>A value notified on the UART notify characteristic.</summary>
    public static void Value(string address, byte[] data) =>
        BLEAPI.instance.Listener!.bleDataHandler(address, BleContract.UART_RX_CHARACTERISTIC_UUID, Convert.ToBase64String(data));

    public static void LinkDown(string address) => Deliver(11, "x~" + address);

    /// <summary>Takes every message queued on <paramref name="node"/>.</summary>
    public static List<PlayMessage> Drain(PlayNode node)
    {
        var list = new List<PlayMessage>();
        node.msgQ.dequeueAll(list);
        return list;
    }

    public void Dispose()
    {
        Log.Sink = previousSink;
        BlePluginRegistry.Install(null);
        BLEAPI.ResetInstance();
        NetworkManager.ResetForTests();
    }

    private PlayNode Node(string name, NodeType type)
    {
        var n = new PlayNode { name = name, nodeType = type, autoDispatch = false };
        Manager.playNodes.Add(n);
        return n;
    }
}
