using System.Globalization;
using MekanCompanion.Core;
using MekanCompanion.Ip;
using MekanCompanion.Platform;

namespace MekanCompanion.App;

/// <summary>
/// Follows the app's motion sensor on the frame thread: takes its messages off the motion node
/// (the latest attitude and raw values, its text lines, how many arrive a second), sets its message
/// rate and streams when the link comes up and whenever the user changes them, pings it now and
/// then for the latency, and says in words how the link stands.
/// </summary>
public sealed class MotionMonitor : ScreenObject
{
    /// <summary>The rates a sensor can be asked for, one per rate code.</summary>
    public static readonly int[] Rates = [4, 5, 10, 20, 25, 50, 100];

    public const int DEFAULT_RATE_HZ = 25;

    /// <summary>Seconds between the pings that keep the latency fresh.</summary>
    public const float PING_PERIOD = 5f;

    /// <summary>How many of the sensor's text lines are kept.</summary>
    public const int TEXT_LINES = 5;

    private readonly NetworkManager network;
    private readonly List<PlayMessage> inbox = [];
    private readonly List<string> texts = [];
    private PlayNode? node;
    private bool wasConnected;
    private float nextPing;
    private float countStart;
    private int counted;

    public MotionMonitor(string objectName, NetworkManager network)
        : base(objectName)
    {
        ArgumentNullException.ThrowIfNull(network);
        this.network = network;
    }

    /// <summary>The sensor's link: the first one configured, or none.</summary>
    public IPImuConnection? Link => network.imuConnections.Count > 0 ? network.imuConnections[0] as IPImuConnection : null;

    public bool Connected => Link?.Connected == true;

    public ImuAttitudeMessage? Attitude { get; private set; }

    public ImuSensorMessage? Reading { get; private set; }

    private int perSecond;

    /// <summary>Attitude and sensor messages received in the last whole second; 0 while the link is down.</summary>
    public int MessagesPerSecond => Connected ? perSecond : 0;

    public long MessagesReceived { get; private set; }

    public int RateHz { get; private set; } = DEFAULT_RATE_HZ;

    public bool StreamAttitude { get; private set; } = true;

    public bool StreamSensor { get; private set; } = true;

    /// <summary>Set after a start-calibration command, cleared by the stop command.</summary>
    public bool Calibrating { get; private set; }

    /// <summary>The sensor's latest text lines, oldest first.</summary>
    public IReadOnlyList<string> Texts => texts;

    /// <summary>How the link stands, for people.</summary>
    public string State
    {
        get
        {
            var link = Link;
            if (link is null)
            {
                return "No motion sensor is set up";
            }

            if (link.Connected)
            {
                return "Connected to " + link.endpointText;
            }

            if (link.waitingConnection)
            {
                return "Connecting to " + link.endpointText + "…";
            }

            var wait = link.retryWaitLeft(Engine.WallClock.NowTicks);
            return wait > 0
                ? "Lost the sensor at " + link.endpointText + "; trying again in " + Math.Ceiling(wait).ToString(CultureInfo.InvariantCulture) + " s"
                : "Looking for the sensor at " + link.endpointText + "…";
        }
    }

    public void SetRate(int hz)
    {
        RateHz = hz;
        SendSettings();
    }

    public void SetStreams(bool attitude, bool sensor)
    {
        (StreamAttitude, StreamSensor) = (attitude, sensor);
        SendSettings();
    }

    public bool Ping() => Link is { Connected: true } link && link.sendPacket(ImuCommandMessage.Ping, 0);

    public void StartCalibration()
    {
        if (Link is { Connected: true } link && link.sendPacket(ImuCommandMessage.StartCalibration, 0))
        {
            Calibrating = true;
        }
    }

    public void StopCalibration()
    {
        if (Link is { Connected: true } link && link.sendPacket(ImuCommandMessage.EndCalibration, 0))
        {
            Calibrating = false;
        }
    }

    protected override void Update()
    {
        node ??= network.playNodes.Find(n => n.name == AppNetwork.MOTION_NODE);
        if (node is not null)
        {
            inbox.Clear();
            node.msgQ.dequeueAll(inbox);
            foreach (var m in inbox)
            {
                Take(m);
            }
        }

        var now = Engine.Clock.Time;
        if (now - countStart >= 1f)
        {
            perSecond = counted;
            counted = 0;
            countStart = now;
        }

        var connected = Connected;
        if (connected && !wasConnected)
        {
            // A sensor keeps its own settings across links; the app says what it wants each time.
            SendSettings();
            nextPing = now;
            Calibrating = false;
        }
        else if (!connected && wasConnected)
        {
            perSecond = counted = 0;
        }

        wasConnected = connected;
        if (connected && now >= nextPing)
        {
            nextPing = now + PING_PERIOD;
            Ping();
        }
    }

    private void Take(PlayMessage m)
    {
        switch (m)
        {
            case ImuAttitudeMessage a:
                Attitude = a;
                Count();
                break;
            case ImuSensorMessage s:
                Reading = s;
                Count();
                break;
            case OpaqueStringMessage t:
                if (texts.Count == TEXT_LINES)
                {
                    texts.RemoveAt(0);
                }

                texts.Add(t.str);

                break;
        }
    }

    private void Count()
    {
        counted++;
        MessagesReceived++;
    }

    private void SendSettings()
    {
        if (Link is { Connected: true } link)
        {
            link.updateMsgSettings(RateHz, StreamAttitude, StreamSensor, false);
        }
    }
}
