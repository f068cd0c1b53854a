using System.Numerics;
using MekanCompanion.App;
using MekanCompanion.Platform;
using MekanCompanion.Platform.Render;

namespace MekanCompanion.Tests.App;

public sealed class AppBuilderTests
{
    /// <summary>Keeps the texts drawn and counts the other calls; enough to see what a screen shows.</summary>
    private sealed class TextRecorder : IRenderer
    {
        public List<string> Texts { get; } = [];

        public List<string> Models { get; } = [];

        public Vector2 Size => new(1280, 720);

        public void DrawText(string text, Vector2 position, float fontSize, Rgba color) => Texts.Add(text);

        public Vector2 MeasureText(string text, float fontSize) => new(text.Length * fontSize / 2, fontSize);

        public void DrawPartModel(string model, RectF viewport, float spinDeg, Rgba tint) => Models.Add(model);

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

    [Fact]
    public void TheSceneBuiltForEveryHostRunsHeadlessAndShowsTheAppsName()
    {
        var host = new HeadlessHost(Path.GetTempPath());
        var renderer = new TextRecorder();
        AppBuilder.Build(host.Scene, new AppOptions { Renderer = renderer });
        host.Run(3);
        Assert.NotNull(host.Scene.Ui);
        Assert.Equal(3, renderer.Texts.Count(t => t == "Mekan Companion"));
        Assert.Contains(PlaceholderScreen.SUBTITLE, renderer.Texts);
    }

    [Fact]
    public void WithoutARendererTheSceneStillRuns()
    {
        var host = new HeadlessHost(Path.GetTempPath());
        AppBuilder.Build(host.Scene, new AppOptions());
        host.Run(3);
        Assert.Equal(3, host.Clock.FrameCount);
    }
}
