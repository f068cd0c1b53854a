/*
 * Paints the effect pictures from plain circles, strokes and polygons in a space of 100 by 100
 * units. Register binds the names to the methods, with Heart given its place, size and colour
 * there. Shapes made of several overlapping pieces are drawn in two rounds, dark outlines first
 * and colours after, so that no outline shows where the pieces join.
 */
using System.Numerics;
using MekanCompanion.Platform.Render;
using static MekanCompanion.Art.Draw.Ink;

namespace MekanCompanion.Art.Draw;

/// <summary>The pictures that float up beside a quib: heart, sleep, dizzy and hungry.</summary>
internal static class EffectArt
{
    public static void Register(Action<string, Action<Ink>> add)
    {
        add(SpriteNames.EffectHeart, ink => Heart(ink, V(50, 50), 84, ArtPalette.Coral));
        add(SpriteNames.EffectSleep, Sleep);
        add(SpriteNames.EffectDizzy, Dizzy);
        add(SpriteNames.EffectHungry, Hungry);
    }

    /// <summary>
    /// Builds the heart from two circles and a triangle scaled from half the size. At size 84, r is
    /// 42: the lobes have radius 23.1 and sit 21 to either side of c, and the point ends 44.1 below
    /// it.
    /// </summary>
    public static void Heart(Ink ink, Vector2 c, float size, Rgba color)
    {
        var r = size * 0.5f;
        var left = c + V(-r * 0.5f, -r * 0.35f);
        var right = c + V(r * 0.5f, -r * 0.35f);
        ReadOnlySpan<Vector2> point = [c + V(-r * 0.98f, -r * 0.15f), c + V(r * 0.98f, -r * 0.15f), c + V(0, r * 1.05f)];
        ink.Circle(left, (r * 0.55f) + Weight, ArtPalette.Ink);
        ink.Circle(right, (r * 0.55f) + Weight, ArtPalette.Ink);
        ink.Rim(point);
        // Fills start only after the three outlines are down; they cover the dark parts lying
        // inside the heart.
        ink.Circle(left, r * 0.55f, color);
        ink.Circle(right, r * 0.55f, color);
        ink.Poly(point, color);
        ink.Ellipse(left + V(-r * 0.12f, -r * 0.15f), r * 0.2f, r * 0.13f, ArtPalette.Light(color, 0.7f));
    }

    private static void Zed(Ink ink, Vector2 c, float s, Rgba color)
    {
        ReadOnlySpan<Vector2> z = [c + V(-s, -s), c + V(s, -s), c + V(-s, s), c + V(s, s)];
        for (var pass = 0; pass < 2; pass++)
        {
            // Pass 0 is wider by twice Weight, leaving a rim of one Weight on each side. Finishing
            // one stroke before starting the next would let dark edges cut across the corners.
            var w = pass == 0 ? (s * 0.45f) + (Weight * 2) : s * 0.45f;
            var col = pass == 0 ? ArtPalette.Ink : color;
            ink.Stroke(z[0], z[1], w, col);
            ink.Stroke(z[1], z[2], w, col);
            ink.Stroke(z[2], z[3], w, col);
        }
    }

    private static void Sleep(Ink ink)
    {
        Zed(ink, V(30, 68), 14, ArtPalette.Sky);
        Zed(ink, V(58, 44), 10, ArtPalette.Cobalt.Lerp(ArtPalette.Sky, 0.4f));
        Zed(ink, V(78, 24), 7, ArtPalette.Violet.Lerp(ArtPalette.Sky, 0.3f));
    }

    private static void Dizzy(Ink ink)
    {
        var prev = V(50, 50);
        for (var i = 1; i <= 40; i++)
        {
            // Forty steps of 0.42 radians make about 2.7 turns, while the radius grows to 38. The
            // factor 0.7 flattens the spiral to 26.6 vertically.
            var a = i * 0.42f;
            var r = i * 0.95f;
            var p = V(50 + (MathF.Cos(a) * r), 50 + (MathF.Sin(a) * r * 0.7f));
            ink.Stroke(prev, p, 5 + (Weight * 2), ArtPalette.Ink);
            prev = p;
        }

        // Back to the centre for the coloured pass; otherwise its first stroke would run in from
        // the outer end. Both loops must use the same step, radius and flattening, or the colour
        // slips off its outline.
        prev = V(50, 50);
        for (var i = 1; i <= 40; i++)
        {
            var a = i * 0.42f;
            var r = i * 0.95f;
            var p = V(50 + (MathF.Cos(a) * r), 50 + (MathF.Sin(a) * r * 0.7f));
            ink.Stroke(prev, p, 5, ArtPalette.Violet.Lerp(ArtPalette.Sky, i / 40f));
            prev = p;
        }

        Star(ink, V(16, 20), 9);
        Star(ink, V(84, 24), 7);
        Star(ink, V(80, 82), 8);
    }

    public static void Star(Ink ink, Vector2 c, float r)
    {
        Span<Vector2> outer = stackalloc Vector2[5];
        Span<Vector2> inner = stackalloc Vector2[5];
        Shapes.Ring(outer, c, r);
        // The inner ring supplies the notches between the tips, at 0.45 of the radius: 4.05 for a
        // star of radius 9.
        Shapes.Ring(inner, c, r * 0.45f, -54);
        for (var i = 0; i < 5; i++)
        {
            // A tip lies between inner point i and the one before it. Adding 4 modulo 5 steps back
            // without going negative, so tip 0 uses points 0 and 4.
            ink.Rim([outer[i], inner[i], inner[(i + 4) % 5]]);
        }

        // The tips alone leave the middle open, so the inner pentagon fills it.
        ink.Poly(inner, ArtPalette.Saffron);
        for (var i = 0; i < 5; i++)
        {
            ink.Tri(outer[i], inner[i], inner[(i + 4) % 5], ArtPalette.Saffron);
        }
    }

    private static void Hungry(Ink ink)
    {
        // An acorn in a thought bubble.
        ink.OutlinedCircle(V(22, 86), 4, ArtPalette.Paper);
        ink.OutlinedCircle(V(32, 74), 6, ArtPalette.Paper);
        ink.OutlinedEllipse(V(58, 42), 36, 32, ArtPalette.Paper);
        ink.Egg(V(58, 50), 15, 17, ArtPalette.Tangerine.Lerp(ArtPalette.GoldShade, 0.5f));
        // The cap comes after the nut and hides its top edge.
        ink.Ellipse(V(58, 34), 19 + Weight, 9 + Weight, ArtPalette.Ink);
        ink.Ellipse(V(58, 34), 19, 9, ArtPalette.SteelDark.Lerp(ArtPalette.GoldShade, 0.45f));
        for (var i = -2; i <= 2; i++)
        {
            // The dots run from x 45 to 71 and drop by one unit per step from the middle,
            // following the curve of the cap.
            ink.Circle(V(58 + (i * 6.5f), 33 + MathF.Abs(i)), 2, ArtPalette.Shade(ArtPalette.GoldShade, 0.45f));
        }

        ink.Stroke(V(58, 26), V(62, 18), 3.5f, ArtPalette.Ink);
    }
}
