using MekanCompanion.App;
using MekanCompanion.Ble;
using MekanCompanion.Core;
using MekanCompanion.Platform;
using MekanCompanion.Platform.Ble;
using MekanCompanion.Platform.Ui;
using MekanCompanion.Playroom;
using State = MekanCompanion.App.MekanSelect.ConnectionProtocolState;

namespace MekanCompanion.Tests.App;

/// <summary>
/// The app's scene with the selection screen and the hub, on the real network manager and BLE
/// protocol, over the simulated plugin with the playroom's toys. Every frame of the host is one
/// step of the radio, so a run is as deterministic as the frames. The user taps the screen's
/// buttons through the pointer, as a person would.
/// </summary>
internal sealed class SelectFixture : IDisposable
{
    private readonly ILogSink previousSink = Log.Sink;

    public SelectFixture(string dataPath, string roster = "t", BleDelivery delivery = BleDelivery.Listener)
    {
        NetworkManager.ResetForTests();
        BLEAPI.ResetInstance();
        Host = new HeadlessHost(dataPath);
        Log.Sink = LogLines;
        Sim = new SimulatedBlePlugin { Delivery = delivery };
        BlePluginRegistry.Install(Sim);
        Toys = Roster.Parse(roster);
        Toys.AddTo(Sim);

        App = AppBuilder.Build(Host.Scene, new AppOptions());
        Hub = App.Hub;
        Hub.mainMenuButton ??= Host.Scene.Add(new Plain("MainMenuButton"));
        Hub.profileButton ??= Host.Scene.Add(new Plain("ProfileButton"));
        Hub.profilePanel ??= Host.Scene.Add(new Plain("Profile"));
        Hub.disconnectedScreen ??= Host.Scene.Add(new Plain("Disconnected"));
        Select = Hub.mekanSelect!;
    }

    public AppScene App { get; }

    public HeadlessHost Host { get; }

    public CapturingLogSink LogLines { get; } = new();

    public SimulatedBlePlugin Sim { get; }

    public Roster Toys { get; }

    public NetworkManager Manager => App.Network;

    public OndrelGUI Hub { get; }

    public UiRoot Ui => App.Ui;

    public MekanSelect Select { get; }

    public State State => Select.protoState;

    public float Time => Host.Clock.Time;

    public VirtualMekan Mekan(int i = 0) => Toys.Mekans[i];

    /// <summary>The mekan slots of the app that hold a link now.</summary>
    public IEnumerable<BLEConnection> Linked => Manager.bleConnections.Where(c => c.Connected);

    public void Step()
    {
        Host.Step();
        Sim.Step(Host.DefaultFrameSeconds);
    }

    public void Run(int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            Step();
        }
    }

    public void RunFor(float seconds)
    {
        var end = Time + seconds;
        while (Time < end - 1e-4f)
        {
            Step();
        }
    }

    /// <summary>Steps until <paramref name="condition"/> holds, at most <paramref name="seconds"/> of frame time.</summary>
    public void RunUntil(Func<bool> condition, float seconds, string what)
    {
        var end = Time + seconds;
        while (!condition())
        {
            if (Time > end)
            {
                throw new TimeoutException("Gave up waiting " + seconds + " s for " + what + "; the screen is in " + State + ".");
            }

            Step();
        }
    }

    public void RunUntilState(State state, float seconds = 30f) => RunUntil(() => State == state, seconds, state.ToString());

    /// <summary>Runs past the logos to the mode choice.</summary>
    public void ToModeSelect() => RunUntilState(State.MODE_SELECT, 6f);

    /// <summary>From the mode choice: connect a mekan, past the remote warning, into detection.</summary>
    public void StartDetecting()
    {
        ToModeSelect();
        Tap(Select.mode1Button);
        Tap(Select.continueButton);
        Assert.Equal(State.VBEACON_DETECT, State);
    }

    /// <summary>The heard list's UUIDs (the test runs on the frame thread, and so does the radio).</summary>
    public string[] Heard() => [.. Select.foundMekans.Select(m => m.name)];

    /// <summary>Walks the ritual from the mode choice to the switch-off prompt.</summary>
    public void ToSwitchOffPrompt()
    {
        StartDetecting();
        RunUntilState(State.MEKAN_PAIR_QUERY, 25f);
        Tap(Select.yesButton);
        Assert.Equal(State.MEKAN_PAIR_WAIT_OFF, State);
    }

    /// <summary>Taps <paramref name="button"/> where it is drawn: the pointer goes down on it in one frame and up in the next.</summary>
    public void Tap(UiButton? button)
    {
        Assert.NotNull(button);
        Assert.True(button.IsShown, button.Name + " is not on the screen");
        var at = Ui.CanvasToWindow(button.WorldRect.Center);
        Assert.Same(button, Ui.HitTest(at));
        Host.BeforeFrame = i =>
        {
            i.PointerPosition = at;
            i.PointerDown = true;
            i.PointerHeld = true;
        };
        Step();
        Host.BeforeFrame = i =>
        {
            i.PointerPosition = at;
            i.PointerUp = true;
        };
        Step();
        Host.BeforeFrame = null;
    }

    public void Dispose()
    {
        Sim.Dispose();
        BlePluginRegistry.Install(null);
        Log.Sink = previousSink;
        NetworkManager.ResetForTests();
        BLEAPI.ResetInstance();
    }

    private sealed class Plain(string name) : ScreenObject(name);
}
