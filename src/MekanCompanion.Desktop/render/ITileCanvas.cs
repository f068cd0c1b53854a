using System.Numerics;
using MekanCompanion.Platform.Render;

namespace MekanCompanion.Desktop.Render;

/// <summary>
/// What <see cref="PictureCache"/> draws on: a renderer that can also draw into tiles of one atlas
/// texture, with edges smoothed in the tile itself, and draw tiles back as textured quads. Tiles
/// hold premultiplied colour.
/// </summary>
public interface ITileCanvas : IRenderer
{
    /// <summary>Side of the square atlas in pixels.</summary>
    int AtlasSize { get; }

    /// <summary>Makes the atlas larger, losing every tile; false when it is as large as it gets.</summary>
    bool GrowAtlas();

    /// <summary>Drawing coordinates to window pixels, as the transforms pushed now make them.</summary>
    Matrix3x2 Transform { get; }

    /// <summary>
    /// Sends drawing into <paramref name="tile"/> (atlas pixels, whole numbers) until <see cref="EndTile"/>:
    /// drawing coordinates are then the tile's pixels from its top-left corner, with no clip, and the tile starts transparent.
    /// Tiles made one after another are a batch: nothing else is drawn until <see cref="FinishTiles"/>.
    /// </summary>
    void BeginTile(RectF tile);

    void EndTile();

    /// <summary>Puts the tiles made since the last call into the atlas, and drawing back where it was.</summary>
    void FinishTiles();

    /// <summary>Draws <paramref name="source"/> (atlas pixels) into <paramref name="dest"/> (drawing coordinates), its colours multiplied by <paramref name="tint"/>.</summary>
    void DrawTile(RectF source, RectF dest, Rgba tint);
}
