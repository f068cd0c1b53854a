/*
 * Checks the drawn pictures by name, mostly through a BoundsRenderer that reports where they land
 * and in which colours. One theory draws each catalogue entry at several sizes; other tests cover
 * completeness of the catalogue, unknown names, empty rectangles, tinting and whether related
 * pictures can be told apart. SpriteLibrary.Shared is the single instance they all use. A new
 * sprite name joins the size and balance tests as soon as it is in the catalogue.
 */
using MekanCompanion.Art;
using MekanCompanion.Platform.Ble;
using MekanCompanion.Platform.Render;

namespace MekanCompanion.Tests.Art;

public sealed class SpriteLibraryTests
{
    public static TheoryData<string> Names()
    {
        var data = new TheoryData<string>();
        foreach (var n in SpriteLibrary.Catalog)
        {
            data.Add(n);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Names))]
    public void EverySpriteDrawsInsideItsRectangleAtAnySize(string name)
    {
        // A small square, an oblong and a large square partly left of the window, so fixed sizes
        // or positions in a sprite show up. The slack is 5% of the shorter side: 0.8, 4.5 and 32
        // pixels.
        foreach (var rect in new[] { new RectF(3, 5, 16, 16), new RectF(100, 40, 120, 90), new RectF(-50, 300, 640, 640) })
        {
            var r = new BoundsRenderer();
            SpriteLibrary.Shared.Draw(r, name, rect, Rgba.White);
            Assert.True(r.Shapes >= 3, name + " drew next to nothing");
            Assert.Equal(0, r.OpenTransforms);
            Assert.Equal(0, r.OpenClips);

            // Outlines and soft halos may graze the edge, never leave it by much.
            var slack = MathF.Min(rect.Width, rect.Height) * 0.05f;
            var d = r.Drawn;
            Assert.True(d.X >= rect.X - slack && d.Y >= rect.Y - slack && d.Right <= rect.Right + slack && d.Bottom <= rect.Bottom + slack, $"{name} spills out of {rect}: {d}");

            // A picture that uses a sliver of its square reads as a dot on a button.
            var side = MathF.Min(rect.Width, rect.Height);
            // The longer side of the drawing must reach half the shorter side of the rectangle: 45
            // pixels for 120 by 90.
            Assert.True(MathF.Max(d.Width, d.Height) >= side * 0.5f, $"{name} is too small in {rect}: {d}");
        }
    }

    [Fact]
    public void TheMainRecordingRendererSeesBalancedTransformsForEverySprite()
    {
        var r = new RecordingRenderer();
        foreach (var name in SpriteLibrary.Catalog)
        {
            // Cleared each time, so that the counts below belong to one sprite.
            r.Clear();
            SpriteLibrary.Shared.Draw(r, name, new RectF(0, 0, 64, 64), Rgba.White);
            // If the sprite ends on a pop, that pop must be back at depth 0; with any other last
            // call this line compares 0 with 0. The next line compares the number of pushes and
            // pops in either case.
            Assert.Equal(0, r.Calls[^1].Kind == RenderCallKind.PopTransform ? r.Calls[^1].Depth : 0);
            Assert.Equal(r.Calls.Count(c => c.Kind == RenderCallKind.PushTransform), r.Calls.Count(c => c.Kind == RenderCallKind.PopTransform));
        }
    }

    [Fact]
    public void TheCatalogueHasEveryPartEveryGroupEveryMoveAndNoDuplicates()
    {
        var names = SpriteLibrary.Catalog;
        Assert.Equal(names.Count, names.Distinct(StringComparer.Ordinal).Count());
        Assert.All(MekanParts.AllPartNames, n => Assert.Contains(n, names));
        // Distinct comes before the count, so two groups sharing one name fail just as a missing
        // name does. The dance moves are checked the same way.
        Assert.Equal(SoundGroups.COUNT, Enumerable.Range(0, SoundGroups.COUNT).Select(SpriteNames.Group).Distinct().Count(n => names.Contains(n)));
        Assert.Equal(DanceMoves.COUNT, Enumerable.Range(0, DanceMoves.COUNT).Select(DanceMoves.TileName).Distinct().Count(n => names.Contains(n)));
        foreach (var s in new[] { MekanSeries.T, MekanSeries.KX })
        {
            for (var code = 1; code <= 3; code++)
            {
                Assert.Contains(SpriteNames.Memory(s, code), names);
            }
        }

        // IsLiteral selects the public constants and leaves out static readonly fields. The cast
        // requires each of them to be a string.
        var constants = typeof(SpriteNames).GetFields().Where(f => f.IsLiteral).Select(f => (string)f.GetRawConstantValue()!);
        Assert.All(constants, c => Assert.True(SpriteLibrary.Shared.Has(c), c + " is named but not drawn"));
    }

    [Fact]
    public void AnUnknownNameIsNotInTheLibraryAndDrawsAPlaceholderCard()
    {
        var r = new BoundsRenderer();
        Assert.False(SpriteLibrary.Shared.Has("Icon.Nope"));
        SpriteLibrary.Shared.Draw(r, "Icon.Nope", new RectF(0, 0, 50, 50), Rgba.White);
        // An unknown name must not throw: the question mark shows on screen that a picture is
        // missing.
        Assert.Contains("?", r.Texts);
        Assert.Equal(0, r.OpenTransforms);
    }

    [Fact]
    public void AnEmptyRectangleDrawsNothing()
    {
        var r = new BoundsRenderer();
        // One zero side is enough to count as empty, even with a height of 40.
        SpriteLibrary.Shared.Draw(r, SpriteNames.Quib, new RectF(10, 10, 0, 40), Rgba.White);
        Assert.Equal(0, r.Shapes);
    }

    [Theory]
    [InlineData(SpriteNames.LogoApp)]
    [InlineData(SpriteNames.LogoIcon)]
    [InlineData(SpriteNames.IconPing)]
    [InlineData("Mekan.KX.3.2")]
    [InlineData(SpriteNames.Quib)]
    public void TheTintReachesEveryColour(string name)
    {
        var r = new BoundsRenderer();
        SpriteLibrary.Shared.Draw(r, name, new RectF(0, 0, 100, 100), new Rgba(255, 0, 0, 128));
        // The tint has no green or blue and about half alpha, so any colour that skipped it would
        // show up here. Text colours are in the list as well.
        Assert.All(r.Colors, c =>
        {
            Assert.Equal(0, c.G);
            Assert.Equal(0, c.B);
            Assert.True(c.A <= 128);
        });
    }

    [Fact]
    public void DanceTilesAndGroupBadgesDifferFromEachOther()
    {
        static string Signature(string name)
        {
            var r = new BoundsRenderer();
            SpriteLibrary.Shared.Draw(r, name, new RectF(0, 0, 100, 100), Rgba.White);
            // Holds colours in order and the number of shapes, but no positions. Two tiles that
            // differ only in where their shapes lie would count as the same.
            return string.Join(",", r.Colors) + r.Shapes;
        }

        Assert.Equal(DanceMoves.COUNT, Enumerable.Range(0, DanceMoves.COUNT).Select(m => Signature(DanceMoves.TileName(m))).Distinct().Count());
        Assert.Equal(SoundGroups.COUNT, Enumerable.Range(0, SoundGroups.COUNT).Select(g => Signature(SpriteNames.Group(g))).Distinct().Count());
    }
}
