using System.Numerics;
using MekanCompanion.Platform.Render;

namespace MekanCompanion.ArtSheet;

/// <summary>
/// A small anti-aliased rasteriser of the renderer contract: every shape becomes a polygon,
/// filled at three times the size and box-filtered down. Text shows as a pale bar; fonts are the host's.
/// </summary>
internal sealed class SoftwareRenderer : IRenderer
{
    private const int Ss = 3;
    private readonly int w;
    private readonly int h;
    private readonly Vector4[] px;
    private readonly Stack<Matrix3x2> transforms = new();
    private readonly Stack<RectF> clips = new();
    private Matrix3x2 m = Matrix3x2.Identity;

    public SoftwareRenderer(int width, int height, Rgba background)
    {
        w = width * Ss;
        h = height * Ss;
        px = new Vector4[w * h];
        Array.Fill(px, ToV(background));
        Size = new Vector2(width, height);
    }

    public Vector2 Size { get; }

    public Func<string, RectF, float, Rgba, bool>? PartModelDrawer { get; set; }

    public void FillRect(RectF rect, Rgba color) => Fill(RoundRect(rect, 0), color);

    public void FillRoundedRect(RectF rect, float radius, Rgba color) => Fill(RoundRect(rect, radius), color);

    public void StrokeRoundedRect(RectF rect, float radius, float thickness, Rgba color)
    {
        var outer = RoundRect(rect.Inset(-thickness / 2), radius + (thickness / 2));
        var inner = RoundRect(rect.Inset(thickness / 2), MathF.Max(0, radius - (thickness / 2)));
        Fill(outer, color, inner);
    }

    public void FillGradientRect(RectF rect, Rgba top, Rgba bottom)
    {
        const int bands = 32;
        for (var i = 0; i < bands; i++)
        {
            var y0 = rect.Y + (rect.Height * i / bands);
            FillRect(new RectF(rect.X, y0, rect.Width, (rect.Height / bands) + 0.01f), top.Lerp(bottom, (i + 0.5f) / bands));
        }
    }

    public void FillCircle(Vector2 center, float radius, Rgba color) => FillEllipse(center, radius, radius, color);

    public void StrokeCircle(Vector2 center, float radius, float thickness, Rgba color) =>
        FillArc(center, radius - (thickness / 2), radius + (thickness / 2), 0, 360, color);

    public void FillEllipse(Vector2 center, float radiusX, float radiusY, Rgba color)
    {
        var pts = new Vector2[64];
        for (var i = 0; i < pts.Length; i++)
        {
            var a = MathF.Tau * i / pts.Length;
            pts[i] = center + new Vector2(MathF.Cos(a) * radiusX, MathF.Sin(a) * radiusY);
        }

        Fill(pts, color);
    }

    public void FillArc(Vector2 center, float innerRadius, float outerRadius, float startDeg, float endDeg, Rgba color)
    {
        var n = Math.Max(8, (int)(MathF.Abs(endDeg - startDeg) / 4));
        var outer = new List<Vector2>();
        var inner = new List<Vector2>();
        for (var i = 0; i <= n; i++)
        {
            var a = (startDeg + ((endDeg - startDeg) * i / n)) * MathF.PI / 180f;
            var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
            outer.Add(center + (d * outerRadius));
            inner.Add(center + (d * innerRadius));
        }

        if (MathF.Abs(endDeg - startDeg) >= 360 && innerRadius > 0)
        {
            Fill([.. outer], color, [.. inner]);
            return;
        }

        inner.Reverse();
        Fill([.. outer, .. inner], color);
    }

    public void FillTriangle(Vector2 a, Vector2 b, Vector2 c, Rgba color) => Fill([a, b, c], color);

    public void FillPolygon(ReadOnlySpan<Vector2> points, Rgba color) => Fill(points.ToArray(), color);

    public void Line(Vector2 from, Vector2 to, float thickness, Rgba color)
    {
        var d = to - from;
        if (d.LengthSquared() < 1e-6f)
        {
            return;
        }

        var n = Vector2.Normalize(new Vector2(-d.Y, d.X)) * (thickness / 2);
        Fill([from + n, to + n, to - n, from - n], color);
    }

    public void DrawText(string text, Vector2 position, float fontSize, Rgba color)
    {
        var size = MeasureText(text, fontSize);
        FillRoundedRect(new RectF(position.X, position.Y + (size.Y * 0.2f), size.X, size.Y * 0.6f), size.Y * 0.2f, color.Fade(0.45f));
    }

    public Vector2 MeasureText(string text, float fontSize) => new(text.Length * fontSize * 0.55f, fontSize);

    public void DrawPartModel(string model, RectF viewport, float spinDeg, Rgba tint)
    {
        if (PartModelDrawer?.Invoke(model, viewport, spinDeg, tint) != true)
        {
            StrokeRoundedRect(viewport, 4, 1, tint.Fade(0.5f));
        }
    }

    public void PushClip(RectF rect) => clips.Push(rect);

    public void PopClip() => clips.Pop();

    public void PushTransform(Vector2 translate, float rotationDeg, float scale)
    {
        transforms.Push(m);
        m = Matrix3x2.CreateScale(scale) * Matrix3x2.CreateRotation(rotationDeg * MathF.PI / 180f) * Matrix3x2.CreateTranslation(translate) * m;
    }

    public void PopTransform() => m = transforms.Pop();

    public void SavePng(string path) => PngFile.Write(path, (int)Size.X, (int)Size.Y, Downsample());

    private static Vector4 ToV(Rgba c) => new(c.R / 255f, c.G / 255f, c.B / 255f, c.A / 255f);

    private static Vector2[] RoundRect(RectF r, float radius)
    {
        radius = MathF.Max(0, MathF.Min(radius, MathF.Min(r.Width, r.Height) / 2));
        if (radius < 0.01f)
        {
            return [r.Position, new(r.Right, r.Y), new(r.Right, r.Bottom), new(r.X, r.Bottom)];
        }

        var pts = new List<Vector2>();
        Vector2[] centers = [new(r.Right - radius, r.Y + radius), new(r.Right - radius, r.Bottom - radius), new(r.X + radius, r.Bottom - radius), new(r.X + radius, r.Y + radius)];
        for (var c = 0; c < 4; c++)
        {
            for (var i = 0; i <= 8; i++)
            {
                var a = (-90 + (c * 90) + (i * 90f / 8)) * MathF.PI / 180f;
                pts.Add(centers[c] + new Vector2(MathF.Cos(a) * radius, MathF.Sin(a) * radius));
            }
        }

        return [.. pts];
    }

    private void Fill(Vector2[] poly, Rgba color, Vector2[]? hole = null)
    {
        if (color.A == 0 || poly.Length < 3)
        {
            return;
        }

        var rings = hole is null ? new[] { Map(poly) } : new[] { Map(poly), Map(hole) };
        var minY = float.MaxValue;
        var maxY = float.MinValue;
        foreach (var p in rings[0])
        {
            minY = MathF.Min(minY, p.Y);
            maxY = MathF.Max(maxY, p.Y);
        }

        var clip = clips.Count > 0 ? clips.Peek() : new RectF(0, 0, Size.X, Size.Y);
        var cx0 = (int)MathF.Max(0, clip.X * Ss);
        var cx1 = (int)MathF.Min(w, clip.Right * Ss);
        var y0 = (int)MathF.Max(MathF.Max(0, clip.Y * Ss), MathF.Floor(minY));
        var y1 = (int)MathF.Min(MathF.Min(h - 1, (clip.Bottom * Ss) - 1), MathF.Ceiling(maxY));
        var c = ToV(color);
        var xs = new List<float>();
        for (var y = y0; y <= y1; y++)
        {
            var sy = y + 0.5f;
            xs.Clear();
            foreach (var ring in rings)
            {
                for (var i = 0; i < ring.Length; i++)
                {
                    var a = ring[i];
                    var b = ring[(i + 1) % ring.Length];
                    if ((a.Y <= sy && b.Y > sy) || (b.Y <= sy && a.Y > sy))
                    {
                        xs.Add(a.X + ((sy - a.Y) / (b.Y - a.Y) * (b.X - a.X)));
                    }
                }
            }

            xs.Sort();
            for (var k = 0; k + 1 < xs.Count; k += 2)
            {
                var xa = Math.Max(cx0, (int)MathF.Ceiling(xs[k] - 0.5f));
                var xb = Math.Min(cx1 - 1, (int)MathF.Floor(xs[k + 1] - 0.5f));
                for (var x = xa; x <= xb; x++)
                {
                    ref var d = ref px[(y * w) + x];
                    var a = c.W;
                    d = new Vector4((c.X * a) + (d.X * (1 - a)), (c.Y * a) + (d.Y * (1 - a)), (c.Z * a) + (d.Z * (1 - a)), a + (d.W * (1 - a)));
                }
            }
        }
    }

    private Vector2[] Map(Vector2[] pts)
    {
        var r = new Vector2[pts.Length];
        for (var i = 0; i < pts.Length; i++)
        {
            r[i] = Vector2.Transform(pts[i], m) * Ss;
        }

        return r;
    }

    private byte[] Downsample()
    {
        var ow = w / Ss;
        var oh = h / Ss;
        var rgba = new byte[ow * oh * 4];
        for (var y = 0; y < oh; y++)
        {
            for (var x = 0; x < ow; x++)
            {
                var s = Vector4.Zero;
                for (var j = 0; j < Ss; j++)
                {
                    for (var i = 0; i < Ss; i++)
                    {
                        s += px[(((y * Ss) + j) * w) + (x * Ss) + i];
                    }
                }

                s /= Ss * Ss;
                var o = ((y * ow) + x) * 4;
                rgba[o] = (byte)(Math.Clamp(s.X, 0, 1) * 255);
                rgba[o + 1] = (byte)(Math.Clamp(s.Y, 0, 1) * 255);
                rgba[o + 2] = (byte)(Math.Clamp(s.Z, 0, 1) * 255);
                rgba[o + 3] = 255;
            }
        }

        return rgba;
    }
}
