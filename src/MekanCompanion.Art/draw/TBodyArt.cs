/*
 * Paints the three T bodies from flat shapes, with y growing downward from the neck. Draw picks
 * the colour and the painter, and each painter lays limbs or running gear down first so that the
 * shell drawn later covers their joints. Wheel is shared by all three painters and is the only
 * part that moves, turned by the pose's RollDeg; the head angle plays no part here.
 */
using MekanCompanion.Platform.Ble;
using System.Numerics;
using MekanCompanion.Platform.Render;
using static MekanCompanion.Art.Draw.Ink;

namespace MekanCompanion.Art.Draw;

/// <summary>The bodies of the T-series, drawn hanging below the neck at the origin.</summary>
internal static class TBodyArt
{
    /// <summary>
    /// Spans x -43 to 43 and y -2 to 54. The Drum's feet reach x 40 and the Capsule's wheel reaches
    /// y 53.5 before outlines, so there is little room to grow.
    /// </summary>
    public static RectF Bounds { get; } = new(-43, -2, 86, 56);

    public static void Draw(Ink ink, int variant, MekanPose pose)
    {
        var color = MekanParts.BodyColor(MekanSeries.T, variant);
        switch (variant)
        {
            case 0:
                Drum(ink, pose, color);
                break;
            case 1:
                Crate(ink, pose, color);
                break;
            default:
                Capsule(ink, pose, color);
                break;
        }
    }

    /// <summary>A wheel with spokes turned by the drive.</summary>
    public static void Wheel(Ink ink, Vector2 c, float r, float rollDeg, Rgba hub)
    {
        ink.OutlinedCircle(c, r, ArtPalette.SteelDark);
        ink.Circle(c, r * 0.72f, ArtPalette.Steel);
        // Each stroke runs through the centre, so three of them 60 degrees apart make six spokes,
        // and the wheel looks the same after every 60 degrees of roll. They reach 0.66 of the
        // radius, staying inside the 0.72 steel face.
        for (var i = 0; i < 3; i++)
        {
            var a = (rollDeg + (i * 60)) * MathF.PI / 180f;
            var d = new Vector2(MathF.Cos(a), MathF.Sin(a)) * r * 0.66f;
            ink.Stroke(c - d, c + d, 1.3f, ArtPalette.SteelDark);
        }

        ink.Circle(c, r * 0.3f, hub);
    }

    private static void Drum(Ink ink, MekanPose pose, Rgba color)
    {
        foreach (var side in Ink.Sides)
        {
            var x = side * 32;
            ink.Panel(new RectF(x - 5, 8, 10, 34), 4, color);
            ink.Panel(new RectF(x - 8, 41, 16, 9), 4, ArtPalette.Steel);
            Wheel(ink, V(x, 46), 3.2f, pose.RollDeg, color);
            ink.Ball(V(x, 11), 5, ArtPalette.Steel);
        }

        // Goes down before the shell, which ends at y 44 and so hides the top four units of this
        // foot.
        ink.Panel(new RectF(-9, 40, 18, 8), 3, ArtPalette.SteelDark);
        ink.Panel(new RectF(-25, 0, 50, 44), 9, ArtPalette.Shell);
        ink.OutlinedRect(new RectF(-8, 7, 16, 20), 3, color);
        ink.Rect(new RectF(-5.5f, 10, 11, 3), 1.5f, ArtPalette.Light(color, 0.5f));
        ink.Rect(new RectF(-5.5f, 15, 11, 3), 1.5f, ArtPalette.Shade(color, 0.25f));
        ink.Rect(new RectF(-5.5f, 20, 11, 3), 1.5f, ArtPalette.Shade(color, 0.25f));
        ink.OutlinedCircle(V(-16, 14), 3.2f, ArtPalette.SteelDark);
        ink.OutlinedCircle(V(16, 14), 3.2f, ArtPalette.Gold);
        for (var i = 0; i < 4; i++)
        {
            // Gives x -10.5, -3.5, 3.5 and 10.5, which is symmetrical about the middle; changing
            // the count or the step means changing the start as well.
            var x = -10.5f + (i * 7);
            ink.Stroke(V(x, 33), V(x, 38), 1.8f, ArtPalette.ShellShade);
        }
    }

    private static void Crate(Ink ink, MekanPose pose, Rgba color)
    {
        ink.Panel(new RectF(-36, 36, 72, 15), 7.5f, ArtPalette.SteelDark);
        for (var i = 0; i < 4; i++)
        {
            // Centres run from -25 to 24.8 and share the track's middle height of 43.5, so the
            // wheels stay within its 15 units.
            Wheel(ink, V(-25 + (i * 16.6f), 43.5f), 4.6f, pose.RollDeg, color);
        }

        ink.ShadedPoly([V(-21, 0), V(21, 0), V(27, 36), V(-27, 36)], ArtPalette.Shell);
        // The side stripes follow the slope of the shell but stop one unit short at top and
        // bottom, so the shell's outline stays visible.
        ink.Poly([V(-21, 1), V(-14, 1), V(-17, 35), V(-26, 35)], color);
        ink.Poly([V(14, 1), V(21, 1), V(26, 35), V(17, 35)], ArtPalette.Shade(color, 0.12f));
        for (var i = 0; i < 3; i++)
        {
            ink.OutlinedRect(new RectF(-8, 8 + (i * 6), 16, 2.6f), 1.3f, ArtPalette.Glass);
        }

        ink.OutlinedCircle(V(0, 29), 3.4f, color);
        ink.Circle(V(-1, 28), 1.2f, Rgba.White.Fade(0.6f));
    }

    private static void Capsule(Ink ink, MekanPose pose, Rgba color)
    {
        foreach (var side in Ink.Sides)
        {
            // The shoulder at 20 lies inside the shell's half-width of 22, so the shell drawn
            // later hides the joint.
            var shoulder = V(side * 20, 12);
            var hand = V(side * 33, 27);
            ink.Stroke(shoulder, hand, 5 + (Weight * 2), ArtPalette.Ink);
            ink.Stroke(shoulder, hand, 5, ArtPalette.Steel);
            ink.Ball(hand, 4, color);
        }

        // Poly adds no outline here, so a larger dark shape goes under the steel one. The wheel
        // then covers the fork's lower end and the shell its top.
        ink.Poly([V(-10, 34), V(10, 34), V(5, 45), V(-5, 45)], ArtPalette.Ink);
        ink.Poly([V(-8, 35), V(8, 35), V(4, 44), V(-4, 44)], ArtPalette.SteelDark);
        Wheel(ink, V(0, 46), 7.5f, pose.RollDeg, color);
        ink.Panel(new RectF(-22, 0, 44, 38), 17, ArtPalette.Shell);
        ink.Rect(new RectF(-22, 17, 44, 8), 2, color);
        ink.Rect(new RectF(-22, 23, 44, 2), 1, ArtPalette.Shade(color));
        ink.OutlinedCircle(V(0, 21), 4.4f, ArtPalette.Shell);
        ink.Circle(V(0, 21), 2, color);
        ink.Circle(V(-11, 8), 1.6f, ArtPalette.SteelDark);
        ink.Circle(V(11, 8), 1.6f, ArtPalette.SteelDark);
    }
}
