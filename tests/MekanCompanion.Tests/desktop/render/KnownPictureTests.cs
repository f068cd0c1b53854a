using System.Numerics;
using MekanCompanion.Art;
using MekanCompanion.ArtSheet;
using MekanCompanion.Desktop.Render;
using MekanCompanion.Platform.Ble;
using MekanCompanion.Platform.Render;

namespace MekanCompanion.Tests.Desktop.Render;

/// <summary>Pictures known by what they are painted from: drawn from their tiles without being painted again.</summary>
public sealed class KnownPictureTests
{
    private static readonly PictureKey Triangle = PictureKey.For("Triangle");

    /// <summary>
    /// Each frame draws the known triangle once: "a" at whole pixels, "b" a quarter pixel along
    /// (another tile), "c" whole pixels further (the same tile as "a"). Its tile is due in a second
    /// frame and made at its end. Expected: whether the frame painted it; either way it shows
    /// once, as its tile or as its shape.
    /// </summary>
    [Theory]
    [InlineData("a a a a a", "1 1 1 0 0")]
    [InlineData("a a a b b b b", "1 1 1 1 1 0 0")]
    [InlineData("a a a c", "1 1 1 0")]
    public void AKnownPictureIsPaintedUntilAFrameDrewItFromItsTile(string frames, string painted)
    {
        var canvas = new CountingCanvas(new RecordingRenderer(400, 300));
        var cache = new PictureCache(canvas) { TileWaitFrames = 0 };
        var paintedIn = new List<int>();
        foreach (var shown in frames.Split(' '))
        {
            canvas.Clear();
            cache.BeginFrame();
            var at = shown switch
            {
                "a" => new Vector2(20, 40),
                "b" => new Vector2(20.25f, 40),
                _ => new Vector2(57, 41),
            };
            var paints = cache.BeginPicture(at, Triangle);
            if (paints)
            {
                cache.FillPolygon([at, at + new Vector2(30, 0), at + new Vector2(0, 20)], Rgba.FromHex(0x3366CC));
                cache.EndPicture();
            }

            cache.EndFrame();
            paintedIn.Add(paints ? 1 : 0);
            Assert.Equal(1, canvas.TilesDrawn + canvas.ShapeCalls);
        }

        Assert.Equal(painted, string.Join(' ', paintedIn));
    }

    [Fact]
    public void AFrameOfKnownPicturesLooksAsTheFrameThatPaintedThem()
    {
        // A sprite, a quib on its own and a mekan posed in parts, as the app and the playroom draw them.
        static void Draw(IRenderer r)
        {
            r.FillRect(new RectF(0, 0, 200, 120), ArtPalette.Paper);
            SpriteLibrary.Shared.Draw(r, SpriteNames.LogoApp, new RectF(6.25f, 8, 56, 56), Rgba.White);
            QuibPainter.Draw(r, new RectF(70.5f, 10, 50, 50), new QuibPose(LightColor: ArtPalette.Mint, PetLeft: true));
            MekanPainter.Draw(r, new RectF(128, 12.75f, 64, 64), new MekanLook(MekanSeries.KX, 1, 2), new MekanPose(HeadAngleDeg: 21, LeanDeg: 4), posed: true);
        }

        var canvas = new SoftwareRenderer(200, 120, ArtPalette.Paper);
        var cache = new PictureCache(canvas) { SightingsBeforeKeeping = 1, TileWaitFrames = 0 };
        var tiles = new List<int>();
        var frames = new List<byte[]>();
        for (var f = 0; f < 3; f++)
        {
            cache.BeginFrame();
            Draw(cache);
            cache.EndFrame();
            tiles.Add(cache.TilesDrawn);
            frames.Add(canvas.Pixels());
        }

        // The first frame draws shapes and has the tiles made; the second paints and draws from them.
        Assert.Equal([0, 5, 5], tiles);
        Assert.Equal(frames[1], frames[2]);
    }
}
