using BenchmarkDotNet.Attributes;
using MekanCompanion.App;
using MekanCompanion.App.Screens;
using MekanCompanion.Ble;
using MekanCompanion.Core;
using MekanCompanion.Platform;
using MekanCompanion.Platform.Ble;
using MekanCompanion.Playroom;

namespace MekanCompanion.Benchmarks.App;

/// <summary>
/// One frame of the whole app as the desktop builds it (hub screens included, drawing left out)
/// with every toy connected and idle, on each page of the main menu: the remote polls the keys and
/// the gamepad every frame, quib play reads every quib's state.
/// </summary>
[MemoryDiagnoser]
public class HubScreensFrameBenchmarks
{
    private HeadlessHost host = null!;
    private SimulatedBlePlugin radio = null!;

    [Params("Tiles", "Remote", "QuibPlay")]
    public string Page { get; set; } = "Tiles";

    [GlobalSetup]
    public void Setup()
    {
        Log.Sink = new DiscardingLogSink();
        NetworkManager.ResetForTests();
        BLEAPI.ResetInstance();
        radio = new SimulatedBlePlugin();
        BlePluginRegistry.Install(radio);
        host = new HeadlessHost(Path.GetTempPath());
        Roster.Parse("t,kx,quib,quib,quib,quib").AddTo(radio);
        var app = AppBuilder.Build(host.Scene, new AppOptions());
        host.BeforeFrame = _ => radio.Step(1f / 30f);
        for (var i = 0; i < 30 * 30 && !(app.Mekans.All(m => m.Connected) && app.Quibs.All(q => q.Connected)); i++)
        {
            host.Step();
        }

        if (!app.Mekans.All(m => m.Connected) || !app.Quibs.All(q => q.Connected))
        {
            throw new InvalidOperationException("The playroom did not connect.");
        }

        var menu = (MainMenuScreen)app.Hub.mainMenu!;
        if (Page == "Remote")
        {
            menu.ShowRemote();
        }
        else if (Page == "QuibPlay")
        {
            menu.ShowQuibPlay();
        }

        host.Run(90);
        host.BeforeFrame = null;
    }

    [GlobalCleanup]
    public void Cleanup() => radio.Dispose();

    [Benchmark]
    public void SteadyFrame() => host.Step();
}
