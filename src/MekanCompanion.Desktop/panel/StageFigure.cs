using System.Numerics;
using MekanCompanion.Platform.Render;

namespace MekanCompanion.Desktop.Panel;

/// <summary>
/// Where a toy stands on the stage (panel design units): the rectangle its picture is fitted into,
/// the point where it touches the floor, and its depth from 0 at the back wall to 1 at the front.
/// </summary>
public readonly record struct StageFigure(NamedToy Toy, RectF Rect, Vector2 Feet, float Depth);
