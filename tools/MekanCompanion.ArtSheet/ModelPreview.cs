/*
 * Turns named part models into shaded triangles and paints them on a renderer. Draw moves each
 * primitive's unit mesh into view space, drops the triangles facing away, lights the rest and
 * collects them with their depth. Painting starts once all models are collected, because triangles
 * of different models have to be sorted together. View space has y up and z towards the viewer, so
 * a larger z is nearer.
 */
using System.Numerics;
using MekanCompanion.Art;
using MekanCompanion.Platform.Render;

namespace MekanCompanion.ArtSheet;

/// <summary>
/// Draws part models with a flat-shaded painter's algorithm: every unit solid is cut into
/// triangles, lit from the upper left and sorted back to front. Enough to judge the models.
/// </summary>
internal static class ModelPreview
{
    private static readonly Vector3 LightDir = Vector3.Normalize(new Vector3(-0.5f, 0.8f, 0.6f));

    /// <summary>
    /// Returns false at the first unknown model name; nothing has been painted by then.
    /// </summary>
    public static bool Draw(IRenderer r, IEnumerable<string> models, RectF viewport, float spinDeg, Rgba tint)
    {
        var tris = new List<(float Depth, Vector2 A, Vector2 B, Vector2 C, Rgba Color)>();
        // Vectors are rows, so the factors apply left to right: centre on the target, spin about
        // the vertical axis, then tilt the top 12 degrees towards the viewer. Swapping the
        // rotations would make the model spin about a tilted axis.
        var view = Matrix4x4.CreateTranslation(-PartModelLibrary.ViewTarget)
            * Matrix4x4.CreateRotationY(spinDeg * MathF.PI / 180f)
            * Matrix4x4.CreateRotationX(12 * MathF.PI / 180f);
        // Pixels per model unit, from the shorter side so that the view radius fits both ways: 200
        // by 100 pixels with a radius of 2 gives 25.
        var scale = MathF.Min(viewport.Width, viewport.Height) / 2 / PartModelLibrary.ViewRadius;
        foreach (var name in models)
        {
            var model = PartModelLibrary.Get(name);
            if (model is null)
            {
                return false;
            }

            foreach (var p in model.Primitives)
            {
                var m = p.Transform * view;
                foreach (var (a, b, c) in Mesh(p.Shape))
                {
                    var wa = Vector3.Transform(a, m);
                    var wb = Vector3.Transform(b, m);
                    var wc = Vector3.Transform(c, m);
                    var n = Vector3.Cross(wb - wa, wc - wa);
                    // Meshes wind counter-clockwise seen from outside, so a normal without
                    // positive z faces away or is edge-on. Zero-area triangles also stop here,
                    // before Normalize would divide by zero. A mirroring Transform would reverse
                    // the winding and show the inner faces.
                    if (n.Z <= 0)
                    {
                        continue;
                    }

                    n = Vector3.Normalize(n);
                    // Light runs from 0.55 to 1.05, so white can reach 267 and the colour must be
                    // capped at 255 before the cast to byte.
                    var lit = p.Glow ? 1f : 0.55f + (0.5f * MathF.Max(0, Vector3.Dot(n, LightDir)));
                    var col = new Rgba((byte)Math.Min(255, p.Color.R * lit), (byte)Math.Min(255, p.Color.G * lit), (byte)Math.Min(255, p.Color.B * lit)).Tint(tint);
                    // Screen y grows downwards, hence the minus sign.
                    Vector2 S(Vector3 v) => viewport.Center + (new Vector2(v.X, -v.Y) * scale);
                    tris.Add(((wa.Z + wb.Z + wc.Z) / 3, S(wa), S(wb), S(wc), col));
                }
            }
        }

        // Farthest first, so nearer triangles cover them. The sort is stable: at equal depth, the
        // model named later ends up on top.
        foreach (var t in tris.OrderBy(t => t.Depth))
        {
            r.FillTriangle(t.A, t.B, t.C, t.Color);
        }

        return true;
    }

    private static IEnumerable<(Vector3, Vector3, Vector3)> Mesh(PrimitiveShape shape)
    {
        // SpherePt has 10 and 20 written in, matching n / 2 and n, so a change of n must be made
        // there as well.
        const int n = 20;
        switch (shape)
        {
            case PrimitiveShape.Sphere:
                for (var i = 0; i < n / 2; i++)
                {
                    for (var j = 0; j < n; j++)
                    {
                        var a = SpherePt(i, j);
                        var b = SpherePt(i + 1, j);
                        var c = SpherePt(i + 1, j + 1);
                        var d = SpherePt(i, j + 1);
                        yield return (a, b, c);
                        yield return (a, c, d);
                    }
                }

                break;
            case PrimitiveShape.Cube:
                Vector3[] v = [new(-1, -1, -1), new(1, -1, -1), new(1, 1, -1), new(-1, 1, -1), new(-1, -1, 1), new(1, -1, 1), new(1, 1, 1), new(-1, 1, 1)];
                // Corner indices run counter-clockwise from outside, as the culling in Draw needs.
                // Halving the corners gives a cube of side 1.
                int[][] faces = [[4, 5, 6, 7], [1, 0, 3, 2], [5, 1, 2, 6], [0, 4, 7, 3], [7, 6, 2, 3], [0, 1, 5, 4]];
                foreach (var f in faces)
                {
                    yield return (v[f[0]] / 2, v[f[1]] / 2, v[f[2]] / 2);
                    yield return (v[f[0]] / 2, v[f[2]] / 2, v[f[3]] / 2);
                }

                break;
            default:
                // A cone is a cylinder whose top radius is 0. Its two top points then coincide, so
                // the second side triangle and the top cap are left out below.
                var top = shape == PrimitiveShape.Cone ? 0f : 0.5f;
                for (var j = 0; j < n; j++)
                {
                    var a0 = MathF.Tau * j / n;
                    var a1 = MathF.Tau * (j + 1) / n;
                    var b0 = new Vector3(MathF.Sin(a0) * 0.5f, -0.5f, MathF.Cos(a0) * 0.5f);
                    var b1 = new Vector3(MathF.Sin(a1) * 0.5f, -0.5f, MathF.Cos(a1) * 0.5f);
                    var t0 = new Vector3(MathF.Sin(a0) * top, 0.5f, MathF.Cos(a0) * top);
                    var t1 = new Vector3(MathF.Sin(a1) * top, 0.5f, MathF.Cos(a1) * top);
                    yield return (b0, b1, t1);
                    if (top > 0)
                    {
                        yield return (b0, t1, t0);
                        yield return (new Vector3(0, 0.5f, 0), t0, t1);
                    }

                    yield return (new Vector3(0, -0.5f, 0), b1, b0);
                }

                break;
        }
    }

    private static Vector3 SpherePt(int i, int j)
    {
        // Row 0 is the bottom pole, 5 the equator and 10 the top pole; column 20 meets column 0
        // again, up to rounding.
        var lat = (MathF.PI * i / 10) - (MathF.PI / 2);
        var lon = MathF.Tau * j / 20;
        return new Vector3(MathF.Cos(lat) * MathF.Sin(lon), MathF.Sin(lat), MathF.Cos(lat) * MathF.Cos(lon)) * 0.5f;
    }
}
