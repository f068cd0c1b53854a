using System.Numerics;
using MekanCompanion.Platform.Render;

namespace MekanCompanion.Art.Draw;

/// <summary>
/// The house style in one place: every picture is drawn in a 100-unit design square fitted
/// into its rectangle, outlined with one ink weight, shaded with a lit and a shaded tone and
/// tinted as a whole. Outlines are the same shape drawn a line weight larger underneath.
/// </summary>
internal readonly struct Ink
{
    /// <summary>Outline weight in design units.</summary>
    public const float Weight = 2.4f;

    public const float Design = 100f;

    private readonly Rgba tint;

    private readonly Vector2 origin;
    private readonly float scale;
    private readonly bool picture;

    public Ink(IRenderer renderer, Rgba tint)
        : this(renderer, tint, Vector2.Zero, 1, false)
    {
    }

    private Ink(IRenderer renderer, Rgba tint, Vector2 origin, float scale, bool picture)
    {
        R = renderer;
        this.tint = tint;
        this.origin = origin;
        this.scale = scale;
        this.picture = picture;
    }

    public IRenderer R { get; }

    /// <summary>The tint this picture is drawn with, for painters called inside it.</summary>
    public Rgba Tint => tint;

    public Rgba Outline => T(ArtPalette.Ink);

    /// <summary>
    /// Fits the design square into <paramref name="rect"/>, centred; pair with <see cref="End"/>.
    /// The whole drawing is one picture a caching renderer may keep, unless <paramref name="picture"/>
    /// is false (a posed figure keeps its parts instead, see <see cref="BeginPart"/>).
    /// </summary>
    public static Ink Begin(IRenderer renderer, RectF rect, Rgba tint, bool picture = true)
    {
        var s = ScaleFor(rect);
        var origin = OriginFor(rect);
        var keep = picture && renderer is IPictureCache;
        if (keep)
        {
            ((IPictureCache)renderer).BeginPicture(origin);
        }

        renderer.PushTransform(origin, 0, s);
        return new Ink(renderer, tint, origin, s, keep);
    }

    /// <summary>
    /// As <see cref="Begin(IRenderer, RectF, Rgba, bool)"/> for a whole picture known by <paramref name="key"/>; false when the
    /// renderer has drawn it from what it kept, and there is nothing to paint (nor to end).
    /// </summary>
    public static bool Begin(IRenderer renderer, RectF rect, Rgba tint, PictureKey key, out Ink ink)
    {
        var origin = OriginFor(rect);
        if (renderer is IPictureCache cache && !cache.BeginPicture(origin, key))
        {
            ink = default;
            return false;
        }

        renderer.PushTransform(origin, 0, ScaleFor(rect));
        ink = new Ink(renderer, tint, origin, ScaleFor(rect), renderer is IPictureCache);
        return true;
    }

    /// <summary>Design-unit scale that <see cref="Begin(IRenderer, RectF, Rgba, bool)"/> uses for this rectangle.</summary>
    public static float ScaleFor(RectF rect) => MathF.Min(rect.Width, rect.Height) / Design;

    /// <summary>Where the design square's corner lands in this rectangle, the point its picture is kept relative to.</summary>
    public static Vector2 OriginFor(RectF rect) => rect.Center - new Vector2(Design / 2 * ScaleFor(rect));

    public void End()
    {
        R.PopTransform();
        if (picture)
        {
            ((IPictureCache)R).EndPicture();
        }
    }

    /// <summary>
    /// Starts a part of a posed figure known by <paramref name="key"/>, that a caching renderer may
    /// keep on its own, placed and turned as drawn now; false when it has drawn it from what it kept.
    /// </summary>
    public bool BeginPart(PictureKey key) => R is not IPictureCache cache || cache.BeginPicture(Vector2.Zero, key);

    public void EndPart() => (R as IPictureCache)?.EndPicture();

    public Rgba T(Rgba c) => c.Tint(tint);

    /// <summary>
    /// Text centred on a design point, sized in design units. Only at the top level of a
    /// picture: the text is placed in window pixels so hosts never scale glyphs.
    /// </summary>
    public void Text(string text, Vector2 center, float size, Rgba color)
    {
        var font = size * scale;
        var at = origin + (center * scale);
        var m = R.MeasureText(text, font);
        R.PopTransform();
        R.DrawText(text, at - (m / 2), font, T(color));
        R.PushTransform(origin, 0, scale);
    }

    public void Push(Vector2 at, float rotationDeg = 0, float scale = 1) => R.PushTransform(at, rotationDeg, scale);

    public void Pop() => R.PopTransform();

    public void Circle(Vector2 c, float r, Rgba fill) => R.FillCircle(c, r, T(fill));

    public void Ellipse(Vector2 c, float rx, float ry, Rgba fill) => R.FillEllipse(c, rx, ry, T(fill));

    public void Poly(ReadOnlySpan<Vector2> points, Rgba fill) => R.FillPolygon(points, T(fill));

    public void Tri(Vector2 a, Vector2 b, Vector2 c, Rgba fill) => R.FillTriangle(a, b, c, T(fill));

    public void Rect(RectF rect, float radius, Rgba fill) => R.FillRoundedRect(rect, radius, T(fill));

    public void Arc(Vector2 c, float inner, float outer, float from, float to, Rgba fill) =>
        R.FillArc(c, inner, outer, from, to, T(fill));

    /// <summary>A line with round ends.</summary>
    public void Stroke(Vector2 a, Vector2 b, float width, Rgba color)
    {
        var c = T(color);
        R.Line(a, b, width, c);
        R.FillCircle(a, width / 2, c);
        R.FillCircle(b, width / 2, c);
    }

    /// <summary>An ink line of the house weight.</summary>
    public void InkLine(Vector2 a, Vector2 b) => Stroke(a, b, Weight, ArtPalette.Ink);

    public void OutlinedCircle(Vector2 c, float r, Rgba fill)
    {
        Circle(c, r + Weight, ArtPalette.Ink);
        Circle(c, r, fill);
    }

    public void OutlinedEllipse(Vector2 c, float rx, float ry, Rgba fill)
    {
        Ellipse(c, rx + Weight, ry + Weight, ArtPalette.Ink);
        Ellipse(c, rx, ry, fill);
    }

    public void OutlinedRect(RectF rect, float radius, Rgba fill)
    {
        Rect(rect.Inset(-Weight), radius + Weight, ArtPalette.Ink);
        Rect(rect, radius, fill);
    }

    /// <summary>A convex polygon with an ink rim of the house weight.</summary>
    public void OutlinedPoly(ReadOnlySpan<Vector2> points, Rgba fill)
    {
        for (var i = 0; i < points.Length; i++)
        {
            Stroke(points[i], points[(i + 1) % points.Length], Weight * 2, ArtPalette.Ink);
        }

        Poly(points, fill);
    }

    /// <summary>Only the ink rim of a polygon, for compound shapes whose parts share one outline.</summary>
    public void Rim(ReadOnlySpan<Vector2> points)
    {
        for (var i = 0; i < points.Length; i++)
        {
            Stroke(points[i], points[(i + 1) % points.Length], Weight * 2, ArtPalette.Ink);
        }
    }

    /// <summary>An arc-shaped band with an ink rim: the ring segment drawn over a wider ink one.</summary>
    public void OutlinedArc(Vector2 c, float inner, float outer, float from, float to, Rgba fill)
    {
        var pad = Weight * 180f / (MathF.PI * outer);
        Arc(c, MathF.Max(0, inner - Weight), outer + Weight, from - pad, to + pad, ArtPalette.Ink);
        Arc(c, inner, outer, from, to, fill);
    }

    /// <summary>An outlined ball lit from the upper left: shade crescent, body, highlight.</summary>
    public void Ball(Vector2 c, float r, Rgba color)
    {
        Circle(c, r + Weight, ArtPalette.Ink);
        Circle(c, r, ArtPalette.Shade(color));
        Circle(c + new Vector2(-0.07f * r, -0.1f * r), 0.86f * r, color);
        Ellipse(c + new Vector2(-0.35f * r, -0.42f * r), 0.28f * r, 0.18f * r, ArtPalette.Light(color, 0.6f).Fade(0.8f));
    }

    /// <summary>An outlined ellipse shaded like <see cref="Ball"/>.</summary>
    public void Egg(Vector2 c, float rx, float ry, Rgba color)
    {
        Ellipse(c, rx + Weight, ry + Weight, ArtPalette.Ink);
        Ellipse(c, rx, ry, ArtPalette.Shade(color));
        Ellipse(c + new Vector2(-0.07f * rx, -0.1f * ry), 0.86f * rx, 0.86f * ry, color);
        Ellipse(c + new Vector2(-0.35f * rx, -0.45f * ry), 0.26f * rx, 0.16f * ry, ArtPalette.Light(color, 0.6f).Fade(0.8f));
    }

    /// <summary>An outlined rounded box with a shaded lower band and a lit top edge.</summary>
    public void Panel(RectF rect, float radius, Rgba color)
    {
        Rect(rect.Inset(-Weight), radius + Weight, ArtPalette.Ink);
        Rect(rect, radius, ArtPalette.Shade(color));
        Rect(new RectF(rect.X, rect.Y, rect.Width, rect.Height * 0.82f), radius, color);
        var hl = MathF.Min(rect.Height * 0.14f, radius + 1.5f);
        Rect(new RectF(rect.X + (rect.Width * 0.12f), rect.Y + (rect.Height * 0.06f), rect.Width * 0.5f, hl), hl / 2, ArtPalette.Light(color, 0.55f).Fade(0.7f));
    }

    /// <summary>
    /// A glowing lamp: halo rings when lit, dark glass with a glint when not.
    /// <paramref name="squash"/> narrows it as the surface it sits on turns away.
    /// </summary>
    public void Lamp(Vector2 c, float r, Rgba color, bool lit, float squash = 1)
    {
        var sx = MathF.Max(squash, 0.1f);
        if (lit)
        {
            Ellipse(c, r * 2.3f * sx, r * 2.3f, color.Fade(0.16f));
            Ellipse(c, r * 1.6f * sx, r * 1.6f, color.Fade(0.28f));
            Ellipse(c, (r * sx) + (Weight * 0.7f), r + (Weight * 0.7f), ArtPalette.Ink);
            Ellipse(c, r * sx, r, color);
            Ellipse(c, r * 0.55f * sx, r * 0.55f, ArtPalette.Light(color, 0.75f));
        }
        else
        {
            Ellipse(c, (r * sx) + (Weight * 0.7f), r + (Weight * 0.7f), ArtPalette.Ink);
            Ellipse(c, r * sx, r, ArtPalette.Shade(color, 0.55f));
            Ellipse(c + new Vector2(-0.3f * r * sx, -0.3f * r), r * 0.3f * sx, r * 0.3f, Rgba.White.Fade(0.55f));
        }
    }

    /// <summary>An outlined half-ellipse dome on <paramref name="baseCenter"/>, shaded like <see cref="Ball"/>.</summary>
    public void ShadedDome(Vector2 baseCenter, float rx, float ry, Rgba color)
    {
        Span<Vector2> pts = stackalloc Vector2[25];
        OutlinedPoly(Shapes.Dome(pts, baseCenter, rx, ry), ArtPalette.Shade(color));
        Poly(Shapes.Dome(pts, baseCenter + new Vector2(-rx * 0.05f, -ry * 0.06f), rx * 0.9f, ry * 0.9f), color);
        Ellipse(baseCenter + new Vector2(-rx * 0.42f, -ry * 0.62f), rx * 0.2f, ry * 0.12f, ArtPalette.Light(color, 0.65f).Fade(0.85f));
    }

    /// <summary>An outlined convex polygon shaded by a lit copy shrunk towards its upper left.</summary>
    public void ShadedPoly(ReadOnlySpan<Vector2> points, Rgba color)
    {
        OutlinedPoly(points, ArtPalette.Shade(color));
        var c = Vector2.Zero;
        foreach (var p in points)
        {
            c += p;
        }

        c /= points.Length;
        Span<Vector2> lit = stackalloc Vector2[points.Length];
        for (var i = 0; i < points.Length; i++)
        {
            var d = points[i] - c;
            lit[i] = c + new Vector2((d.X * 0.88f) - 1.2f, (d.Y * 0.86f) - 1.4f);
        }

        Poly(lit, color);
    }

    /// <summary>Both sides of a symmetric picture, left then right.</summary>
    public static ReadOnlySpan<float> Sides => [-1f, 1f];

    public static Vector2 V(float x, float y) => new(x, y);
}
