using BenchmarkDotNet.Attributes;
using MekanCompanion.App;
using MekanCompanion.Ble;
using MekanCompanion.Core;
using MekanCompanion.Platform;
using MekanCompanion.Platform.Ble;
using MekanCompanion.Playroom;

namespace MekanCompanion.Benchmarks.App;

/// <summary>
/// One frame of the app's own work (network manager, protocols, the hub, two mekan and four quib
/// controllers, the user interface without drawing) with every toy connected and idle.
/// </summary>
[MemoryDiagnoser]
public class HubFrameBenchmarks
{
    private HeadlessHost host = null!;
    private SimulatedBlePlugin radio = null!;

    [GlobalSetup]
    public void Setup()
    {
        Log.Sink = new DiscardingLogSink();
        NetworkManager.ResetForTests();
        BLEAPI.ResetInstance();
        radio = new SimulatedBlePlugin();
        BlePluginRegistry.Install(radio);
        host = new HeadlessHost(Path.GetTempPath());
        var roster = Roster.Parse("t,kx,quib,quib,quib,quib");
        roster.AddTo(radio);
        var app = AppScene.Build(host.Scene);
        host.BeforeFrame = _ => radio.Step(1f / 30f);
        for (var i = 0; i < 30 * 30 && !(app.Mekans.All(m => m.Connected) && app.Quibs.All(q => q.Connected)); i++)
        {
            host.Step();
        }

        if (!app.Mekans.All(m => m.Connected) || !app.Quibs.All(q => q.Connected))
        {
            throw new InvalidOperationException("The playroom did not connect.");
        }

        // Let the greetings and idle routines finish, then measure the app alone.
        host.Run(90);
        host.BeforeFrame = null;
    }

    [GlobalCleanup]
    public void Cleanup() => radio.Dispose();

    [Benchmark]
    public void SteadyFrame() => host.Step();
}
