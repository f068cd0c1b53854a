using BenchmarkDotNet.Attributes;
using MekanCompanion.Activities;
using MekanCompanion.App.Screens;

namespace MekanCompanion.Benchmarks.App;

/// <summary>
/// The soak's heavy version: one frame of the whole app (drawing left out) with a paired mekan and
/// a quib linked and the memory game taking a code, the radio stepping with every frame, measured
/// fresh and after hours of app time (run in frames of a second), from a fresh start and after a
/// month of uptime. The four cases should cost the same and allocate nothing.
/// </summary>
[MemoryDiagnoser]
[InvocationCount(3000, 1)]
public class LongRunFrameBenchmarks
{
    private BenchApp bench = null!;

    [Params(0, 30)]
    public int UptimeDays { get; set; }

    [Params(0, 12)]
    public int HoursRun { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        bench = BenchApp.Start("t,quib", withScreens: true, UptimeDays * 24d * 3600d);
        bench.PairFirstMekan();
        var host = bench.Host;
        ((MainMenuScreen)bench.App.Hub.mainMenu!).MemoryButton.Click();
        var game = host.Scene.Find<MemoryGame>()!;
        for (var i = 0; i < 30 * 30 && game.ShowingSequence; i++)
        {
            host.Step();
        }

        // Long enough that the input phase outlasts the hours and every iteration of the run.
        game.maxTestTime = 1e7f;
        game.StartTest();
        bench.RunCoarse(HoursRun * 3600d, 1f);
        host.Run(30);
    }

    [GlobalCleanup]
    public void Cleanup() => bench.Dispose();

    [Benchmark]
    public void Frame() => bench.Host.Step();
}
