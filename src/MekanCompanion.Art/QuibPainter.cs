/*
 * Turns a pose into the quib's picture by layering shapes from back to front, so the order of the
 * ink calls decides what covers what. Draw folds the pose, tint and size into a key, and Paint
 * runs only when Ink.Begin returns true for it; Paint then ends the picture itself. The helpers
 * draw in Paint's scaled coordinates and pop whatever they push. No state is kept between calls,
 * so any new input that changes the drawing must also enter the key, or a kept picture could be
 * shown for the wrong pose.
 */
using System.Numerics;
using MekanCompanion.Art.Draw;
using MekanCompanion.Platform.Render;
using static MekanCompanion.Art.Draw.Ink;

namespace MekanCompanion.Art;

/// <summary>
/// Draws the quib: a round plush creature with big eyes, a tuft and two small wings, fitted
/// into the rectangle. Bobbing lifts and stretches it, vibration makes it wobble, its belly
/// glows with its light, and a petted side folds its wing up with a happy face.
/// </summary>
public static class QuibPainter
{
    public static void Draw(IRenderer renderer, RectF rect, QuibPose? pose = null, Rgba? tint = null)
    {
        pose ??= QuibPose.Idle;
        var painted = tint ?? Rgba.White;
        if (Ink.Begin(renderer, rect, painted, Key(pose, painted, rect.Size), out var ink))
        {
            Paint(ink, pose);
        }
    }

    /// <summary>
    /// Scales about the square's centre: Paint moves the origin to 50 * (1 - 0.86) = 7, so 50 stays
    /// at 50 and the range 0 to 100 lands on 7 to 93.
    /// </summary>
    private const float Fit = 0.86f;

    /// <summary>
    /// What the quib's picture is painted from. The phase only moves wings and wobble, so a quib
    /// that neither bobs nor buzzes is the same picture at any phase.
    /// </summary>
    private static PictureKey Key(QuibPose pose, Rgba tint, Vector2 size)
    {
        // Tests <= 0 because Paint clamps negatives to 0, and both sines of the phase are
        // multiplied by one of these values.
        var still = pose.Bob <= 0 && pose.Vibration <= 0;
        return PictureKey.For("Quib").With(size).With(tint).With(pose.Bob).With(pose.Vibration).With(still ? 0 : pose.Phase)
            .With(pose.LightColor).With(pose.PetLeft).With(pose.PetRight).With((int)pose.Eyes);
    }

    private static void Paint(Ink ink, QuibPose pose)
    {
        // Wings and wobble marks reach past the body; keep the whole creature inside the square.
        ink.Push(new Vector2(50 * (1 - Fit), 50 * (1 - Fit)), 0, Fit);
        var bob = Math.Clamp(pose.Bob, 0, 1);
        var vibe = Math.Clamp(pose.Vibration, 0, 1);
        // Sways up to 2.2 units either way, about 11 cycles per unit of phase; the wings' flap
        // below makes about 1.4.
        var jitter = MathF.Sin(pose.Phase * 70f) * vibe * 2.2f;
        var lift = bob * 9;
        // At full bob the radii go from 35 by 32 to 33 by 35 and the centre rises from 58 to 49.
        var rx = 35 - (bob * 2);
        var ry = 32 + (bob * 3);
        var c = V(50 + jitter, 58 - lift);
        // The shadow stays on the floor at 93 and only shrinks and fades as the body rises.
        ink.Ellipse(V(50, 93), 26 - (bob * 6), 3.5f, ArtPalette.Ink.Fade(0.18f - (bob * 0.06f)));

        if (vibe > 0.05f)
        {
            foreach (var side in Ink.Sides)
            {
                for (var i = 0; i < 3; i++)
                {
                    // On the right the marks start at 94, 96 and 98 and reach 5 further, to 103,
                    // which Fit brings back to about 95.6.
                    var x = 50 + (side * (44 + (i * 2)));
                    ink.Stroke(V(x, 46 + (i * 10) - lift), V(x + (side * 5), 49 + (i * 10) - lift), 2.2f, ArtPalette.InkSoft.Fade(vibe));
                }
            }
        }

        var flap = MathF.Sin(pose.Phase * 9f) * bob * 14f;
        // Painted before the body, which covers the wing roots. A petted side holds a fixed 50
        // degrees; otherwise the angle swings between 4 and 32 at full bob.
        Wing(ink, c, rx, -1, pose.PetLeft ? -50 : -(18 + flap));
        Wing(ink, c, rx, 1, pose.PetRight ? 50 : 18 + flap);
        foreach (var side in Ink.Sides)
        {
            // Takes only part of the sway and lift, so these trail behind the body.
            ink.OutlinedEllipse(V(50 + (side * 13) + (jitter * 0.5f), 89 - (lift * 0.4f)), 8, 4.5f, ArtPalette.Shade(ArtPalette.QuibFur, 0.15f));
        }

        Tuft(ink, c + V(0, -ry + 2));
        ink.Egg(c, rx, ry, ArtPalette.QuibFur);
        if (pose.Lit)
        {
            // Made opaque so that the light's own alpha does not weaken the glow.
            var glow = pose.LightColor with { A = 255 };
            ink.Ellipse(c + V(0, 10), 27, 22, glow.Fade(0.3f));
            ink.Ellipse(c + V(0, 11), 21, 17, ArtPalette.QuibBelly.Lerp(glow, 0.55f));
            ink.Ellipse(c + V(-4, 6), 9, 5, Rgba.White.Fade(0.5f));
        }
        else
        {
            ink.Ellipse(c + V(0, 11), 21, 17, ArtPalette.QuibBelly);
        }

        var petted = pose.PetLeft || pose.PetRight;
        // Petting replaces only open eyes; closed, dizzy and wide ones stay, though the cheeks
        // still blush.
        var eyes = petted && pose.Eyes == QuibEyes.Open ? QuibEyes.Happy : pose.Eyes;
        foreach (var side in Ink.Sides)
        {
            Eye(ink, c + V(side * 12.5f, -9), eyes, side);
        }

        if (petted || eyes == QuibEyes.Happy)
        {
            ink.Ellipse(c + V(-22, 1), 5.5f, 3.2f, ArtPalette.Coral.Fade(0.55f));
            ink.Ellipse(c + V(22, 1), 5.5f, 3.2f, ArtPalette.Coral.Fade(0.55f));
        }

        ReadOnlySpan<Vector2> beak = [c + V(-4, 1), c + V(4, 1), c + V(0, 6)];
        ink.OutlinedPoly(beak, ArtPalette.Saffron);
        if (pose.PetLeft)
        {
            // Placed in the square, not relative to the body, so the heart holds still while the
            // quib bobs.
            Pat(ink, V(9, 30), -1);
        }

        if (pose.PetRight)
        {
            Pat(ink, V(91, 30), 1);
        }

        ink.Pop();
        ink.End();
    }

    private static void Wing(Ink ink, Vector2 body, float rx, float side, float deg)
    {
        // Puts the origin 3 units inside the body's edge, so the wing turns about its root.
        ink.Push(body + V(side * (rx - 3), 4), deg);
        ink.Ellipse(V(side * 8, 0), 10 + Weight, 14 + Weight, ArtPalette.Ink);
        ink.Ellipse(V(side * 8, 0), 10, 14, ArtPalette.QuibWing);
        ink.Ellipse(V(side * 9, 3), 6, 9, ArtPalette.Light(ArtPalette.QuibWing, 0.4f));
        ink.Pop();
    }

    private static void Tuft(Ink ink, Vector2 top)
    {
        foreach (var (dx, deg, len) in (ReadOnlySpan<(float, float, float)>)[(-6f, -28f, 9f), (6f, 28f, 9f), (0f, 0f, 12f)])
        {
            ink.Push(top + V(dx, 2), deg);
            // Centred half a length up, so each tuft tilts about its base.
            ink.Ellipse(V(0, -len / 2), 4 + Weight, (len / 2) + Weight, ArtPalette.Ink);
            ink.Ellipse(V(0, -len / 2), 4, len / 2, ArtPalette.Shade(ArtPalette.QuibFur, 0.1f));
            ink.Pop();
        }
    }

    private static void Eye(Ink ink, Vector2 c, QuibEyes eyes, float side)
    {
        switch (eyes)
        {
            case QuibEyes.Happy:
                ink.OutlinedArc(c + V(0, 3), 5, 8.5f, 200, 340, ArtPalette.Ink);
                break;
            case QuibEyes.Closed:
                ink.OutlinedArc(c + V(0, -3), 5.5f, 8.5f, 25, 155, ArtPalette.Ink);
                break;
            case QuibEyes.Dizzy:
                ink.OutlinedCircle(c, 10, ArtPalette.Paper);
                var prev = c;
                // Spirals out in 18 steps of 0.7 radians, about two turns, to a radius of 8.1
                // within the eye's 10; side mirrors the winding.
                for (var i = 1; i <= 18; i++)
                {
                    var a = (i * 0.7f * side) + 1;
                    var p = c + (new Vector2(MathF.Cos(a), MathF.Sin(a)) * (i * 0.45f));
                    ink.Stroke(prev, p, 1.8f, ArtPalette.Ink);
                    prev = p;
                }

                break;
            default:
                var wide = eyes == QuibEyes.Wide;
                ink.OutlinedEllipse(c, wide ? 11.5f : 10, wide ? 13.5f : 12, ArtPalette.Paper);
                ink.Ellipse(c + V(side * 0.8f, 2), wide ? 5 : 7, wide ? 6 : 8.5f, ArtPalette.Ink);
                // The pupil's shift is mirrored, but the highlight's own offset is not, so both
                // eyes catch light from the same side.
                ink.Circle(c + V(-2.2f + (side * 0.8f), -1.5f), wide ? 2 : 2.8f, ArtPalette.Paper);
                ink.Circle(c + V(2.5f + (side * 0.8f), 5), 1.2f, ArtPalette.Paper);
                break;
        }
    }

    private static void Pat(Ink ink, Vector2 at, float side)
    {
        EffectArt.Heart(ink, at, 13, ArtPalette.Coral);
        for (var i = 0; i < 3; i++)
        {
            // Gives 20, 45 and 70 degrees on the left and 160, 135 and 110 on the right, fanning
            // down and inwards.
            var a = (side < 0 ? 20f : 160f) + (i * 25f * -side);
            var d = new Vector2(MathF.Cos(a * MathF.PI / 180f), MathF.Sin(a * MathF.PI / 180f));
            ink.Stroke(at + V(-side * 4, 14) + (d * 7), at + V(-side * 4, 14) + (d * 12), 2.2f, ArtPalette.Coral);
        }
    }
}
