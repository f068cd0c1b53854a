using MekanCompanion.App.Scripting;
using MekanCompanion.Ble;
using MekanCompanion.Core;
using MekanCompanion.Ip;

namespace MekanCompanion.App;

/// <summary>
/// The network configuration of the app: one play node for the toys, a BLE slot for each mekan and
/// quib controller, named so the controllers find them, and the scan settings.
/// </summary>
public static class AppNetwork
{
    /// <summary>Number of mekan controllers (and mekan slots) of the hub.</summary>
    public const int MEKAN_SLOTS = 2;

    /// <summary>Number of quib controllers (and quib slots) of the hub.</summary>
    public const int QUIB_SLOTS = 4;

    /// <summary>Name patterns of the advertised names of each kind of toy.</summary>
    public const string MEKAN_NAME_PATTERN = "^QMZ-";
    public const string QUIB_NAME_PATTERN = "^QUIB";

    /// <summary>Labels of the two kinds of slot.</summary>
    public const string MEKAN_CONNECTION_TYPE = "mekan";
    public const string QUIB_CONNECTION_TYPE = "quib";

    /// <summary>The node motion sensors' messages wait in until the motion monitor takes them.</summary>
    public const string MOTION_NODE = "Motion";
    public const NodeType MOTION_NODE_TYPE = NodeType.NODE_LOCAL;

    public static string MekanConnectionName(int i) => "Mekan" + i;

    public static string QuibConnectionName(int i) => "Quib" + i;

    /// <summary>The app's play nodes, fresh.</summary>
    public static PlayNode[] Nodes() =>
    [
        new PlayNode { name = "Toys", tag = "toys", nodeType = NodeType.NODE_FIGURE, autoDispatch = true },
        new PlayNode { name = MOTION_NODE, tag = "motion", nodeType = MOTION_NODE_TYPE },
    ];

    /// <summary>The names the app's own connections take.</summary>
    public static string[] ConnectionNames() =>
        [.. Enumerable.Range(0, MEKAN_SLOTS).Select(MekanConnectionName), .. Enumerable.Range(0, QUIB_SLOTS).Select(QuibConnectionName)];

    /// <summary>
    /// Fills a fresh network manager with the app's nodes and BLE slots, and the connections of
    /// <paramref name="file"/> when one is given. Without one the IP transport stays off.
    /// </summary>
    public static NetworkManager Configure(NetworkManager manager, NetworkFile? file = null, int? consolePort = null)
    {
        ArgumentNullException.ThrowIfNull(manager);
        manager.playNodes.AddRange(Nodes());
        for (var i = 0; i < MEKAN_SLOTS; i++)
        {
            manager.bleConnections.Add(Slot(MekanConnectionName(i), MEKAN_CONNECTION_TYPE, MEKAN_NAME_PATTERN));
        }

        for (var i = 0; i < QUIB_SLOTS; i++)
        {
            manager.bleConnections.Add(Slot(QuibConnectionName(i), QUIB_CONNECTION_TYPE, QUIB_NAME_PATTERN));
        }

        manager.bleProto.deviceNames = [MEKAN_NAME_PATTERN, QUIB_NAME_PATTERN];
        manager.ipProto.enabled = false;
        file?.ApplyTo(manager);
        if (consolePort is { } port)
        {
            AddConsole(manager, port, udp: file is not null);
        }

        return manager;
    }

    /// <summary>
    /// The toy console on this computer's loopback address at <paramref name="port"/> (0: one the
    /// system picks), sharing the IP transport's listener; without a network file nothing else
    /// listens (no UDP).
    /// </summary>
    public static void AddConsole(NetworkManager manager, int port, bool udp)
    {
        ArgumentNullException.ThrowIfNull(manager);
        var ip = manager.ipProto;
        ip.enabled = true;
        ip.listenAddress = "127.0.0.1";
        ip.listenPort = port == 0 ? IPProtocol.ANY_PORT : port;
        if (!udp)
        {
            ip.udpReceivePort = 0;
        }

        manager.textConnections.Add(new ConsoleConnection());
    }

    /// <summary>
    /// An outbound link to a motion sensor on loopback. It turns the IP transport on when nothing
    /// else has, with neither a listener nor a UDP receiver: the app only dials out.
    /// </summary>
    public static IPImuConnection AddMotionSensor(NetworkManager manager, MotionSensorAddress sensor)
    {
        ArgumentNullException.ThrowIfNull(manager);
        ArgumentNullException.ThrowIfNull(sensor);
        if (!manager.ipProto.enabled)
        {
            manager.ipProto.enabled = true;
            manager.ipProto.listenPort = 0;
            manager.ipProto.udpReceivePort = 0;
        }

        var c = new IPImuConnection { Name = sensor.Name, nodeType = MOTION_NODE_TYPE, ipAddress = "127.0.0.1", ipPort = sensor.Port, noDelay = true };
        manager.imuConnections.Add(c);
        return c;
    }

    private static BLEConnection Slot(string name, string label, string pattern) => new()
    {
        Name = name,
        connectionType = label,
        nodeType = NodeType.NODE_FIGURE,
        wantName = pattern,
    };
}
