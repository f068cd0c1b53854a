using System.Numerics;
using MekanCompanion.Art;
using MekanCompanion.Platform.Render;

namespace MekanCompanion.Desktop.Panel;

/// <summary>
/// The window's renderer as an interface sharing the window sees it: the same drawing, in window
/// pixels, but its size is the interface's share of the window. The app's area starts at the
/// window's top-left corner; the playroom panel's begins where the app's ends, and its interface
/// is told so (<see cref="MekanCompanion.Platform.Ui.UiRoot.WindowOrigin"/>).
/// </summary>
public sealed class AreaRenderer(IRenderer window) : IRenderer, IPictureCache
{
    /// <summary>The area in window pixels; the host sets it every frame.</summary>
    public RectF Area { get; set; } = new(0, 0, window.Size.X, window.Size.Y);

    public Vector2 Size => Area.Size;

    public void FillRect(RectF rect, Rgba color) => window.FillRect(rect, color);

    public void FillRoundedRect(RectF rect, float radius, Rgba color) => window.FillRoundedRect(rect, radius, color);

    public void StrokeRoundedRect(RectF rect, float radius, float thickness, Rgba color) =>
        window.StrokeRoundedRect(rect, radius, thickness, color);

    public void FillGradientRect(RectF rect, Rgba top, Rgba bottom) => window.FillGradientRect(rect, top, bottom);

    public void FillCircle(Vector2 center, float radius, Rgba color) => window.FillCircle(center, radius, color);

    public void StrokeCircle(Vector2 center, float radius, float thickness, Rgba color) =>
        window.StrokeCircle(center, radius, thickness, color);

    public void FillEllipse(Vector2 center, float radiusX, float radiusY, Rgba color) =>
        window.FillEllipse(center, radiusX, radiusY, color);

    public void FillArc(Vector2 center, float innerRadius, float outerRadius, float startDeg, float endDeg, Rgba color) =>
        window.FillArc(center, innerRadius, outerRadius, startDeg, endDeg, color);

    public void FillTriangle(Vector2 a, Vector2 b, Vector2 c, Rgba color) => window.FillTriangle(a, b, c, color);

    public void FillPolygon(ReadOnlySpan<Vector2> points, Rgba color) => window.FillPolygon(points, color);

    public void Line(Vector2 from, Vector2 to, float thickness, Rgba color) => window.Line(from, to, thickness, color);

    public void DrawText(string text, Vector2 position, float fontSize, Rgba color) => window.DrawText(text, position, fontSize, color);

    public Vector2 MeasureText(string text, float fontSize) => window.MeasureText(text, fontSize);

    public void DrawPartModel(string model, RectF viewport, float spinDeg, Rgba tint) => window.DrawPartModel(model, viewport, spinDeg, tint);

    public void PushClip(RectF rect) => window.PushClip(rect);

    public void PopClip() => window.PopClip();

    public void PushTransform(Vector2 translate, float rotationDeg, float scale) => window.PushTransform(translate, rotationDeg, scale);

    public void PopTransform() => window.PopTransform();

    public void BeginPicture(Vector2 anchor) => (window as IPictureCache)?.BeginPicture(anchor);

    public bool BeginPicture(Vector2 anchor, PictureKey key) => window is not IPictureCache cache || cache.BeginPicture(anchor, key);

    public void EndPicture() => (window as IPictureCache)?.EndPicture();
}
