using System.Numerics;

namespace MekanCompanion.Art.Draw;

/// <summary>
/// Point lists for the convex outlines the parts are built from, written into buffers the caller
/// holds (usually on the stack), so drawing a picture every frame allocates nothing.
/// </summary>
internal static class Shapes
{
    /// <summary>The upper half of an ellipse standing on <paramref name="baseCenter"/>, as many points as <paramref name="dest"/> holds.</summary>
    public static Span<Vector2> Dome(Span<Vector2> dest, Vector2 baseCenter, float rx, float ry)
    {
        var steps = dest.Length - 1;
        for (var i = 0; i <= steps; i++)
        {
            var a = MathF.PI + (MathF.PI * i / steps);
            dest[i] = baseCenter + new Vector2(MathF.Cos(a) * rx, MathF.Sin(a) * ry);
        }

        return dest;
    }

    /// <summary>A horizontal slice of a dome between two heights (negative is up), as four points.</summary>
    public static Span<Vector2> DomeBand(Span<Vector2> dest, Vector2 baseCenter, float rx, float ry, float top, float bottom)
    {
        var ht = DomeHalfWidth(rx, ry, top);
        var hb = DomeHalfWidth(rx, ry, bottom);
        dest[0] = baseCenter + new Vector2(-ht, top);
        dest[1] = baseCenter + new Vector2(ht, top);
        dest[2] = baseCenter + new Vector2(hb, bottom);
        dest[3] = baseCenter + new Vector2(-hb, bottom);
        return dest[..4];
    }

    /// <summary>Half-width of a dome at height <paramref name="y"/> above its base (y negative).</summary>
    public static float DomeHalfWidth(float rx, float ry, float y) => rx * MathF.Sqrt(MathF.Max(0, 1 - (y * y / (ry * ry))));

    /// <summary>A regular polygon of as many corners as <paramref name="dest"/> holds, starting at <paramref name="startDeg"/> (0 = right, clockwise).</summary>
    public static Span<Vector2> Ring(Span<Vector2> dest, Vector2 c, float r, float startDeg = -90)
    {
        for (var i = 0; i < dest.Length; i++)
        {
            var a = (startDeg + (360f * i / dest.Length)) * MathF.PI / 180f;
            dest[i] = c + new Vector2(MathF.Cos(a) * r, MathF.Sin(a) * r);
        }

        return dest;
    }
}
