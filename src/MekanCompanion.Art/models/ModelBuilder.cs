using System.Numerics;
using MekanCompanion.Platform.Render;

namespace MekanCompanion.Art.Models;

/// <summary>Collects the primitives of one part model, with helpers for things placed on round surfaces.</summary>
internal sealed class ModelBuilder
{
    private readonly List<PartPrimitive> parts = [];

    public IReadOnlyList<PartPrimitive> Parts => parts;

    public ModelBuilder Add(PrimitiveShape shape, Vector3 center, Vector3 size, Rgba color, Vector3 rotation = default, bool glow = false)
    {
        parts.Add(new PartPrimitive(shape, center, size, rotation, color, glow));
        return this;
    }

    public ModelBuilder Sphere(Vector3 center, float diameter, Rgba color, bool glow = false) =>
        Add(PrimitiveShape.Sphere, center, new Vector3(diameter), color, default, glow);

    public ModelBuilder Ellipsoid(Vector3 center, Vector3 size, Rgba color) => Add(PrimitiveShape.Sphere, center, size, color);

    public ModelBuilder Box(Vector3 center, Vector3 size, Rgba color, Vector3 rotation = default) =>
        Add(PrimitiveShape.Cube, center, size, color, rotation);

    public ModelBuilder Cylinder(Vector3 center, float diameter, float height, Rgba color, Vector3 rotation = default) =>
        Add(PrimitiveShape.Cylinder, center, new Vector3(diameter, height, diameter), color, rotation);

    public ModelBuilder Cone(Vector3 center, float diameter, float height, Rgba color, Vector3 rotation = default) =>
        Add(PrimitiveShape.Cone, center, new Vector3(diameter, height, diameter), color, rotation);

    /// <summary>
    /// The point at <paramref name="azimuthDeg"/> (0 = front, +z; 90 = the mekan's left, +x) and
    /// <paramref name="elevationDeg"/> on an ellipsoid around <paramref name="center"/> with half-extents <paramref name="radii"/>.
    /// </summary>
    public static Vector3 OnSurface(Vector3 center, Vector3 radii, float azimuthDeg, float elevationDeg)
    {
        var az = azimuthDeg * MathF.PI / 180f;
        var el = elevationDeg * MathF.PI / 180f;
        return center + new Vector3(MathF.Cos(el) * MathF.Sin(az) * radii.X, MathF.Sin(el) * radii.Y, MathF.Cos(el) * MathF.Cos(az) * radii.Z);
    }

    /// <summary>The rotation that stands a y-axis solid on a surface facing azimuth and elevation.</summary>
    public static Vector3 Facing(float azimuthDeg, float elevationDeg) => new(90 - elevationDeg, azimuthDeg, 0);

    /// <summary>A flat disc (a short cylinder) lying on a round surface.</summary>
    public ModelBuilder Disc(Vector3 center, Vector3 radii, float azimuthDeg, float elevationDeg, float diameter, float thickness, Rgba color) =>
        Add(PrimitiveShape.Cylinder, OnSurface(center, radii - new Vector3(thickness * 0.3f), azimuthDeg, elevationDeg), new Vector3(diameter, thickness, diameter), color, Facing(azimuthDeg, elevationDeg));

    /// <summary>A lamp bead half sunk into a round surface.</summary>
    public ModelBuilder Lamp(Vector3 center, Vector3 radii, float azimuthDeg, float elevationDeg, float diameter, Rgba color) =>
        Sphere(OnSurface(center, radii, azimuthDeg, elevationDeg), diameter, color, glow: true);

    /// <summary>A small tile lying on a round surface, turned to face out.</summary>
    public ModelBuilder Tile(Vector3 center, Vector3 radii, float azimuthDeg, float elevationDeg, Vector3 size, Rgba color) =>
        Add(PrimitiveShape.Cube, OnSurface(center, radii, azimuthDeg, elevationDeg), size, color, new Vector3(-elevationDeg, azimuthDeg, 0));
}
