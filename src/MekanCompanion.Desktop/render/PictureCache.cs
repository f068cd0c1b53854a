using System.Numerics;
using System.Runtime.InteropServices;
using MekanCompanion.Art;
using MekanCompanion.Platform.Render;

namespace MekanCompanion.Desktop.Render;

/// <summary>
/// Draws pictures once into an atlas and blits them from then on. A picture (what painters mark
/// between <see cref="BeginPicture"/> and <see cref="EndPicture"/>) is recorded, keyed by its calls,
/// its scale on screen and its sub-pixel phase; once a second frame shows it, its tile is due, made
/// with the next batch at the end of a frame, and it is drawn as one textured quad from then on: what
/// changes every frame never fills the atlas, even when a frame shows it twice. Round shapes drawn on their own become
/// white pictures tinted with their colour, and rounded boxes nine-slices of one corner tile. Text,
/// lines and polygons outside pictures are drawn as they are. Call <see cref="BeginFrame"/> and
/// <see cref="EndFrame"/> each frame.
/// </summary>
public sealed class PictureCache(ITileCanvas canvas) : IRenderer, IPictureCache
{
    /// <summary>Largest tile side in pixels; bigger pictures are drawn as shapes.</summary>
    public const int MAX_TILE = 512;

    /// <summary>Tiles found due in one frame at most, so a screen full of new pictures does not stall.</summary>
    public const int TILES_PER_FRAME = 24;

    /// <summary>
    /// Due tiles are made together once this many are due (or the first has waited <see cref="TileWaitFrames"/>):
    /// a batch costs the GL about what one tile does, so a few pictures met now and then do not each slow a frame.
    /// </summary>
    public const int TILES_PER_BATCH = 8;

    private const int Pad = 1;
    private const int Phases = 4;
    private const int MaxSightings = 8192;

    /// <summary>Scale steps an octave for pictures whose size changes: about 3 % apart.</summary>
    private const int ScaleSteps = 24;

    private readonly Dictionary<ulong, RectF> tiles = [];
    private readonly Dictionary<ulong, int> firstSeen = [];
    private readonly Dictionary<ulong, (float Scale, int Frame, bool Moving)> lastScales = [];
    private readonly Dictionary<ulong, (ulong Calls, Vector2 Min, Vector2 Max)> known = [];
    private readonly PictureRecording recording = new();
    private readonly PictureRecording single = new();
    private readonly ShelfPacker packer = new(canvas.AtlasSize);
    private readonly TileQueue queue = new();
    private (RectF Rect, float Radius, Rgba Color, Matrix3x2 Transform)? pendingFill;
    private PictureKey? recordingKey;
    private int nesting;
    private int dueThisFrame;
    private int firstDue;
    private int frame;
    private bool full;

    /// <summary>In how many frames a picture is seen before it is kept: 2 in the app; 1 keeps everything at once.</summary>
    public int SightingsBeforeKeeping { get; init; } = 2;

    /// <summary>
    /// Frames the first due tile waits for others before its batch is made anyway: 30 in the app (a
    /// second, meanwhile it is drawn as shapes); 0 makes each frame's due tiles at its end.
    /// </summary>
    public int TileWaitFrames { get; init; } = 30;

    /// <summary>Pictures and shapes drawn from the atlas since the last frame began.</summary>
    public int TilesDrawn { get; private set; }

    public Vector2 Size => canvas.Size;

    /// <summary>
    /// Starts a frame; when the atlas filled up in the last one, grows it, or starts it afresh when it is as large as it gets.
    /// Without <paramref name="makeTiles"/> the frame makes no tiles: it draws what has none yet directly.
    /// </summary>
    public void BeginFrame(bool makeTiles = true)
    {
        pendingFill = null;
        nesting = 0;
        if (full)
        {
            full = false;
            if (canvas.GrowAtlas())
            {
                packer.Grow(canvas.AtlasSize);
            }
            else
            {
                tiles.Clear();
                packer.Reset(canvas.AtlasSize);
            }
        }

        dueThisFrame = makeTiles ? 0 : TILES_PER_FRAME;
        TilesDrawn = 0;
        frame++;
    }

    /// <summary>Draws what is held back and makes the tiles found due when their batch is ready; call before the frame is shown.</summary>
    public void EndFrame()
    {
        Flush();
        var ready = queue.Count >= TILES_PER_BATCH || (queue.Count > 0 && frame - firstDue >= TileWaitFrames);
        if (ready && !queue.MakeAll(canvas, packer, tiles))
        {
            full = true;
        }
    }

    public void BeginPicture(Vector2 anchor) => Begin(anchor, null);

    /// <summary>
    /// A picture known by its key is drawn from its tile without being painted, once a frame has
    /// drawn it from one: the key stands for its calls, and where it lands picks the tile.
    /// </summary>
    public bool BeginPicture(Vector2 anchor, PictureKey key)
    {
        if (nesting == 0 && known.TryGetValue(key.Value, out var k))
        {
            Flush();
            if (Place(k.Calls, k.Min, k.Max, anchor, Rgba.White, null))
            {
                return false;
            }
        }

        Begin(anchor, key);
        return true;
    }

    public void EndPicture()
    {
        if (nesting == 0 || --nesting > 0)
        {
            return;
        }

        if (!Finish(recording, Rgba.White, recordingKey))
        {
            canvas.PushTransform(recording.Anchor, 0, 1);
            recording.Replay(canvas);
            canvas.PopTransform();
        }
    }

    public void FillRect(RectF rect, Rgba color)
    {
        if (Recording)
        {
            recording.Rect(RenderCallKind.FillRect, rect, color);
        }
        else
        {
            Flush();
            canvas.FillRect(rect, color);
        }
    }

    public void FillRoundedRect(RectF rect, float radius, Rgba color)
    {
        if (Recording)
        {
            recording.Rect(RenderCallKind.FillRoundedRect, rect, color, radius);
            return;
        }

        // Held back a call: panels and buttons outline their fill next, and the two make one tile.
        Flush();
        pendingFill = (rect, radius, color, canvas.Transform);
    }

    public void StrokeRoundedRect(RectF rect, float radius, float thickness, Rgba color)
    {
        if (Recording)
        {
            recording.Rect(RenderCallKind.StrokeRoundedRect, rect, color, radius, thickness);
            return;
        }

        if (pendingFill is { } f && f.Rect == rect && f.Radius == radius && f.Transform == canvas.Transform)
        {
            pendingFill = null;
            if (!Box(rect, radius, f.Color, thickness, color))
            {
                canvas.FillRoundedRect(rect, radius, f.Color);
                canvas.StrokeRoundedRect(rect, radius, thickness, color);
            }

            return;
        }

        Flush();
        if (!Box(rect, radius, default, thickness, color))
        {
            canvas.StrokeRoundedRect(rect, radius, thickness, color);
        }
    }

    public void FillGradientRect(RectF rect, Rgba top, Rgba bottom)
    {
        if (Recording)
        {
            recording.Rect(RenderCallKind.FillGradientRect, rect, top, color2: bottom);
        }
        else
        {
            Flush();
            canvas.FillGradientRect(rect, top, bottom);
        }
    }

    public void FillCircle(Vector2 center, float radius, Rgba color) => Round(RenderCallKind.FillCircle, center, radius, radius, 0, color);

    public void StrokeCircle(Vector2 center, float radius, float thickness, Rgba color) =>
        Round(RenderCallKind.StrokeCircle, center, radius, radius, thickness, color);

    public void FillEllipse(Vector2 center, float radiusX, float radiusY, Rgba color) => Round(RenderCallKind.FillEllipse, center, radiusX, radiusY, 0, color);

    public void FillArc(Vector2 center, float innerRadius, float outerRadius, float startDeg, float endDeg, Rgba color) =>
        Round(RenderCallKind.FillArc, center, innerRadius, outerRadius, 0, color, startDeg, endDeg);

    public void FillTriangle(Vector2 a, Vector2 b, Vector2 c, Rgba color)
    {
        if (Recording)
        {
            recording.Points(RenderCallKind.FillTriangle, [a, b, c], color);
        }
        else
        {
            Flush();
            canvas.FillTriangle(a, b, c, color);
        }
    }

    public void FillPolygon(ReadOnlySpan<Vector2> points, Rgba color)
    {
        if (Recording)
        {
            recording.Points(RenderCallKind.FillPolygon, points, color);
        }
        else
        {
            Flush();
            canvas.FillPolygon(points, color);
        }
    }

    public void Line(Vector2 from, Vector2 to, float thickness, Rgba color)
    {
        if (Recording)
        {
            recording.Points(RenderCallKind.Line, [from, to], color, thickness);
        }
        else
        {
            Flush();
            canvas.Line(from, to, thickness, color);
        }
    }

    public void DrawText(string text, Vector2 position, float fontSize, Rgba color)
    {
        if (Recording)
        {
            recording.Text(text, position, fontSize, color, canvas.MeasureText(text, fontSize));
        }
        else
        {
            Flush();
            canvas.DrawText(text, position, fontSize, color);
        }
    }

    public Vector2 MeasureText(string text, float fontSize) => canvas.MeasureText(text, fontSize);

    public void DrawPartModel(string model, RectF viewport, float spinDeg, Rgba tint)
    {
        if (Recording)
        {
            recording.PartModel(model, viewport, spinDeg, tint);
        }
        else
        {
            Flush();
            canvas.DrawPartModel(model, viewport, spinDeg, tint);
        }
    }

    public void PushClip(RectF rect)
    {
        if (Recording)
        {
            recording.Clip(rect);
        }
        else
        {
            Flush();
            canvas.PushClip(rect);
        }
    }

    public void PopClip()
    {
        if (Recording)
        {
            recording.Clip(null);
        }
        else
        {
            Flush();
            canvas.PopClip();
        }
    }

    public void PushTransform(Vector2 translate, float rotationDeg, float scale)
    {
        if (Recording)
        {
            recording.Push(translate, rotationDeg, scale);
        }
        else
        {
            Flush();
            canvas.PushTransform(translate, rotationDeg, scale);
        }
    }

    public void PopTransform()
    {
        if (Recording)
        {
            recording.Pop();
        }
        else
        {
            Flush();
            canvas.PopTransform();
        }
    }

    private bool Recording => nesting > 0;

    private void Begin(Vector2 anchor, PictureKey? key)
    {
        if (nesting++ == 0)
        {
            Flush();
            recording.Start(anchor);
            recordingKey = key;
        }
    }

    private static float ScaleOf(in Matrix3x2 m) => MathF.Sqrt((m.M11 * m.M11) + (m.M12 * m.M12));

    private static bool Turned(in Matrix3x2 m) => MathF.Abs(m.M12) > 1e-5f || m.M11 < 0;

    /// <summary>A round shape on its own: a white picture of it, tinted with its colour.</summary>
    private void Round(RenderCallKind kind, Vector2 center, float rx, float ry, float thickness, Rgba color, float start = 0, float end = 0)
    {
        if (Recording)
        {
            recording.Round(kind, center, rx, ry, thickness, color, start, end);
            return;
        }

        Flush();
        if (color.A == 0)
        {
            return;
        }

        single.Start(center);
        single.Round(kind, center, rx, ry, thickness, Rgba.White, start, end);
        if (Finish(single, color))
        {
            return;
        }

        switch (kind)
        {
            case RenderCallKind.FillCircle: canvas.FillCircle(center, rx, color); break;
            case RenderCallKind.StrokeCircle: canvas.StrokeCircle(center, rx, thickness, color); break;
            case RenderCallKind.FillEllipse: canvas.FillEllipse(center, rx, ry, color); break;
            default: canvas.FillArc(center, rx, ry, start, end, color); break;
        }
    }

    /// <summary>
    /// Draws a recorded picture from its tile, making the tile when it is due; false when the caller
    /// must draw it as shapes. A picture drawn from its tile is known by <paramref name="key"/> from then on.
    /// </summary>
    private bool Finish(PictureRecording picture, Rgba tint, PictureKey? key = null)
    {
        if (picture.IsEmpty)
        {
            return true;
        }

        if (!picture.Keepable || picture.Min.X > picture.Max.X)
        {
            return false;
        }

        var calls = picture.CallsHash();
        if (!Place(calls, picture.Min, picture.Max, picture.Anchor, tint, picture))
        {
            return false;
        }

        if (key is { } k)
        {
            if (known.Count > MaxSightings)
            {
                known.Clear();
            }

            known[k.Value] = (calls, picture.Min, picture.Max);
        }

        return true;
    }

    /// <summary>
    /// Draws the picture of these calls and extent from its tile; without the tile, has it made
    /// from <paramref name="picture"/> when it is due. False when the caller must draw it as shapes.
    /// </summary>
    private bool Place(ulong calls, Vector2 min, Vector2 max, Vector2 anchor, Rgba tint, PictureRecording? picture)
    {
        var m = canvas.Transform;
        var exact = ScaleOf(m);
        if (exact <= 0)
        {
            return false;
        }

        // Unturned pictures at their own scale land on whole pixels: the tile holds the sub-pixel
        // phase (in quarters). Turned ones, and ones stretched from a scale step, are placed exactly.
        var (s, moving) = TileScale(calls, exact);
        var free = Turned(m) || s != exact;
        var onScreen = Vector2.Transform(anchor, m);
        var whole = free ? onScreen : new Vector2(MathF.Floor(onScreen.X), MathF.Floor(onScreen.Y));
        var phase = free ? Vector2.Zero : new Vector2(MathF.Round((onScreen.X - whole.X) * Phases), MathF.Round((onScreen.Y - whole.Y) * Phases)) / Phases;
        var x0 = MathF.Floor((min.X * s) + phase.X) - Pad;
        var y0 = MathF.Floor((min.Y * s) + phase.Y) - Pad;
        var w = (int)(MathF.Ceiling((max.X * s) + phase.X) + Pad - x0);
        var h = (int)(MathF.Ceiling((max.Y * s) + phase.Y) + Pad - y0);
        if (w > MAX_TILE || h > MAX_TILE)
        {
            return false;
        }

        var key = PictureRecording.Key(calls, MathF.Round(s * 4096) / 4096, phase);
        if (!tiles.TryGetValue(key, out var tile))
        {
            if (picture is not null && Due(key, atFirstSight: moving))
            {
                Enqueue(key, picture, w, h, phase - new Vector2(x0, y0), s);
            }

            return false;
        }

        var dest = free
            ? new RectF(anchor.X + (x0 / s), anchor.Y + (y0 / s), w / s, h / s)
            : Local(m, s, new RectF(whole.X + x0, whole.Y + y0, w, h));
        canvas.DrawTile(tile, dest, tint);
        TilesDrawn++;
        return true;
    }

    /// <summary>
    /// The scale a picture's tile is made at: its own, unless the picture was last seen at another
    /// (it grows or pulses), then the nearest step, so a picture whose size changes every frame is
    /// still kept, stretched by at most half a step. Whole powers of two are steps. Asked again in
    /// the same frame at the same scale (a known picture whose tile was missing, then painted), it answers the same.
    /// </summary>
    private (float Scale, bool Moving) TileScale(ulong calls, float scale)
    {
        if (lastScales.Count > MaxSightings)
        {
            lastScales.Clear();
        }

        var moving = lastScales.TryGetValue(calls, out var last) && (last.Scale != scale || (last.Frame == frame && last.Moving));
        lastScales[calls] = (scale, frame, moving);
        return moving ? (MathF.Pow(2, MathF.Round(MathF.Log2(scale) * ScaleSteps) / ScaleSteps), true) : (scale, false);
    }

    /// <summary>
    /// Whether a picture's tile is due: seen in an earlier frame (or <paramref name="atFirstSight"/>:
    /// a picture between scale steps meets its few steps again), not due already, room in the
    /// atlas, and this frame's share not used up.
    /// </summary>
    private bool Due(ulong key, bool atFirstSight = false)
    {
        if (full || queue.Contains(key))
        {
            return false;
        }

        if (SightingsBeforeKeeping > 1 && !atFirstSight)
        {
            if (firstSeen.Count > MaxSightings)
            {
                firstSeen.Clear();
            }

            // Toys animated in step show one picture several times in a frame, and never again.
            ref var first = ref CollectionsMarshal.GetValueRefOrAddDefault(firstSeen, key, out var seen);
            if (!seen)
            {
                first = frame;
            }

            if (first == frame)
            {
                return false;
            }
        }

        // Counted as seen even when no more tiles are due this frame.
        if (dueThisFrame >= TILES_PER_FRAME)
        {
            return false;
        }

        dueThisFrame++;
        return true;
    }

    private void Enqueue(ulong key, PictureRecording picture, int w, int h, Vector2 offset, float scale)
    {
        if (queue.Count == 0)
        {
            firstDue = frame;
        }

        queue.Add(key, picture, w, h, offset, scale);
    }

    /// <summary>Draws the filled box held back to see whether its outline follows.</summary>
    private void Flush()
    {
        if (pendingFill is not { } f)
        {
            return;
        }

        pendingFill = null;
        if (!Box(f.Rect, f.Radius, f.Color, 0, default))
        {
            canvas.FillRoundedRect(f.Rect, f.Radius, f.Color);
        }
    }

    /// <summary>
    /// A rounded box outside any picture, unturned, as up to nine pieces of one tile of its corners:
    /// the corners as they are, the edges and the middle stretched from the tile's straight middle.
    /// A side too short to slice is in the tile whole. A fill with its outline is one tile of both
    /// colours; a fill or an outline alone is white, tinted, and shared by every colour.
    /// </summary>
    private bool Box(RectF rect, float radius, Rgba fill, float thickness, Rgba stroke)
    {
        var hasFill = fill.A > 0;
        var hasStroke = thickness > 0 && stroke.A > 0;
        if (!hasFill && !hasStroke)
        {
            return true;
        }

        var m = canvas.Transform;
        if (Turned(m) || rect.Width <= 0 || rect.Height <= 0)
        {
            return false;
        }

        var s = ScaleOf(m);
        var r = MathF.Round(MathF.Max(0, radius) * s * 8) / 8;
        var t = hasStroke ? MathF.Round(thickness * s * 8) / 8 : 0;
        var topLeft = Vector2.Transform(rect.Position, m) - new Vector2(t / 2);
        var x0 = MathF.Round(topLeft.X);
        var y0 = MathF.Round(topLeft.Y);
        var bw = (int)(MathF.Round(topLeft.X + (rect.Width * s) + t) - x0);
        var bh = (int)(MathF.Round(topLeft.Y + (rect.Height * s) + t) - y0);
        var c = (int)MathF.Ceiling(hasStroke ? MathF.Max(0, r - (t / 2)) + t : r) + 1;
        var (sliceX, sliceY) = (bw >= 2 * c, bh >= 2 * c);
        var (tw, th) = (sliceX ? 2 * c : bw, sliceY ? 2 * c : bh);
        if (bw < 1 || bh < 1 || tw > MAX_TILE || th > MAX_TILE)
        {
            return false;
        }

        var both = hasFill && hasStroke;
        var inner = new RectF(t / 2, t / 2, tw - t, th - t);
        single.Start(Vector2.Zero);
        if (hasFill)
        {
            single.Rect(RenderCallKind.FillRoundedRect, inner, both ? fill : Rgba.White, r);
        }

        if (hasStroke)
        {
            single.Rect(RenderCallKind.StrokeRoundedRect, inner, both ? stroke : Rgba.White, r, t);
        }

        var key = PictureRecording.Key(single.CallsHash(), 1, Vector2.Zero);
        if (!tiles.TryGetValue(key, out var tile))
        {
            // Corner tiles are few and shared by every box of their size: due at first sight.
            if (!full && !queue.Contains(key) && dueThisFrame < TILES_PER_FRAME)
            {
                dueThisFrame++;
                Enqueue(key, single, tw, th, Vector2.Zero, 1);
            }

            return false;
        }

        // Pieces along each side: (window start, length, tile start, tile length). Between the
        // corners the texel pair at the tile's middle is stretched, sampled between their centres.
        Span<(float At, float Length, float From, float Size)> columns = sliceX
            ? [(x0, c, tile.X, c), (x0 + c, bw - (2 * c), tile.X + c - 0.5f, 1), (x0 + bw - c, c, tile.X + c, c)]
            : [(x0, bw, tile.X, bw)];
        Span<(float At, float Length, float From, float Size)> rows = sliceY
            ? [(y0, c, tile.Y, c), (y0 + c, bh - (2 * c), tile.Y + c - 0.5f, 1), (y0 + bh - c, c, tile.Y + c, c)]
            : [(y0, bh, tile.Y, bh)];
        var tint = both ? Rgba.White : hasFill ? fill : stroke;
        for (var j = 0; j < rows.Length; j++)
        {
            for (var i = 0; i < columns.Length; i++)
            {
                var (col, row) = (columns[i], rows[j]);
                if ((!hasFill && i == 1 && j == 1) || col.Length <= 0 || row.Length <= 0)
                {
                    continue;
                }

                var source = new RectF(col.From, row.From, col.Size, row.Size);
                canvas.DrawTile(source, Local(m, s, new RectF(col.At, row.At, col.Length, row.Length)), tint);
            }
        }

        TilesDrawn++;
        return true;
    }

    /// <summary>Window pixels back to drawing coordinates under an unturned transform.</summary>
    private static RectF Local(in Matrix3x2 m, float s, RectF window) =>
        new((window.X - m.M31) / s, (window.Y - m.M32) / s, window.Width / s, window.Height / s);
}
