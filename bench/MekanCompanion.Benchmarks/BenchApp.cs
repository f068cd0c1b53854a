using MekanCompanion.App;
using MekanCompanion.Ble;
using MekanCompanion.Core;
using MekanCompanion.Platform;
using MekanCompanion.Platform.Ble;
using MekanCompanion.Platform.Ui;
using MekanCompanion.Playroom;
using State = MekanCompanion.App.MekanSelect.ConnectionProtocolState;

namespace MekanCompanion.Benchmarks;

/// <summary>
/// The app on a headless host with a playroom behind the simulated radio, for benchmarks that
/// measure whole frames. Quiet logging; the radio steps with every frame until <see cref="MeasureAppAlone"/>.
/// </summary>
internal sealed class BenchApp : IDisposable
{
    // A fresh data folder: a mekan paired in an earlier run must not change this run's flow.
    private readonly string dataPath = Path.Combine(Path.GetTempPath(), "mekan-bench-" + Guid.NewGuid().ToString("N"));

    private BenchApp(string roster, bool withScreens, double uptimeSeconds)
    {
        Log.Sink = new DiscardingLogSink();
        NetworkManager.ResetForTests();
        BLEAPI.ResetInstance();
        Radio = new SimulatedBlePlugin();
        BlePluginRegistry.Install(Radio);
        Directory.CreateDirectory(dataPath);
        Host = new HeadlessHost(dataPath, uptimeSeconds: uptimeSeconds);
        Toys = Roster.Parse(roster);
        Toys.AddTo(Radio);
        App = withScreens ? AppBuilder.Build(Host.Scene, new AppOptions()) : AppScene.Build(Host.Scene);
        Host.BeforeFrame = _ => Radio.Step(1f / 30f);
    }

    public HeadlessHost Host { get; }

    public SimulatedBlePlugin Radio { get; }

    public Roster Toys { get; }

    public AppScene App { get; }

    /// <summary>Builds the app (with the hub's screens when asked) over a playroom of <paramref name="roster"/>.</summary>
    public static BenchApp Start(string roster, bool withScreens, double uptimeSeconds = 0) => new(roster, withScreens, uptimeSeconds);

    /// <summary>Runs frames until every mekan and quib controller is connected; fails after 30 s of app time.</summary>
    public void ConnectAll()
    {
        for (var i = 0; i < 30 * 30 && !AllConnected; i++)
        {
            Host.Step();
        }

        if (!AllConnected)
        {
            throw new InvalidOperationException("The playroom did not connect.");
        }
    }

    /// <summary>
    /// Pairs the playroom's first mekan through the selection screen as a user would (connect a
    /// mekan, yes, switch it off, continue, switch it on, continue, yes), then waits for that mekan
    /// and every quib to link; fails after a minute of app time.
    /// </summary>
    public void PairFirstMekan()
    {
        var select = App.Hub.mekanSelect ?? throw new InvalidOperationException("The app has no selection screen.");
        var mekan = Toys.Mekans[0];
        Until(() => select.protoState == State.MODE_SELECT, "the mode choice");
        Click(select.View.mode1Button);
        Click(select.View.continueButton);
        Until(() => select.protoState == State.MEKAN_PAIR_QUERY, "the pairing question");
        Click(select.View.yesButton);
        mekan.SwitchOff();
        Click(select.View.continueButton);
        Until(() => select.protoState == State.MEKAN_PAIR_WAIT_ON, "the switch-on prompt");
        mekan.SwitchOn();
        Click(select.View.continueButton);
        Until(() => select.protoState == State.MEKAN_PAIR_CONFIRM, "the mekan to be found again");
        Click(select.View.yesButton);
        Until(() => App.Mekans.Any(m => m.Connected) && App.Quibs.Take(Toys.Quibs.Count).All(q => q.Connected), "the paired mekan and the quibs to link");
        App.Hub.ReturnToMainMenu();
    }

    /// <summary>Runs <paramref name="seconds"/> of app time in frames of <paramref name="frameSeconds"/>, the radio stepping with them.</summary>
    public void RunCoarse(double seconds, float frameSeconds)
    {
        var before = Host.BeforeFrame;
        Host.BeforeFrame = _ => Radio.Step(frameSeconds);
        for (var t = 0d; t < seconds; t += frameSeconds)
        {
            Host.Step(frameSeconds);
        }

        Host.BeforeFrame = before;
    }

    /// <summary>Lets greetings and idle routines finish, then stops stepping the radio so frames measure the app alone.</summary>
    public void MeasureAppAlone()
    {
        Host.Run(90);
        Host.BeforeFrame = null;
    }

    public void Dispose()
    {
        Radio.Dispose();
        Directory.Delete(dataPath, recursive: true);
    }

    private void Click(UiButton? button)
    {
        Until(() => button is { IsShown: true }, (button?.Name ?? "a button") + " to show");
        button!.Click();
        Host.Step();
    }

    private void Until(Func<bool> condition, string what)
    {
        for (var i = 0; i < 60 * 30 && !condition(); i++)
        {
            Host.Step();
        }

        if (!condition())
        {
            throw new InvalidOperationException("Gave up waiting for " + what + ".");
        }
    }

    private bool AllConnected => App.Mekans.All(m => m.Connected) && App.Quibs.All(q => q.Connected);
}
