/*
 * Sizes a speech bubble from its measured text, then paints a dark shape and a slightly smaller
 * paper one over it, leaving the rim as outline.
 */
using System.Numerics;
using MekanCompanion.Platform.Render;

namespace MekanCompanion.Art.Draw;

/// <summary>
/// A speech bubble drawn in window pixels (text is never scaled by a transform), its tail
/// pointing down at <paramref name="tip"/>.
/// </summary>
internal static class SoundBubble
{
    public static void Draw(IRenderer r, string text, Vector2 tip, float designScale, Rgba tint)
    {
        // Text never drops below 12 pixels: scale 1 gives 9, raised to 12, while scale 2 gives 18.
        var font = MathF.Max(12f, 9f * designScale);
        var size = r.MeasureText(text, font);
        var pad = font * 0.5f;
        var w = size.X + (2 * pad);
        var h = size.Y + (1.4f * pad);
        var line = MathF.Max(1.5f, Ink.Weight * designScale);
        var box = new RectF(tip.X - (w * 0.3f), tip.Y - h - (font * 0.8f), w, h);
        var ink = ArtPalette.Ink.Tint(tint);
        var paper = ArtPalette.Paper.Tint(tint);
        // The roots at 0.18 and 0.42 of the width straddle the tip at 0.3, and sit one pixel
        // inside the box to avoid a seam.
        var tailA = new Vector2(box.X + (w * 0.18f), box.Bottom - 1);
        var tailB = new Vector2(box.X + (w * 0.42f), box.Bottom - 1);
        r.FillTriangle(tailA + new Vector2(-line, 0), tailB + new Vector2(line, 0), tip + new Vector2(0, line), ink);
        r.FillRoundedRect(box.Inset(-line), (h / 2) + line, ink);
        r.FillRoundedRect(box, h / 2, paper);
        r.FillTriangle(tailA, tailB, tip, paper);
        r.DrawText(text, new Vector2(box.X + pad, box.Y + (0.7f * pad)), font, ink);
    }
}
