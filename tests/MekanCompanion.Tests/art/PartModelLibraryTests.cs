/*
 * Checks the solid models of the parts as data, without rendering them. One theory visits each
 * library name and tests its picture, its solids, its fit in the recommended camera framing and
 * the draw call it yields. Outline supplies the surface points for the framing test. The remaining
 * tests cover how heads sit over bodies, how a primitive's transform is composed, two particular
 * parts and unknown names.
 */
using MekanCompanion.Platform.Ble;
using System.Numerics;
using MekanCompanion.Art;
using MekanCompanion.Platform.Render;

namespace MekanCompanion.Tests.Art;

public sealed class PartModelLibraryTests
{
    public static TheoryData<string> Names()
    {
        var data = new TheoryData<string>();
        foreach (var n in PartModelLibrary.Names)
        {
            data.Add(n);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Names))]
    public void EveryModelIsSoundDataNamedLikeItsPicture(string name)
    {
        var model = PartModelLibrary.Get(name);
        Assert.NotNull(model);
        Assert.Equal(name, model.Name);
        Assert.True(SpriteLibrary.Shared.Has(name));
        Assert.True(model.Primitives.Count >= 4, name + " is too plain");
        // A zero size would flatten a solid, and a bad number in the matrix would spoil its
        // position. Colours must be fully opaque.
        Assert.All(model.Primitives, p =>
        {
            Assert.True(p.Size.X > 0 && p.Size.Y > 0 && p.Size.Z > 0, name + " has a flat solid");
            Assert.True(float.IsFinite(p.Transform.M11) && float.IsFinite(p.Transform.M43));
            Assert.Equal(255, p.Color.A);
        });
        // For a body the condition holds for any solid, so in effect only heads must have a
        // glowing one.
        Assert.Contains(model.Primitives, p => p.Glow || !model.IsHead);

        // Any part fits the camera framing the library recommends.
        foreach (var p in model.Primitives)
        {
            foreach (var point in Outline(p.Shape))
            {
                // Takes the point from the unit solid into model space. The limit is a sphere
                // round ViewTarget, so a part that passes stays inside however it is spun about
                // that point.
                var at = Vector3.Transform(point, p.Transform);
                Assert.True(Vector3.Distance(at, PartModelLibrary.ViewTarget) <= PartModelLibrary.ViewRadius, $"{name} reaches out of the framing at {at}");
            }
        }

        // A tiny square, an offset tall box and a wide one: each must give exactly one recorded
        // call, as Single throws otherwise.
        foreach (var viewport in new[] { new RectF(0, 0, 24, 24), new RectF(10, 10, 200, 300), new RectF(0, 0, 1280, 720) })
        {
            var r = new RecordingRenderer();
            r.DrawPartModel(name, viewport, 30, Rgba.White);
            Assert.Equal(name, r.Calls.Single().Text);
        }
    }

    /// <summary>Points on the surface of a unit solid, enough to bound it.</summary>
    private static IEnumerable<Vector3> Outline(PrimitiveShape shape)
    {
        for (var i = 0; i < 16; i++)
        {
            var a = MathF.Tau * i / 16;
            // A point on a circle of radius 0.5 in the xz plane, the widest ring of a sphere and
            // the rim of a cylinder or cone.
            var rim = new Vector3(MathF.Sin(a) * 0.5f, 0, MathF.Cos(a) * 0.5f);
            switch (shape)
            {
                case PrimitiveShape.Sphere:
                    // Rings from -67.5 to 67.5 degrees in steps of 22.5; the poles follow after
                    // the loop. At e = 2 the ring has radius and height 0.354.
                    for (var e = -3; e <= 3; e++)
                    {
                        var el = e * MathF.PI / 8;
                        yield return (rim * MathF.Cos(el)) + new Vector3(0, MathF.Sin(el) * 0.5f, 0);
                    }

                    break;
                case PrimitiveShape.Cube:
                    // The low three bits of i choose the corner: 5 is binary 101 and gives (0.5,
                    // -0.5, 0.5). From 8 on the corners repeat.
                    yield return new Vector3((i & 1) - 0.5f, ((i >> 1) & 1) - 0.5f, ((i >> 2) & 1) - 0.5f);
                    break;
                default:
                    // Cylinders and cones share the bottom rim; the top is a single tip for a cone
                    // and a second rim otherwise.
                    yield return rim - new Vector3(0, 0.5f, 0);
                    yield return shape == PrimitiveShape.Cone ? new Vector3(0, 0.5f, 0) : rim + new Vector3(0, 0.5f, 0);
                    break;
            }
        }

        yield return new Vector3(0, shape == PrimitiveShape.Sphere ? 0.5f : 0, 0);
        yield return new Vector3(0, -0.5f, 0);
    }

    [Fact]
    public void HeadsSitOnTopOfBodiesInBothSeries()
    {
        foreach (var s in new[] { MekanSeries.T, MekanSeries.KX })
        {
            // Compares centres, not surfaces: the average height of a head's solids must exceed
            // the highest body solid of its series, less a margin of 0.2.
            var bodyTop = Enumerable.Range(0, MekanParts.BodyCount(s)).Max(b => PartModelLibrary.Get(MekanParts.BodyName(s, b))!.Primitives.Max(p => p.Center.Y));
            for (var h = 0; h < MekanParts.HeadCount(s); h++)
            {
                var head = PartModelLibrary.Get(MekanParts.HeadName(s, h))!;
                Assert.True(head.IsHead);
                Assert.True(head.Primitives.Average(p => p.Center.Y) > bodyTop - 0.2f, head.Name + " is not above the bodies");
            }
        }
    }

    [Fact]
    public void PrimitiveTransformsPlaceTheUnitSolidAsDescribed()
    {
        // The local point (0, 0.5, 0) is scaled to (0, 1, 0), turned to (0, 0, 1) and moved to (1,
        // 2, 4). Another order of steps would give a different point.
        var p = new PartPrimitive(PrimitiveShape.Cylinder, new Vector3(1, 2, 3), new Vector3(0.5f, 2, 0.5f), new Vector3(90, 0, 0), Rgba.White);

        // The cylinder's axis (local +y) turns to +z under a quarter turn about x.
        var top = Vector3.Transform(new Vector3(0, 0.5f, 0), p.Transform);
        Assert.Equal(1, top.X, 4);
        Assert.Equal(2, top.Y, 4);
        Assert.Equal(4, top.Z, 4);
    }

    [Fact]
    public void TheLanternHeadIsRoundAndThePetalBallWearsAFlowerAsInTheirPictures()
    {
        // The biggest solid of a part is its shell: the lantern's is rounded, not a box.
        var lantern = PartModelLibrary.Get("KX.Head.2")!;
        // Biggest means the largest product of the three sizes, that is, the bounding volume.
        var shell = lantern.Primitives.MaxBy(p => p.Size.X * p.Size.Y * p.Size.Z);
        Assert.Equal(PrimitiveShape.Sphere, shell.Shape);

        // The petal ball: five petals of its colour round a gold heart, on its front.
        var petal = PartModelLibrary.Get("KX.Body.1")!;
        var color = MekanParts.BodyColor(MekanSeries.KX, 1);
        // Only solids centred beyond z = 0.4 count as the front. Other colours may appear there
        // too, but exactly five petals and one heart.
        var front = petal.Primitives.Where(p => p.Center.Z > 0.4f).ToList();
        Assert.Equal(5, front.Count(p => p.Color == color));
        Assert.Single(front, p => p.Color == ArtPalette.Saffron);
    }

    [Fact]
    public void UnknownModelsAreNull() => Assert.Null(PartModelLibrary.Get("T.Dome.99"));
}
