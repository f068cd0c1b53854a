namespace MekanCompanion.Platform.Render;

/// <summary>
/// One drawing call as <see cref="RecordingRenderer"/> saw it. <see cref="Rect"/> is the call's
/// rectangle (for shapes their bounding box, for a line its start and extent, for a transform its
/// translation); <see cref="Text"/> is the text or model name; <see cref="Value"/> the font size,
/// radius, spin or rotation; <see cref="Depth"/> the number of transforms in force.
/// </summary>
public readonly record struct RenderCall(RenderCallKind Kind, RectF Rect, Rgba Color, string? Text = null, float Value = 0f, int Depth = 0);
