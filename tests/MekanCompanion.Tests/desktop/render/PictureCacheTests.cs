using System.Numerics;
using MekanCompanion.Art;
using MekanCompanion.ArtSheet;
using MekanCompanion.Desktop.Render;
using MekanCompanion.Platform.Ble;
using MekanCompanion.Platform.Render;

namespace MekanCompanion.Tests.Desktop.Render;

/// <summary>The picture cache against drawing as shapes, through the art sheet's software rasteriser.</summary>
public sealed class PictureCacheTests
{
    private const int W = 150;
    private const int H = 140;
    private const int SheetSide = 84;

    private static (byte[] Direct, byte[] Cached, PictureCache Cache) Both(Action<IRenderer> draw, int w = W, int h = H)
    {
        var direct = new SoftwareRenderer(w, h, ArtPalette.Paper);
        draw(direct);
        var canvas = new SoftwareRenderer(w, h, ArtPalette.Paper);
        var cache = new PictureCache(canvas) { SightingsBeforeKeeping = 1, TileWaitFrames = 0 };

        // The first frame makes the tiles at its end; the second is drawn from them.
        for (var frame = 0; frame < 2; frame++)
        {
            canvas.Clear(ArtPalette.Paper);
            cache.BeginFrame();
            draw(cache);
            cache.EndFrame();
        }

        return (direct.Pixels(), canvas.Pixels(), cache);
    }

    /// <summary>The largest difference of a channel, and how many channels differ by more than <paramref name="small"/>.</summary>
    private static (int Max, int Off) Difference(byte[] a, byte[] b, int small)
    {
        var (max, off) = (0, 0);
        for (var i = 0; i < a.Length; i++)
        {
            var d = Math.Abs(a[i] - b[i]);
            max = Math.Max(max, d);
            off += d > small ? 1 : 0;
        }

        return (max, off);
    }

    [Fact]
    public void EverySpriteFromItsTileIsTheSpriteDrawnAsShapes()
    {
        // Quarter-pixel corners: the tile holds that phase exactly, so only rounding differs. An
        // edge that lies exactly on a row of samples may fall either side of it: a few channels.
        var rect = new RectF(6.25f, 5.5f, 72, 70);
        foreach (var name in SpriteLibrary.Catalog)
        {
            var tint = name.StartsWith("Mekan.", StringComparison.Ordinal) ? Rgba.FromHex(0xB8C0D8) : Rgba.White;
            var (direct, cached, cache) = Both(r => SpriteLibrary.Shared.Draw(r, name, rect, tint), SheetSide, SheetSide);
            Assert.True(cache.TilesDrawn == 1, name + " was not kept whole");
            var (max, off) = Difference(direct, cached, 2);
            Assert.True(off <= 16, name + ": " + off + " channels differ by more than 2, at most " + max);
        }
    }

    [Fact]
    public void ALeaningMekanOnAnyPixelIsItsPartsTurnedAndPlaced()
    {
        // Turned parts are sampled between texels and unturned ones land on the nearest quarter
        // pixel: edges may differ a little, never the picture.
        var pose = new MekanPose(HeadAngleDeg: 37, LightColor: ArtPalette.Mint, LitMask: 5, LeanDeg: 7, RollDeg: 20);
        foreach (var look in new[] { new MekanLook(MekanSeries.T, 2, 1), new MekanLook(MekanSeries.KX, 1, 2) })
        {
            var (direct, cached, cache) = Both(r => MekanPainter.Draw(r, new RectF(13.37f, 8.9f, 121, 126), look, pose, posed: true));
            Assert.Equal(3, cache.TilesDrawn);
            var (max, off) = Difference(direct, cached, 24);
            Assert.True(off < direct.Length / 25, look + ": " + off + " channels differ by more than 24, at most " + max);
        }
    }

    [Fact]
    public void RoundedBoxesAsNineSlicesAreTheBoxesDrawnAsShapes()
    {
        // Boxes land on whole pixels (this one's edges already do), circles on quarter pixels.
        var (direct, cached, cache) = Both(r =>
        {
            r.FillRoundedRect(new RectF(10, 12, 120, 60), 14, ArtPalette.Teal);
            r.StrokeRoundedRect(new RectF(20, 80, 100, 40), 9, 2, ArtPalette.Ink.Fade(0.8f));
            r.FillCircle(new(70, 60), 11.5f, ArtPalette.Coral.Fade(0.5f));
        });
        Assert.Equal(3, cache.TilesDrawn);
        var (max, off) = Difference(direct, cached, 8);
        Assert.True(off == 0, off + " channels differ by more than 8, at most " + max);
    }

    [Fact]
    public void APictureGrowingEveryFrameIsKeptFromScaleStepsAndLooksTheSame()
    {
        // At a new scale every frame, a picture is kept at the nearest step and stretched the rest
        // of the way (at most 1.5 %): its edges move a fraction of a pixel, never the picture. A
        // step's tile is made at the end of the frame that first meets it, and growing 1 % a frame
        // the picture meets a new step every third frame: two frames in three are drawn from tiles.
        static void Draw(IRenderer r, float scale)
        {
            r.FillRect(new RectF(0, 0, W, H), ArtPalette.Paper);
            r.PushTransform(new Vector2(W / 2f, H / 2f), 0, scale);
            SpriteLibrary.Shared.Draw(r, "Quib", new RectF(-50, -50, 100, 100), Rgba.White);
            r.PopTransform();
        }

        var canvas = new SoftwareRenderer(W, H, ArtPalette.Paper);
        var cache = new PictureCache(canvas) { TileWaitFrames = 0 };
        var kept = 0;
        const int frames = 24;
        for (var f = 0; f < frames; f++)
        {
            cache.BeginFrame();
            Draw(cache, 1 + (f * 0.01f));
            cache.EndFrame();
            kept += cache.TilesDrawn;
        }

        Assert.True(kept > frames / 2, "kept in " + kept + " of " + frames + " frames");
        var direct = new SoftwareRenderer(W, H, ArtPalette.Paper);
        Draw(direct, 1 + ((frames - 1) * 0.01f));
        var (max, off) = Difference(direct.Pixels(), canvas.Pixels(), 24);
        Assert.True(off < direct.Pixels().Length / 25, off + " channels differ by more than 24, at most " + max);
    }
}
