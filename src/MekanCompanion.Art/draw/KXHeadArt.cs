/*
 * Paints the four KX head pictures from flat shapes and suggests turning by sliding features
 * sideways. Draw picks the colour and one of four painters, and what a painter draws lies between
 * one Push and one Pop on the ink, so a painter must leave that stack balanced. Painters work from
 * back to front, because later shapes cover earlier ones. Eyes, side lamps and stalks ask
 * Facing.At for a horizontal position, a squash and a visibility based on the head angle, while
 * the shells themselves stay still. The pose carries everything that changes between frames.
 */
using MekanCompanion.Platform.Ble;
using System.Numerics;
using MekanCompanion.Platform.Render;
using static MekanCompanion.Art.Draw.Ink;

namespace MekanCompanion.Art.Draw;

/// <summary>The heads of the KX-series, riding on the ball with their base at the origin.</summary>
internal static class KXHeadArt
{
    /// <summary>
    /// Measured after Scale is applied, so x runs from -32 to 32 and y from -45 to 5. The horn tip
    /// at y -36, for example, lands at about -42.5. Raising Scale or a painter's heights means
    /// checking this box again.
    /// </summary>
    public static RectF Bounds { get; } = new(-32, -45, 64, 50);

    /// <summary>KX heads are drawn a little larger than their design so they read well on the big ball.</summary>
    private const float Scale = 1.18f;

    public static void Draw(Ink ink, int variant, MekanPose pose)
    {
        var color = MekanParts.HeadColor(MekanSeries.KX, variant);
        // Drawn before the push, so this shadow keeps its size whatever Scale is, and the head
        // then covers part of it.
        ink.Ellipse(V(0, 2), 16, 4, ArtPalette.Ink.Fade(0.35f));
        ink.Push(V(0, 0), 0, Scale);
        switch (variant)
        {
            case 0:
                Pod(ink, pose, color);
                break;
            case 1:
                Wedge(ink, pose, color);
                break;
            case 2:
                Lantern(ink, pose, color);
                break;
            // Variant 3 and every number without a case of its own end up here, so the switch
            // always draws some head.
            default:
                Horns(ink, pose, color);
                break;
        }

        ink.Pop();
    }

    /// <summary>
    /// Alpha is forced to 255 so that a translucent light colour still gives a solid eye.
    /// </summary>
    private static Rgba EyeColor(MekanPose pose, Rgba off) => pose.EyeLit ? pose.LightColor with { A = 255 } : off;

    /// <summary>
    /// Here radius is the distance from the turning axis and r the size of the lamp. Turning
    /// changes the x position and the width, never y.
    /// </summary>
    private static void Lamp(Ink ink, MekanPose pose, float azimuth, float y, float radius, float r, Rgba color, bool lit)
    {
        var f = Facing.At(pose.HeadAngleDeg, azimuth, radius);
        if (f.Visible)
        {
            ink.Lamp(V(f.X, y), r, color, lit, f.Squash);
        }
    }

    private static void Lamps(Ink ink, MekanPose pose, float azimuth, float y, float radius)
    {
        Lamp(ink, pose, -azimuth, y, radius, 2.2f, ArtPalette.LampRed, pose.Lit(MekanPose.RED_LAMP));
        Lamp(ink, pose, azimuth, y, radius, 2.2f, ArtPalette.LampBlue, pose.Lit(MekanPose.BLUE_LAMP));
    }

    private static void Eye(Ink ink, MekanPose pose, float azimuth, float y, float radius, float r)
    {
        var f = Facing.At(pose.HeadAngleDeg, azimuth, radius);
        if (!f.Visible)
        {
            return;
        }

        // Weight is added after the squash, so the outline keeps its thickness as the eye narrows.
        // With r 4.6 and a squash of 0.5 the rim measures 3.2 by 6.4, and the outline adds one
        // Weight to both.
        ink.Ellipse(V(f.X, y), ((r + 1.8f) * f.Squash) + Weight, r + 1.8f + Weight, ArtPalette.Ink);
        ink.Ellipse(V(f.X, y), (r + 1.8f) * f.Squash, r + 1.8f, ArtPalette.Shell);
        ink.Lamp(V(f.X, y), r, EyeColor(pose, ArtPalette.Glass), pose.EyeLit, f.Squash);
    }

    private static void Stalk(Ink ink, float x, float baseY, float topY, Rgba tip)
    {
        // The top is 1.25 times as far out as the foot, so a stalk at x 8 leans to 10 and one at x
        // 0 stands upright. The wider dark stroke must come first to leave an outline.
        ink.Stroke(V(x, baseY), V(x * 1.25f, topY), Weight + 1.4f, ArtPalette.Ink);
        ink.Stroke(V(x, baseY), V(x * 1.25f, topY), 1.4f, ArtPalette.Steel);
        ink.OutlinedCircle(V(x * 1.25f, topY - 1), 2.3f, tip);
    }

    private static void Pod(Ink ink, MekanPose pose, Rgba color)
    {
        const float rx = 21;
        ReadOnlySpan<Facing> stalks = [Facing.At(pose.HeadAngleDeg, -40, 12), Facing.At(pose.HeadAngleDeg, 40, 12)];
        // Stalks on the far side go down before the dome, which then hides their feet; the second
        // loop draws the rest on top. The opposite visibility tests ensure that each stalk is
        // drawn exactly once.
        foreach (var s in stalks)
        {
            if (!s.Visible)
            {
                Stalk(ink, s.X, -12, -27, ArtPalette.Coral);
            }
        }

        ink.ShadedDome(V(0, -2), rx, 18, color);
        ink.Panel(new RectF(-21, -4.5f, 42, 5.5f), 2.5f, ArtPalette.Shell);
        foreach (var s in stalks)
        {
            if (s.Visible)
            {
                Stalk(ink, s.X, -12, -27, ArtPalette.Coral);
            }
        }

        // The radius shrinks with height because the dome does: 16.8 for the eye, but 8.4 for the
        // lamp near the top, where the dome is only about 10.7 wide to each side.
        Eye(ink, pose, 0, -10, rx * 0.8f, 4.6f);
        Lamp(ink, pose, 0, -17.5f, rx * 0.4f, 1.7f, ArtPalette.LampWarm, pose.Lit(MekanPose.FRONT_LAMP));
        Lamps(ink, pose, 48, -7, rx * 0.95f);
    }

    private static void Wedge(Ink ink, MekanPose pose, Rgba color)
    {
        ReadOnlySpan<Vector2> shape = [V(-15, 0), V(-23, -12), V(-13, -23), V(13, -23), V(23, -12), V(15, 0)];
        var antenna = Facing.At(pose.HeadAngleDeg, 28, 13);
        if (!antenna.Visible)
        {
            Stalk(ink, antenna.X, -20, -34, ArtPalette.Gold);
        }

        ink.ShadedPoly(shape, color);
        if (antenna.Visible)
        {
            Stalk(ink, antenna.X, -20, -34, ArtPalette.Gold);
        }

        // The glass is drawn only when Span reports a visible stretch, and l and r are its edges
        // at the current angle. The eyes come afterwards at the same radius of 20, so they ride on
        // the glass.
        if (Facing.Span(pose.HeadAngleDeg, -45, 45, 20, out var l, out var r))
        {
            ink.OutlinedRect(new RectF(l, -16, r - l, 9), 4, ArtPalette.Glass);
        }

        foreach (var az in (ReadOnlySpan<float>)[-22f, 22f])
        {
            var f = Facing.At(pose.HeadAngleDeg, az, 20);
            if (f.Visible)
            {
                ink.Lamp(V(f.X, -11.5f), 2.6f, EyeColor(pose, ArtPalette.Mint), pose.EyeLit, f.Squash);
            }
        }

        Lamp(ink, pose, 0, -4, 16, 1.7f, ArtPalette.LampWarm, pose.Lit(MekanPose.FRONT_LAMP));
        Lamps(ink, pose, 62, -5, 19);
    }

    private static void Lantern(Ink ink, MekanPose pose, Rgba color)
    {
        ink.Panel(new RectF(-4, -33, 8, 6), 2, ArtPalette.Steel);
        // This lamp sits on the turning axis, so it needs no Facing and stays in place at every
        // head angle.
        ink.Lamp(V(0, -34.5f), 2.6f, ArtPalette.LampWarm, pose.Lit(MekanPose.FRONT_LAMP));
        ink.Panel(new RectF(-18, -29, 36, 28), 10, color);
        ink.Rect(new RectF(-18, -6, 36, 5), 2.5f, ArtPalette.Shade(color, 0.3f));
        if (Facing.Span(pose.HeadAngleDeg, -62, 62, 19, out var l, out var r))
        {
            var band = new RectF(l, -22, r - l, 10);
            ink.OutlinedRect(band, 5, ArtPalette.Glass);
            ink.Rect(new RectF(band.X + 2, band.Y + 1.4f, band.Width * 0.35f, 1.6f), 0.8f, Rgba.White.Fade(0.35f));
        }

        var eye = Facing.At(pose.HeadAngleDeg, 0, 17);
        if (eye.Visible)
        {
            ink.Rect(RectF.FromCenter(V(eye.X, -17), 9 * eye.Squash, 4), 2, EyeColor(pose, ArtPalette.Sky).Fade(pose.EyeLit ? 1f : 0.7f));
            if (pose.EyeLit)
            {
                ink.Ellipse(V(eye.X, -17), 10 * eye.Squash, 6, pose.LightColor.Fade(0.25f));
            }
        }

        Lamps(ink, pose, 50, -17, 18);
    }

    private static void Horns(Ink ink, MekanPose pose, Rgba color)
    {
        // The horns come first so that the ball covers their inner roots: (8, -25) is about 13.6
        // from the ball's centre, within its radius of 15.5. They ignore the head angle.
        foreach (var side in Ink.Sides)
        {
            ReadOnlySpan<Vector2> horn = [V(side * 8, -25), V(side * 22, -36), V(side * 15, -20)];
            ink.OutlinedPoly(horn, ArtPalette.Saffron);
            ink.Tri(V(side * 18.5f, -32.5f), V(side * 22, -36), V(side * 17, -29.5f), ArtPalette.Light(ArtPalette.Saffron, 0.5f));
        }

        ink.Ball(V(0, -14), 15.5f, color);
        ink.Panel(new RectF(-12, -3.5f, 24, 5), 2.5f, ArtPalette.Steel);
        Eye(ink, pose, 0, -15, 11, 6);
        Lamp(ink, pose, 0, -26, 6, 1.6f, ArtPalette.LampWarm, pose.Lit(MekanPose.FRONT_LAMP));
        Lamps(ink, pose, 55, -9, 14);
    }
}
