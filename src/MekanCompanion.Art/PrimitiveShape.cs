namespace MekanCompanion.Art;

/// <summary>
/// The unit solids part models are built from, each centred on the origin before its transform:
/// a sphere of diameter 1, a cube of side 1, a cylinder and a cone of diameter 1 and height 1
/// along the y axis (the cone's point at +y).
/// </summary>
public enum PrimitiveShape
{
    Sphere,
    Cube,
    Cylinder,
    Cone,
}
