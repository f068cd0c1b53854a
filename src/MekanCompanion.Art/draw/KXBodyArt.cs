/*
 * Paints the ball body in coordinates where the neck is the origin and y points down. Draw lays
 * down a plain shell ball, turns the space about its centre by the pose's roll, and lets the
 * variant choose the pattern painted there. It then undoes the turn and adds the shading, so the
 * pattern rolls while the light stays put.
 */
using MekanCompanion.Platform.Ble;
using System.Numerics;
using MekanCompanion.Platform.Render;
using static MekanCompanion.Art.Draw.Ink;

namespace MekanCompanion.Art.Draw;

/// <summary>
/// The ball bodies of the KX-series, hanging below the neck at the origin. The panel pattern
/// turns with the roll so a driving ball visibly rolls.
/// </summary>
internal static class KXBodyArt
{
    /// <summary>
    /// Patterns have to stay within this. The tightest is Orbit, whose beads reach 23.5 + 2.6 + 2.4
    /// of ink = 28.5.
    /// </summary>
    public const float Radius = 29;

    public static Vector2 Center { get; } = new(0, 30);

    /// <summary>
    /// Covers the ball with its ink: 29 + 2.4 = 31.4 around the centre, rounded out to 32.
    /// </summary>
    public static RectF Bounds { get; } = new(-32, -2, 64, 64);

    public static void Draw(Ink ink, int variant, MekanPose pose)
    {
        var color = MekanParts.BodyColor(MekanSeries.KX, variant);
        ink.Ball(Center, Radius, ArtPalette.Shell);
        ink.Push(Center, pose.RollDeg);
        // Any variant other than 0 and 1 gets the hexagons.
        switch (variant)
        {
            case 0:
                Orbit(ink, color);
                break;
            case 1:
                Petal(ink, color);
                break;
            default:
                Hexa(ink, color);
                break;
        }

        ink.Pop();

        // The shading goes over the pattern, so the ball stays round whatever has rolled into view.
        ink.Arc(Center, Radius * 0.82f, Radius, 20, 110, ArtPalette.Ink.Fade(0.16f));
        ink.Ellipse(Center + V(-11, -15), 7, 4, Rgba.White.Fade(0.55f));
    }

    private static void Orbit(Ink ink, Rgba color)
    {
        ink.Arc(Vector2.Zero, 14, 18.5f, 0, 360, ArtPalette.Shade(color, 0.1f));
        ink.OutlinedCircle(Vector2.Zero, 10, color);
        ink.Circle(Vector2.Zero, 5, ArtPalette.Shell);
        ink.Circle(Vector2.Zero, 2.6f, ArtPalette.SteelDark);
        Span<Vector2> ring = stackalloc Vector2[6];
        foreach (var p in Shapes.Ring(ring, Vector2.Zero, 23.5f, 0))
        {
            ink.OutlinedCircle(p, 2.6f, color);
        }
    }

    private static void Petal(Ink ink, Rgba color)
    {
        for (var i = 0; i < 5; i++)
        {
            // Five petals, 72 degrees apart; each is drawn pointing up in its own turned space.
            ink.Push(Vector2.Zero, i * 72f);
            ink.Ellipse(V(0, -15), 7.5f + Weight, 10 + Weight, ArtPalette.Ink);
            ink.Ellipse(V(0, -15), 7.5f, 10, color);
            ink.Ellipse(V(-2, -17), 2.5f, 4, ArtPalette.Light(color, 0.5f));
            ink.Pop();
        }

        ink.OutlinedCircle(Vector2.Zero, 7, ArtPalette.Saffron);
        ink.Circle(V(-1.5f, -1.5f), 2.5f, ArtPalette.Light(ArtPalette.Saffron, 0.6f));
    }

    private static void Hexa(Ink ink, Rgba color)
    {
        Span<Vector2> hex = stackalloc Vector2[6];
        // The outer points need their own buffer, because hex is refilled for each small hexagon
        // while the loop still reads these.
        Span<Vector2> outer = stackalloc Vector2[6];
        ink.OutlinedPoly(Shapes.Ring(hex, Vector2.Zero, 12, 0), color);
        ink.Poly(Shapes.Ring(hex, Vector2.Zero, 7, 0), ArtPalette.Shade(color, 0.25f));
        ink.Circle(Vector2.Zero, 3, ArtPalette.Shell);
        Shapes.Ring(outer, Vector2.Zero, 21, 30);
        foreach (var p in outer)
        {
            ink.OutlinedPoly(Shapes.Ring(hex, p, 4.5f, 0), ArtPalette.Light(color, 0.35f));
            ink.Circle(p, 1.4f, ArtPalette.SteelDark);
        }
    }
}
