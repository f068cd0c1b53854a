using System.Numerics;
using MekanCompanion.Platform;
using MekanCompanion.Platform.Render;
using Raylib_cs;

namespace MekanCompanion.Desktop.Render;

/// <summary>
/// The renderer contract on Raylib. Shapes go through Raylib's batched 2D drawing with backface
/// culling off (so point order never hides a shape); clips are scissor rectangles intersected as
/// they nest; transforms are kept here as one matrix per level and handed to rlgl as a single
/// translate-rotate-scale, so nesting depth is not bounded by rlgl's matrix stack.
/// Call <see cref="BeginFrame"/> after Raylib's BeginDrawing and <see cref="EndFrame"/> before EndDrawing.
/// </summary>
public sealed partial class RaylibRenderer : ITileCanvas, IDisposable
{
    /// <summary>Largest side of the tile atlas; it starts at a quarter of that and grows when a screen fills it.</summary>
    public const int ATLAS_SIZE = 2048;

    /// <summary>Tiles are drawn at this many times their size and filtered down, which smooths their edges.</summary>
    private const int Supersample = 2;

    // Blend factors of the GL API, as rlgl takes them.
    private const int GlZero = 0;
    private const int GlOne = 1;
    private const int GlFuncAdd = 0x8006;

    private readonly FontLibrary fonts;
    private readonly PartModelRenderer parts;
    private readonly List<RectF> clips = [];
    private readonly List<Matrix3x2> transforms = [];
    private Vector2[] scratch = new Vector2[64];
    private Matrix3x2 current = Matrix3x2.Identity;
    private float currentScale = 1f;
    private bool warnedUnbalanced;
    private uint shapesTexture;
    private Vector2 shapesTexel;
    private Vector2? openingSize;

    /// <param name="fontFile">TrueType font for text; null for the built-in font.</param>
    /// <param name="openingSize">
    /// The size the window opens at, when the renderer is made before the window is open: what is
    /// built meanwhile lays itself out for it. Null when the window is open already.
    /// </param>
    public RaylibRenderer(string? fontFile, Vector2? openingSize = null)
    {
        fonts = new FontLibrary(fontFile) { Share = ShareGlyphs };
        parts = new PartModelRenderer();
        this.openingSize = openingSize;
    }

    /// <summary>The font file text is drawn with, or null for the built-in font.</summary>
    public string? FontFile => fonts.FontFile;

    public Vector2 Size => openingSize ?? new(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());

    public int AtlasSize { get; private set; } = ATLAS_SIZE / 2;

    /// <summary>What the frame drew so far: textured quads from the atlas, texts and shapes (tiles being made not counted).</summary>
    public (int Quads, int Texts, int Shapes) Drawn { get; private set; }

    public Matrix3x2 Transform => current;

    /// <summary>From now on the size is the window's own.</summary>
    public void WindowOpened() => openingSize = null;

    public void BeginFrame()
    {
        Drawn = default;
        if (shapesTexture == 0)
        {
            var texture = Raylib.GetShapesTexture();
            var r = Raylib.GetShapesTextureRectangle();
            shapesTexture = texture.Id;
            shapesTexel = new Vector2((r.X + (r.Width / 2)) / Math.Max(1, texture.Width), (r.Y + (r.Height / 2)) / Math.Max(1, texture.Height));
        }

        parts.BeginFrame();
        Rlgl.SetBlendMode(BlendMode.AlphaPremultiply);
        Rlgl.DisableBackfaceCulling();
        clips.Clear();
        transforms.Clear();
        current = Matrix3x2.Identity;
        currentScale = 1f;
    }

    /// <summary>Draws what is batched and undoes clips and transforms a screen forgot to pop.</summary>
    public void EndFrame()
    {
        if ((clips.Count > 0 || transforms.Count > 0) && !warnedUnbalanced)
        {
            warnedUnbalanced = true;
            Log.Warning("Drawing left " + clips.Count + " clip(s) and " + transforms.Count + " transform(s) pushed at the end of a frame");
        }

        LeaveClipsAndTransforms();
        Rlgl.DrawRenderBatchActive();
    }

    public void FillRect(RectF rect, Rgba color)
    {
        Count(shapes: 1);
        Raylib.DrawRectangleRec(R(rect), C(color));
    }

    public void FillRoundedRect(RectF rect, float radius, Rgba color)
    {
        if (radius <= 0)
        {
            FillRect(rect, color);
            return;
        }

        Count(shapes: 1);
        Raylib.DrawRectangleRounded(R(rect), Roundness(rect, radius), CornerSegments(radius), C(color));
    }

    public void StrokeRoundedRect(RectF rect, float radius, float thickness, Rgba color)
    {
        // Raylib strokes outside the rectangle; centre the stroke on its edge instead.
        var r = rect.Inset(thickness / 2);
        var inner = Math.Max(0, radius - (thickness / 2));
        Count(shapes: 1);
        Raylib.DrawRectangleRoundedLinesEx(R(r), Roundness(r, inner), CornerSegments(radius), thickness, C(color));
    }

    public void FillGradientRect(RectF rect, Rgba top, Rgba bottom)
    {
        Count(shapes: 1);
        Raylib.DrawRectangleGradientEx(R(rect), C(top), C(bottom), C(bottom), C(top));
    }

    public void FillCircle(Vector2 center, float radius, Rgba color)
    {
        Count(shapes: 1);
        Raylib.DrawCircleSector(center, radius, 0, 360, Segments(radius, 360), C(color));
    }

    public void StrokeCircle(Vector2 center, float radius, float thickness, Rgba color)
    {
        Count(shapes: 1);
        Raylib.DrawRing(center, Math.Max(0, radius - (thickness / 2)), radius + (thickness / 2), 0, 360, Segments(radius, 360), C(color));
    }

    public void FillEllipse(Vector2 center, float radiusX, float radiusY, Rgba color)
    {
        var n = Segments(Math.Max(radiusX, radiusY), 360);
        var points = Scratch(n);
        for (var i = 0; i < n; i++)
        {
            var a = i * MathF.Tau / n;
            points[i] = center + new Vector2(MathF.Cos(a) * radiusX, MathF.Sin(a) * radiusY);
        }

        FillPolygon(points.AsSpan(0, n), color);
    }

    public void FillArc(Vector2 center, float innerRadius, float outerRadius, float startDeg, float endDeg, Rgba color)
    {
        Count(shapes: 1);
        var segments = Segments(outerRadius, Math.Abs(endDeg - startDeg));
        if (innerRadius <= 0)
        {
            Raylib.DrawCircleSector(center, outerRadius, startDeg, endDeg, segments, C(color));
        }
        else
        {
            Raylib.DrawRing(center, innerRadius, outerRadius, startDeg, endDeg, segments, C(color));
        }
    }

    public void FillTriangle(Vector2 a, Vector2 b, Vector2 c, Rgba color)
    {
        BeginQuads(color);
        Quad(a, b, c, c);
        EndQuads();
    }

    public void FillPolygon(ReadOnlySpan<Vector2> points, Rgba color)
    {
        if (points.Length < 3)
        {
            return;
        }

        // A fan of quads, two triangles each: (p0, pi, pi+1) and (p0, pi+1, pi+2).
        BeginQuads(color);
        for (var i = 1; i < points.Length - 1; i += 2)
        {
            var last = Math.Min(i + 2, points.Length - 1);
            Quad(points[0], points[i], points[i + 1], points[last]);
        }

        EndQuads();
    }

    public void Line(Vector2 from, Vector2 to, float thickness, Rgba color)
    {
        var along = to - from;
        var length = along.Length();
        if (length <= 0 || thickness <= 0)
        {
            return;
        }

        var side = new Vector2(-along.Y, along.X) * (thickness / 2 / length);
        BeginQuads(color);
        Quad(from - side, to - side, to + side, from + side);
        EndQuads();
    }

    public void DrawText(string text, Vector2 position, float fontSize, Rgba color)
    {
        if (text.Length == 0 || fontSize <= 0)
        {
            return;
        }

        Count(texts: 1);
        var (font, spacing) = fonts.For(fontSize * currentScale, text, shared: true);
        Raylib.DrawTextEx(font, text, Snap(position), fontSize, spacing * fontSize, C(color));
    }

    public Vector2 MeasureText(string text, float fontSize)
    {
        if (text.Length == 0 || fontSize <= 0)
        {
            return new Vector2(0, Math.Max(0, fontSize));
        }

        var (font, spacing) = fonts.For(fontSize * currentScale, text);
        return Raylib.MeasureTextEx(font, text, fontSize, spacing * fontSize);
    }

    public void DrawPartModel(string model, RectF viewport, float spinDeg, Rgba tint)
    {
        var screen = Intersect(Bounds(viewport), Clip);
        if (screen.Width < 1 || screen.Height < 1)
        {
            return;
        }

        Rlgl.DrawRenderBatchActive();
        if (transforms.Count > 0)
        {
            Rlgl.PopMatrix();
        }

        Scissor(screen);
        parts.Draw(model, Bounds(viewport), spinDeg, tint);
        RestoreScissor();
        if (transforms.Count > 0)
        {
            Rlgl.PushMatrix();
            LoadCurrent();
        }
    }

    public void PushClip(RectF rect)
    {
        var clip = clips.Count == 0 ? rect : Intersect(clips[^1], rect);
        clips.Add(clip);
        Scissor(clip);
    }

    public void PopClip()
    {
        if (clips.Count == 0)
        {
            return;
        }

        clips.RemoveAt(clips.Count - 1);
        RestoreScissor();
    }

    public void PushTransform(Vector2 translate, float rotationDeg, float scale)
    {
        var local = Matrix3x2.CreateScale(scale) * Matrix3x2.CreateRotation(rotationDeg * MathF.PI / 180) * Matrix3x2.CreateTranslation(translate);
        transforms.Add(current);
        if (transforms.Count == 1)
        {
            Rlgl.PushMatrix();
        }

        current = local * current;
        LoadCurrent();
    }

    public void PopTransform()
    {
        if (transforms.Count == 0)
        {
            return;
        }

        current = transforms[^1];
        transforms.RemoveAt(transforms.Count - 1);
        if (transforms.Count == 0)
        {
            currentScale = 1f;
            Rlgl.PopMatrix();
        }
        else
        {
            LoadCurrent();
        }
    }

    public void DrawTile(RectF source, RectF dest, Rgba tint)
    {
        Drawn = Drawn with { Quads = Drawn.Quads + 1 };
        TexturedQuad(atlas.Texture, source, dest, C(tint));
    }

    public void Dispose()
    {
        fonts.Dispose();
        parts.Dispose();
        if (atlas.Id != 0)
        {
            Raylib.UnloadRenderTexture(atlas);
        }

        if (supersampled.Id != 0)
        {
            Raylib.UnloadRenderTexture(supersampled);
        }
    }

    /// <summary>
    /// A quad of a render texture's pixels. Render textures hold their rows bottom up, so the
    /// region's top is at the texture's high v.
    /// </summary>
    private static void TexturedQuad(Texture2D texture, RectF source, RectF dest, Color color)
    {
        var u0 = source.X / texture.Width;
        var u1 = source.Right / texture.Width;
        var vTop = 1 - (source.Y / texture.Height);
        var vBottom = 1 - (source.Bottom / texture.Height);
        Rlgl.SetTexture(texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        Rlgl.TexCoord2f(u0, vTop);
        Rlgl.Vertex2f(dest.X, dest.Y);
        Rlgl.TexCoord2f(u0, vBottom);
        Rlgl.Vertex2f(dest.X, dest.Bottom);
        Rlgl.TexCoord2f(u1, vBottom);
        Rlgl.Vertex2f(dest.Right, dest.Bottom);
        Rlgl.TexCoord2f(u1, vTop);
        Rlgl.Vertex2f(dest.Right, dest.Y);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private void Count(int shapes = 0, int texts = 0)
    {
        if (!inTile)
        {
            Drawn = Drawn with { Shapes = Drawn.Shapes + shapes, Texts = Drawn.Texts + texts };
        }
    }

    private RectF? Clip => clips.Count == 0 ? null : clips[^1];

    /// <summary>
    /// Quads on the shapes texture, as Raylib draws its own shapes: consecutive shapes of any kind
    /// then share one draw call, where switching between triangles and quads would start a new one.
    /// </summary>
    private void BeginQuads(Rgba color)
    {
        Count(shapes: 1);
        Rlgl.SetTexture(shapesTexture);
        Rlgl.Begin(DrawMode.Quads);
        var c = C(color);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
    }

    private void Quad(Vector2 a, Vector2 b, Vector2 c, Vector2 d)
    {
        foreach (var p in (ReadOnlySpan<Vector2>)[a, b, c, d])
        {
            Rlgl.TexCoord2f(shapesTexel.X, shapesTexel.Y);
            Rlgl.Vertex2f(p.X, p.Y);
        }
    }

    private static void EndQuads()
    {
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>Everything is blended as premultiplied colour, so shapes, text and tiles share one blend mode and one batch.</summary>
    internal static Color C(Rgba c) => new(Premultiply(c.R, c.A), Premultiply(c.G, c.A), Premultiply(c.B, c.A), c.A);

    private static byte Premultiply(byte channel, byte alpha) => (byte)(((channel * alpha) + 127) / 255);

    private static Rectangle R(RectF r) => new(r.X, r.Y, r.Width, r.Height);

    private static float Roundness(RectF rect, float radius)
    {
        var shorter = Math.Min(rect.Width, rect.Height);
        return shorter <= 0 ? 0 : Math.Clamp(2 * radius / shorter, 0, 1);
    }

    private int CornerSegments(float radius) => Math.Max(2, Segments(radius, 90));

    /// <summary>Enough segments that a curve of this radius, as large as it shows on screen, looks round.</summary>
    private int Segments(float radius, float spanDeg)
    {
        var r = Math.Max(1, radius * currentScale);
        var perTurn = Math.Clamp((int)MathF.Ceiling(MathF.PI / MathF.Acos(1 - (0.25f / Math.Max(r, 0.5f)))), 12, 256);
        return Math.Max(1, (int)MathF.Ceiling(perTurn * Math.Min(spanDeg, 360) / 360));
    }

    private static RectF Intersect(RectF a, RectF? b)
    {
        if (b is not { } c)
        {
            return a;
        }

        var x = Math.Max(a.X, c.X);
        var y = Math.Max(a.Y, c.Y);
        return new RectF(x, y, Math.Max(0, Math.Min(a.Right, c.Right) - x), Math.Max(0, Math.Min(a.Bottom, c.Bottom) - y));
    }

    /// <summary>The window-pixel box around a rectangle given under the current transform.</summary>
    private RectF Bounds(RectF r)
    {
        if (transforms.Count == 0)
        {
            return r;
        }

        Span<Vector2> corners =
        [
            Vector2.Transform(r.Position, current), Vector2.Transform(new Vector2(r.Right, r.Y), current),
            Vector2.Transform(new Vector2(r.X, r.Bottom), current), Vector2.Transform(new Vector2(r.Right, r.Bottom), current),
        ];
        var min = corners[0];
        var max = corners[0];
        foreach (var c in corners)
        {
            min = Vector2.Min(min, c);
            max = Vector2.Max(max, c);
        }

        return new RectF(min.X, min.Y, max.X - min.X, max.Y - min.Y);
    }

    private static void Scissor(RectF r)
    {
        var x0 = (int)MathF.Floor(r.X);
        var y0 = (int)MathF.Floor(r.Y);
        Raylib.BeginScissorMode(x0, y0, Math.Max(0, (int)MathF.Ceiling(r.Right) - x0), Math.Max(0, (int)MathF.Ceiling(r.Bottom) - y0));
    }

    private void RestoreScissor()
    {
        if (clips.Count == 0)
        {
            Raylib.EndScissorMode();
        }
        else
        {
            Scissor(clips[^1]);
        }
    }

    /// <summary>Hands the current transform to rlgl; it is always a similarity, so translate-rotate-scale rebuilds it.</summary>
    private void LoadCurrent()
    {
        currentScale = MathF.Sqrt((current.M11 * current.M11) + (current.M12 * current.M12));
        var angle = MathF.Atan2(current.M12, current.M11) * 180 / MathF.PI;
        Rlgl.LoadIdentity();
        Rlgl.Translatef(current.M31, current.M32, 0);
        Rlgl.Rotatef(angle, 0, 0, 1);
        Rlgl.Scalef(currentScale, currentScale, 1);
    }

    /// <summary>Puts text on whole pixels when nothing turns or scales it, so it stays crisp.</summary>
    private Vector2 Snap(Vector2 p)
    {
        if (transforms.Count == 0)
        {
            return new Vector2(MathF.Round(p.X), MathF.Round(p.Y));
        }

        if (current.M12 != 0 || MathF.Abs(currentScale - 1) > 1e-4f)
        {
            return p;
        }

        var onScreen = p + current.Translation;
        return new Vector2(MathF.Round(onScreen.X), MathF.Round(onScreen.Y)) - current.Translation;
    }

    private Vector2[] Scratch(int n)
    {
        if (scratch.Length < n)
        {
            scratch = new Vector2[Math.Max(n, scratch.Length * 2)];
        }

        return scratch;
    }

    // Ends the scissor and the pushed matrix in force and forgets every clip and transform.
    private void LeaveClipsAndTransforms()
    {
        if (transforms.Count > 0)
        {
            Rlgl.PopMatrix();
        }

        if (clips.Count > 0)
        {
            Raylib.EndScissorMode();
        }

        clips.Clear();
        transforms.Clear();
        current = Matrix3x2.Identity;
        currentScale = 1f;
    }
}
