/*
 * Stands in for a real renderer and records geometry instead of painting. Each shape method turns
 * its shape into points, directly or through Box, and Points maps them through the current matrix
 * into window pixels, widens the overall box and adds one Trace entry. PushTransform and
 * PopTransform change that matrix and must be paired, which tests check through OpenTransforms.
 * Bad input such as negative sizes or non-finite points fails the running test at once.
 */
using System.Numerics;
using MekanCompanion.Platform.Render;

namespace MekanCompanion.Tests.Art;

/// <summary>
/// A test renderer that applies the transform stack the way the contract describes (scale, then
/// turn, then move, nested) and keeps the window-pixel box around everything drawn, the colours
/// used and the texts, so tests can check where a picture lands and what it shows.
/// </summary>
internal sealed class BoundsRenderer : IRenderer
{
    private readonly Stack<Matrix3x2> stack = new();
    /// <summary>
    /// The product of all open transforms; the stack holds the earlier values to return to.
    /// </summary>
    private Matrix3x2 m = Matrix3x2.Identity;
    /// <summary>
    /// lo starts at the largest float and hi at the smallest, so the first visible point replaces
    /// both.
    /// </summary>
    private Vector2 lo = new(float.MaxValue);
    private Vector2 hi = new(float.MinValue);

    public Vector2 Size { get; } = new(1920, 1080);

    public int Shapes { get; private set; }

    public int OpenTransforms => stack.Count;

    /// <summary>
    /// Clips are only counted, not applied: Drawn still includes geometry that a clip would cut
    /// away.
    /// </summary>
    public int OpenClips { get; private set; }

    public List<Rgba> Colors { get; } = [];

    public List<string> Texts { get; } = [];

    /// <summary>Every shape's window box, rounded to whole pixels, in drawing order.</summary>
    public List<string> Trace { get; } = [];

    /// <summary>Box around all geometry except text.</summary>
    public RectF Drawn => Shapes == 0 ? default : new RectF(lo.X, lo.Y, hi.X - lo.X, hi.Y - lo.Y);

    public void FillRect(RectF rect, Rgba color) => Box(rect, color);

    public void FillRoundedRect(RectF rect, float radius, Rgba color) => Box(rect, color);

    /// <summary>
    /// A stroke lies half outside its edge, so the negative inset grows the box by half the
    /// thickness.
    /// </summary>
    public void StrokeRoundedRect(RectF rect, float radius, float thickness, Rgba color) => Box(rect.Inset(-thickness / 2), color);

    /// <summary>
    /// Counts as one shape, yet both colours are kept so that tests can find either.
    /// </summary>
    public void FillGradientRect(RectF rect, Rgba top, Rgba bottom)
    {
        Box(rect, top);
        Colors.Add(bottom);
    }

    public void FillCircle(Vector2 center, float radius, Rgba color) => Box(RectF.FromCenter(center, 2 * radius, 2 * radius), color);

    /// <summary>
    /// The diameter grows by half the thickness on both sides: radius 10 with thickness 4 gives a
    /// box 24 wide.
    /// </summary>
    public void StrokeCircle(Vector2 center, float radius, float thickness, Rgba color) =>
        Box(RectF.FromCenter(center, (2 * radius) + thickness, (2 * radius) + thickness), color);

    public void FillEllipse(Vector2 center, float radiusX, float radiusY, Rgba color) =>
        Box(RectF.FromCenter(center, 2 * radiusX, 2 * radiusY), color);

    /// <summary>
    /// Samples 17 angles along the sweep, with an outer and an inner point at each, which fills the
    /// 34 slots. From 0 to 90 degrees, i = 8 lands on 45.
    /// </summary>
    public void FillArc(Vector2 center, float innerRadius, float outerRadius, float startDeg, float endDeg, Rgba color)
    {
        Assert.True(outerRadius >= innerRadius && innerRadius >= 0, "arc radii out of order");
        Span<Vector2> pts = stackalloc Vector2[34];
        for (var i = 0; i <= 16; i++)
        {
            var a = (startDeg + ((endDeg - startDeg) * i / 16)) * MathF.PI / 180f;
            var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
            pts[2 * i] = center + (d * outerRadius);
            pts[(2 * i) + 1] = center + (d * innerRadius);
        }

        Points(pts, color);
    }

    public void FillTriangle(Vector2 a, Vector2 b, Vector2 c, Rgba color) => Points([a, b, c], color);

    public void FillPolygon(ReadOnlySpan<Vector2> points, Rgba color)
    {
        Assert.True(points.Length >= 3, "a polygon needs three points");
        Points(points, color);
    }

    public void Line(Vector2 from, Vector2 to, float thickness, Rgba color) => Points([from, to], color);

    /// <summary>
    /// Text adds no shape, box or Trace entry; only its string and colour are kept.
    /// </summary>
    public void DrawText(string text, Vector2 position, float fontSize, Rgba color)
    {
        Assert.True(fontSize > 0, "font size must be positive");
        Texts.Add(text);
        Colors.Add(color);
    }

    /// <summary>
    /// A fixed estimate that needs no font: four characters at size 10 measure 20 by 10.
    /// </summary>
    public Vector2 MeasureText(string text, float fontSize) => new(text.Length * fontSize * 0.5f, fontSize);

    public void DrawPartModel(string model, RectF viewport, float spinDeg, Rgba tint) => Box(viewport, tint);

    public void PushClip(RectF rect) => OpenClips++;

    public void PopClip() => OpenClips--;

    public void PushTransform(Vector2 translate, float rotationDeg, float scale)
    {
        Assert.True(float.IsFinite(scale) && scale > 0, "transform scale must be positive");
        stack.Push(m);
        // System.Numerics applies the leftmost matrix first, so a point is scaled, turned and
        // moved, and only then goes through the enclosing transforms. With an outer push of scale
        // 2 and move (100, 0), an inner move of (5, 0) takes the origin to x = 5, then 10, then
        // 110.
        m = Matrix3x2.CreateScale(scale) * Matrix3x2.CreateRotation(rotationDeg * MathF.PI / 180f) * Matrix3x2.CreateTranslation(translate) * m;
    }

    /// <summary>
    /// Pop throws on an empty stack, so a surplus PopTransform fails the test.
    /// </summary>
    public void PopTransform() => m = stack.Pop();

    private void Box(RectF r, Rgba color)
    {
        Assert.True(r.Width >= 0 && r.Height >= 0, "negative size");
        // All four corners are needed, because under a rotation any of them can become the extreme
        // one.
        Points([r.Position, new(r.Right, r.Y), new(r.Right, r.Bottom), new(r.X, r.Bottom)], color);
    }

    private void Points(ReadOnlySpan<Vector2> pts, Rgba color)
    {
        Shapes++;
        Colors.Add(color);
        var slo = new Vector2(float.MaxValue);
        var shi = new Vector2(float.MinValue);
        foreach (var p in pts)
        {
            var q = Vector2.Transform(p, m);
            Assert.True(float.IsFinite(q.X) && float.IsFinite(q.Y), "non-finite point");
            slo = Vector2.Min(slo, q);
            shi = Vector2.Max(shi, q);
            // A fully transparent shape still counts in Shapes, Colors and Trace but must not
            // widen the visible box.
            if (color.A == 0)
            {
                continue;
            }

            lo = Vector2.Min(lo, q);
            hi = Vector2.Max(hi, q);
        }

        // Whole pixels in the invariant culture make entries comparable as text; tiny float
        // differences mostly vanish in the rounding.
        Trace.Add(FormattableString.Invariant($"{slo.X:F0},{slo.Y:F0},{shi.X:F0},{shi.Y:F0}"));
    }
}
