/*
 * Answers the questions drawing code asks of a renderer with constants or simple arithmetic, and
 * discards every draw, tile, clip and transform call. It holds no state, so calls need no order
 * and one instance can serve several users, as when the playroom benchmark hands the same one to a
 * panel and to a picture cache.
 */
using System.Numerics;
using MekanCompanion.Desktop.Render;
using MekanCompanion.Platform.Render;

namespace MekanCompanion.Benchmarks;

/// <summary>
/// A renderer that draws nothing, so benchmarks measure only the drawing code's own work; as a tile
/// canvas it lets the picture cache keep and draw tiles that are never drawn either.
/// </summary>
internal sealed class NullRenderer : ITileCanvas
{
    public Vector2 Size => new(1280, 720);

    /// <summary>
    /// Taken from the real renderer so that tile packing works against the same limit as on the
    /// desktop.
    /// </summary>
    public int AtlasSize => RaylibRenderer.ATLAS_SIZE;

    /// <summary>
    /// Stays the identity even between PushTransform and PopTransform, since neither records
    /// anything.
    /// </summary>
    public Matrix3x2 Transform => Matrix3x2.Identity;

    /// <summary>
    /// Refuses every time, which agrees with AtlasSize never changing.
    /// </summary>
    public bool GrowAtlas() => false;

    public void BeginTile(RectF tile)
    {
    }

    public void EndTile()
    {
    }

    public void FinishTiles()
    {
    }

    public void DrawTile(RectF source, RectF dest, Rgba tint)
    {
    }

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

    /// <summary>
    /// Estimates a single line without a font or wrapping, each character half the font size wide:
    /// 8 characters at size 32 give 128 by 32, and empty text has zero width but full height.
    /// </summary>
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
