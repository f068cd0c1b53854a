/*
 * Turns each drawing call into one RenderCall appended to Calls, so a test can read back what was
 * drawn without a screen. The drawing methods reduce their arguments to a rectangle, a colour, an
 * optional text and one number, and hand these to Add, which stamps on the number of transforms
 * open at that moment. Rectangles keep the coordinates the caller passed, with no transform or
 * clip applied to them.
 */
using System.Numerics;

namespace MekanCompanion.Platform.Render;

/// <summary>
/// A renderer that draws nothing and records every call, for tests of what is drawn and in which
/// order. Text is measured by a fixed-width rule: each character is half the font size wide and a
/// line is one font size high.
/// </summary>
public sealed class RecordingRenderer(float width = 1920f, float height = 1080f) : IRenderer
{
    /// <summary>
    /// Count of open transforms, copied into each call's Depth by Add; clips leave it unchanged.
    /// </summary>
    private int transforms;

    /// <summary>Width of one character as a fraction of the font size.</summary>
    public const float CharWidth = 0.5f;

    public Vector2 Size { get; set; } = new(width, height);

    /// <summary>
    /// The live list, not a copy: Clear empties it, so copy it first to compare two recordings.
    /// </summary>
    public List<RenderCall> Calls { get; } = [];

    /// <summary>The texts drawn, in order.</summary>
    public IEnumerable<string> Texts => Calls.Where(c => c.Kind == RenderCallKind.DrawText).Select(c => c.Text!);

    public void Clear()
    {
        Calls.Clear();
        // Depth counts from 0 again, so clear only while no transform is open; a leftover pop
        // would be recorded at depth -1.
        transforms = 0;
    }

    public void FillRect(RectF rect, Rgba color) => Add(RenderCallKind.FillRect, rect, color);

    public void FillRoundedRect(RectF rect, float radius, Rgba color) => Add(RenderCallKind.FillRoundedRect, rect, color, value: radius);

    public void StrokeRoundedRect(RectF rect, float radius, float thickness, Rgba color) =>
        Add(RenderCallKind.StrokeRoundedRect, rect, color, value: thickness);

    /// <summary>
    /// Only the top colour reaches the record.
    /// </summary>
    public void FillGradientRect(RectF rect, Rgba top, Rgba bottom) => Add(RenderCallKind.FillGradientRect, rect, top);

    public void FillCircle(Vector2 center, float radius, Rgba color) =>
        Add(RenderCallKind.FillCircle, RectF.FromCenter(center, 2 * radius, 2 * radius), color, value: radius);

    /// <summary>
    /// Value is the radius here, whereas StrokeRoundedRect stores its thickness.
    /// </summary>
    public void StrokeCircle(Vector2 center, float radius, float thickness, Rgba color) =>
        Add(RenderCallKind.StrokeCircle, RectF.FromCenter(center, 2 * radius, 2 * radius), color, value: radius);

    public void FillEllipse(Vector2 center, float radiusX, float radiusY, Rgba color) =>
        Add(RenderCallKind.FillEllipse, RectF.FromCenter(center, 2 * radiusX, 2 * radiusY), color);

    /// <summary>
    /// Value is the sweep: 30 to 120 degrees gives 90. The box is that of the full outer circle,
    /// however short the arc.
    /// </summary>
    public void FillArc(Vector2 center, float innerRadius, float outerRadius, float startDeg, float endDeg, Rgba color) =>
        Add(RenderCallKind.FillArc, RectF.FromCenter(center, 2 * outerRadius, 2 * outerRadius), color, value: endDeg - startDeg);

    public void FillTriangle(Vector2 a, Vector2 b, Vector2 c, Rgba color)
    {
        Span<Vector2> points = [a, b, c];
        Add(RenderCallKind.FillTriangle, Bounds(points), color);
    }

    public void FillPolygon(ReadOnlySpan<Vector2> points, Rgba color) => Add(RenderCallKind.FillPolygon, Bounds(points), color);

    /// <summary>
    /// Width and height are signed to keep the direction: (10, 50) to (4, 80) gives -6 and 30.
    /// </summary>
    public void Line(Vector2 from, Vector2 to, float thickness, Rgba color) =>
        Add(RenderCallKind.Line, new RectF(from.X, from.Y, to.X - from.X, to.Y - from.Y), color, value: thickness);

    public void DrawText(string text, Vector2 position, float fontSize, Rgba color)
    {
        var size = MeasureText(text, fontSize);
        Add(RenderCallKind.DrawText, new RectF(position.X, position.Y, size.X, size.Y), color, text, fontSize);
    }

    public Vector2 MeasureText(string text, float fontSize) => new(text.Length * fontSize * CharWidth, fontSize);

    public void DrawPartModel(string model, RectF viewport, float spinDeg, Rgba tint) =>
        Add(RenderCallKind.DrawPartModel, viewport, tint, model, spinDeg);

    public void PushClip(RectF rect) => Add(RenderCallKind.PushClip, rect, default);

    public void PopClip() => Add(RenderCallKind.PopClip, default, default);

    public void PushTransform(Vector2 translate, float rotationDeg, float scale)
    {
        // Recorded before the count rises, while PopTransform lowers it before recording, so a
        // matching pair shares one depth and the calls between are one deeper.
        Add(RenderCallKind.PushTransform, new RectF(translate.X, translate.Y, scale, scale), default, value: rotationDeg);
        transforms++;
    }

    public void PopTransform()
    {
        transforms--;
        Add(RenderCallKind.PopTransform, default, default);
    }

    private static RectF Bounds(ReadOnlySpan<Vector2> points)
    {
        if (points.IsEmpty)
        {
            return default;
        }

        // Starting from a real point keeps the origin out of the box: (10, 5), (4, 9), (7, 1) give
        // X 4, Y 1, width 6, height 8.
        var lo = points[0];
        var hi = points[0];
        foreach (var p in points)
        {
            lo = Vector2.Min(lo, p);
            hi = Vector2.Max(hi, p);
        }

        return new RectF(lo.X, lo.Y, hi.X - lo.X, hi.Y - lo.Y);
    }

    private void Add(RenderCallKind kind, RectF rect, Rgba color, string? text = null, float value = 0f) =>
        Calls.Add(new RenderCall(kind, rect, color, text, value, transforms));
}
