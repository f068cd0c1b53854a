/*
 * Sets up the hub scene in a fixed order: network state is reset, then the host, log sink,
 * manager, toy slots with their controllers, hub and screens are made, and ten frames run. Each
 * slot is a RecordingBleConnection whose name is given to its controller, so a test can flip IsUp
 * to raise or drop a link and read what was sent. Log.Sink and NetworkManager hold static state,
 * which Dispose puts back, so a fixture must be disposed before the next is made.
 */
using MekanCompanion.App;
using MekanCompanion.App.Screens;
using MekanCompanion.Art;
using MekanCompanion.Core;
using MekanCompanion.Platform;
using MekanCompanion.Platform.Ui;
using MekanCompanion.Quib;
using MekanCompanion.Tests.Quib;
using MekanCompanion.Toy;

namespace MekanCompanion.Tests.App;

/// <summary>
/// The hub with two mekan and four quib controllers on recording BLE slots (BLE radio off), the
/// menu screens as plain objects (or, with <c>withScreens</c>, the real screens on an interface of
/// 1280 x 720), started and settled.
/// </summary>
internal sealed class HubFixture : IDisposable
{
    /// <summary>
    /// Read before the constructor body runs, so it keeps the sink that was there before LogLines
    /// takes over.
    /// </summary>
    private readonly ILogSink previousSink = Log.Sink;

    // A data folder of its own unless the test gives one: the screens keep settings there.
    private readonly TempFolder? ownData;

    /// <summary>
    /// The quibsConnected argument counts slots from the first: 2 brings up Quib0 and Quib1 and
    /// leaves the other two down.
    /// </summary>
    public HubFixture(bool mekansConnected = true, int quibsConnected = 0, bool withScreens = false, Func<string, AudioClip?>? sounds = null, string? dataPath = null)
    {
        NetworkManager.ResetForTests();
        // Stays null when the test gives a path, so Dispose leaves the test's folder alone.
        ownData = dataPath is null ? new TempFolder() : null;
        Host = new HeadlessHost(dataPath ?? ownData!.Path);
        Host.Audio.ResourceProvider = sounds;
        Log.Sink = LogLines;
        Manager = new NetworkManager();
        // With the protocol switched off, a link's state comes from the IsUp value that the test
        // sets.
        Manager.bleProto.enabled = false;
        Manager.playNodes.Add(new PlayNode { name = "Toys", nodeType = NodeType.NODE_FIGURE, autoDispatch = true });
        Host.Scene.Add(Manager);
        var devs = new DevController[2];
        for (var i = 0; i < devs.Length; i++)
        {
            // The slot is made before its controller, because the controller is tied to it by
            // name.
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

        Hub = Host.Scene.Add(new OndrelGUI("Hub", devs, quibs));
        if (withScreens)
        {
            Ui = new UiRoot(sprites: SpriteLibrary.Shared) { WindowSize = new(1280, 720) };
            Host.Scene.Ui = Ui;
            Menu = HubScreens.Build(Host.Scene, Ui, Hub);
        }
        else
        {
            // The hub shows and hides these by itself, so bare screen objects are enough for tests
            // that read IsShown.
            Hub.mainMenu = Host.Scene.Add(new Plain("MainMenu"));
            Hub.mainMenuButton = Host.Scene.Add(new Plain("MainMenuButton"));
            Hub.settingsPanel = Host.Scene.Add(new Plain("Settings"));
            Hub.profilePanel = Host.Scene.Add(new Plain("Profile"));
            Hub.buildActivity = Host.Scene.Add(new Plain("Build"));
            Hub.danceActivity = Host.Scene.Add(new Plain("Dance"));
            Hub.disconnectedScreen = Host.Scene.Add(new Plain("Disconnected"));
            Hub.alert = Host.Scene.Add(new Plain("Alert"));
            Hub.mekanNeededMsg = "needs a mekan";
        }

        // Fetched after the screens are in place, so a handler already set there is kept and still
        // called; the wrapper adds a copy of the text for the tests.
        var showText = Hub.alertText;
        Hub.alertText = t =>
        {
            AlertText = t;
            showText?.Invoke(t);
        };
        // What is sent during these frames stays in Sent, so a test that expects silence calls
        // ClearSent first.
        Host.Run(10);
    }

    public HeadlessHost Host { get; }

    public CapturingLogSink LogLines { get; } = new();

    public NetworkManager Manager { get; }

    public OndrelGUI Hub { get; }

    /// <summary>The interface, with <c>withScreens</c>.</summary>
    public UiRoot? Ui { get; }

    /// <summary>The main menu, with <c>withScreens</c>.</summary>
    public MainMenuScreen? Menu { get; }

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
        ownData?.Dispose();
    }

    /// <summary>
    /// Registers the connection with the manager as well as returning it, so the hub's side and the
    /// test work on the same object.
    /// </summary>
    private RecordingBleConnection Slot(string name, bool connected)
    {
        var c = new RecordingBleConnection(name) { nodeType = NodeType.NODE_FIGURE, IsUp = connected };
        Manager.bleConnections.Add(c);
        return c;
    }

    private sealed class Plain(string name) : ScreenObject(name);
}
