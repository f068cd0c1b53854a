/*
 * Paints one round badge per sound group, in the 100-unit design square with y pointing down.
 * Register hands over a sprite name and a drawing callback for each group, and the callback later
 * runs Badge with that group's index. Badge lays down a ball in the group's colour, then paints a
 * face or a symbol over it. Eyes, Brows and Smile are placed to line up on that ball. Nothing is
 * stored between calls, and later shapes cover earlier ones, so the order of the draw calls is
 * part of each picture.
 */
using System.Numerics;
using MekanCompanion.Platform.Render;
using static MekanCompanion.Art.Draw.Ink;

namespace MekanCompanion.Art.Draw;

/// <summary>Round badges for the mekans' sound groups: a face for each mood, a symbol for each effect.</summary>
internal static class GroupArt
{
    public static void Register(Action<string, Action<Ink>> add)
    {
        for (var g = 0; g < SoundGroups.COUNT; g++)
        {
            // The callbacks capture this copy, not g. A for loop has a single variable for all its
            // rounds, so capturing g would make each callback see its final value,
            // SoundGroups.COUNT.
            var group = g;
            add(SpriteNames.Group(g), ink => Badge(ink, group));
        }
    }

    private static void Badge(Ink ink, int group)
    {
        ink.Ball(V(50, 50), 40, SoundGroups.Color(group));
        switch (group)
        {
            case 0:
                Eyes(ink, 0);
                Smile(ink, 1);
                break;
            case 1:
                // A negative slant lifts the inner ends, for a worried look; case 4 passes a
                // positive one for an angry look.
                Brows(ink, -6);
                Eyes(ink, 2);
                ink.Stroke(V(36, 68), V(44, 64), 4, ArtPalette.Ink);
                ink.Stroke(V(44, 64), V(52, 68), 4, ArtPalette.Ink);
                ink.Stroke(V(52, 68), V(60, 64), 4, ArtPalette.Ink);
                ink.Stroke(V(60, 64), V(66, 68), 4, ArtPalette.Ink);
                break;
            case 2:
                ink.OutlinedCircle(V(37, 42), 8, ArtPalette.Paper);
                ink.OutlinedCircle(V(63, 42), 8, ArtPalette.Paper);
                ink.Circle(V(37, 42), 4, ArtPalette.Ink);
                ink.Circle(V(63, 42), 4, ArtPalette.Ink);
                ink.OutlinedEllipse(V(50, 67), 7, 9, ArtPalette.Ink);
                Sparkle(ink, V(78, 22), 9);
                break;
            case 3:
                Eyes(ink, 1);
                Smile(ink, 0.6f);
                ink.Ellipse(V(28, 58), 7, 4, ArtPalette.Rose.Fade(0.8f));
                ink.Ellipse(V(72, 58), 7, 4, ArtPalette.Rose.Fade(0.8f));
                break;
            case 4:
                Brows(ink, 8);
                Eyes(ink, 0);
                // Bared teeth: the line at 66.5 halves the 9-unit height, and uprights 8 units
                // apart cut the 32-unit width into four.
                ink.Rect(new RectF(34, 62, 32, 9), 3, ArtPalette.Paper);
                ink.Stroke(V(34, 66.5f), V(66, 66.5f), 2, ArtPalette.Ink);
                ink.Stroke(V(42, 62), V(42, 71), 2, ArtPalette.Ink);
                ink.Stroke(V(50, 62), V(50, 71), 2, ArtPalette.Ink);
                ink.Stroke(V(58, 62), V(58, 71), 2, ArtPalette.Ink);
                break;
            case 5:
                ink.Stroke(V(30, 44), V(38, 38), 4, ArtPalette.Ink);
                ink.Stroke(V(38, 38), V(46, 44), 4, ArtPalette.Ink);
                ink.Stroke(V(54, 44), V(62, 38), 4, ArtPalette.Ink);
                ink.Stroke(V(62, 38), V(70, 44), 4, ArtPalette.Ink);
                // An inner radius of 0 turns the band into a half disc, and 0 to 180 degrees is
                // its lower half because y points down. The smaller coral half disc leaves the ink
                // showing as a thick lip.
                ink.OutlinedArc(V(50, 56), 0, 16, 0, 180, ArtPalette.Ink);
                ink.Arc(V(50, 56), 0, 12, 0, 180, ArtPalette.Coral);
                break;
            case 6:
                Eyes(ink, 3);
                Smile(ink, -0.7f);
                ink.OutlinedPoly([V(66, 48), V(70, 58), V(66, 62), V(62, 58)], ArtPalette.Sky);
                break;
            case 7:
                // The sweep runs 300 degrees through the bottom and leaves a 60-degree gap centred
                // on straight up, where the upright stroke goes.
                ink.OutlinedArc(V(50, 54), 15, 23, -60, 240, ArtPalette.Paper);
                ink.Stroke(V(50, 24), V(50, 52), 8 + (Weight * 2), ArtPalette.Ink);
                ink.Stroke(V(50, 24), V(50, 52), 8, ArtPalette.Paper);
                break;
            case 8:
                TBodyArt.Wheel(ink, V(56, 52), 18, 20, ArtPalette.Gold);
                for (var i = 0; i < 3; i++)
                {
                    // The middle line stops 4 units short: the right ends are at x 30, 26 and 30.
                    ink.Stroke(V(18, 40 + (i * 12)), V(30 - (i % 2 * 4), 40 + (i * 12)), 4, ArtPalette.Paper);
                }

                break;
            case 9:
                // Fills must be convex and a lightning bolt is not, so it is built from
                // overlapping pieces.
                ink.OutlinedPoly([V(56, 14), V(32, 54), V(50, 54)], ArtPalette.LampWarm);
                ink.OutlinedPoly([V(50, 46), V(68, 46), V(44, 86)], ArtPalette.LampWarm);
                ink.Poly([V(54, 20), V(36, 52), V(62, 52), V(50, 48)], ArtPalette.LampWarm);
                break;
            default:
                // Any index without its own case ends up here, as a rocket. The fins come after
                // the hull so that their rims lie on top of it.
                ink.OutlinedPoly([V(50, 14), V(64, 40), V(64, 62), V(36, 62), V(36, 40)], ArtPalette.Shell);
                ink.OutlinedCircle(V(50, 38), 5, ArtPalette.Cobalt);
                ink.OutlinedPoly([V(36, 48), V(24, 64), V(36, 62)], ArtPalette.Coral);
                ink.OutlinedPoly([V(64, 48), V(76, 64), V(64, 62)], ArtPalette.Coral);
                ink.Poly([V(40, 64), V(60, 64), V(50, 88)], ArtPalette.Gold);
                ink.Poly([V(44, 64), V(56, 64), V(50, 78)], ArtPalette.LampWarm);
                break;
        }
    }

    /// <summary>Eyes: 0 open, 1 soft arcs, 2 narrowed, 3 droopy.</summary>
    private static void Eyes(Ink ink, int kind)
    {
        foreach (var x in (ReadOnlySpan<float>)[37f, 63f])
        {
            switch (kind)
            {
                case 1:
                    // 200 to 340 degrees passes through 270, which is straight up, so the eye bows
                    // upwards.
                    ink.OutlinedArc(V(x, 46), 4, 7, 200, 340, ArtPalette.Ink);
                    break;
                case 2:
                    ink.Rect(new RectF(x - 7, 41, 14, 6), 3, ArtPalette.Ink);
                    break;
                case 3:
                    ink.Ellipse(V(x, 44), 5, 6, ArtPalette.Ink);
                    // The lid drops 4 units towards the outer side of the face: the left one runs
                    // from (29, 38) to (45, 34), and the right one mirrors it.
                    ink.Stroke(V(x - 8, 34 + (x < 50 ? 4 : 0)), V(x + 8, 34 + (x < 50 ? 0 : 4)), 3, ArtPalette.Ink);
                    break;
                default:
                    ink.Ellipse(V(x, 43), 5.5f, 7, ArtPalette.Ink);
                    ink.Circle(V(x - 1.8f, 40.5f), 2, ArtPalette.Paper);
                    break;
            }
        }
    }

    /// <summary>
    /// Half the slant is added at the inner ends and taken off at the outer ends. With 8, the left
    /// brow runs from (28, 26) down to (44, 34); with -6, from (28, 33) up to (44, 27).
    /// </summary>
    private static void Brows(Ink ink, float slant)
    {
        ink.Stroke(V(28, 30 - (slant / 2)), V(44, 30 + (slant / 2)), 4.5f, ArtPalette.Ink);
        ink.Stroke(V(56, 30 + (slant / 2)), V(72, 30 - (slant / 2)), 4.5f, ArtPalette.Ink);
    }

    /// <summary>A mouth curve; positive smiles, negative frowns.</summary>
    private static void Smile(Ink ink, float amount)
    {
        var pts = new Vector2[9];
        for (var i = 0; i < pts.Length; i++)
        {
            // Maps the nine points to t from -1 to 1, so the corners sit at x 34 and 66.
            var t = (i / 8f * 2) - 1;
            // The parabola is 0 at the corners, which stay at y 64, and full in the middle: amount
            // 1 puts the middle at 72, and -0.7 at 58.4.
            pts[i] = V(50 + (t * 16), 64 + (amount * 8 * (1 - (t * t))));
        }

        for (var i = 0; i + 1 < pts.Length; i++)
        {
            ink.Stroke(pts[i], pts[i + 1], 4.5f, ArtPalette.Ink);
        }
    }

    public static void Sparkle(Ink ink, Vector2 c, float r)
    {
        // Eight points clockwise from the top: even indexes are the tips, odd ones the notches
        // between them. The star is concave, so it is filled as the square of notches plus one
        // triangle per tip.
        ReadOnlySpan<Vector2> star = [c + V(0, -r), c + V(r * 0.28f, -r * 0.28f), c + V(r, 0), c + V(r * 0.28f, r * 0.28f), c + V(0, r), c + V(-r * 0.28f, r * 0.28f), c + V(-r, 0), c + V(-r * 0.28f, -r * 0.28f)];
        ink.Poly([star[1], star[3], star[5], star[7]], ArtPalette.LampWarm);
        ink.Tri(star[7], star[0], star[1], ArtPalette.LampWarm);
        ink.Tri(star[1], star[2], star[3], ArtPalette.LampWarm);
        ink.Tri(star[3], star[4], star[5], ArtPalette.LampWarm);
        ink.Tri(star[5], star[6], star[7], ArtPalette.LampWarm);
    }
}
