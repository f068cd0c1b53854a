using System.Numerics;
using MekanCompanion.Platform.Render;

namespace MekanCompanion.Desktop.Render;

/// <summary>
/// One solid of a part model: its shape scaled to <paramref name="Size"/> (full extents),
/// turned by <paramref name="RotationDeg"/> (about x, then y, then z) and centred on <paramref name="Center"/>.
/// Model space has y up; a part sits in about two units around the origin.
/// </summary>
public readonly record struct PartPrimitive(PartShape Shape, Vector3 Center, Vector3 Size, Vector3 RotationDeg, Rgba Color);
