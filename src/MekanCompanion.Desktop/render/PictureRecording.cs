using System.Buffers.Binary;
using System.IO.Hashing;
using System.Numerics;
using System.Runtime.InteropServices;
using MekanCompanion.Platform.Render;

namespace MekanCompanion.Desktop.Render;

/// <summary>
/// The calls of one picture, relative to its anchor: coordinates in the picture's own frame have
/// the anchor taken off, those under transforms the picture pushed are kept as they are. Tracks the
/// picture's extent in its frame and whether it can be kept at all (a clip or a 3D model cannot).
/// </summary>
internal sealed class PictureRecording
{
    private readonly List<RecordedCall> calls = [];
    private readonly List<Vector2> points = [];
    private readonly List<string> texts = [];
    private readonly List<Matrix3x2> stack = [];

    // One hasher for every key: making one per picture was most of what a frame allocated.
    private readonly XxHash3 hash = new();
    private Matrix3x2 m = Matrix3x2.Identity;
    private Vector2 anchor;
    private int depth;

    public Vector2 Anchor => anchor;

    /// <summary>Extent of everything drawn, in the picture's frame relative to the anchor.</summary>
    public Vector2 Min { get; private set; }

    public Vector2 Max { get; private set; }

    /// <summary>
    /// Once false it stays so until the next Start, so a single clip, model or surplus pop decides
    /// for the whole picture.
    /// </summary>
    public bool Keepable { get; private set; }

    /// <summary>
    /// Transform calls count too: a push and a pop alone make a picture that is not empty yet has
    /// no extent.
    /// </summary>
    public bool IsEmpty => calls.Count == 0;

    public void Start(Vector2 at)
    {
        calls.Clear();
        points.Clear();
        texts.Clear();
        stack.Clear();
        m = Matrix3x2.Identity;
        anchor = at;
        depth = 0;
        // Inverted bounds let the first Extend replace them outright; while Min.X is still above
        // Max.X nothing has been measured, which PictureCache checks before it sizes a tile.
        Min = new Vector2(float.MaxValue);
        Max = new Vector2(float.MinValue);
        Keepable = true;
    }

    /// <summary>Takes <paramref name="other"/>'s calls, to replay them after it has moved on.</summary>
    public void CopyCalls(PictureRecording other)
    {
        Start(other.anchor);
        calls.AddRange(other.calls);
        points.AddRange(other.points);
        texts.AddRange(other.texts);
    }

    public void Rect(RenderCallKind kind, RectF r, Rgba color, float radius = 0, float thickness = 0, Rgba color2 = default)
    {
        var p = P(r.Position);
        Add(new RecordedCall { Kind = kind, Color = color, Color2 = color2, A = p.X, B = p.Y, C = r.Width, D = r.Height, E = radius, F = thickness });
        // The stroke is centred on the edge, so half of it lies outside: a box from 10 to 30 with
        // thickness 4 reaches from 8 to 32.
        var grow = thickness / 2;
        Extend(p - new Vector2(grow), p + r.Size + new Vector2(grow));
    }

    public void Round(RenderCallKind kind, Vector2 center, float rx, float ry, float thickness, Rgba color, float start = 0, float end = 0)
    {
        var c = P(center);
        // A to F are all taken, so the thickness travels as raw bits in First; Replay turns it
        // back for StrokeCircle.
        Add(new RecordedCall { Kind = kind, Color = color, A = c.X, B = c.Y, C = rx, D = ry, E = start, F = end, First = BitConverter.SingleToInt32Bits(thickness) });
        // An arc's radii are its inner and outer ones.
        var r = (kind == RenderCallKind.FillArc ? new Vector2(ry) : new Vector2(rx, ry)) + new Vector2(thickness / 2);
        Extend(c - r, c + r);
    }

    public void Points(RenderCallKind kind, ReadOnlySpan<Vector2> pts, Rgba color, float thickness = 0)
    {
        // Points of all calls share one list, and each record keeps its start index and count, so
        // First must be read before the loop adds any.
        var first = points.Count;
        var lo = new Vector2(float.MaxValue);
        var hi = new Vector2(float.MinValue);
        foreach (var q in pts)
        {
            var p = P(q);
            points.Add(p);
            lo = Vector2.Min(lo, p);
            hi = Vector2.Max(hi, p);
        }

        Add(new RecordedCall { Kind = kind, Color = color, A = thickness, First = first, Count = pts.Length });
        Extend(lo - new Vector2(thickness / 2), hi + new Vector2(thickness / 2));
    }

    public void Text(string text, Vector2 position, float size, Rgba color, Vector2 measured)
    {
        var p = P(position);
        texts.Add(text);
        Add(new RecordedCall { Kind = RenderCallKind.DrawText, Color = color, A = p.X, B = p.Y, C = size, First = texts.Count - 1 });
        Extend(p, p + measured);
    }

    public void PartModel(string model, RectF viewport, float spin, Rgba tint)
    {
        var p = P(viewport.Position);
        texts.Add(model);
        Add(new RecordedCall { Kind = RenderCallKind.DrawPartModel, Color = tint, A = p.X, B = p.Y, C = viewport.Width, D = viewport.Height, E = spin, First = texts.Count - 1 });
        // The bounds are left alone here, since the cache rejects an unkeepable picture before it
        // looks at them.
        Keepable = false;
    }

    /// <summary>Clips are window pixels, whatever the transform; a picture with one is drawn as it is.</summary>
    public void Clip(RectF? rect)
    {
        var r = rect ?? default;
        Add(new RecordedCall { Kind = rect is null ? RenderCallKind.PopClip : RenderCallKind.PushClip, A = r.X, B = r.Y, C = r.Width, D = r.Height });
        Keepable = false;
    }

    public void Push(Vector2 translate, float rotationDeg, float scale)
    {
        // Must run before depth rises, as the translation belongs to the enclosing frame. With
        // anchor (100, 50), a first push to (110, 60) is stored as (10, 10); a nested push is
        // stored unchanged.
        var t = P(translate);
        Add(new RecordedCall { Kind = RenderCallKind.PushTransform, A = t.X, B = t.Y, C = rotationDeg, D = scale });
        stack.Add(m);
        // Row vectors apply the left factor first: scale, rotate, translate, then the enclosing
        // matrix. With that (10, 10) and scale 2, a point at (5, 5) lands on (20, 20).
        m = Matrix3x2.CreateScale(scale) * Matrix3x2.CreateRotation(rotationDeg * MathF.PI / 180) * Matrix3x2.CreateTranslation(t) * m;
        depth++;
    }

    public void Pop()
    {
        // Recorded even when nothing is left to pop, so that Replay makes the same pops on the
        // target.
        Add(new RecordedCall { Kind = RenderCallKind.PopTransform });
        if (stack.Count > 0)
        {
            m = stack[^1];
            stack.RemoveAt(stack.Count - 1);
            depth--;
        }
        else
        {
            // Popping out of the picture's own frame: what follows is not relative to it any more.
            Keepable = false;
        }
    }

    /// <summary>A hash of the calls alone, whatever scale and phase they are drawn at.</summary>
    public ulong CallsHash()
    {
        hash.Reset();
        hash.Append(MemoryMarshal.AsBytes(CollectionsMarshal.AsSpan(calls)));
        hash.Append(MemoryMarshal.AsBytes(CollectionsMarshal.AsSpan(points)));
        foreach (var t in texts)
        {
            hash.Append(MemoryMarshal.AsBytes(t.AsSpan()));
        }

        return hash.GetCurrentHashAsUInt64();
    }

    /// <summary>A key for pictures of the given calls as drawn at <paramref name="scale"/> pixels a unit with the given sub-pixel phase.</summary>
    public static ulong Key(ulong calls, float scale, Vector2 phase)
    {
        Span<byte> bytes = stackalloc byte[20];
        BinaryPrimitives.WriteUInt64LittleEndian(bytes, calls);
        BinaryPrimitives.WriteSingleLittleEndian(bytes[8..], scale);
        BinaryPrimitives.WriteSingleLittleEndian(bytes[12..], phase.X);
        BinaryPrimitives.WriteSingleLittleEndian(bytes[16..], phase.Y);
        return XxHash3.HashToUInt64(bytes);
    }

    /// <summary>Draws the calls onto <paramref name="target"/>, relative to its current origin.</summary>
    public void Replay(IRenderer target)
    {
        // These spans view the lists' own storage, so the target must not add calls to this
        // recording while it is replayed.
        var pts = CollectionsMarshal.AsSpan(points);
        foreach (var c in CollectionsMarshal.AsSpan(calls))
        {
            var rect = new RectF(c.A, c.B, c.C, c.D);
            var center = new Vector2(c.A, c.B);
            switch (c.Kind)
            {
                case RenderCallKind.FillRect: target.FillRect(rect, c.Color); break;
                case RenderCallKind.FillRoundedRect: target.FillRoundedRect(rect, c.E, c.Color); break;
                case RenderCallKind.StrokeRoundedRect: target.StrokeRoundedRect(rect, c.E, c.F, c.Color); break;
                case RenderCallKind.FillGradientRect: target.FillGradientRect(rect, c.Color, c.Color2); break;
                case RenderCallKind.FillCircle: target.FillCircle(center, c.C, c.Color); break;
                case RenderCallKind.StrokeCircle: target.StrokeCircle(center, c.C, BitConverter.Int32BitsToSingle(c.First), c.Color); break;
                case RenderCallKind.FillEllipse: target.FillEllipse(center, c.C, c.D, c.Color); break;
                case RenderCallKind.FillArc: target.FillArc(center, c.C, c.D, c.E, c.F, c.Color); break;
                case RenderCallKind.FillTriangle: target.FillTriangle(pts[c.First], pts[c.First + 1], pts[c.First + 2], c.Color); break;
                case RenderCallKind.FillPolygon: target.FillPolygon(pts.Slice(c.First, c.Count), c.Color); break;
                case RenderCallKind.Line: target.Line(pts[c.First], pts[c.First + 1], c.A, c.Color); break;
                case RenderCallKind.DrawText: target.DrawText(texts[c.First], center, c.C, c.Color); break;
                case RenderCallKind.DrawPartModel: target.DrawPartModel(texts[c.First], rect, c.E, c.Color); break;
                case RenderCallKind.PushClip: target.PushClip(rect); break;
                case RenderCallKind.PopClip: target.PopClip(); break;
                case RenderCallKind.PushTransform: target.PushTransform(center, c.C, c.D); break;
                // Catches every kind without a case above, so a new drawing kind needs its own
                // case or it would replay as a pop.
                default: target.PopTransform(); break;
            }
        }
    }

    private Vector2 P(Vector2 p) => depth == 0 ? p - anchor : p;

    private void Add(RecordedCall call) => calls.Add(call);

    private void Extend(Vector2 lo, Vector2 hi)
    {
        if (depth == 0)
        {
            Min = Vector2.Min(Min, lo);
            Max = Vector2.Max(Max, hi);
            return;
        }

        // All four corners are needed under rotation. A box from (0, 0) to (2, 2) turned 45
        // degrees sends lo and hi to x = 0, while the other two reach x = -1.41 and 1.41.
        foreach (var corner in (ReadOnlySpan<Vector2>)[lo, hi, new Vector2(lo.X, hi.Y), new Vector2(hi.X, lo.Y)])
        {
            var p = Vector2.Transform(corner, m);
            Min = Vector2.Min(Min, p);
            Max = Vector2.Max(Max, p);
        }
    }
}
