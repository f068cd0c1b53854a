using BenchmarkDotNet.Attributes;
using MekanCompanion.App.Screens;

namespace MekanCompanion.Benchmarks.App;

/// <summary>
/// One frame of the whole app as the desktop builds it (hub screens included, drawing left out)
/// with a mekan paired through the selection screen and four quibs linked, all idle, on each page
/// of the main menu: the remote polls the keys and the gamepad every frame, quib play reads every
/// quib's state. A fixed number of frames per iteration keeps the app within its first hours.
/// </summary>
[MemoryDiagnoser]
[InvocationCount(3000, 1)]
public class HubScreensFrameBenchmarks
{
    private BenchApp bench = null!;

    [Params("Tiles", "Remote", "QuibPlay")]
    public string Page { get; set; } = "Tiles";

    [GlobalSetup]
    public void Setup()
    {
        bench = BenchApp.Start("t,quib,quib,quib,quib", withScreens: true);
        bench.PairFirstMekan();
        var app = bench.App;
        var menu = (MainMenuScreen)app.Hub.mainMenu!;
        if (Page == "Remote")
        {
            menu.ShowRemote();
        }
        else if (Page == "QuibPlay")
        {
            menu.ShowQuibPlay();
        }

        bench.MeasureAppAlone();
    }

    [GlobalCleanup]
    public void Cleanup() => bench.Dispose();

    [Benchmark]
    public void SteadyFrame() => bench.Host.Step();
}
