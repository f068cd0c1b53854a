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

    private sealed class NullRenderer : IRenderer
    {
        public Vector2 Size => new(1280, 720);

        public void FillRect(RectF rect, Rgba color)
        {
        }

        public void FillRoundedRect(RectF rect, float radius, Rgba color)
        {
        }

        public void StrokeRoundedRect(RectF rect, float radius, float thickness, Rgba color)
        {
        }

        public void FillGradientRect(RectF rect, Rgba top, Rgba bottom)
        {
        }

        public void FillCircle(Vector2 center, float radius, Rgba color)
        {
        }

        public void StrokeCircle(Vector2 center, float radius, float thickness, Rgba color)
        {
        }

        public void FillEllipse(Vector2 center, float radiusX, float radiusY, Rgba color)
        {
        }

        public void FillArc(Vector2 center, float innerRadius, float outerRadius, float startDeg, float endDeg, Rgba color)
        {
        }

        public void FillTriangle(Vector2 a, Vector2 b, Vector2 c, Rgba color)
        {
        }

        public void FillPolygon(ReadOnlySpan<Vector2> points, Rgba color)
        {
        }

        public void Line(Vector2 from, Vector2 to, float thickness, Rgba color)
        {
        }

        public void DrawText(string text, Vector2 position, float fontSize, Rgba color)
        {
        }

        public Vector2 MeasureText(string text, float fontSize) => new(text.Length * fontSize / 2, fontSize);

        public void DrawPartModel(string model, RectF viewport, float spinDeg, Rgba tint)
        {
        }

        public void PushClip(RectF rect)
        {
        }

        public void PopClip()
        {
        }

        public void PushTransform(Vector2 translate, float rotationDeg, float scale)
        {
        }

        public void PopTransform()
        {
        }
    }
}
