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
/// protocol, on a playroom session. The user taps the screen's buttons through the pointer, as a
/// person would.
/// </summary>
internal sealed class SelectFixture : PlayroomSession
{
    public SelectFixture(string dataPath, string roster = "t", BleDelivery delivery = BleDelivery.Listener, double uptimeSeconds = 0, AppOptions? options = null)
        : base(roster, dataPath, delivery, uptimeSeconds)
    {
        App = AppBuilder.Build(Host.Scene, options ?? new AppOptions());
        Hub = App.Hub;
        Hub.mainMenuButton ??= Host.Scene.Add(new Plain("MainMenuButton"));
        Hub.profileButton ??= Host.Scene.Add(new Plain("ProfileButton"));
        Hub.profilePanel ??= Host.Scene.Add(new Plain("Profile"));
        Hub.disconnectedScreen ??= Host.Scene.Add(new Plain("Disconnected"));
        Select = Hub.mekanSelect!;
    }

    /// <summary>The registry line of a known mekan: the playroom's first T-series mekan, named by the user.</summary>
    public const string KNOWN_MEKAN = "D0:7A:10:00:00:01,3,1,2,4 Mar 2025,0,AB,2,1\n";

    public AppScene App { get; }

    public NetworkManager Manager => App.Network;

    public OndrelGUI Hub { get; }

    public UiRoot Ui => App.Ui;

    public MekanSelect Select { get; }

    public State State => Select.protoState;

    public VirtualMekan Mekan(int i = 0) => Roster.Mekans[i];

    /// <summary>The mekan slots of the app that hold a link now.</summary>
    public IEnumerable<BLEConnection> Linked => Manager.bleConnections.Where(c => c.Connected);

    public void RunUntilState(State state, float seconds = 30f) => RunUntil(() => State == state, seconds, state.ToString());

    /// <summary>
    /// The app with the known mekan in the registry of <paramref name="data"/>, connected to it:
    /// the user chose to connect, and the menu opens.
    /// </summary>
    public static SelectFixture WithKnownMekan(TempFolder data, string roster)
    {
        ArgumentNullException.ThrowIfNull(data);
        File.WriteAllText(data.File("/known.txt"), KNOWN_MEKAN);
        var f = new SelectFixture(data.Path, roster);
        f.StartDetecting();
        f.RunUntilState(State.VBEACON_WATCH, 20f);
        return f;
    }

    /// <summary>Runs past the logos to the mode choice.</summary>
    public void ToModeSelect() => RunUntilState(State.MODE_SELECT, 6f);

    /// <summary>From the mode choice: connect a mekan, past the remote warning, into detection.</summary>
    public void StartDetecting()
    {
        ToModeSelect();
        Tap(Select.View.mode1Button);
        Tap(Select.View.continueButton);
        Assert.Equal(State.VBEACON_DETECT, State);
    }

    /// <summary>The heard list's UUIDs (the test runs on the frame thread, and so does the radio).</summary>
    public string[] Heard() => [.. Select.foundMekans.Select(m => m.name)];

    /// <summary>Walks the ritual from the mode choice to the switch-off prompt.</summary>
    public void ToSwitchOffPrompt()
    {
        StartDetecting();
        RunUntilState(State.MEKAN_PAIR_QUERY, 25f);
        Tap(Select.View.yesButton);
        Assert.Equal(State.MEKAN_PAIR_WAIT_OFF, State);
    }

    /// <summary>Walks the first mekan through the switch-off, switch-on ritual to the beeping question.</summary>
    public void ToBeepingQuestion()
    {
        ToSwitchOffPrompt();
        Mekan().SwitchOff();
        Tap(Select.View.continueButton);
        RunUntilState(State.MEKAN_PAIR_WAIT_ON, 11f);
        Mekan().SwitchOn();
        Tap(Select.View.continueButton);
        RunUntilState(State.MEKAN_PAIR_CONFIRM, 10f);
    }

    /// <summary>Pairs the first mekan through the ritual, waits for it and every quib to link, and opens the main menu.</summary>
    public void PairFirstMekan()
    {
        ToBeepingQuestion();
        Tap(Select.View.yesButton);
        RunUntil(() => App.Quibs.Count(q => q.Connected) == Roster.Quibs.Count && App.Mekans.Any(m => m.Connected), 20f, "the toys to link");
        Hub.ReturnToMainMenu();
        Run(30);
        Assert.True(Hub.mainMenu!.IsShown);
    }

    /// <summary>Taps <paramref name="button"/> where it is drawn: the pointer goes down on it in one frame and up in the next.</summary>
    public void Tap(UiButton? button) => Hold(button, 0f);

    /// <summary>
    /// Presses <paramref name="button"/> where it is drawn, keeps the pointer down on it for
    /// <paramref name="seconds"/> and lets go in the frame after.
    /// </summary>
    public void Hold(UiButton? button, float seconds)
    {
        Assert.NotNull(button);
        Assert.True(button.IsShown, button.Name + " is not on the screen");
        var at = Ui.CanvasToWindow(button.WorldRect.Center);
        Assert.Same(button, Ui.HitTest(at));
        Input = i =>
        {
            i.PointerPosition = at;
            i.PointerDown = true;
            i.PointerHeld = true;
        };
        Step();
        Input = i =>
        {
            i.PointerPosition = at;
            i.PointerHeld = true;
        };
        Run(seconds);
        Input = i =>
        {
            i.PointerPosition = at;
            i.PointerUp = true;
        };
        Step();
        Input = null;
    }

    protected override string Situation() => "; the screen is in " + State;

    private sealed class Plain(string name) : ScreenObject(name);
}
