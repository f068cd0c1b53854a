using MekanCompanion.Platform.Ble;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using MekanCompanion.Art;
using MekanCompanion.Platform.Render;

namespace MekanCompanion.Benchmarks.Art;

/// <summary>
/// Drawing pictures into a renderer that does nothing: the cost of the art itself per frame.
/// A posed mekan and a quib, as the playroom draws them every frame, and the whole catalogue.
/// </summary>
[MemoryDiagnoser]
public class SpriteBenchmarks
{
    private readonly NullRenderer renderer = new();
    private readonly MekanPose pose = new(HeadAngleDeg: 30, LightColor: ArtPalette.Mint, LitMask: 5, RollDeg: 40);
    private readonly QuibPose quib = new(Bob: 0.5f, Vibration: 0.5f, Phase: 1.2f, LightColor: ArtPalette.Rose);

    [Benchmark]
    public void PosedMekan() => MekanPainter.Draw(renderer, new RectF(0, 0, 240, 240), new MekanLook(MekanSeries.KX, 2, 1), pose);

    [Benchmark]
    public void Quib() => QuibPainter.Draw(renderer, new RectF(0, 0, 160, 160), quib);

    [Benchmark]
    public void WholeCatalogue()
    {
        foreach (var name in SpriteLibrary.Catalog)
        {
            SpriteLibrary.Shared.Draw(renderer, name, new RectF(0, 0, 96, 96), Rgba.White);
        }
    }
}
