using System.Numerics;
using MekanCompanion.Platform.Render;

namespace MekanCompanion.Desktop.Render;

/// <summary>
/// Stands in for the art library's part models until they are wired in: a domed robot whose
/// accent colour follows the model's name, so different parts still look different.
/// </summary>
public static class PlaceholderPartModel
{
    public static IReadOnlyList<PartPrimitive> For(string model)
    {
        var accent = Accent(model);
        var shell = new Rgba(232, 234, 238);
        return
        [
            new(PartShape.Cylinder, new Vector3(0, -0.35f, 0), new Vector3(1.3f, 1.1f, 1.3f), Vector3.Zero, shell),
            new(PartShape.Cylinder, new Vector3(0, 0.22f, 0), new Vector3(1.34f, 0.08f, 1.34f), Vector3.Zero, accent),
            new(PartShape.Dome, new Vector3(0, 0.55f, 0), new Vector3(1.3f, 0.6f, 1.3f), Vector3.Zero, accent),
            new(PartShape.Sphere, new Vector3(0, 0.55f, 0.56f), new Vector3(0.26f, 0.26f, 0.26f), Vector3.Zero, new Rgba(24, 26, 32)),
            new(PartShape.Box, new Vector3(0, -0.3f, 0.62f), new Vector3(0.5f, 0.3f, 0.1f), Vector3.Zero, accent),
        ];
    }

    private static Rgba Accent(string model)
    {
        // A stable hue per name (string.GetHashCode differs between runs).
        uint h = 2166136261;
        foreach (var c in model)
        {
            h = (h ^ c) * 16777619;
        }

        var hue = h % 360 / 60f;
        var x = (byte)(255 * (1 - Math.Abs((hue % 2) - 1)));
        return (int)hue switch
        {
            0 => new Rgba(230, x, 40),
            1 => new Rgba(x, 230, 40),
            2 => new Rgba(40, 230, x),
            3 => new Rgba(40, x, 230),
            4 => new Rgba(x, 40, 230),
            _ => new Rgba(230, 40, x),
        };
    }
}
