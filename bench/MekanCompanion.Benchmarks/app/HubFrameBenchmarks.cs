using BenchmarkDotNet.Attributes;

namespace MekanCompanion.Benchmarks.App;

/// <summary>
/// One frame of the app's own work (network manager, protocols, the hub, two mekan and four quib
/// controllers, the user interface without drawing) with every toy connected and idle. A fixed
/// number of frames per iteration keeps the app within its first hours.
/// </summary>
[MemoryDiagnoser]
[InvocationCount(3000, 1)]
public class HubFrameBenchmarks
{
    private BenchApp app = null!;

    [GlobalSetup]
    public void Setup()
    {
        app = BenchApp.Start("t,kx,quib,quib,quib,quib", withScreens: false);
        app.ConnectAll();
        app.MeasureAppAlone();
    }

    [GlobalCleanup]
    public void Cleanup() => app.Dispose();

    [Benchmark]
    public void SteadyFrame() => app.Host.Step();
}
