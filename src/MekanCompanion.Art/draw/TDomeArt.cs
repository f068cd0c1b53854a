/*
 * Paints the four T domes from flat shapes and suggests turning by sliding features across them.
 * Draw picks the colour and the painter; Eye, SideLamp, Panels and Grille each ask Facing.At where
 * their feature is at the current head angle and draw nothing when it faces away. Painters work
 * from back to front: parts behind the dome, the dome, its markings and lamps, and last the Collar
 * over the lower edge. The pose supplies the angle, the lamp states and the light colour.
 */
using MekanCompanion.Platform.Ble;
using System.Numerics;
using MekanCompanion.Platform.Render;
using static MekanCompanion.Art.Draw.Ink;

namespace MekanCompanion.Art.Draw;

/// <summary>
/// The domes of the T-series, drawn with the neck at the origin and the dome rising above it
/// (negative y). Features slide across the dome as it turns.
/// </summary>
internal static class TDomeArt
{
    /// <summary>Extent of every dome around its neck, in design units.</summary>
    public static RectF Bounds { get; } = new(-30, -36, 60, 40);

    public static void Draw(Ink ink, int variant, MekanPose pose)
    {
        var color = MekanParts.HeadColor(MekanSeries.T, variant);
        switch (variant)
        {
            case 0:
                Beacon(ink, pose, color);
                break;
            case 1:
                Visor(ink, pose, color);
                break;
            case 2:
                Turret(ink, pose, color);
                break;
            // Catches variant 3 and any number without a case of its own.
            default:
                Crown(ink, pose, color);
                break;
        }
    }

    /// <summary>
    /// Covers y -4 to 3, hiding the lower edge of the shell at y -2, so it has to be drawn last.
    /// </summary>
    private static void Collar(Ink ink, float halfWidth) =>
        ink.Panel(new RectF(-halfWidth, -4, halfWidth * 2, 7), 3, ArtPalette.Steel);

    private static Rgba EyeColor(MekanPose pose) => pose.EyeLit ? pose.LightColor with { A = 255 } : ArtPalette.Glass;

    private static void Eye(Ink ink, MekanPose pose, float azimuth, float y, float radius, float r)
    {
        var f = Facing.At(pose.HeadAngleDeg, azimuth, radius);
        if (!f.Visible)
        {
            return;
        }

        // Weight stays outside the squash to keep the outline even while the eye narrows. With r 5
        // and a squash of 0.5 the rim is 3.6 by 7.2 before the outline.
        ink.Ellipse(V(f.X, y), ((r + 2.2f) * f.Squash) + Weight, r + 2.2f + Weight, ArtPalette.Ink);
        ink.Ellipse(V(f.X, y), (r + 2.2f) * f.Squash, r + 2.2f, ArtPalette.SteelDark);
        ink.Lamp(V(f.X, y), r, EyeColor(pose), pose.EyeLit, f.Squash);
    }

    /// <summary>
    /// The lamp argument is one of the MekanPose lamp constants and only decides whether it glows;
    /// an unlit lamp is still drawn if it faces the viewer.
    /// </summary>
    private static void SideLamp(Ink ink, MekanPose pose, float azimuth, float y, float radius, float r, Rgba color, int lamp)
    {
        var f = Facing.At(pose.HeadAngleDeg, azimuth, radius);
        if (f.Visible)
        {
            ink.Lamp(V(f.X, y), r, color, pose.Lit(lamp), f.Squash);
        }
    }

    private static void Panels(Ink ink, MekanPose pose, float radius, float y, float h, float w, Rgba color, params float[] azimuths)
    {
        foreach (var az in azimuths)
        {
            var f = Facing.At(pose.HeadAngleDeg, az, radius);
            if (f.Visible)
            {
                // The corner radius shrinks with the width, so narrow panels keep their shape: at
                // a squash of 0.5, a panel 8 wide becomes 4 wide with corners of 0.75.
                ink.Rect(RectF.FromCenter(V(f.X, y), w * f.Squash, h), 1.5f * f.Squash, color);
            }
        }
    }

    private static void Grille(Ink ink, MekanPose pose, float radius, float y)
    {
        // Fixed at 180 degrees, opposite the eye, so it marks the back of the dome. The bars are
        // shortened by the squash but keep their spacing of 3.5.
        var f = Facing.At(pose.HeadAngleDeg, 180, radius);
        if (!f.Visible)
        {
            return;
        }

        for (var i = 0; i < 3; i++)
        {
            var yy = y + (i * 3.5f);
            ink.Stroke(V(f.X - (6 * f.Squash), yy), V(f.X + (6 * f.Squash), yy), 1.6f, ArtPalette.SteelDark);
        }
    }

    private static void Beacon(Ink ink, MekanPose pose, Rgba color)
    {
        const float rx = 25;
        // The post spans y -31 to -25 and the dome's top is at -27, so the dome must come later to
        // cover the foot of the post.
        ink.Panel(new RectF(-3.5f, -31, 7, 6), 2, ArtPalette.Steel);
        ink.Lamp(V(0, -32), 3.2f, ArtPalette.LampWarm, pose.Lit(MekanPose.FRONT_LAMP));
        ink.ShadedDome(V(0, -2), rx, 25, ArtPalette.Shell);
        // Azimuth 0 is left free for the eye, while the other angles go all the way round so that
        // the back has colour too.
        Panels(ink, pose, rx * 0.9f, -15, 5, 8, color, -80, -45, 45, 80, 135, -135, 180);
        Panels(ink, pose, rx * 0.95f, -6, 4, 10, ArtPalette.Shade(color), -60, 60, 180);
        Grille(ink, pose, rx * 0.85f, -12);
        SideLamp(ink, pose, -30, -5, rx * 0.97f, 2.6f, ArtPalette.LampRed, MekanPose.RED_LAMP);
        SideLamp(ink, pose, 30, -5, rx * 0.97f, 2.6f, ArtPalette.LampBlue, MekanPose.BLUE_LAMP);
        Eye(ink, pose, 0, -13, rx * 0.8f, 5);
        Collar(ink, 27);
    }

    private static void Visor(Ink ink, MekanPose pose, Rgba color)
    {
        const float rx = 27;
        const float ry = 19;
        var antenna = Facing.At(pose.HeadAngleDeg, 32, 15);
        // Exactly one of the two antenna calls runs: before the dome when the antenna is behind
        // it, after the dome when it is in front.
        if (!antenna.Visible)
        {
            Antenna(ink, antenna.X);
        }

        ink.ShadedDome(V(0, -2), rx, ry, color);
        if (antenna.Visible)
        {
            Antenna(ink, antenna.X);
        }

        if (Facing.Span(pose.HeadAngleDeg, -58, 58, rx * 0.9f, out var l, out var r))
        {
            var band = new RectF(l, -15, r - l, 8);
            // A negative inset grows the band by Weight on each side. The corner radius grows by
            // the same amount, which keeps the outline parallel to the glass.
            ink.Rect(band.Inset(-Weight), 4 + Weight, ArtPalette.Ink);
            ink.Rect(band, 4, ArtPalette.Glass);
            ink.Rect(new RectF(band.X + 1.5f, band.Y + 1.2f, band.Width * 0.4f, 1.6f), 0.8f, Rgba.White.Fade(0.35f));
        }

        var eye = Facing.At(pose.HeadAngleDeg, 0, rx * 0.9f);
        if (eye.Visible)
        {
            // Unlit, this eye is mint rather than the glass colour EyeColor would return, which
            // would not show against the glass band.
            ink.Lamp(V(eye.X, -11), 3.2f, pose.EyeLit ? pose.LightColor with { A = 255 } : ArtPalette.Mint, pose.EyeLit, eye.Squash);
        }

        SideLamp(ink, pose, -46, -11, rx * 0.9f, 2.2f, ArtPalette.LampRed, MekanPose.RED_LAMP);
        SideLamp(ink, pose, 46, -11, rx * 0.9f, 2.2f, ArtPalette.LampBlue, MekanPose.BLUE_LAMP);
        // Uses the full radius because it sits near the base, where the dome is widest.
        SideLamp(ink, pose, 0, -3.5f, rx, 2, ArtPalette.LampWarm, MekanPose.FRONT_LAMP);
        Grille(ink, pose, rx * 0.9f, -13);
        Collar(ink, 28);
    }

    private static void Antenna(Ink ink, float x)
    {
        ink.Stroke(V(x, -14), V(x * 1.1f, -29), Weight + 1.6f, ArtPalette.Ink);
        ink.Stroke(V(x, -14), V(x * 1.1f, -29), 1.6f, ArtPalette.Steel);
        ink.OutlinedCircle(V(x * 1.1f, -30), 2.4f, ArtPalette.Gold);
    }

    private static void Turret(Ink ink, MekanPose pose, Rgba color)
    {
        const float rx = 22;
        const float ry = 31;
        // The fins precede the dome, which hides their inner edges at x 18. They do not use the
        // head angle, so they stay at the sides.
        Fin(ink, -1, color);
        Fin(ink, 1, color);
        ink.ShadedDome(V(0, -2), rx, ry, ArtPalette.Shell);
        Span<Vector2> pts = stackalloc Vector2[25];
        // The cap's half-width is taken from a slightly smaller dome at height -20, which gives
        // about 13.5 and keeps the cap inside the shell.
        ink.Poly(Shapes.Dome(pts, V(-1, -22), Shapes.DomeHalfWidth(rx * 0.9f, ry * 0.9f, -20) * 0.98f, 9), color);
        // Reuses the buffer, overwriting its first four points, so the cap has to be drawn before
        // this call. Heights count from the base at -2: the band covers y -21 to -11, with
        // half-widths of about 16.9 and 20.4.
        ink.Poly(Shapes.DomeBand(pts, V(0, -2), rx * 0.97f, ry, -19, -9), color);
        Panels(ink, pose, rx * 0.8f, -4.5f, 3, 6, ArtPalette.SteelDark, -60, -20, 20, 60, 180);
        Grille(ink, pose, rx * 0.7f, -16);
        Eye(ink, pose, 0, -14, rx * 0.8f, 4.6f);
        SideLamp(ink, pose, 0, -24.5f, rx * 0.5f, 2.4f, ArtPalette.LampWarm, MekanPose.FRONT_LAMP);
        SideLamp(ink, pose, -50, -8, rx * 0.95f, 2.3f, ArtPalette.LampRed, MekanPose.RED_LAMP);
        SideLamp(ink, pose, 50, -8, rx * 0.95f, 2.3f, ArtPalette.LampBlue, MekanPose.BLUE_LAMP);
        Collar(ink, 25);
    }

    private static void Fin(Ink ink, float side, Rgba color)
    {
        ReadOnlySpan<Vector2> fin = [V(side * 18, -14), V(side * 29, -2), V(side * 18, -2)];
        ink.OutlinedPoly(fin, ArtPalette.Shade(color, 0.1f));
    }

    private static void Crown(Ink ink, MekanPose pose, Rgba color)
    {
        const float r = 25;
        ReadOnlySpan<(float, Rgba, int)> spikes = [(-34f, ArtPalette.LampRed, MekanPose.RED_LAMP), (0f, ArtPalette.LampWarm, MekanPose.FRONT_LAMP), (34f, ArtPalette.LampBlue, MekanPose.BLUE_LAMP)];
        Span<Vector2> ring = stackalloc Vector2[12];
        // The first pass draws the spikes facing away and then the crown's body over them; the
        // second draws the spikes in front. The test below skips a spike whose visibility equals
        // the pass flag, so each is drawn once.
        foreach (var back in (ReadOnlySpan<bool>)[true, false])
        {
            foreach (var (az, lampColor, lamp) in spikes)
            {
                var f = Facing.At(pose.HeadAngleDeg, az, 15);
                if (f.Visible == back)
                {
                    continue;
                }

                var tip = V(f.X, -33);
                // The squash is held at 0.5 or more, so the half-width goes from 3.5 down to 1.75
                // and a spike seen from its edge does not vanish.
                ReadOnlySpan<Vector2> spike = [V(f.X - (3.5f * MathF.Max(f.Squash, 0.5f)), -20), tip, V(f.X + (3.5f * MathF.Max(f.Squash, 0.5f)), -20)];
                ink.OutlinedPoly(spike, ArtPalette.Steel);
                ink.Lamp(tip, 2.4f, lampColor, pose.Lit(lamp));
            }

            if (back)
            {
                // Twelve corners starting at 180 degrees are 30 degrees apart, so the first seven
                // run from the left over the top to the right, ending at 360. That is the upper
                // half of the ring, with its flat side at y -2.
                var facets = Shapes.Ring(ring, V(0, -2), r, 180)[..7];
                ink.ShadedPoly(facets, color);
            }
        }

        // Lit facets on the left catch the light.
        ink.Poly([V(-22, -4), V(-21.7f, -14.5f), V(-12.5f, -22.7f), V(-9, -16), V(-14, -4)], ArtPalette.Light(color, 0.25f));
        var eye = Facing.At(pose.HeadAngleDeg, 0, r * 0.8f);
        if (eye.Visible)
        {
            // Only the width is squashed, so the eye narrows towards its point at y -8 while its
            // height stays the same.
            var w = 7 * eye.Squash;
            ReadOnlySpan<Vector2> tri = [V(eye.X - w, -16), V(eye.X + w, -16), V(eye.X, -8)];
            ink.OutlinedPoly(tri, pose.EyeLit ? pose.LightColor with { A = 255 } : ArtPalette.Glass);
            if (pose.EyeLit)
            {
                ink.Circle(V(eye.X, -12.5f), 6, pose.LightColor.Fade(0.25f));
            }

            ink.Ellipse(V(eye.X - (2.5f * eye.Squash), -14), 1.6f * eye.Squash, 1, Rgba.White.Fade(0.6f));
        }

        Grille(ink, pose, r * 0.8f, -13);
        Collar(ink, 27);
    }
}
