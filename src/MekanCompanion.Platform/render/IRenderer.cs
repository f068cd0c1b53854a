using System.Numerics;

namespace MekanCompanion.Platform.Render;

/// <summary>
/// The drawing calls the user interface and the procedural art use. Coordinates are window pixels,
/// y down, after the current transform. Angles are degrees, clockwise on screen.
/// </summary>
public interface IRenderer
{
    /// <summary>Size of the drawing surface in pixels.</summary>
    Vector2 Size { get; }

    void FillRect(RectF rect, Rgba color);

    void FillRoundedRect(RectF rect, float radius, Rgba color);

    void StrokeRoundedRect(RectF rect, float radius, float thickness, Rgba color);

    /// <summary>A rectangle whose colour goes from <paramref name="top"/> to <paramref name="bottom"/>.</summary>
    void FillGradientRect(RectF rect, Rgba top, Rgba bottom);

    void FillCircle(Vector2 center, float radius, Rgba color);

    void StrokeCircle(Vector2 center, float radius, float thickness, Rgba color);

    void FillEllipse(Vector2 center, float radiusX, float radiusY, Rgba color);

    /// <summary>A ring segment from <paramref name="startDeg"/> to <paramref name="endDeg"/>; inner 0 gives a pie slice.</summary>
    void FillArc(Vector2 center, float innerRadius, float outerRadius, float startDeg, float endDeg, Rgba color);

    void FillTriangle(Vector2 a, Vector2 b, Vector2 c, Rgba color);

    /// <summary>A convex polygon, points in order around it.</summary>
    void FillPolygon(ReadOnlySpan<Vector2> points, Rgba color);

    void Line(Vector2 from, Vector2 to, float thickness, Rgba color);

    /// <summary>Draws one line of text with its top-left corner at <paramref name="position"/>.</summary>
    void DrawText(string text, Vector2 position, float fontSize, Rgba color);

    /// <summary>Width and height one line of text takes.</summary>
    Vector2 MeasureText(string text, float fontSize);

    /// <summary>Draws a 3D part model (a mekan head or body) into a viewport rectangle.</summary>
    void DrawPartModel(string model, RectF viewport, float spinDeg, Rgba tint);

    /// <summary>Limits drawing to a rectangle (window pixels, not transformed) until the matching pop.</summary>
    void PushClip(RectF rect);

    void PopClip();

    /// <summary>Moves, turns and scales what is drawn until the matching pop; nests.</summary>
    void PushTransform(Vector2 translate, float rotationDeg, float scale);

    void PopTransform();
}
