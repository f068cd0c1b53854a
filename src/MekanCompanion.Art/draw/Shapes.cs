using System.Numerics;

namespace MekanCompanion.Art.Draw;

/// <summary>Point lists for the convex outlines the parts are built from.</summary>
internal static class Shapes
{
    /// <summary>The upper half of an ellipse standing on <paramref name="baseCenter"/>.</summary>
    public static Vector2[] Dome(Vector2 baseCenter, float rx, float ry, int steps = 24)
    {
        var pts = new Vector2[steps + 1];
        for (var i = 0; i <= steps; i++)
        {
            var a = MathF.PI + (MathF.PI * i / steps);
            pts[i] = baseCenter + new Vector2(MathF.Cos(a) * rx, MathF.Sin(a) * ry);
        }

        return pts;
    }

    /// <summary>A horizontal slice of a dome between two heights (negative is up), as a polygon.</summary>
    public static Vector2[] DomeBand(Vector2 baseCenter, float rx, float ry, float top, float bottom)
    {
        static float Half(float rx, float ry, float y) => rx * MathF.Sqrt(MathF.Max(0, 1 - (y * y / (ry * ry))));
        var ht = Half(rx, ry, top);
        var hb = Half(rx, ry, bottom);
        return
        [
            baseCenter + new Vector2(-ht, top),
            baseCenter + new Vector2(ht, top),
            baseCenter + new Vector2(hb, bottom),
            baseCenter + new Vector2(-hb, bottom),
        ];
    }

    /// <summary>Half-width of a dome at height <paramref name="y"/> above its base (y negative).</summary>
    public static float DomeHalfWidth(float rx, float ry, float y) => rx * MathF.Sqrt(MathF.Max(0, 1 - (y * y / (ry * ry))));

    public static Vector2[] Offset(Vector2[] pts, Vector2 by)
    {
        var r = new Vector2[pts.Length];
        for (var i = 0; i < pts.Length; i++)
        {
            r[i] = pts[i] + by;
        }

        return r;
    }

    /// <summary>The points scaled about <paramref name="center"/>.</summary>
    public static Vector2[] Scale(Vector2[] pts, Vector2 center, float sx, float sy)
    {
        var r = new Vector2[pts.Length];
        for (var i = 0; i < pts.Length; i++)
        {
            var d = pts[i] - center;
            r[i] = center + new Vector2(d.X * sx, d.Y * sy);
        }

        return r;
    }
}
