/*
 * Stands in for the desktop's tile canvas, so that tests can count what the picture cache draws.
 * Shapes go to the window's recorder, or to a separate one between BeginTile and EndTile, which
 * keeps tile painting out of the frame's count. Drawn tiles are only counted, not recorded. One
 * stack holds the transforms saved by both tiles and pushes, so the two must be nested properly.
 */
using System.Numerics;
using MekanCompanion.Desktop.Render;
using MekanCompanion.Platform.Render;

namespace MekanCompanion.Tests.Desktop.Render;

/// <summary>
/// A tile canvas over the recording renderer: shapes and texts are recorded, tiles are made in a
/// recorder of their own (made once, not part of a frame) and every tile drawn is counted.
/// </summary>
internal sealed class CountingCanvas(RecordingRenderer window) : ITileCanvas
{
    private readonly RecordingRenderer tileMaking = new();
    private readonly Stack<Matrix3x2> stack = new();
    private Matrix3x2 m = Matrix3x2.Identity;
    private bool inTile;

    /// <summary>Textured quads drawn this frame (a nine-slice box is up to nine).</summary>
    public int TilesDrawn { get; private set; }

    /// <summary>
    /// Clear leaves this running, so a test can compare it across frames to see whether new tiles
    /// were made.
    /// </summary>
    public int TilesMade { get; private set; }

    /// <summary>Shapes, texts and models drawn this frame as they are.</summary>
    public int ShapeCalls => window.Calls.Count(c => c.Kind is not (RenderCallKind.PushTransform or RenderCallKind.PopTransform or RenderCallKind.PushClip or RenderCallKind.PopClip));

    public Vector2 Size => window.Size;

    public int AtlasSize => 2048;

    /// <summary>
    /// The atlas never grows, so whatever is kept has to fit in 2048 by 2048.
    /// </summary>
    public bool GrowAtlas() => false;

    public Matrix3x2 Transform => m;

    /// <summary>
    /// Every shape, text, clip and transform call goes through here, so inTile alone decides where
    /// it is recorded.
    /// </summary>
    private IRenderer R => inTile ? tileMaking : window;

    public void Clear()
    {
        window.Clear();
        TilesDrawn = 0;
    }

    /// <summary>
    /// Saves the frame's transform and starts from identity, so the tile is painted in its own
    /// coordinates. Tiles cannot be nested: a single flag marks them, and the first EndTile clears
    /// it.
    /// </summary>
    public void BeginTile(RectF tile)
    {
        inTile = true;
        TilesMade++;
        stack.Push(m);
        m = Matrix3x2.Identity;
    }

    public void EndTile()
    {
        inTile = false;
        m = stack.Pop();
    }

    /// <summary>Tiles are in place as soon as they are made.</summary>
    public void FinishTiles()
    {
    }

    /// <summary>
    /// Nothing reaches the recorder, so a circle drawn from its tile leaves no FillCircle call in
    /// the window.
    /// </summary>
    public void DrawTile(RectF source, RectF dest, Rgba tint) => TilesDrawn++;

    public void FillRect(RectF rect, Rgba color) => R.FillRect(rect, color);

    public void FillRoundedRect(RectF rect, float radius, Rgba color) => R.FillRoundedRect(rect, radius, color);

    public void StrokeRoundedRect(RectF rect, float radius, float thickness, Rgba color) => R.StrokeRoundedRect(rect, radius, thickness, color);

    public void FillGradientRect(RectF rect, Rgba top, Rgba bottom) => R.FillGradientRect(rect, top, bottom);

    public void FillCircle(Vector2 center, float radius, Rgba color) => R.FillCircle(center, radius, color);

    public void StrokeCircle(Vector2 center, float radius, float thickness, Rgba color) => R.StrokeCircle(center, radius, thickness, color);

    public void FillEllipse(Vector2 center, float radiusX, float radiusY, Rgba color) => R.FillEllipse(center, radiusX, radiusY, color);

    public void FillArc(Vector2 center, float innerRadius, float outerRadius, float startDeg, float endDeg, Rgba color) =>
        R.FillArc(center, innerRadius, outerRadius, startDeg, endDeg, color);

    public void FillTriangle(Vector2 a, Vector2 b, Vector2 c, Rgba color) => R.FillTriangle(a, b, c, color);

    public void FillPolygon(ReadOnlySpan<Vector2> points, Rgba color) => R.FillPolygon(points, color);

    public void Line(Vector2 from, Vector2 to, float thickness, Rgba color) => R.Line(from, to, thickness, color);

    public void DrawText(string text, Vector2 position, float fontSize, Rgba color) => R.DrawText(text, position, fontSize, color);

    public Vector2 MeasureText(string text, float fontSize) => R.MeasureText(text, fontSize);

    public void DrawPartModel(string model, RectF viewport, float spinDeg, Rgba tint) => R.DrawPartModel(model, viewport, spinDeg, tint);

    public void PushClip(RectF rect) => R.PushClip(rect);

    public void PopClip() => R.PopClip();

    public void PushTransform(Vector2 translate, float rotationDeg, float scale)
    {
        R.PushTransform(translate, rotationDeg, scale);
        stack.Push(m);
        // Points are scaled, then turned, then moved, and only then take the outer transform. With
        // scale 2, 90 degrees and a move of (10, 0), the point (3, 0) goes to (6, 0), (0, 6) and
        // at last (10, 6).
        m = Matrix3x2.CreateScale(scale) * Matrix3x2.CreateRotation(rotationDeg * MathF.PI / 180) * Matrix3x2.CreateTranslation(translate) * m;
    }

    public void PopTransform()
    {
        R.PopTransform();
        // Each pop needs its push; on an empty stack Pop throws.
        m = stack.Pop();
    }
}
