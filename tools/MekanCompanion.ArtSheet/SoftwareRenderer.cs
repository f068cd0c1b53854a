/*
 * Shape calls build outlines in the caller's coordinates and pass them to Fill, which maps them
 * through m and composites spans into px; DrawTile samples a finished tile image instead. Between
 * BeginTile and EndTile the size, buffer, stacks and transform belong to the tile while the
 * picture's own wait in beforeTile, so the same drawing calls serve both. A tile must be ended
 * before DrawTile can find it. Box averages the samples back to output pixels, for tile images and
 * for the rows that Pixels and SavePng use.
 */
using System.Numerics;
using MekanCompanion.Desktop.Render;
using MekanCompanion.Platform.Render;

namespace MekanCompanion.ArtSheet;

/// <summary>
/// A small anti-aliased rasteriser of the renderer contract: every shape becomes a polygon,
/// filled at three times the size and box-filtered down. Text shows as a pale bar; fonts are the host's.
/// As a tile canvas it draws tiles the same way into images of their own and blits them as a GPU
/// does, one bilinear sample at each pixel's centre.
/// </summary>
internal sealed class SoftwareRenderer : ITileCanvas
{
    private const int Ss = 3;
    private readonly List<(RectF Place, Vector4[] Pixels)> tiles = [];
    /// <summary>
    /// Width and height of px in samples, Ss times the output pixels; they must change together
    /// with px, since each index is y * w + x.
    /// </summary>
    private int w;
    private int h;
    private Vector4[] px;
    private Stack<Matrix3x2> transforms = new();
    private Stack<RectF> clips = new();
    private Matrix3x2 m = Matrix3x2.Identity;
    /// <summary>
    /// Set only between BeginTile and EndTile. It holds one saved target, so tiles are made one
    /// after another, not nested.
    /// </summary>
    private (int W, int H, Vector4[] Px, Stack<Matrix3x2> Transforms, Stack<RectF> Clips, Matrix3x2 M, RectF Tile)? beforeTile;

    public SoftwareRenderer(int width, int height, Rgba background)
    {
        w = width * Ss;
        h = height * Ss;
        px = new Vector4[w * h];
        Array.Fill(px, ToV(background));
        Size = new Vector2(width, height);
    }

    public Vector2 Size { get; }

    public int AtlasSize => 2048;

    public bool GrowAtlas() => false;

    public Matrix3x2 Transform => m;

    /// <summary>Paints the whole picture over, for the next frame; tiles stay.</summary>
    public void Clear(Rgba background) => Array.Fill(px, ToV(background));

    /// <summary>The picture as 8-bit RGBA rows, opaque.</summary>
    public byte[] Pixels() => Downsample();

    public void BeginTile(RectF tile)
    {
        // The new stacks and identity transform make the tile's own top left corner (0, 0),
        // whatever was pushed outside. A 20 by 10 tile gets 60 by 30 transparent samples.
        beforeTile = (w, h, px, transforms, clips, m, tile);
        (w, h) = ((int)tile.Width * Ss, (int)tile.Height * Ss);
        px = new Vector4[w * h];
        (transforms, clips, m) = (new(), new(), Matrix3x2.Identity);
    }

    public void EndTile()
    {
        if (beforeTile is not { } b)
        {
            return;
        }

        // Premultiplied, as the compositing above leaves colour over a transparent start.
        var image = new Vector4[(w / Ss) * (h / Ss)];
        // Box reads px and w, so the tile has to be averaged before the picture's fields are
        // restored.
        for (var y = 0; y < h / Ss; y++)
        {
            for (var x = 0; x < w / Ss; x++)
            {
                image[(y * (w / Ss)) + x] = Box(x, y);
            }
        }

        tiles.Add((b.Tile, image));
        (w, h, px, transforms, clips, m) = (b.W, b.H, b.Px, b.Transforms, b.Clips, b.M);
        beforeTile = null;
    }

    /// <summary>Tiles are in place as soon as they are made.</summary>
    public void FinishTiles()
    {
    }

    public void DrawTile(RectF source, RectF dest, Rgba tint)
    {
        // The newest tile that holds the whole source wins, so a place drawn again hides its older
        // image; Last throws if no tile holds it.
        var (place, image) = tiles.Last(t => t.Place.X <= source.X && t.Place.Y <= source.Y && t.Place.Right >= source.Right && t.Place.Bottom >= source.Bottom);
        var tw = (int)place.Width;
        var th = (int)place.Height;
        var t = ToV(tint);
        // The tile's colours already carry their alpha, so the tint must too: white at half alpha
        // becomes 0.5 in all four parts and fades colour and coverage alike.
        var tv = new Vector4(t.X * t.W, t.Y * t.W, t.Z * t.W, t.W);
        // Takes output pixels back to the caller's coordinates; sample positions are divided by Ss
        // first because Map multiplies by it after m.
        Matrix3x2.Invert(m, out var back);
        // All four corners are needed for the bounds, since m may rotate dest.
        Span<Vector2> corners = [Map(dest.Position), Map(new Vector2(dest.Right, dest.Y)), Map(new Vector2(dest.X, dest.Bottom)), Map(new Vector2(dest.Right, dest.Bottom))];
        var lo = Vector2.Min(Vector2.Min(corners[0], corners[1]), Vector2.Min(corners[2], corners[3]));
        var hi = Vector2.Max(Vector2.Max(corners[0], corners[1]), Vector2.Max(corners[2], corners[3]));
        var clip = clips.Count > 0 ? clips.Peek() : new RectF(0, 0, w / Ss, h / Ss);
        var x0 = (int)MathF.Max(MathF.Max(0, clip.X * Ss), MathF.Floor(lo.X));
        var x1 = (int)MathF.Min(MathF.Min(w, clip.Right * Ss), MathF.Ceiling(hi.X));
        var y0 = (int)MathF.Max(MathF.Max(0, clip.Y * Ss), MathF.Floor(lo.Y));
        var y1 = (int)MathF.Min(MathF.Min(h, clip.Bottom * Ss), MathF.Ceiling(hi.Y));
        for (var y = y0; y < y1; y++)
        {
            for (var x = x0; x < x1; x++)
            {
                var inside = Vector2.Transform(new Vector2(x + 0.5f, y + 0.5f) / Ss, back);
                var u = (inside.X - dest.X) / dest.Width;
                var v = (inside.Y - dest.Y) / dest.Height;
                // The far edges are left out, so two tiles that share an edge do not both paint a
                // sample lying on it.
                if (u < 0 || u >= 1 || v < 0 || v >= 1)
                {
                    continue;
                }

                // The colour comes from the sample at the centre of the window pixel, as a GPU takes it.
                var centre = Vector2.Transform(new Vector2((x / Ss) + 0.5f, (y / Ss) + 0.5f), back);
                // Texel centres lie at halves, hence the final 0.5. With source.X 10 past place.X,
                // a source width of 20 and a point halfway across dest, su is 10 + 10 - 0.5 =
                // 19.5, an even blend of texels 19 and 20.
                var su = source.X - place.X + ((centre.X - dest.X) / dest.Width * source.Width) - 0.5f;
                var sv = source.Y - place.Y + ((centre.Y - dest.Y) / dest.Height * source.Height) - 0.5f;
                var c = Bilinear(image, tw, th, su, sv) * tv;
                ref var d = ref px[(y * w) + x];
                d = c + (d * (1 - c.W));
            }
        }
    }

    public Func<string, RectF, float, Rgba, bool>? PartModelDrawer { get; set; }

    public void FillRect(RectF rect, Rgba color) => Fill(RoundRect(rect, 0), color);

    public void FillRoundedRect(RectF rect, float radius, Rgba color) => Fill(RoundRect(rect, radius), color);

    public void StrokeRoundedRect(RectF rect, float radius, float thickness, Rgba color)
    {
        // The stroke straddles the edge: radius 5 and thickness 2 give an outer radius of 6 and an
        // inner of 4.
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
            // The extra 0.01 keeps rounding from leaving a gap between bands. Each band takes the
            // colour at its middle, so the first is 1/64 of the way from top to bottom.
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
        // One segment for each 4 degrees but at least 8: a full turn gets 90, an arc of 20 degrees
        // gets 8.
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

        // A full ring has no ends to join, so its inner circle goes in as a hole.
        if (MathF.Abs(endDeg - startDeg) >= 360 && innerRadius > 0)
        {
            Fill([.. outer], color, [.. inner]);
            return;
        }

        // The inner edge runs backwards so that the outline returns along it without crossing
        // itself.
        inner.Reverse();
        Fill([.. outer, .. inner], color);
    }

    public void FillTriangle(Vector2 a, Vector2 b, Vector2 c, Rgba color) => Fill([a, b, c], color);

    public void FillPolygon(ReadOnlySpan<Vector2> points, Rgba color) => Fill(points.ToArray(), color);

    public void Line(Vector2 from, Vector2 to, float thickness, Rgba color)
    {
        var d = to - from;
        // Ends less than 0.001 apart give no usable direction to normalise.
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
        // A missing drawer and one that returns false both lead to the plain frame.
        if (PartModelDrawer?.Invoke(model, viewport, spinDeg, tint) != true)
        {
            StrokeRoundedRect(viewport, 4, 1, tint.Fade(0.5f));
        }
    }

    /// <summary>
    /// Only the top rectangle limits drawing, and it is read in output pixels, untouched by m.
    /// </summary>
    public void PushClip(RectF rect) => clips.Push(rect);

    public void PopClip() => clips.Pop();

    public void PushTransform(Vector2 translate, float rotationDeg, float scale)
    {
        transforms.Push(m);
        // The leftmost matrix applies first: scale, rotate, translate, then the outer transform.
        // Under identity, scale 2 and translate (10, 0) take (3, 0) to (16, 0).
        m = Matrix3x2.CreateScale(scale) * Matrix3x2.CreateRotation(rotationDeg * MathF.PI / 180f) * Matrix3x2.CreateTranslation(translate) * m;
    }

    public void PopTransform() => m = transforms.Pop();

    public void SavePng(string path) => PngFile.Write(path, (int)Size.X, (int)Size.Y, Downsample());

    private static Vector4 ToV(Rgba c) => new(c.R / 255f, c.G / 255f, c.B / 255f, c.A / 255f);

    private static Vector2[] RoundRect(RectF r, float radius)
    {
        // Half the shorter side is the limit, so a 10 by 4 rectangle asked for radius 5 gets 2.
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
                // With y pointing down, the arcs run from the top right corner clockwise, matching
                // the order of centers so that they join into one outline.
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

        // Clips are in output pixels, so their edges are scaled to samples here.
        var clip = clips.Count > 0 ? clips.Peek() : new RectF(0, 0, w / Ss, h / Ss);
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
                    // Counting only one end of each edge makes a corner on the scanline count once
                    // where the outline passes through, keeps crossings paired, and skips level
                    // edges that would divide by zero.
                    if ((a.Y <= sy && b.Y > sy) || (b.Y <= sy && a.Y > sy))
                    {
                        xs.Add(a.X + ((sy - a.Y) / (b.Y - a.Y) * (b.X - a.X)));
                    }
                }
            }

            // Crossings of outline and hole are paired together: 0, 3, 7 and 10 fill 0 to 3 and 7
            // to 10, whichever way the hole winds.
            xs.Sort();
            for (var k = 0; k + 1 < xs.Count; k += 2)
            {
                // A sample is painted when its centre is inside the span: 2.2 to 5.1 covers
                // samples 2, 3 and 4.
                var xa = Math.Max(cx0, (int)MathF.Ceiling(xs[k] - 0.5f));
                var xb = Math.Min(cx1 - 1, (int)MathF.Floor(xs[k + 1] - 0.5f));
                for (var x = xa; x <= xb; x++)
                {
                    ref var d = ref px[(y * w) + x];
                    var a = c.W;
                    // The incoming colour is weighted by its alpha here, while the stored one
                    // already is; half-alpha white over nothing leaves 0.5 in all four parts.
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

    private static Vector4 Bilinear(Vector4[] image, int tw, int th, float x, float y)
    {
        var fx = MathF.Floor(x);
        var fy = MathF.Floor(y);
        var ax = x - fx;
        var ay = y - fy;
        // Indexes beyond the image repeat its edge texel, so a sample at -0.5 blends texel 0 with
        // itself.
        Vector4 At(int i, int j) => image[(Math.Clamp(j, 0, th - 1) * tw) + Math.Clamp(i, 0, tw - 1)];
        var (ix, iy) = ((int)fx, (int)fy);
        var top = Vector4.Lerp(At(ix, iy), At(ix + 1, iy), ax);
        var bottom = Vector4.Lerp(At(ix, iy + 1), At(ix + 1, iy + 1), ax);
        return Vector4.Lerp(top, bottom, ay);
    }

    private Vector4 Box(int x, int y)
    {
        var s = Vector4.Zero;
        for (var j = 0; j < Ss; j++)
        {
            for (var i = 0; i < Ss; i++)
            {
                s += px[(((y * Ss) + j) * w) + (x * Ss) + i];
            }
        }

        // A plain mean is right because colours are weighted by alpha: three opaque white samples
        // of nine give one third in each part.
        return s / (Ss * Ss);
    }

    private Vector2 Map(Vector2 p) => Vector2.Transform(p, m) * Ss;

    private byte[] Downsample()
    {
        var ow = w / Ss;
        var oh = h / Ss;
        var rgba = new byte[ow * oh * 4];
        for (var y = 0; y < oh; y++)
        {
            for (var x = 0; x < ow; x++)
            {
                var s = Box(x, y);
                var o = ((y * ow) + x) * 4;
                // The cast drops the fraction, so 0.5 becomes 127; the clamp keeps sums slightly
                // over 1 from wrapping.
                rgba[o] = (byte)(Math.Clamp(s.X, 0, 1) * 255);
                rgba[o + 1] = (byte)(Math.Clamp(s.Y, 0, 1) * 255);
                rgba[o + 2] = (byte)(Math.Clamp(s.Z, 0, 1) * 255);
                rgba[o + 3] = 255;
            }
        }

        return rgba;
    }
}
