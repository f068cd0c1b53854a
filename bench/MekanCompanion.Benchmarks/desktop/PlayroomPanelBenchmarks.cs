using BenchmarkDotNet.Attributes;
using MekanCompanion.Desktop.Panel;
using MekanCompanion.Desktop.Render;
using MekanCompanion.Platform;
using MekanCompanion.Platform.Render;
using MekanCompanion.Playroom;

namespace MekanCompanion.Benchmarks.Desktop;

/// <summary>
/// One frame of the playroom panel beside the app at 1280x720 with the default toys (two mekans,
/// two quibs, one of them shaken): following the toys, laying out, handling the pointer and
/// drawing into a renderer that does nothing, so the panel's own work shows apart from the GPU's.
/// Then twelve toys waiting for the app, drawn as the desktop draws them, through the picture
/// cache, once their pictures are kept: what recording and looking up the pictures costs.
/// </summary>
[MemoryDiagnoser]
public class PlayroomPanelBenchmarks
{
    private readonly NullRenderer window = new();
    private readonly InputState input = new();
    private PlayroomPanel panel = null!;
    private PictureCache pictures = null!;
    private PlayroomPanel twelve = null!;
    private RectF area;

    [GlobalSetup]
    public void Setup()
    {
        _ = new HeadlessHost(Path.GetTempPath());
        var roster = Roster.CreateDefault();
        panel = new PlayroomPanel(new ToyDirectory(roster), window);
        area = WindowSplit.For(window.Size, panelShown: true).Panel;
        input.PointerPosition = new System.Numerics.Vector2(1000, 450);
        roster.Quibs[0].Perform(QuibGesture.Shake);
        roster.Run(0.5f);

        pictures = new PictureCache(window);
        twelve = new PlayroomPanel(new ToyDirectory(Roster.Parse("t,kx,t,kx,t,kx,quib,quib,quib,quib,quib,quib")), pictures);

        // A picture is kept once a second frame shows it.
        TwelveToysThroughThePictureCache();
        TwelveToysThroughThePictureCache();
    }

    [Benchmark]
    public void Frame()
    {
        panel.Update(area);
        panel.HandleInput(input, ownsPointer: false);
        panel.Draw();
    }

    [Benchmark]
    public void TwelveToysThroughThePictureCache()
    {
        pictures.BeginFrame();
        twelve.Update(area);
        twelve.HandleInput(input, ownsPointer: false);
        twelve.Draw();
        pictures.EndFrame();
    }
}
