using BenchmarkDotNet.Attributes;
using MekanCompanion.Activities;
using MekanCompanion.App.Screens;
using MekanCompanion.Platform;

namespace MekanCompanion.Benchmarks.Activities;

/// <summary>
/// One frame of the whole app (drawing left out) while the memory game takes the code: every frame
/// the timer rolls on and the trail's mask is resized with the trail taken out and put back. A fixed
/// number of frames per iteration keeps the app within its first hours.
/// </summary>
[MemoryDiagnoser]
[InvocationCount(3000, 1)]
public class MemoryGameFrameBenchmarks
{
    private BenchApp bench = null!;

    [GlobalSetup]
    public void Setup()
    {
        bench = BenchApp.Start("t", withScreens: true);
        var host = bench.Host;
        var app = bench.App;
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
    public void Cleanup() => bench.Dispose();

    [Benchmark]
    public void InputFrame() => bench.Host.Step();
}
