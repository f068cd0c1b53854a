using BenchmarkDotNet.Attributes;
using MekanCompanion.Activities;
using MekanCompanion.App;
using MekanCompanion.App.Screens;
using MekanCompanion.Ble;
using MekanCompanion.Core;
using MekanCompanion.Platform;
using MekanCompanion.Platform.Ble;
using MekanCompanion.Playroom;

namespace MekanCompanion.Benchmarks.Activities;

/// <summary>
/// One frame of the whole app (drawing left out) while the memory game takes the code: every frame
/// the timer rolls on and the trail's mask is resized with the trail taken out and put back.
/// </summary>
[MemoryDiagnoser]
public class MemoryGameFrameBenchmarks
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
        Roster.Parse("t").AddTo(radio);
        var app = AppBuilder.Build(host.Scene, new AppOptions());
        host.BeforeFrame = _ => radio.Step(1f / 30f);
        host.Run(10);
        ((MainMenuScreen)app.Hub.mainMenu!).MemoryButton.Click();
        var game = host.Scene.Find<MemoryGame>()!;
        for (var i = 0; i < 30 * 30 && game.ShowingSequence; i++)
        {
            host.Step();
        }

        // Long enough that the input phase outlasts every iteration of the run.
        game.maxTestTime = 1e7f;
        game.StartTest();
        host.Run(30);
    }

    [GlobalCleanup]
    public void Cleanup() => radio.Dispose();

    [Benchmark]
    public void InputFrame() => host.Step();
}
