/*
 * Names the values RecordingRenderer stores in RenderCall.Kind, one per drawing, clip or transform
 * call, so recorded calls can be filtered by kind.
 */
namespace MekanCompanion.Platform.Render;

/// <summary>Which drawing call a <see cref="RenderCall"/> records.</summary>
public enum RenderCallKind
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
