/*
 * Tags a recorded drawing call with its type: a shape, text or part model to draw, or a clip or
 * transform to push or pop.
 */
namespace MekanCompanion.Desktop.Render;

/// <summary>Which call a <see cref="RecordedCall"/> is.</summary>
internal enum RecordedKind : byte
{
    FillRect,
    FillRoundedRect,
    StrokeRoundedRect,
    FillGradientRect,
    FillCircle,
    StrokeCircle,
    FillEllipse,
    FillArc,
    FillTriangle,
    FillPolygon,
    Line,
    DrawText,
    DrawPartModel,
    PushClip,
    PopClip,
    PushTransform,
    PopTransform,
}
