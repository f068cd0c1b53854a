using MekanCompanion.Desktop.Render;
using MekanCompanion.Platform.Render;

namespace MekanCompanion.Tests.Desktop.Render;

/// <summary>Placing tiles in the atlas, and going on in a larger one that keeps them.</summary>
public sealed class ShelfPackerTests
{
    /// <summary>
    /// Fills an atlas of <paramref name="side"/> with tiles of the given sizes in turn, grows it to
    /// twice the side and fills that too: every tile lies inside, a pixel clear of every other.
    /// </summary>
    [Theory]
    [InlineData(64, "10x10")]
    [InlineData(64, "30x5 5x30 12x12")]
    [InlineData(64, "63x2 2x63")]
    [InlineData(100, "40x70 70x40 3x3")]
    public void AGrownAtlasPlacesNewTilesBesideAndBelowTheOnesItKept(int side, string sizes)
    {
        var tiles = sizes.Split(' ').Select(s => s.Split('x').Select(int.Parse).ToArray()).ToArray();
        var packer = new ShelfPacker(side);
        var placed = new List<RectF>();
        void Fill(int limit)
        {
            for (var i = 0; ; i++)
            {
                var (w, h) = (tiles[i % tiles.Length][0], tiles[i % tiles.Length][1]);
                if (!packer.TryPlace(w, h, out var place))
                {
                    return;
                }

                Assert.True(place.X >= 0 && place.Y >= 0 && place.Right <= limit && place.Bottom <= limit, place + " is outside the atlas");
                Assert.DoesNotContain(placed, p => Near(p, place));
                placed.Add(place);
            }
        }

        Fill(side);
        var before = placed.Count;
        Assert.True(before > 0, "nothing fitted in the first atlas");
        packer.Grow(side * 2);
        Fill(side * 2);

        // Beside and below the kept square there is three times its room.
        Assert.True(placed.Count - before >= 2 * before, (placed.Count - before) + " placed after growing, " + before + " before");
    }

    /// <summary>Overlapping, or closer than a pixel.</summary>
    private static bool Near(RectF a, RectF b) => a.X < b.Right + 1 && b.X < a.Right + 1 && a.Y < b.Bottom + 1 && b.Y < a.Bottom + 1;
}
