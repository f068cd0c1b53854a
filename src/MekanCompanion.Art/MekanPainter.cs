using MekanCompanion.Platform.Ble;
using System.Numerics;
using MekanCompanion.Art.Draw;
using MekanCompanion.Platform.Render;

namespace MekanCompanion.Art;

/// <summary>
/// Draws mekans of both series from their parts, posed: head turn, lights, lean, rolling wheels
/// and a sound bubble. The whole mekan is fitted into the rectangle, standing on its bottom edge;
/// a sound bubble rises above the rectangle's top.
/// </summary>
public static class MekanPainter
{
    private const float Floor = 97;
    private static readonly Vector2 TNeck = new(50, 43);
    private static readonly Vector2 KXNeck = new(50, Floor - 59);

    // The ball series stands a little taller than the square; it is drawn slightly smaller.
    private const float KXFit = 0.92f;

    /// <param name="posed">
    /// True where the pose changes from frame to frame (the playroom's stage): a renderer that keeps
    /// pictures then keeps the body and the head as parts, placed and turned as the pose has them,
    /// instead of the whole mekan.
    /// </param>
    public static void Draw(IRenderer renderer, RectF rect, MekanLook look, MekanPose? pose = null, Rgba? tint = null, bool posed = false)
    {
        pose ??= MekanPose.Idle;
        var ink = Ink.Begin(renderer, rect, tint ?? Rgba.White, picture: !posed);
        ink.Ellipse(new Vector2(50, Floor), 30, 3.5f, ArtPalette.Ink.Fade(0.18f));
        var kx = look.Series == MekanSeries.KX;
        var neck = kx ? KXNeck : TNeck;
        var fit = kx ? KXFit : 1f;
        var pivot = new Vector2(50, Floor);

        // Lean about the point where the mekan touches the floor.
        ink.Push(pivot, pose.LeanDeg, fit);
        ink.Push(neck - pivot);
        ink.BeginPart();
        DrawBodyAtNeck(ink, look.Series, look.BodyIndex, pose);
        ink.EndPart();
        ink.BeginPart();
        DrawHeadAtNeck(ink, look.Series, look.HeadIndex, pose);
        ink.EndPart();
        ink.Pop();
        ink.Pop();
        ink.End();

        if (!string.IsNullOrEmpty(pose.Bubble))
        {
            var s = Ink.ScaleFor(rect);
            var origin = rect.Center - new Vector2(50 * s);
            var top = kx ? KXHeadArt.Bounds.Y : TDomeArt.Bounds.Y;
            var headTop = origin + (new Vector2(50, Floor - ((Floor - neck.Y - top) * fit)) * s);
            SoundBubble.Draw(renderer, pose.Bubble, headTop, s, tint ?? Rgba.White);
        }
    }

    /// <summary>A head on its own, fitted into the rectangle.</summary>
    public static void DrawHead(IRenderer renderer, RectF rect, MekanSeries series, int headId, MekanPose? pose = null, Rgba? tint = null)
    {
        var bounds = series == MekanSeries.T ? TDomeArt.Bounds : KXHeadArt.Bounds;
        var ink = BeginPart(renderer, rect, bounds, tint);
        DrawHeadAtNeck(ink, series, MekanParts.Wrap(headId, MekanParts.HeadCount(series)), pose ?? MekanPose.Idle);
        ink.Pop();
        ink.End();
    }

    /// <summary>A body on its own, fitted into the rectangle.</summary>
    public static void DrawBody(IRenderer renderer, RectF rect, MekanSeries series, int bodyId, MekanPose? pose = null, Rgba? tint = null)
    {
        var bounds = series == MekanSeries.T ? TBodyArt.Bounds : KXBodyArt.Bounds;
        var ink = BeginPart(renderer, rect, bounds, tint);
        DrawBodyAtNeck(ink, series, MekanParts.Wrap(bodyId, MekanParts.BodyCount(series)), pose ?? MekanPose.Idle);
        ink.Pop();
        ink.End();
    }

    /// <summary>Fits a part's own extent into the rectangle; the caller pops twice (part, then picture).</summary>
    private static Ink BeginPart(IRenderer renderer, RectF rect, RectF bounds, Rgba? tint)
    {
        var ink = Ink.Begin(renderer, rect, tint ?? Rgba.White);
        var fit = 92f / MathF.Max(bounds.Width, bounds.Height);
        ink.Push(new Vector2(50, 50) - (bounds.Center * fit), 0, fit);
        return ink;
    }

    private static void DrawHeadAtNeck(Ink ink, MekanSeries series, int head, MekanPose pose)
    {
        if (series == MekanSeries.T)
        {
            TDomeArt.Draw(ink, head, pose);
        }
        else
        {
            KXHeadArt.Draw(ink, head, pose);
        }
    }

    private static void DrawBodyAtNeck(Ink ink, MekanSeries series, int body, MekanPose pose)
    {
        if (series == MekanSeries.T)
        {
            TBodyArt.Draw(ink, body, pose);
        }
        else
        {
            KXBodyArt.Draw(ink, body, pose);
        }
    }
}
