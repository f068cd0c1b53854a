using MekanCompanion.App;
using MekanCompanion.Ble;
using MekanCompanion.Core;
using MekanCompanion.Platform;
using MekanCompanion.Platform.Ble;
using MekanCompanion.Playroom;

namespace MekanCompanion.Benchmarks;

/// <summary>
/// The app on a headless host with a playroom behind the simulated radio, for benchmarks that
/// measure whole frames. Quiet logging; the radio steps with every frame until <see cref="MeasureAppAlone"/>.
/// </summary>
internal sealed class BenchApp : IDisposable
{
    private BenchApp(string roster, bool withScreens)
    {
        Log.Sink = new DiscardingLogSink();
        NetworkManager.ResetForTests();
        BLEAPI.ResetInstance();
        Radio = new SimulatedBlePlugin();
        BlePluginRegistry.Install(Radio);
        Host = new HeadlessHost(Path.GetTempPath());
        Roster.Parse(roster).AddTo(Radio);
        App = withScreens ? AppBuilder.Build(Host.Scene, new AppOptions()) : AppScene.Build(Host.Scene);
        Host.BeforeFrame = _ => Radio.Step(1f / 30f);
    }

    public HeadlessHost Host { get; }

    public SimulatedBlePlugin Radio { get; }

    public AppScene App { get; }

    /// <summary>Builds the app (with the hub's screens when asked) over a playroom of <paramref name="roster"/>.</summary>
    public static BenchApp Start(string roster, bool withScreens) => new(roster, withScreens);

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

    /// <summary>Lets greetings and idle routines finish, then stops stepping the radio so frames measure the app alone.</summary>
    public void MeasureAppAlone()
    {
        Host.Run(90);
        Host.BeforeFrame = null;
    }

    public void Dispose() => Radio.Dispose();

    private bool AllConnected => App.Mekans.All(m => m.Connected) && App.Quibs.All(q => q.Connected);
}
