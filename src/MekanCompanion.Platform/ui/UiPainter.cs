using System.Numerics;
using MekanCompanion.Platform.Render;

namespace MekanCompanion.Platform.Ui;

/// <summary>
/// Draws one element at a time for the interface. Before an element draws, the painter has turned
/// its rectangle into window pixels (<see cref="Rect"/>); for a turned element the renderer's
/// transform is set so that <see cref="Rect"/> starts at the origin. Lengths given in canvas units
/// (font sizes, corner radii, padding) are multiplied by <see cref="ScaleX"/> or <see cref="ScaleY"/>.
/// </summary>
public sealed class UiPainter
{
    private const int MaxClipDepth = 32;
    private readonly RectF[] clips = new RectF[MaxClipDepth];
    private int clipDepth;
    private int clipOverflow;
    private bool turned;
    private bool pushed;
    private Vector2 frameOrigin;
    private float frameAngle;
    private Matrix3x2 canvasToWindow = Matrix3x2.Identity;
    private Matrix3x2 canvasToDrawing = Matrix3x2.Identity;
    private bool throughTransform;
    private IRenderer? renderer;

    internal UiPainter()
    {
    }

    /// <summary>The renderer, with the element's transform in force.</summary>
    public IRenderer Renderer
    {
        get
        {
            var r = renderer ?? throw new InvalidOperationException("The interface has no renderer.");
            if (turned && !pushed)
            {
                r.PushTransform(frameOrigin, frameAngle, 1f);
                pushed = true;
            }

            return r;
        }
    }

    /// <summary>Sprites for pictures and buttons, or null when the host has none.</summary>
    public ISpriteLibrary? Sprites { get; private set; }

    /// <summary>The element's rectangle in drawing coordinates (window pixels, from the turned corner for a turned element).</summary>
    public RectF Rect { get; private set; }

    /// <summary>The smallest window rectangle that holds the element, whether turned or not.</summary>
    public RectF WindowBounds { get; private set; }

    /// <summary>Window pixels per canvas unit across.</summary>
    public float ScaleX { get; private set; } = 1f;

    /// <summary>Window pixels per canvas unit down; font sizes scale with it.</summary>
    public float ScaleY { get; private set; } = 1f;

    /// <summary>The opacity the element is drawn with: its own colour's alpha is applied on top.</summary>
    public float Alpha { get; private set; } = 1f;

    /// <summary>The element's colour with the inherited opacity applied.</summary>
    public Rgba Fade(Rgba color) => Alpha >= 1f ? color : color.Fade(Alpha);

    public void FillRect(RectF r, Rgba color)
    {
        if (color.A > 0 && r.Width > 0 && r.Height > 0)
        {
            Renderer.FillRect(r, color);
        }
    }

    public void FillRoundedRect(RectF r, float radius, Rgba color)
    {
        if (color.A == 0 || r.Width <= 0 || r.Height <= 0)
        {
            return;
        }

        if (radius <= 0f)
        {
            Renderer.FillRect(r, color);
        }
        else
        {
            Renderer.FillRoundedRect(r, Math.Min(radius, Math.Min(r.Width, r.Height) / 2f), color);
        }
    }

    public void StrokeRoundedRect(RectF r, float radius, float thickness, Rgba color)
    {
        if (color.A > 0 && thickness > 0f && r.Width > 0 && r.Height > 0)
        {
            Renderer.StrokeRoundedRect(r, Math.Min(Math.Max(radius, 0f), Math.Min(r.Width, r.Height) / 2f), thickness, color);
        }
    }

    /// <summary>Draws a named sprite; false when there is no such sprite (nothing is drawn then).</summary>
    public bool DrawSprite(string name, RectF r, Rgba tint)
    {
        if (Sprites is null || !Sprites.Has(name))
        {
            return false;
        }

        if (tint.A > 0)
        {
            Sprites.Draw(Renderer, name, r, tint);
        }

        return true;
    }

    public void DrawText(string text, Vector2 position, float fontSize, Rgba color)
    {
        if (color.A > 0 && text.Length > 0 && fontSize > 0f)
        {
            // Under the canvas's transform, canvas units are not pixels: the renderer places the text.
            Renderer.DrawText(text, throughTransform ? position : new Vector2(MathF.Round(position.X), MathF.Round(position.Y)), fontSize, color);
        }
    }

    /// <summary>Draws text cut off outside <paramref name="clip"/> (drawing coordinates).</summary>
    public void DrawClipped(RectF clip, string text, Vector2 position, float fontSize, Rgba color)
    {
        if (turned)
        {
            // The renderer clips in window pixels, which a turned element's rectangle is not.
            DrawText(text, position, fontSize, color);
            return;
        }

        if (PushWindowClip(throughTransform ? ToWindow(clip) : clip))
        {
            DrawText(text, position, fontSize, color);
        }

        PopClip();
    }

    /// <summary>Draws a part model upright into the element's window bounds.</summary>
    public void DrawPartModel(string model, float spinDeg, Rgba tint)
    {
        if (tint.A == 0 || renderer is null)
        {
            return;
        }

        // A model is not tilted with its element, so it is drawn outside the element's turn.
        if (pushed)
        {
            renderer.PopTransform();
            pushed = false;
        }

        renderer.DrawPartModel(model, WindowBounds, spinDeg, tint);
    }

    public Vector2 MeasureText(string text, float fontSize) =>
        text.Length == 0 ? new Vector2(0, fontSize) : Renderer.MeasureText(text, fontSize);

    /// <summary>
    /// Starts a frame; with <paramref name="drawsThroughTransform"/> the renderer already scales the
    /// canvas into the window, so elements draw in canvas units and only clips are turned into pixels.
    /// </summary>
    internal void BeginFrame(IRenderer r, ISpriteLibrary? sprites, in Matrix3x2 toWindow, bool drawsThroughTransform = false)
    {
        renderer = r;
        Sprites = sprites;
        canvasToWindow = toWindow;
        throughTransform = drawsThroughTransform;
        canvasToDrawing = drawsThroughTransform ? Matrix3x2.Identity : toWindow;
        clipDepth = 0;
        clipOverflow = 0;
    }

    internal void EndFrame()
    {
        while (clipDepth > 0)
        {
            PopClip();
        }

        renderer = null;
    }

    internal void Begin(RectF layoutRect, in Matrix3x2 world, float alpha)
    {
        Alpha = alpha;
        var m = world * canvasToDrawing;
        var p0 = Vector2.Transform(layoutRect.Position, m);
        var p1 = Vector2.Transform(new Vector2(layoutRect.Right, layoutRect.Y), m);
        var p2 = Vector2.Transform(new Vector2(layoutRect.X, layoutRect.Bottom), m);
        var p3 = Vector2.Transform(new Vector2(layoutRect.Right, layoutRect.Bottom), m);
        var lo = Vector2.Min(Vector2.Min(p0, p1), Vector2.Min(p2, p3));
        var hi = Vector2.Max(Vector2.Max(p0, p1), Vector2.Max(p2, p3));
        WindowBounds = new RectF(lo.X, lo.Y, hi.X - lo.X, hi.Y - lo.Y);
        pushed = false;
        if (MathF.Abs(m.M12) < 1e-6f && MathF.Abs(m.M21) < 1e-6f)
        {
            Rect = WindowBounds;
            ScaleX = MathF.Abs(m.M11);
            ScaleY = MathF.Abs(m.M22);
            turned = false;
            return;
        }

        // Turned: drawing happens in a frame whose origin is the element's top-left corner, pushed
        // on the renderer the first time the element draws.
        ScaleX = MathF.Sqrt((m.M11 * m.M11) + (m.M12 * m.M12));
        ScaleY = MathF.Sqrt((m.M21 * m.M21) + (m.M22 * m.M22));
        frameAngle = MathF.Atan2(m.M12, m.M11) * 180f / MathF.PI;
        frameOrigin = p0;
        Rect = new RectF(0, 0, layoutRect.Width * ScaleX, layoutRect.Height * ScaleY);
        turned = true;
    }

    internal void End()
    {
        if (pushed)
        {
            renderer!.PopTransform();
            pushed = false;
        }

        turned = false;
    }

    /// <summary>Limits drawing to a canvas rectangle, within any clip already set; false when nothing is left.</summary>
    internal bool PushClip(RectF canvasRect) => PushWindowClip(ToWindow(canvasRect));

    private RectF ToWindow(RectF canvasRect)
    {
        var a = Vector2.Transform(canvasRect.Position, canvasToWindow);
        var b = Vector2.Transform(new Vector2(canvasRect.Right, canvasRect.Bottom), canvasToWindow);
        return new RectF(a.X, a.Y, b.X - a.X, b.Y - a.Y);
    }

    private bool PushWindowClip(RectF r)
    {
        if (clipDepth > 0)
        {
            r = Intersect(r, clips[clipDepth - 1]);
        }

        if (clipDepth == MaxClipDepth)
        {
            clipOverflow++;
            return r.Width > 0 && r.Height > 0;
        }

        clips[clipDepth++] = r;
        Renderer.PushClip(r);
        return r.Width > 0 && r.Height > 0;
    }

    internal void PopClip()
    {
        if (clipOverflow > 0)
        {
            clipOverflow--;
            return;
        }

        if (clipDepth > 0)
        {
            clipDepth--;
            Renderer.PopClip();
        }
    }

    private static RectF Intersect(RectF a, RectF b)
    {
        var x = Math.Max(a.X, b.X);
        var y = Math.Max(a.Y, b.Y);
        var right = Math.Min(a.Right, b.Right);
        var bottom = Math.Min(a.Bottom, b.Bottom);
        return new RectF(x, y, Math.Max(0, right - x), Math.Max(0, bottom - y));
    }
}
