using System.Numerics;
using MekanCompanion.Art.Draw;
using MekanCompanion.Platform.Render;
using static MekanCompanion.Art.Draw.Ink;

namespace MekanCompanion.Art;

/// <summary>
/// The turn-order coin: a gold face with a mekan and a silver face with a player. Drawn at any
/// flip angle about its horizontal axis, so a screen can spin it and land on either face.
/// </summary>
public static class CoinPainter
{
    /// <summary>Steps of the half turn from the mekan's face to the player's in the sprite library's flip pictures.</summary>
    public const int FLIP_STEPS = 12;

    /// <param name="flipDeg">0 shows the mekan face square on, 180 the player face; in between the coin tips over.</param>
    public static void Draw(IRenderer renderer, RectF rect, float flipDeg, Rgba? tint = null)
    {
        var ink = Ink.Begin(renderer, rect, tint ?? Rgba.White);
        var c = MathF.Cos(flipDeg * MathF.PI / 180f);
        var squash = MathF.Max(MathF.Abs(c), 0.06f);
        var mekanSide = c >= 0;
        var rim = mekanSide ? ArtPalette.GoldShade : ArtPalette.SteelDark;
        var face = mekanSide ? ArtPalette.Gold : ArtPalette.ShellShade;
        const float r = 44;
        var edge = 6 * MathF.Sqrt(1 - (c * c));
        ink.Ellipse(V(50, 50 + (edge / 2)), r + Weight, (r * squash) + Weight + (edge / 2), ArtPalette.Ink);
        ink.Ellipse(V(50, 50 + edge), r, r * squash, rim);
        ink.Rect(new RectF(50 - r, 50, r * 2, edge), 0, rim);
        ink.Ellipse(V(50, 50), r, r * squash, face);
        ink.Ellipse(V(50, 50), r * 0.84f, r * 0.84f * squash, ArtPalette.Shade(face, 0.12f));
        ink.Ellipse(V(50, 50 - (2 * squash)), r * 0.8f, r * 0.8f * squash, face);
        if (squash > 0.35f)
        {
            // Faces are drawn upright and then flattened, as the coin tips towards the viewer.
            ink.Push(V(50, 50), 0, 1);
            if (mekanSide)
            {
                MekanFace(ink, squash);
            }
            else
            {
                PlayerFace(ink, squash);
            }

            ink.Pop();
        }

        ink.Ellipse(V(34, 50 - (24 * squash)), 8, 4 * squash, Rgba.White.Fade(0.5f));
        ink.End();
    }

    private static Vector2 S(float x, float y, float squash) => new(x, y * squash);

    private static void MekanFace(Ink ink, float q)
    {
        Span<Vector2> pts = stackalloc Vector2[25];
        var dome = Shapes.Dome(pts, S(0, 10, q), 22, 22 * q);
        ink.OutlinedPoly(dome, ArtPalette.Shell);
        ink.Rect(new RectF(-24, 8 * q, 48, 7 * q), 2, ArtPalette.Steel);
        ink.Lamp(S(0, -2, q), 6, ArtPalette.Glass, false);
        ink.Lamp(S(-13, 3, q), 2.2f, ArtPalette.LampRed, true);
        ink.Lamp(S(13, 3, q), 2.2f, ArtPalette.LampBlue, true);
        ink.Rect(new RectF(-16, 17 * q, 32, 12 * q), 3, ArtPalette.GoldShade);
    }

    private static void PlayerFace(Ink ink, float q)
    {
        ink.Ellipse(S(0, 26, q), 20 + Weight, (10 * q) + Weight, ArtPalette.Ink);
        ink.Ellipse(S(0, 26, q), 20, 10 * q, ArtPalette.Cobalt);
        ink.Ellipse(S(0, -9, q), 18 + Weight, (16 * q) + Weight, ArtPalette.Ink);
        ink.Ellipse(S(0, -9, q), 18, 16 * q, ArtPalette.InkSoft);
        ink.Ellipse(S(0, -1, q), 15, 16 * q, ArtPalette.QuibBelly);
        ink.Ellipse(S(-6, -2, q), 2.2f, 2.8f * q, ArtPalette.Ink);
        ink.Ellipse(S(6, -2, q), 2.2f, 2.8f * q, ArtPalette.Ink);
        ink.Arc(S(0, 4, q), 3.5f, 6, 20, 160, ArtPalette.Ink);
    }
}
