/*
 * Assembles the 3D KX heads and ball bodies from simple primitives. Head and Body each fill and
 * return a new ModelBuilder, and both work in the same space: the ball rests on y 0 and heads
 * start at Neck, so the two fit together without being moved. The front is towards positive z,
 * which is also azimuth 0. Paired features are mirrored by sign or angle, and variant numbers
 * choose the shape as well as the colour from MekanParts.
 */
using MekanCompanion.Platform.Ble;
using System.Numerics;
using static MekanCompanion.Art.ArtPalette;

namespace MekanCompanion.Art.Models;

/// <summary>3D models of the KX-series heads and ball bodies, matching their pictures.</summary>
internal static class KXModels
{
    /// <summary>
    /// Body centres the ball at this height so that it touches y 0. Neck follows from it at 1.16,
    /// so changing the radius moves the heads along.
    /// </summary>
    public const float BallRadius = 0.58f;

    /// <summary>Top of the ball, where every head rides.</summary>
    public const float Neck = BallRadius * 2;

    private static Vector3 V(float x, float y, float z) => new(x, y, z);

    public static ModelBuilder Head(int variant)
    {
        var b = new ModelBuilder();
        var color = MekanParts.HeadColor(MekanSeries.KX, variant);
        var neck = V(0, Neck, 0);
        switch (variant)
        {
            case 0:
            {
                var c = neck + V(0, 0.06f, 0);
                // These are half-sizes. Ellipsoid takes full sizes and so gets r * 2, while Disc
                // and Lamp take r to find the surface; both must describe the same shape, or
                // features sink in or float.
                var r = V(0.44f, 0.36f, 0.44f);
                b.Cylinder(c, 0.88f, 0.1f, Shell);
                b.Ellipsoid(c, r * 2, color);
                b.Disc(c, r, 0, 26, 0.26f, 0.05f, Shell);
                b.Lamp(c, r, 0, 26, 0.18f, Glass);
                b.Lamp(c, r, 0, 62, 0.07f, LampWarm);
                b.Lamp(c, r, -48, 12, 0.08f, LampRed);
                b.Lamp(c, r, 48, 12, 0.08f, LampBlue);
                foreach (var side in new[] { -1f, 1f })
                {
                    // The negative sign leans each stalk outward. Half its 0.3 length at 15
                    // degrees adds about 0.04 to x 0.2, which is why the tip sits at 0.24.
                    b.Cylinder(c + V(side * 0.2f, 0.42f, 0), 0.04f, 0.3f, Steel, V(0, 0, -side * 15));
                    b.Sphere(c + V(side * 0.24f, 0.58f, 0), 0.1f, Coral);
                }

                break;
            }

            case 1:
            {
                var c = neck + V(0, 0.26f, 0);
                b.Cylinder(neck + V(0, 0.04f, 0), 0.5f, 0.1f, SteelDark);
                b.Cylinder(c, 0.92f, 0.44f, color, V(0, 30, 0));
                b.Box(c + V(0, 0.04f, 0.34f), V(0.56f, 0.18f, 0.1f), Glass);
                // Features of this head are placed by plain offsets, as its shell is a cylinder
                // rather than an ellipsoid. The glass box ends at z 0.39, so eyes centred at 0.4
                // stand out from it.
                b.Sphere(c + V(-0.15f, 0.04f, 0.4f), 0.1f, Mint, glow: true);
                b.Sphere(c + V(0.15f, 0.04f, 0.4f), 0.1f, Mint, glow: true);
                b.Sphere(c + V(0, -0.15f, 0.4f), 0.07f, LampWarm, glow: true);
                b.Sphere(c + V(-0.4f, -0.08f, 0.18f), 0.08f, LampRed, glow: true);
                b.Sphere(c + V(0.4f, -0.08f, 0.18f), 0.08f, LampBlue, glow: true);
                b.Cylinder(c + V(0.18f, 0.36f, 0), 0.04f, 0.3f, Steel);
                b.Sphere(c + V(0.18f, 0.52f, 0), 0.1f, Gold);
                break;
            }

            case 2:
            {
                // The lantern: a rounded shell with a wide visor band across its face, as in its picture.
                var c = neck + V(0, 0.3f, 0);
                var r = V(0.37f, 0.29f, 0.33f);
                b.Cylinder(neck + V(0, 0.04f, 0), 0.5f, 0.1f, SteelDark);
                b.Ellipsoid(c, r * 2, color);
                // The glass is narrower than the shell but pushed forward, so it breaks through
                // only at the front: it reaches z 0.34 where the shell reaches about 0.32, and x
                // 0.33 where the shell reaches about 0.36.
                b.Ellipsoid(c + V(0, 0.06f, 0.04f), V(0.66f, 0.22f, 0.6f), Glass);
                b.Ellipsoid(c + V(0, 0.06f, 0.3f), V(0.2f, 0.08f, 0.04f), Sky);
                // The centre is raised by 0.06 to line up with the visor, and the surface is
                // enlarged by two percent so the lamps sit slightly proud of the shell.
                b.Lamp(c + V(0, 0.06f, 0), r * 1.02f, -52, 0, 0.08f, LampRed);
                b.Lamp(c + V(0, 0.06f, 0), r * 1.02f, 52, 0, 0.08f, LampBlue);
                b.Cylinder(c + V(0, 0.3f, 0), 0.14f, 0.08f, Steel);
                b.Sphere(c + V(0, 0.36f, 0), 0.1f, LampWarm, glow: true);
                break;
            }

            default:
            {
                var c = neck + V(0, 0.3f, 0);
                // Must stay half the sphere's 0.64, since the disc and lamps below are placed on
                // it.
                var r = V(0.32f, 0.32f, 0.32f);
                b.Cylinder(neck + V(0, 0.02f, 0), 0.5f, 0.1f, Steel);
                b.Sphere(c, 0.64f, color);
                foreach (var side in new[] { -1f, 1f })
                {
                    // As with the stalks of variant 0, the sign makes each horn lean away from the
                    // middle.
                    b.Cone(c + V(side * 0.28f, 0.3f, 0), 0.16f, 0.36f, Saffron, V(0, 0, -side * 35));
                }

                b.Disc(c, r, 0, 0, 0.32f, 0.05f, Shell);
                b.Lamp(c, r, 0, 0, 0.22f, Glass);
                b.Lamp(c, r, 0, 42, 0.06f, LampWarm);
                b.Lamp(c, r, -55, 18, 0.08f, LampRed);
                b.Lamp(c, r, 55, 18, 0.08f, LampBlue);
                break;
            }
        }

        return b;
    }

    public static ModelBuilder Body(int variant)
    {
        var b = new ModelBuilder();
        var color = MekanParts.BodyColor(MekanSeries.KX, variant);
        var c = V(0, BallRadius, 0);
        var r = new Vector3(BallRadius);
        b.Sphere(c, BallRadius * 2, Shell);
        switch (variant)
        {
            case 0:
                foreach (var (az, el) in new[] { (0f, 0f), (90f, 0f), (180f, 0f), (270f, 0f) })
                {
                    b.Disc(c, r, az, el, 0.42f, 0.05f, color);
                    // Each smaller disc sits on a slightly larger sphere, at 1.02 and then 1.03
                    // times the radius, so that it is not buried in the one below.
                    b.Disc(c, r * 1.02f, az, el, 0.2f, 0.04f, Shell);
                    b.Disc(c, r * 1.03f, az, el, 0.1f, 0.04f, SteelDark);
                }

                // These angles fall midway between the four large discs, leaving the small ones
                // above and below the gaps.
                foreach (var az in new[] { 45f, 135f, 225f, 315f })
                {
                    b.Disc(c, r, az, 30, 0.12f, 0.04f, color);
                    b.Disc(c, r, az, -30, 0.12f, 0.04f, color);
                }

                break;
            case 1:
                // One big flower on the front, as in its picture, and a smaller one behind.
                Flower(b, c, r, 0, 8, 26, 0.4f, color);
                Flower(b, c, r, 180, 8, 20, 0.3f, color);
                break;
            default:
                foreach (var (az, el) in new[] { (0f, 0f), (120f, 0f), (240f, 0f), (60f, 50f), (180f, 50f), (300f, 50f) })
                {
                    // The position and the turn are computed separately here, so both need the
                    // same azimuth and elevation for the cylinder to lie flat on the ball.
                    b.Add(PrimitiveShape.Cylinder, ModelBuilder.OnSurface(c, r, az, el), new Vector3(0.3f, 0.05f, 0.3f), color, ModelBuilder.Facing(az, el));
                    b.Disc(c, r * 1.02f, az, el, 0.1f, 0.04f, SteelDark);
                }

                // Placed below the upper row of discs, in the gaps between those on the equator.
                foreach (var (az, el) in new[] { (60f, -20f), (180f, -20f), (300f, -20f) })
                {
                    b.Disc(c, r, az, el, 0.2f, 0.05f, Light(color, 0.35f));
                }

                break;
        }

        return b;
    }

    /// <summary>Five petals round a gold heart on the ball, centred at azimuth and elevation, spread by <paramref name="spreadDeg"/>.</summary>
    private static void Flower(ModelBuilder b, Vector3 c, Vector3 r, float az, float el, float spreadDeg, float petal, Platform.Render.Rgba color)
    {
        for (var i = 0; i < 5; i++)
        {
            // The extra 90 degrees puts the first petal straight above the heart. With elevation 8
            // and a spread of 26 it sits at elevation 34, and the next one at about azimuth -24.7,
            // elevation 16.
            var a = ((i * 72f) + 90f) * MathF.PI / 180f;
            b.Disc(c, r, az + (spreadDeg * MathF.Cos(a)), el + (spreadDeg * MathF.Sin(a)), petal, 0.05f, color);
        }

        // Raised by 1.5 percent so that the heart lies over the petals' inner ends.
        b.Disc(c, r * 1.015f, az, el, petal * 0.6f, 0.05f, Saffron);
    }
}
