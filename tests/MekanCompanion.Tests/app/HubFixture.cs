using MekanCompanion.App;
using MekanCompanion.Core;
using MekanCompanion.Platform;
using MekanCompanion.Quib;
using MekanCompanion.Tests.Quib;
using MekanCompanion.Toy;

namespace MekanCompanion.Tests.App;

/// <summary>
/// The hub with two mekan and four quib controllers on recording BLE slots (BLE radio off), the
/// menu screens as plain objects, started and settled.
/// </summary>
internal sealed class HubFixture : IDisposable
{
    private readonly ILogSink previousSink = Log.Sink;

    public HubFixture(bool mekansConnected = true, int quibsConnected = 0)
    {
        NetworkManager.ResetForTests();
        Host = new HeadlessHost(Path.GetTempPath());
        Log.Sink = LogLines;
        Manager = new NetworkManager();
        Manager.bleProto.enabled = false;
        Manager.playNodes.Add(new PlayNode { name = "Toys", nodeType = NodeType.NODE_FIGURE, autoDispatch = true });
        Host.Scene.Add(Manager);
        var devs = new DevController[2];
        for (var i = 0; i < devs.Length; i++)
        {
            var c = Slot("Mekan" + i, mekansConnected);
            Mekans.Add(c);
            devs[i] = Host.Scene.Add(new DevController("DevController" + i, c.Name));
        }

        var quibs = new QuibController[4];
        for (var i = 0; i < quibs.Length; i++)
        {
            var c = Slot("Quib" + i, i < quibsConnected);
            Quibs.Add(c);
            quibs[i] = Host.Scene.Add(new QuibController("QuibController" + i, c.Name));
        }

        Hub = Host.Scene.Add(new OndrelGUI("Hub", devs, quibs)
        {
            mainMenu = Host.Scene.Add(new Plain("MainMenu")),
            mainMenuButton = Host.Scene.Add(new Plain("MainMenuButton")),
            settingsPanel = Host.Scene.Add(new Plain("Settings")),
            profilePanel = Host.Scene.Add(new Plain("Profile")),
            buildActivity = Host.Scene.Add(new Plain("Build")),
            danceActivity = Host.Scene.Add(new Plain("Dance")),
            disconnectedScreen = Host.Scene.Add(new Plain("Disconnected")),
            alert = Host.Scene.Add(new Plain("Alert")),
            mekanNeededMsg = "needs a mekan",
        });
        Hub.alertText = t => AlertText = t;
        Host.Run(10);
    }

    public HeadlessHost Host { get; }

    public CapturingLogSink LogLines { get; } = new();

    public NetworkManager Manager { get; }

    public OndrelGUI Hub { get; }

    public List<RecordingBleConnection> Mekans { get; } = [];

    public List<RecordingBleConnection> Quibs { get; } = [];

    public string? AlertText { get; private set; }

    public long Frame => Host.Clock.FrameCount;

    public void ClearSent()
    {
        foreach (var c in Mekans.Concat(Quibs))
        {
            c.Sent.Clear();
        }
    }

    public void Dispose()
    {
        Log.Sink = previousSink;
        NetworkManager.ResetForTests();
    }

    private RecordingBleConnection Slot(string name, bool connected)
    {
        var c = new RecordingBleConnection(name) { nodeType = NodeType.NODE_FIGURE, IsUp = connected };
        Manager.bleConnections.Add(c);
        return c;
    }

    private sealed class Plain(string name) : ScreenObject(name);
}
