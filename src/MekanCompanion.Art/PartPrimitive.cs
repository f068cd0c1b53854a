using System.Numerics;
using MekanCompanion.Platform.Render;

namespace MekanCompanion.Art;

/// <summary>
/// One lit solid of a part model: a unit <see cref="Shape"/> scaled by <see cref="Size"/>, turned by
/// <see cref="RotationDeg"/> (about x, then y, then z, right-handed, degrees) and moved to
/// <see cref="Center"/>. Units are the mekan's own: y up, the floor at y 0, the front facing +z,
/// a whole mekan a little under 2 tall. <see cref="Glow"/> marks lamps, drawn unlit at full colour.
/// </summary>
public readonly record struct PartPrimitive(
    PrimitiveShape Shape,
    Vector3 Center,
    Vector3 Size,
    Vector3 RotationDeg,
    Rgba Color,
    bool Glow = false)
{
    /// <summary>
    /// The unit solid's transform in System.Numerics' row-vector convention
    /// (<c>Vector3.Transform(p, Transform)</c>): scale, rotate x, y, z, translate.
    /// </summary>
    public Matrix4x4 Transform =>
        Matrix4x4.CreateScale(Size)
        * Matrix4x4.CreateRotationX(Rad(RotationDeg.X))
        * Matrix4x4.CreateRotationY(Rad(RotationDeg.Y))
        * Matrix4x4.CreateRotationZ(Rad(RotationDeg.Z))
        * Matrix4x4.CreateTranslation(Center);

    private static float Rad(float deg) => deg * MathF.PI / 180f;
}
