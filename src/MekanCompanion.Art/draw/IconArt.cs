/*
 * Draws the button glyphs in the 100-unit design square, centred on (50, 50) with y pointing down.
 * Register pairs each sprite name with a callback, and the lambdas fix an angle, side or state so
 * that one painter can serve several names. Compound glyphs lay down the ink of their parts before
 * the fills, so the parts share one outline with no ink line across the joins. MiniDome,
 * CurvedArrow and Speaker are building blocks for other glyphs here. A painter that calls Push
 * must Pop again before it returns, or whatever is drawn next is shifted and turned.
 */
using System.Numerics;
using MekanCompanion.Platform.Render;
using static MekanCompanion.Art.Draw.Ink;

namespace MekanCompanion.Art.Draw;

/// <summary>Button glyphs: the remote pad, lights, volume, ping and the app's general controls.</summary>
internal static class IconArt
{
    public static void Register(Action<string, Action<Ink>> add)
    {
        // Angles turn clockwise from up, so 90 points right and 270 left.
        add(SpriteNames.IconForward, ink => Arrow(ink, 0, ArtPalette.Gold));
        add(SpriteNames.IconRight, ink => Arrow(ink, 90, ArtPalette.Gold));
        add(SpriteNames.IconBack, ink => Arrow(ink, 180, ArtPalette.Gold));
        add(SpriteNames.IconLeft, ink => Arrow(ink, 270, ArtPalette.Gold));
        add(SpriteNames.IconHeadLeft, ink => HeadTurn(ink, -1));
        add(SpriteNames.IconHeadRight, ink => HeadTurn(ink, 1));
        add(SpriteNames.IconCenter, Center);
        add(SpriteNames.IconSound, Sound);
        add(SpriteNames.IconHeadSpin, ink => BallHead(ink, 0));
        add(SpriteNames.IconHeadBob, ink => BallHead(ink, 1));
        add(SpriteNames.IconHeadBack, ink => BallHead(ink, 2));
        add(SpriteNames.IconLight, ink => Bulb(ink, true));
        add(SpriteNames.IconLightOff, ink => Bulb(ink, false));
        add(SpriteNames.IconVolume, ink => Volume(ink, true));
        add(SpriteNames.IconMute, ink => Volume(ink, false));
        add(SpriteNames.IconPing, Ping);
        add(SpriteNames.IconSettings, ink => Gear(ink, V(50, 50), 36, ArtPalette.Steel, 0));
        add(SpriteNames.IconReturn, Return);
        add(SpriteNames.IconClose, ink => Cross(ink, ArtPalette.Coral));
        add(SpriteNames.IconCheck, ink => Check(ink, ArtPalette.Leaf));
        add(SpriteNames.IconPlay, Play);
        add(SpriteNames.IconStop, ink => ink.Panel(new RectF(26, 26, 48, 48), 8, ArtPalette.Coral));
        add(SpriteNames.IconPrev, ink => Chevron(ink, -1));
        add(SpriteNames.IconNext, ink => Chevron(ink, 1));
        add(SpriteNames.IconInfo, Info);
        add(SpriteNames.IconWarning, Warning);
        add(SpriteNames.IconLink, ink => Link(ink, true));
        add(SpriteNames.IconUnlink, ink => Link(ink, false));
        add(SpriteNames.IconLock, Lock);
        add(SpriteNames.IconSave, Save);
    }

    /// <summary>A chunky arrow pointing up, turned by <paramref name="deg"/> about the centre.</summary>
    public static void Arrow(Ink ink, float deg, Rgba color)
    {
        // From here to Pop the coordinates are relative to the centre of the square, so the whole
        // arrow, highlight included, turns about it.
        ink.Push(V(50, 50), deg);
        ReadOnlySpan<Vector2> head = [V(0, -38), V(34, 2), V(-34, 2)];
        var shaft = new RectF(-13, -4, 26, 40);
        // Both ink shapes go down before either fill. The head is filled last and covers the top 6
        // units of the shaft, which hides the join.
        ink.Rim(head);
        ink.Rect(shaft.Inset(-Weight), 6 + Weight, ArtPalette.Ink);
        ink.Rect(shaft, 6, ArtPalette.Shade(color, 0.12f));
        ink.Poly(head, color);
        ink.Tri(V(0, -31), V(-24, -1), V(-6, -1), ArtPalette.Light(color, 0.45f));
        ink.Pop();
    }

    /// <summary>
    /// Draws a band of the given width along radius r, with a head at the angle to. Angles are in
    /// degrees, and their order sets the direction: from 210 to 330 runs clockwise over the top,
    /// and 330 to 210 runs back.
    /// </summary>
    public static void CurvedArrow(Ink ink, Vector2 c, float r, float from, float to, float width, Rgba color)
    {
        // The band needs its angles in ascending order, because OutlinedArc widens the ink by
        // subtracting from the first and adding to the second; swapped angles would shorten the
        // rim instead.
        ink.OutlinedArc(c, r - (width / 2), r + (width / 2), MathF.Min(from, to), MathF.Max(from, to), color);
        var a = to * MathF.PI / 180f;
        // The sign turns the tangent towards the direction of travel. If from equals to it is 0,
        // and the head collapses to a line.
        var dir = MathF.Sign(to - from);
        var tip = c + (new Vector2(MathF.Cos(a), MathF.Sin(a)) * r);
        var tangent = new Vector2(-MathF.Sin(a), MathF.Cos(a)) * dir;
        var normal = new Vector2(MathF.Cos(a), MathF.Sin(a));
        // The point lies 1.3 widths ahead of the band's end and the barbs 1.1 widths to each side.
        // For a width of 9 that is 11.7 ahead and 19.8 across.
        ReadOnlySpan<Vector2> head = [tip + (tangent * width * 1.3f), tip + (normal * width * 1.1f), tip - (normal * width * 1.1f)];
        ink.OutlinedPoly(head, color);
    }

    /// <summary>
    /// eyeX places the eye as a fraction of the radius and must stay within -1 to 1, since the
    /// square root below gives NaN beyond that.
    /// </summary>
    public static void MiniDome(Ink ink, Vector2 baseCenter, float r, float eyeX)
    {
        ink.ShadedDome(baseCenter, r, r, ArtPalette.Shell);
        ink.Panel(new RectF(baseCenter.X - r - 1, baseCenter.Y - 2, (r * 2) + 2, r * 0.28f), 2, ArtPalette.Steel);
        // The eye narrows as on a turned sphere: at eyeX 0 it has its full width, at 0.55 about
        // 0.84 of it.
        ink.Lamp(baseCenter + V(eyeX * r, -r * 0.5f), r * 0.2f, ArtPalette.Glass, false, MathF.Sqrt(1 - (eyeX * eyeX)));
    }

    private static void HeadTurn(Ink ink, float side)
    {
        MiniDome(ink, V(50, 70), 24, 0.55f * side);
        // Swapping the two angles mirrors the arrow: side -1 ends at the left, near (19, 40), and
        // side 1 at the right, near (81, 40).
        CurvedArrow(ink, V(50, 58), 36, side < 0 ? 330 : 210, side < 0 ? 210 : 330, 9, ArtPalette.Gold);
    }

    private static void Center(Ink ink)
    {
        MiniDome(ink, V(50, 74), 28, 0);
        foreach (var side in Ink.Sides)
        {
            // Multiplying by side mirrors the shaft and head about x 50. Both heads point inwards,
            // with tips at x 38 and 62, and cover the inner ends of their shafts.
            ink.Stroke(V(50 + (side * 44), 32), V(50 + (side * 22), 32), 7 + (Weight * 2), ArtPalette.Ink);
            ink.Stroke(V(50 + (side * 44), 32), V(50 + (side * 22), 32), 7, ArtPalette.Gold);
            ink.OutlinedPoly([V(50 + (side * 24), 22), V(50 + (side * 12), 32), V(50 + (side * 24), 42)], ArtPalette.Gold);
        }

        ink.OutlinedCircle(V(50, 32), 4, ArtPalette.Coral);
    }

    private static void Speaker(Ink ink, Vector2 at, Rgba color)
    {
        // The box reaches 2 units into the cone, so the two fills meet without a gap once both
        // inks are down.
        var box = new RectF(at.X - 20, at.Y - 11, 14, 22);
        ReadOnlySpan<Vector2> cone = [V(at.X - 8, at.Y - 11), V(at.X + 10, at.Y - 26), V(at.X + 10, at.Y + 26), V(at.X - 8, at.Y + 11)];
        ink.Rim(cone);
        ink.Rect(box.Inset(-Weight), 3 + Weight, ArtPalette.Ink);
        ink.Rect(box, 3, ArtPalette.Shade(color, 0.15f));
        ink.Poly(cone, color);
    }

    private static void Sound(Ink ink)
    {
        Speaker(ink, V(38, 50), ArtPalette.Teal);
        for (var i = 0; i < 3; i++)
        {
            // Radii 18, 29 and 40, each a band 5 units thick. The sweep from -40 to 40 is centred
            // on 0 degrees, which points right, away from the speaker.
            var r = 18 + (i * 11);
            ink.OutlinedArc(V(44, 50), r - 2.5f, r + 2.5f, -40, 40, ArtPalette.Gold);
        }
    }

    private static void Volume(Ink ink, bool on)
    {
        Speaker(ink, V(36, 50), on ? ArtPalette.Teal : ArtPalette.Steel);
        if (!on)
        {
            // Both ink strokes come before both coral ones; otherwise the second stroke's ink
            // would cut across the first. The early return leaves out the level bars.
            ink.Stroke(V(62, 38), V(84, 62), 6 + (Weight * 2), ArtPalette.Ink);
            ink.Stroke(V(62, 62), V(84, 38), 6 + (Weight * 2), ArtPalette.Ink);
            ink.Stroke(V(62, 38), V(84, 62), 6, ArtPalette.Coral);
            ink.Stroke(V(62, 62), V(84, 38), 6, ArtPalette.Coral);
            return;
        }

        for (var i = 0; i < 3; i++)
        {
            // Heights are 14, 24 and 34. Subtracting h from 64 keeps the bars on one base line
            // while they grow upwards.
            var h = 14 + (i * 10);
            ink.Panel(new RectF(60 + (i * 11), 64 - h, 7, h), 3, ArtPalette.Gold);
        }
    }

    private static void Bulb(Ink ink, bool lit)
    {
        var glass = lit ? ArtPalette.LampWarm : ArtPalette.ShellShade;
        if (lit)
        {
            // The halo goes first so that the rays and the bulb are painted over it.
            ink.Circle(V(50, 42), 40, ArtPalette.LampWarm.Fade(0.25f));
            for (var i = 0; i < 8; i++)
            {
                var a = i * MathF.PI / 4;
                var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
                // Of the eight rays, 45 degrees apart, this drops the three that point downwards
                // (sine 0.71, 1 and 0.71), where the neck and socket go. Five remain.
                if (d.Y < 0.5f)
                {
                    ink.Stroke(V(50, 42) + (d * 32), V(50, 42) + (d * 42), 4, ArtPalette.Gold);
                }
            }
        }

        // The order merges neck and ball into one outline: the ball covers the top of the neck's
        // rim, then the neck's plain fill covers the bottom of the ball's rim.
        ink.Rim([V(38, 56), V(62, 56), V(58, 74), V(42, 74)]);
        ink.Ball(V(50, 40), 22, glass);
        ink.Poly([V(38, 56), V(62, 56), V(58, 74), V(42, 74)], glass);
        ink.Panel(new RectF(39, 70, 22, 14), 4, ArtPalette.Steel);
        ink.Stroke(V(42, 76), V(58, 76), 1.6f, ArtPalette.SteelDark);
        ink.Stroke(V(44, 51), V(50, 42), 2, lit ? ArtPalette.GoldShade : ArtPalette.Steel);
        ink.Stroke(V(56, 51), V(50, 42), 2, lit ? ArtPalette.GoldShade : ArtPalette.Steel);
    }

    private static void Ping(Ink ink)
    {
        for (var i = 0; i < 3; i++)
        {
            var r = 16 + (i * 12);
            // The sweep from 215 to 325 is centred on 270, so the waves open upwards. The inner
            // one is gold, and the other two blend with factors 0.5 and 1.
            ink.OutlinedArc(V(50, 62), r - 3, r + 3, 215, 325, i == 0 ? ArtPalette.Gold : ArtPalette.Teal.Lerp(ArtPalette.Sky, i / 2f));
        }

        ink.OutlinedCircle(V(50, 62), 8, ArtPalette.Coral);
        ink.Panel(new RectF(46, 70, 8, 16), 3, ArtPalette.Steel);
    }

    /// <summary>A toothed gear; teeth are separate boxes around a disc, since fills must be convex.</summary>
    public static void Gear(Ink ink, Vector2 c, float r, Rgba color, float turnDeg)
    {
        const int teeth = 8;
        ink.Push(c, turnDeg);
        // Pass 0 lays down the ink of the teeth and the disc, pass 1 the coloured teeth. In a
        // single pass, ink would be painted over fills already done.
        for (var pass = 0; pass < 2; pass++)
        {
            for (var i = 0; i < teeth; i++)
            {
                // The origin is already the gear's centre, so this only turns, by 45 degrees per
                // tooth, and needs its own Pop each round.
                ink.Push(Vector2.Zero, i * 360f / teeth);
                // A tooth reaches from 0.6 r out to r, and the disc of 0.76 r covers its inner
                // end. For r 36 that is 21.6 to 36, with the disc at about 27.4.
                var tooth = new RectF(-r * 0.2f, -r, r * 0.4f, r * 0.4f);
                if (pass == 0)
                {
                    ink.Rect(tooth.Inset(-Weight), 3 + Weight, ArtPalette.Ink);
                }
                else
                {
                    ink.Rect(tooth, 3, color);
                }

                ink.Pop();
            }

            if (pass == 0)
            {
                ink.Circle(Vector2.Zero, (r * 0.76f) + Weight, ArtPalette.Ink);
            }
        }

        ink.Circle(Vector2.Zero, r * 0.76f, ArtPalette.Shade(color, 0.15f));
        // A slightly smaller disc, moved up and left, leaves a shaded edge at the lower right.
        ink.Circle(V(-r * 0.05f, -r * 0.06f), r * 0.68f, color);
        ink.OutlinedCircle(Vector2.Zero, r * 0.3f, ArtPalette.Paper);
        ink.Pop();
    }

    private static void Return(Ink ink)
    {
        // The right half of a ring; the end is written as 450 rather than 90 to keep it above the
        // start. Its band, 16 to 28 from y 54, meets the bars at 26 to 38 and 70 to 82.
        ink.OutlinedArc(V(52, 54), 16, 28, 270, 450, ArtPalette.Teal);
        // The ink is widened only above and below, because ink at the right end would show as a
        // line across the join with the arc.
        ink.Rect(new RectF(30, 26 - Weight, 24, 12 + (Weight * 2)), 0, ArtPalette.Ink);
        ink.Rect(new RectF(30, 26, 24, 12), 0, ArtPalette.Teal);
        ink.Rect(new RectF(30, 70 - Weight, 24, 12 + (Weight * 2)), 0, ArtPalette.Ink);
        ink.Rect(new RectF(30, 70, 24, 12), 0, ArtPalette.Teal);
        ink.OutlinedPoly([V(12, 32), V(34, 12), V(34, 52)], ArtPalette.Teal);
    }

    public static void Cross(Ink ink, Rgba color)
    {
        // Both ink strokes precede both coloured ones, so no ink runs through the crossing.
        ink.Stroke(V(28, 28), V(72, 72), 14 + (Weight * 2), ArtPalette.Ink);
        ink.Stroke(V(72, 28), V(28, 72), 14 + (Weight * 2), ArtPalette.Ink);
        ink.Stroke(V(28, 28), V(72, 72), 14, color);
        ink.Stroke(V(72, 28), V(28, 72), 14, color);
        ink.Stroke(V(30, 30), V(44, 44), 3, ArtPalette.Light(color, 0.5f));
    }

    public static void Check(Ink ink, Rgba color)
    {
        ink.Stroke(V(24, 52), V(42, 70), 14 + (Weight * 2), ArtPalette.Ink);
        ink.Stroke(V(42, 70), V(78, 30), 14 + (Weight * 2), ArtPalette.Ink);
        ink.Stroke(V(24, 52), V(42, 70), 14, color);
        ink.Stroke(V(42, 70), V(78, 30), 14, color);
        ink.Stroke(V(48, 60), V(74, 32), 3, ArtPalette.Light(color, 0.5f));
    }

    private static void Play(Ink ink) => ink.OutlinedPoly([V(32, 22), V(80, 50), V(32, 78)], ArtPalette.Leaf);

    /// <summary>
    /// Side 1 puts the tip at x 68 and the arms' ends at 36; side -1 mirrors this to 32 and 64.
    /// </summary>
    private static void Chevron(Ink ink, float side)
    {
        var tip = V(50 + (side * 18), 50);
        var a = V(50 - (side * 14), 22);
        var b = V(50 - (side * 14), 78);
        ink.Stroke(a, tip, 14 + (Weight * 2), ArtPalette.Ink);
        ink.Stroke(tip, b, 14 + (Weight * 2), ArtPalette.Ink);
        ink.Stroke(a, tip, 14, ArtPalette.Gold);
        ink.Stroke(tip, b, 14, ArtPalette.Gold);
    }

    private static void Info(Ink ink)
    {
        ink.Ball(V(50, 50), 38, ArtPalette.Cobalt);
        ink.Circle(V(50, 30), 6, ArtPalette.Paper);
        ink.Rect(new RectF(44, 41, 12, 30), 5, ArtPalette.Paper);
    }

    private static void Warning(Ink ink)
    {
        ReadOnlySpan<Vector2> tri = [V(50, 12), V(90, 84), V(10, 84)];
        ink.OutlinedPoly(tri, ArtPalette.Gold);
        ink.Rect(new RectF(45, 34, 10, 28), 5, ArtPalette.Ink);
        ink.Circle(V(50, 72), 5.5f, ArtPalette.Ink);
    }

    private static void Link(Ink ink, bool joined)
    {
        // Moves each half link 8 units outwards when unlinked, which widens the space between them
        // from 8 to 24.
        var gap = joined ? 0 : 8;
        // After this turn the links' long axis runs from upper left to lower right, while the
        // shapes below are still laid out upright around the origin.
        ink.Push(V(50, 50), -45);
        ink.OutlinedArc(V(0, -14 - gap), 8, 16, 180, 360, ArtPalette.Teal);
        // The ink is wider than the leg only sideways, so no line appears where the leg meets the
        // arc.
        ink.Rect(new RectF(-16 - Weight, -14 - gap, 8 + (Weight * 2), 10), 0, ArtPalette.Ink);
        ink.Rect(new RectF(8 - Weight, -14 - gap, 8 + (Weight * 2), 10), 0, ArtPalette.Ink);
        ink.Rect(new RectF(-16, -14 - gap, 8, 10), 0, ArtPalette.Teal);
        ink.Rect(new RectF(8, -14 - gap, 8, 10), 0, ArtPalette.Teal);
        ink.OutlinedArc(V(0, 14 + gap), 8, 16, 0, 180, ArtPalette.Gold);
        ink.Rect(new RectF(-16 - Weight, 4 + gap, 8 + (Weight * 2), 10), 0, ArtPalette.Ink);
        ink.Rect(new RectF(8 - Weight, 4 + gap, 8 + (Weight * 2), 10), 0, ArtPalette.Ink);
        ink.Rect(new RectF(-16, 4 + gap, 8, 10), 0, ArtPalette.Gold);
        ink.Rect(new RectF(8, 4 + gap, 8, 10), 0, ArtPalette.Gold);
        if (joined)
        {
            // A bar from -8 to 8 overlaps both halves and bridges the space between them.
            ink.Stroke(V(0, -8), V(0, 8), 6 + (Weight * 2), ArtPalette.Ink);
            ink.Stroke(V(0, -8), V(0, 8), 6, ArtPalette.Shell);
        }

        ink.Pop();
        if (!joined)
        {
            // Drawn after Pop, so these break marks use the unturned square: one runs from (30,
            // 42) to (16, 36), the other is its mirror image through the centre.
            foreach (var d in (ReadOnlySpan<Vector2>)[V(-1, -1), V(1, 1)])
            {
                ink.Stroke(V(50, 50) + (d * 14) + V(d.X * 6, -d.Y * 6), V(50, 50) + (d * 24) + V(d.X * 10, -d.Y * 10), 3.5f, ArtPalette.Coral);
            }
        }
    }

    private static void Lock(Ink ink)
    {
        ink.OutlinedArc(V(50, 44), 12, 20, 180, 360, ArtPalette.Steel);
        ink.Rect(new RectF(30 - Weight, 42, 8 + (Weight * 2), 6), 0, ArtPalette.Ink);
        ink.Rect(new RectF(62 - Weight, 42, 8 + (Weight * 2), 6), 0, ArtPalette.Ink);
        ink.Rect(new RectF(30, 42, 8, 6), 0, ArtPalette.Steel);
        ink.Rect(new RectF(62, 42, 8, 6), 0, ArtPalette.Steel);
        // The body is painted after the shackle and hides the lower ends of its legs, which reach
        // down to y 48.
        ink.Panel(new RectF(22, 46, 56, 40), 8, ArtPalette.Gold);
        ink.Circle(V(50, 62), 6, ArtPalette.Ink);
        ink.Rect(new RectF(47, 63, 6, 12), 3, ArtPalette.Ink);
    }

    private static void Save(Ink ink)
    {
        ink.Panel(new RectF(18, 18, 64, 64), 8, ArtPalette.Cobalt);
        ink.OutlinedRect(new RectF(30, 18, 40, 22), 3, ArtPalette.Shell);
        ink.Rect(new RectF(56, 22, 8, 14), 2, ArtPalette.Cobalt);
        ink.OutlinedRect(new RectF(28, 52, 44, 26), 4, ArtPalette.Paper);
        ink.Stroke(V(34, 60), V(66, 60), 2, ArtPalette.ShellShade);
        ink.Stroke(V(34, 68), V(66, 68), 2, ArtPalette.ShellShade);
    }

    private static void BallHead(Ink ink, int move)
    {
        var headDrop = move == 1 ? 6f : 0f;
        var tilt = move == 2 ? -18f : 0f;
        ink.Ball(V(50, 74), 20, ArtPalette.Shell);
        // The origin sits at the base of the head, so the tilt pivots there and the bob simply
        // lowers it by 6. The body is already painted, so the head overlaps it.
        ink.Push(V(50, 54 + headDrop), tilt);
        ink.ShadedDome(V(0, 0), 17, 14, ArtPalette.Gold);
        ink.Lamp(V(0, -7), 3.6f, ArtPalette.Glass, false);
        ink.Pop();
        // The motion arrows come after Pop so that they do not tilt with the head.
        switch (move)
        {
            case 0:
                CurvedArrow(ink, V(50, 48), 32, 200, 340, 8, ArtPalette.Teal);
                break;
            case 1:
                foreach (var y in (ReadOnlySpan<float>)[18f, 36f])
                {
                    ink.OutlinedPoly([V(80, y), V(92, y + 12), V(68, y + 12)], ArtPalette.Teal);
                }

                ink.OutlinedPoly([V(68, 56), V(92, 56), V(80, 68)], ArtPalette.Teal);
                break;
            default:
                // From 300 back to 230 is anticlockwise, the same way as the head's tilt of -18
                // degrees.
                CurvedArrow(ink, V(50, 60), 30, 300, 230, 8, ArtPalette.Teal);
                break;
        }
    }
}
