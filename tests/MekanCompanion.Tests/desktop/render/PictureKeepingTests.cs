using System.Numerics;
using MekanCompanion.Desktop.Render;
using MekanCompanion.Platform.Render;

namespace MekanCompanion.Tests.Desktop.Render;

/// <summary>When the picture cache makes a tile of a picture, frame by frame.</summary>
public sealed class PictureKeepingTests
{
    /// <summary>
    /// Each frame draws the pictures named by its letters (one letter, one picture; a letter twice,
    /// the same picture at two places). Expected: the tiles made by the end of each frame.
    /// </summary>
    [Theory]
    [InlineData("a a a", "0 1 1")]
    [InlineData("aa bb cc dd", "0 0 0 0")]
    [InlineData("aa a", "0 1")]
    [InlineData("ab ba ab", "0 2 2")]
    [InlineData("abc d abc", "0 0 3")]
    public void APictureIsKeptWhenASecondFrameShowsItNotWhenOneFrameShowsItTwice(string frames, string made)
    {
        var canvas = new CountingCanvas(new RecordingRenderer(640, 300));
        Assert.Equal(made, MadeAfterEachFrame(new PictureCache(canvas) { TileWaitFrames = 0 }, canvas, frames));
    }

    /// <summary>
    /// Due tiles wait to be made together: at the end of the frame that has eight due, or of the
    /// frame the first due one has waited three frames in. Expected: the tiles made by the end of each frame.
    /// </summary>
    [Theory]
    [InlineData("a a a a a a", "0 0 0 0 1 1")]
    [InlineData("abcdefgh abcdefgh", "0 8")]
    [InlineData("abcd abcd efgh efgh", "0 0 0 8")]
    [InlineData("abc abc abc abc d d d", "0 0 0 0 3 3 3")]
    public void DueTilesWaitForABatchOfEightOrUntilTheFirstHasWaitedLongEnough(string frames, string made)
    {
        var canvas = new CountingCanvas(new RecordingRenderer(640, 300));
        Assert.Equal(made, MadeAfterEachFrame(new PictureCache(canvas) { TileWaitFrames = 3 }, canvas, frames));
    }

    /// <summary>
    /// Eight pictures every frame, in an atlas that holds about four: once it fills, it grows
    /// (as the window's does, up to its largest) and keeps the tiles it had, so none is made
    /// twice; an atlas as large as it gets starts afresh and makes them again.
    /// </summary>
    [Theory]
    [InlineData(128, 8, 8)]
    [InlineData(64, 0, 12)]
    public void AnAtlasThatFillsUpGrowsAndKeepsItsTiles(int largest, int drawnInTheLastFrame, int made)
    {
        var canvas = new CountingCanvas(new RecordingRenderer(640, 300), atlasSize: 64, largestAtlas: largest);
        var cache = new PictureCache(canvas) { TileWaitFrames = 0 };
        for (var frame = 0; frame < 4; frame++)
        {
            canvas.Clear();
            cache.BeginFrame();
            for (var i = 0; i < 8; i++)
            {
                cache.BeginPicture(new Vector2(10 + (i * 70), 40));
                cache.FillPolygon([new(10 + (i * 70), 40), new(36 + (i * 70), 40), new(10 + (i * 70), 66 + i)], Rgba.FromHex(0x3366CC));
                cache.EndPicture();
            }

            cache.EndFrame();
        }

        Assert.Equal(drawnInTheLastFrame, cache.TilesDrawn);
        Assert.Equal(made, canvas.TilesMade);
    }

    /// <summary>
    /// Draws frames of the pictures named by their letters (one letter, one picture; a letter
    /// twice, the same picture at two places) and tells the tiles made by the end of each frame.
    /// </summary>
    private static string MadeAfterEachFrame(PictureCache cache, CountingCanvas canvas, string frames)
    {
        var madeAfter = new List<int>();
        foreach (var pictures in frames.Split(' '))
        {
            canvas.Clear();
            cache.BeginFrame();
            for (var i = 0; i < pictures.Length; i++)
            {
                // Whole-pixel anchors, so only the picture's shape tells the pictures apart.
                cache.BeginPicture(new Vector2(20 + (i * 60), 40));
                cache.FillPolygon([new(20 + (i * 60), 40), new(50 + (i * 60), 40), new(20 + (i * 60), 50 + (pictures[i] - 'a'))], Rgba.FromHex(0x3366CC));
                cache.EndPicture();
            }

            cache.EndFrame();
            madeAfter.Add(canvas.TilesMade);
        }

        return string.Join(' ', madeAfter);
    }
}
