/*
 * Builds the T-series dome and body for a variant number as coloured primitives in a fresh
 * ModelBuilder, which goes back to the caller. Both halves share one coordinate space: +z is the
 * front, bodies stand on or just above y = 0, and domes are placed relative to the neck height, so
 * a dome can be paired with any body. Body heights are plain numbers that don't follow the neck
 * constant, so moving the neck means reshaping the bodies too. Details on round domes are placed
 * by angle through the builder's surface helpers.
 */
using MekanCompanion.Platform.Ble;
using System.Numerics;
using MekanCompanion.Platform.Render;
using static MekanCompanion.Art.ArtPalette;

namespace MekanCompanion.Art.Models;

/// <summary>3D models of the T-series domes and bodies, matching their pictures.</summary>
internal static class TModels
{
    /// <summary>Height of the neck, where every dome meets every body.</summary>
    public const float Neck = 1.08f;

    private static Vector3 V(float x, float y, float z) => new(x, y, z);

    public static ModelBuilder Dome(int variant)
    {
        var b = new ModelBuilder();
        var color = MekanParts.HeadColor(MekanSeries.T, variant);
        var neck = V(0, Neck, 0);
        // The collar spans y 1.02 to 1.14, and the three body tops lie at 1.06, 1.02 and 1.06, so
        // it covers the seam for each pairing.
        b.Cylinder(neck, 1.1f, 0.12f, Steel);
        switch (variant)
        {
            case 0:
            {
                // Half-extents for the surface helpers, whereas solids take full sizes: 0.5 here
                // goes with a diameter of 1, and the ellipsoid domes pass r * 2. Change both
                // together, or the details float or sink.
                var r = V(0.5f, 0.5f, 0.5f);
                b.Sphere(neck, 1f, Shell);
                foreach (var az in new[] { -80f, -45f, 45f, 80f, 135f, -135f, 180f })
                {
                    b.Tile(neck, r, az, 36, V(0.16f, 0.1f, 0.05f), color);
                }

                b.Cylinder(neck + V(0, 0.52f, 0), 0.14f, 0.12f, Steel);
                b.Sphere(neck + V(0, 0.6f, 0), 0.12f, LampWarm, glow: true);
                Eye(b, neck, r, 0, 28, 0.22f, Glass);
                b.Lamp(neck, r, -30, 10, 0.1f, LampRed);
                b.Lamp(neck, r, 30, 10, 0.1f, LampBlue);
                break;
            }

            case 1:
            {
                var r = V(0.54f, 0.38f, 0.54f);
                b.Ellipsoid(neck, r * 2, color);
                // Nine tiles from -50 to 50 degrees. At this elevation they sit about 0.10 apart
                // but are 0.16 wide, so they overlap into one visor. The step is exact in binary,
                // so the loop does reach 50.
                for (var az = -50f; az <= 50f; az += 12.5f)
                {
                    b.Tile(neck, r, az, 35, V(0.16f, 0.14f, 0.06f), Glass);
                }

                b.Lamp(neck, r, 0, 35, 0.1f, Mint);
                b.Lamp(neck, r, -48, 33, 0.08f, LampRed);
                b.Lamp(neck, r, 48, 33, 0.08f, LampBlue);
                b.Lamp(neck, r, 0, 8, 0.07f, LampWarm);
                // Foot of the antenna. The 0.3 rod is centred 0.15 above it and so starts on the
                // shell, and the ball at 0.32 swallows the rod's tip.
                var foot = ModelBuilder.OnSurface(neck, r, 32, 55);
                b.Cylinder(foot + V(0, 0.15f, 0), 0.04f, 0.3f, Steel);
                b.Sphere(foot + V(0, 0.32f, 0), 0.1f, Gold);
                break;
            }

            case 2:
            {
                var r = V(0.44f, 0.62f, 0.44f);
                b.Ellipsoid(neck, r * 2, Shell);
                b.Ellipsoid(neck + V(0, 0.36f, 0), V(0.62f, 0.56f, 0.62f), color);
                b.Cylinder(neck + V(0, 0.3f, 0), 0.86f, 0.2f, color);
                Eye(b, neck, r, 0, 22, 0.2f, Glass);
                b.Lamp(neck, r, 0, 52, 0.09f, LampWarm);
                b.Lamp(neck, r, -50, 12, 0.09f, LampRed);
                b.Lamp(neck, r, 50, 12, 0.09f, LampBlue);
                b.Box(neck + V(-0.46f, 0.12f, 0), V(0.24f, 0.2f, 0.05f), Shade(color, 0.1f), V(0, 0, 40));
                b.Box(neck + V(0.46f, 0.12f, 0), V(0.24f, 0.2f, 0.05f), Shade(color, 0.1f), V(0, 0, -40));
                break;
            }

            // Every variant but 0, 1 and 2 lands here, so this switch has no failing case.
            default:
            {
                b.Add(PrimitiveShape.Cone, neck + V(0, 0.5f, 0), V(1.02f, 0.6f, 1.02f), color);
                b.Sphere(neck + V(0, 0.16f, 0), 1.0f, color);
                var spikes = new[] { (-34f, LampRed), (0f, LampWarm), (34f, LampBlue) };
                foreach (var (az, lamp) in spikes)
                {
                    var at = ModelBuilder.OnSurface(neck + V(0, 0.55f, 0), V(0.3f, 0.3f, 0.3f), az, 0);
                    b.Cone(at + V(0, 0.12f, 0), 0.1f, 0.3f, Steel);
                    b.Sphere(at + V(0, 0.3f, 0), 0.09f, lamp, glow: true);
                }

                b.Box(neck + V(0, 0.28f, 0.38f), V(0.16f, 0.16f, 0.05f), Glass, V(-38, 0, 45));
                break;
            }
        }

        return b;
    }

    /// <summary>
    /// Sets a glowing bead in a dark rim 1.4 times as wide. The rim is drawn on slightly shrunken
    /// radii: on a 0.5 sphere its centre lies at 0.475, so its outer face ends level with the
    /// surface and only the bead stands out.
    /// </summary>
    private static void Eye(ModelBuilder b, Vector3 center, Vector3 r, float az, float el, float size, Rgba glass)
    {
        b.Disc(center, r * 0.98f, az, el, size * 1.4f, 0.05f, SteelDark);
        b.Lamp(center, r, az, el, size, glass);
    }

    public static ModelBuilder Body(int variant)
    {
        var b = new ModelBuilder();
        var color = MekanParts.BodyColor(MekanSeries.T, variant);
        switch (variant)
        {
            case 0:
                b.Cylinder(V(0, 0.62f, 0), 1f, 0.88f, Shell);
                b.Box(V(0, 0.62f, 0.49f), V(0.32f, 0.4f, 0.06f), color);
                b.Sphere(V(-0.32f, 0.8f, 0.43f), 0.12f, SteelDark);
                b.Sphere(V(0.32f, 0.8f, 0.43f), 0.12f, Gold);
                b.Cylinder(V(0, 0.12f, 0), 0.36f, 0.16f, SteelDark);
                foreach (var side in new[] { -1f, 1f })
                {
                    b.Box(V(side * 0.64f, 0.5f, 0), V(0.2f, 0.7f, 0.26f), color);
                    b.Sphere(V(side * 0.64f, 0.86f, 0), 0.2f, Steel);
                    b.Box(V(side * 0.64f, 0.09f, 0.04f), V(0.32f, 0.18f, 0.46f), Steel);
                    // Lying along x, this cylinder is 0.34 long inside a foot 0.32 wide, so it
                    // shows only as a round cap standing 0.01 proud on either side.
                    b.Cylinder(V(side * 0.64f, 0.09f, 0.12f), 0.12f, 0.34f, color, V(0, 0, 90));
                }

                break;
            case 1:
                b.Box(V(0, 0.64f, 0), V(0.9f, 0.76f, 0.8f), Shell);
                b.Box(V(-0.4f, 0.64f, 0.2f), V(0.14f, 0.72f, 0.44f), color);
                b.Box(V(0.4f, 0.64f, 0.2f), V(0.14f, 0.72f, 0.44f), color);
                for (var i = 0; i < 3; i++)
                {
                    b.Box(V(0, 0.9f - (i * 0.12f), 0.41f), V(0.32f, 0.06f, 0.04f), Glass);
                }

                b.Sphere(V(0, 0.46f, 0.42f), 0.13f, color);
                b.Box(V(0, 0.15f, 0), V(1.4f, 0.28f, 0.7f), SteelDark);
                for (var i = 0; i < 4; i++)
                {
                    b.Cylinder(V(-0.5f + (i * 0.333f), 0.15f, 0.36f), 0.18f, 0.06f, color, V(90, 0, 0));
                }

                break;
            default:
                b.Ellipsoid(V(0, 0.66f, 0), V(0.88f, 0.8f, 0.88f), Shell);
                b.Cylinder(V(0, 0.6f, 0), 0.9f, 0.16f, color);
                b.Cylinder(V(0, 0.6f, 0.44f), 0.16f, 0.04f, color, V(90, 0, 0));
                foreach (var side in new[] { -1f, 1f })
                {
                    b.Cylinder(V(side * 0.54f, 0.64f, 0.04f), 0.1f, 0.36f, Steel, V(0, 0, side * 50));
                    b.Sphere(V(side * 0.66f, 0.5f, 0.06f), 0.16f, color);
                }

                // Flipped by 180 degrees so the tip points down into the ball, whose radius of
                // 0.15 at height 0.15 makes it touch y = 0.
                b.Cone(V(0, 0.28f, 0), 0.34f, 0.24f, SteelDark, V(180, 0, 0));
                b.Sphere(V(0, 0.15f, 0), 0.3f, Steel);
                break;
        }

        return b;
    }
}
