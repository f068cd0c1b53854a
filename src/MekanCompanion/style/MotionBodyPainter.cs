using System.Numerics;
using MekanCompanion.Platform.Render;

namespace MekanCompanion.Style;

/// <summary>
/// A motion sensor's board as a lit 3D block turned by an orientation: its faces are shaded by how
/// they face the light and drawn far to near, the top shows its chip and a nose marks its front
/// (+x), so a turn about any axis can be read. x points right, y into the screen, z up.
/// </summary>
public static class MotionBodyPainter
{
    private static readonly Rgba Ink = HubStyle.Ink;
    private static readonly Rgba Nose = Rgba.FromHex(0xF28C28);
    private static readonly Vector3 Half = new(1f, 0.62f, 0.16f);
    private static readonly Vector3 Light = Vector3.Normalize(new Vector3(-0.4f, -0.7f, 0.9f));

    // Each face: its outward normal and its corners (as signs of the half-size), wound outward.
    private static readonly (Vector3 Normal, Vector3[] Corners)[] Faces =
    [
        (Vector3.UnitZ, [new(-1, -1, 1), new(1, -1, 1), new(1, 1, 1), new(-1, 1, 1)]),
        (-Vector3.UnitZ, [new(-1, -1, -1), new(-1, 1, -1), new(1, 1, -1), new(1, -1, -1)]),
        (Vector3.UnitX, [new(1, -1, -1), new(1, 1, -1), new(1, 1, 1), new(1, -1, 1)]),
        (-Vector3.UnitX, [new(-1, -1, -1), new(-1, -1, 1), new(-1, 1, 1), new(-1, 1, -1)]),
        (Vector3.UnitY, [new(-1, 1, -1), new(-1, 1, 1), new(1, 1, 1), new(1, 1, -1)]),
        (-Vector3.UnitY, [new(-1, -1, -1), new(1, -1, -1), new(1, -1, 1), new(-1, -1, 1)]),
    ];

    /// <summary>Draws the block in <paramref name="box"/>, turned by <paramref name="q"/>, in <paramref name="body"/>'s colour.</summary>
    public static void Draw(IRenderer r, RectF box, Quaternion q, Rgba body)
    {
        ArgumentNullException.ThrowIfNull(r);
        if (box.Width <= 0 || box.Height <= 0)
        {
            return;
        }

        q = q == default ? Quaternion.Identity : Quaternion.Normalize(q);

        // A slight view from above and to the side, so the resting block is not seen edge on.
        var view = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.6f) * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -0.45f);
        var turn = view * q;
        var scale = MathF.Min(box.Width, box.Height) * 0.36f;
        var centre = box.Center;
        Span<Vector2> quad = stackalloc Vector2[4];
        Span<(float Depth, int Face)> order = stackalloc (float, int)[6];
        for (var f = 0; f < Faces.Length; f++)
        {
            order[f] = (Vector3.Transform(Faces[f].Normal * Half, turn).Y, f);
        }

        order.Sort((a, b) => b.Depth.CompareTo(a.Depth));
        r.FillEllipse(new Vector2(centre.X, centre.Y + (scale * 0.95f)), scale * 1.15f, scale * 0.22f, Ink.Fade(0.18f));
        foreach (var (_, f) in order)
        {
            var (normal, corners) = Faces[f];
            var n = Vector3.Transform(normal, turn);
            if (n.Y > 0.02f)
            {
                continue; // facing away
            }

            for (var i = 0; i < 4; i++)
            {
                quad[i] = Project(corners[i] * Half, turn, centre, scale);
            }

            var lit = 0.35f + (0.65f * MathF.Max(0, Vector3.Dot(n, Light)));
            var colour = f switch
            {
                0 => body,
                1 => Shade(body, 0.5f),
                2 => Nose,
                _ => Shade(body, 0.18f),
            };
            r.FillPolygon(quad, Shade(colour, 1 - lit));
            for (var i = 0; i < 4; i++)
            {
                r.Line(quad[i], quad[(i + 1) % 4], MathF.Max(1, scale * 0.03f), Ink.Fade(0.7f));
            }

            if (f == 0)
            {
                Chip(r, turn, centre, scale);
            }
        }
    }

    // The chip and the nose arrow on the top face, drawn with it so nearer faces still cover them.
    private static void Chip(IRenderer r, Quaternion turn, Vector2 centre, float scale)
    {
        var z = Half.Z;
        Span<Vector2> chip = stackalloc Vector2[4];
        Vector3[] corners = [new(-0.45f, -0.3f, z), new(0.05f, -0.3f, z), new(0.05f, 0.3f, z), new(-0.45f, 0.3f, z)];
        for (var i = 0; i < 4; i++)
        {
            chip[i] = Project(corners[i], turn, centre, scale);
        }

        r.FillPolygon(chip, Ink.Lerp(HubStyle.Paper, 0.18f));
        var tail = Project(new Vector3(0.25f, 0, z), turn, centre, scale);
        var tip = Project(new Vector3(0.85f, 0, z), turn, centre, scale);
        var left = Project(new Vector3(0.6f, -0.22f, z), turn, centre, scale);
        var right = Project(new Vector3(0.6f, 0.22f, z), turn, centre, scale);
        r.Line(tail, tip, MathF.Max(1, scale * 0.06f), Nose);
        r.FillTriangle(tip, left, right, Nose);
    }

    private static Rgba Shade(Rgba c, float amount) => c.Lerp(Ink with { A = c.A }, amount);

    private static Vector2 Project(Vector3 p, Quaternion turn, Vector2 centre, float scale)
    {
        var v = Vector3.Transform(p, turn);

        // A mild perspective: nearer points (smaller y) spread a little.
        var w = 1f / (1f + (v.Y * 0.18f));
        return new Vector2(centre.X + (v.X * scale * w), centre.Y - (v.Z * scale * w));
    }
}
