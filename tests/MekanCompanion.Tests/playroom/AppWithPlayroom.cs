using MekanCompanion.Ble;
using MekanCompanion.Core;
using MekanCompanion.Platform;
using MekanCompanion.Platform.Ble;
using MekanCompanion.Playroom;
using MekanCompanion.Quib;
using MekanCompanion.Toy;

namespace MekanCompanion.Tests.Playroom;

/// <summary>
/// The app's network side on a headless host with the playroom behind the simulated BLE plugin:
/// the network manager with a figures node, one mekan slot (names beginning "QMZ") with a mekan
/// controller bound to it and fed its frames as the hub would, and on request a quib slot with its
/// quib controller and an advertised slot for other phones. Every frame steps the radio, then the app; all on the test's thread.
/// </summary>
internal sealed class AppWithPlayroom : IDisposable
{
    public const float FRAME = 1f / 30f;

    private readonly ILogSink previousSink = Log.Sink;
    private readonly string dataPath = Path.Combine(Path.GetTempPath(), "playroom-" + Guid.NewGuid().ToString("N"));

    public AppWithPlayroom(string roster, bool advertise = false, bool quib = false)
    {
        NetworkManager.ResetForTests();
        BLEAPI.ResetInstance();
        Radio = new SimulatedBlePlugin();
        BlePluginRegistry.Install(Radio);
        Directory.CreateDirectory(dataPath);
        Host = new HeadlessHost(dataPath);
        Log.Sink = LogLines;
        Roster = Roster.Parse(roster);
        Roster.AddTo(Radio);

        Manager = new NetworkManager();
        Figures = new PlayNode { name = "figures", nodeType = NodeType.NODE_FIGURE, autoDispatch = true };
        Manager.playNodes.Add(Figures);
        Slot = new BLEConnection { Name = "mekan", nodeType = NodeType.NODE_FIGURE, wantName = "^QMZ" };
        Manager.bleConnections.Add(Slot);
        if (advertise)
        {
            Advertised = new BLEConnection { Name = "phones", nodeType = NodeType.NODE_FIGURE, mode = BLEProtocol.BLE_MODE.ADVERT_TO };
            Manager.bleConnections.Add(Advertised);
            Figures.msgQ.addDispatchRcvr(Advertised.Name, new Forward(m => FromPhones.Add(m)));
        }

        if (quib)
        {
            QuibSlot = new BLEConnection { Name = "quib", nodeType = NodeType.NODE_FIGURE, wantName = "^QUIB" };
            Manager.bleConnections.Add(QuibSlot);
        }

        Host.Scene.Add(Manager);
        if (QuibSlot is not null)
        {
            var quibController = Host.Scene.Add(new QuibController("quibController", QuibSlot.Name));
            Figures.msgQ.addDispatchRcvr(QuibSlot.Name, new Forward(m =>
            {
                if (m is OpaqueBinaryMessage b)
                {
                    quibController.InboundMessage(b.bytes);
                    QuibSeen?.Invoke(quibController);
                }
            }));
            QuibController = quibController;
        }

        Controller = Host.Scene.Add(new DevController("mekanController", Slot.Name));
        Figures.msgQ.addDispatchRcvr(Slot.Name, new Forward(m =>
        {
            if (m is OpaqueBinaryMessage b)
            {
                Controller.InboundMessage(b.bytes);
            }
        }));
    }

    public SimulatedBlePlugin Radio { get; }

    public HeadlessHost Host { get; }

    public Roster Roster { get; }

    public NetworkManager Manager { get; }

    public PlayNode Figures { get; }

    public BLEConnection Slot { get; }

    public BLEConnection? Advertised { get; }

    public BLEConnection? QuibSlot { get; }

    public QuibController? QuibController { get; }

    /// <summary>Called after the quib controller took each frame from its quib.</summary>
    public Action<QuibController>? QuibSeen { get; set; }

    public DevController Controller { get; }

    public List<PlayMessage> FromPhones { get; } = [];

    public CapturingLogSink LogLines { get; } = new();

    public ToyDevice Device => Controller.Device ?? throw new InvalidOperationException("The mekan controller has not bound yet.");

    public void Frame()
    {
        Radio.Step(FRAME);
        Host.Step(FRAME);
    }

    public void Run(float seconds)
    {
        for (var t = 0f; t < seconds; t += FRAME)
        {
            Frame();
        }
    }

    /// <summary>Runs frames until <paramref name="condition"/> holds; fails after <paramref name="seconds"/> of app time.</summary>
    public void RunUntil(Func<bool> condition, float seconds, string what)
    {
        for (var t = 0f; t < seconds; t += FRAME)
        {
            if (condition())
            {
                return;
            }

            Frame();
        }

        Assert.Fail("Gave up after " + seconds + " s waiting for " + what + ". Log:\n" + string.Join('\n', LogLines.Texts.TakeLast(40)));
    }

    public void Dispose()
    {
        Radio.Dispose();
        Log.Sink = previousSink;
        BlePluginRegistry.Install(null);
        BLEAPI.ResetInstance();
        NetworkManager.ResetForTests();
        Directory.Delete(dataPath, recursive: true);
    }

    private sealed class Forward(Action<PlayMessage> to) : MsgDispatchRcvr
    {
        public void ReceiveMessage(PlayMessage pm) => to(pm);
    }
}
