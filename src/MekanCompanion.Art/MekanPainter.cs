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
        var kx = look.Series == MekanSeries.KX;
        var neck = kx ? KXNeck : TNeck;
        var fit = kx ? KXFit : 1f;
        var painted = tint ?? Rgba.White;
        if (posed)
        {
            Figure(Ink.Begin(renderer, rect, painted, picture: false), look, pose, neck, fit);
        }
        else if (Ink.Begin(renderer, rect, painted, Key("Mekan", look.Series, look.HeadIndex, pose, painted).With(look.BodyIndex).With(pose.LeanDeg).With(rect.Size), out var ink))
        {
            Figure(ink, look, pose, neck, fit);
        }

        if (!string.IsNullOrEmpty(pose.Bubble))
        {
            var s = Ink.ScaleFor(rect);
            var origin = Ink.OriginFor(rect);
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

    /// <summary>
    /// The mekan in the design square, then the end of its picture. Its body and head are parts
    /// known by the pose: posed, a renderer that keeps pictures keeps them on their own.
    /// </summary>
    private static void Figure(Ink ink, MekanLook look, MekanPose pose, Vector2 neck, float fit)
    {
        ink.Ellipse(new Vector2(50, Floor), 30, 3.5f, ArtPalette.Ink.Fade(0.18f));
        var pivot = new Vector2(50, Floor);

        // Lean about the point where the mekan touches the floor.
        ink.Push(pivot, pose.LeanDeg, fit);
        ink.Push(neck - pivot);
        if (ink.BeginPart(Key("MekanBody", look.Series, look.BodyIndex, pose, ink.Tint)))
        {
            DrawBodyAtNeck(ink, look.Series, look.BodyIndex, pose);
            ink.EndPart();
        }

        if (ink.BeginPart(Key("MekanHead", look.Series, look.HeadIndex, pose, ink.Tint)))
        {
            DrawHeadAtNeck(ink, look.Series, look.HeadIndex, pose);
            ink.EndPart();
        }

        ink.Pop();
        ink.Pop();
        ink.End();
    }

    /// <summary>What a mekan's part is painted from: the part, the pose and the tint (the lean turns the part, it does not change it).</summary>
    private static PictureKey Key(string part, MekanSeries series, int index, MekanPose pose, Rgba tint) =>
        PictureKey.For(part).With((int)series).With(index).With(tint)
            .With(pose.HeadAngleDeg).With(pose.LightColor).With(pose.LitMask).With(pose.RollDeg);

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
