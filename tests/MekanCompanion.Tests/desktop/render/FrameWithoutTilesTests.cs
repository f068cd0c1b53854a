using System.Numerics;
using MekanCompanion.Desktop.Render;
using MekanCompanion.Platform.Render;

namespace MekanCompanion.Tests.Desktop.Render;

/// <summary>A frame begun without making tiles (the host's first) draws everything as it is, and loses nothing for the next.</summary>
public sealed class FrameWithoutTilesTests
{
    /// <summary>
    /// The first frame makes no tiles; the frames after it make the tiles they would have made,
    /// counting what the first frame showed as seen. "o" is a round shape, "p" a picture.
    /// </summary>
    [Theory]
    [InlineData("o o o", "0 1 1")]
    [InlineData("p p p", "0 1 1")]
    [InlineData("p o p", "0 0 1")]
    public void TheFirstFrameDrawsDirectlyAndTheNextMakeTheTiles(string frames, string made)
    {
        var window = new RecordingRenderer(400, 300);
        var canvas = new CountingCanvas(window);
        var cache = new PictureCache(canvas) { TileWaitFrames = 0 };
        var madeAfter = new List<int>();
        var first = true;
        foreach (var shown in frames.Split(' '))
        {
            canvas.Clear();
            cache.BeginFrame(makeTiles: !first);
            if (shown == "o")
            {
                cache.FillCircle(new Vector2(60, 60), 20, Rgba.FromHex(0xCC6633));
            }
            else
            {
                cache.BeginPicture(new Vector2(20, 40));
                cache.FillPolygon([new(20, 40), new(50, 40), new(20, 60)], Rgba.FromHex(0x3366CC));
                cache.EndPicture();
            }

            cache.EndFrame();
            if (first)
            {
                Assert.Equal(0, canvas.TilesDrawn);
                var kind = shown == "o" ? RenderCallKind.FillCircle : RenderCallKind.FillPolygon;
                Assert.Single(window.Calls, c => c.Kind == kind);
            }

            madeAfter.Add(canvas.TilesMade);
            first = false;
        }

        Assert.Equal(made, string.Join(' ', madeAfter));
    }
}
