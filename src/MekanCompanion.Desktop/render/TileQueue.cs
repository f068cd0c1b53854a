using System.Numerics;
using MekanCompanion.Platform.Render;

namespace MekanCompanion.Desktop.Render;

/// <summary>
/// Tiles a frame found due, made together once its drawing is done: one batch of tiles costs the
/// GL about what one tile does, and the window's drawing so far is not held up by it. A picture
/// is drawn as shapes in the frame its tile is due and from the atlas after that.
/// </summary>
internal sealed class TileQueue
{
    // Copies of the pictures, kept from frame to frame so a steady frame allocates nothing.
    private readonly List<PictureRecording> pictures = [];
    private readonly List<(ulong Key, int Width, int Height, Vector2 Offset, float Scale)> due = [];
    private readonly HashSet<ulong> keys = [];

    public int Count => due.Count;

    public bool Contains(ulong key) => keys.Contains(key);

    /// <summary>A tile of <paramref name="picture"/>'s calls, drawn moved by <paramref name="offset"/> tile pixels at <paramref name="scale"/>.</summary>
    public void Add(ulong key, PictureRecording picture, int width, int height, Vector2 offset, float scale)
    {
        if (pictures.Count == due.Count)
        {
            pictures.Add(new PictureRecording());
        }

        pictures[due.Count].CopyCalls(picture);
        due.Add((key, width, height, offset, scale));
        keys.Add(key);
    }

    /// <summary>
    /// Makes the tiles where the atlas has room and adds them to <paramref name="tiles"/>; false
    /// when it filled up (the rest are dropped and are due again when next seen).
    /// </summary>
    public bool MakeAll(ITileCanvas canvas, ShelfPacker atlas, Dictionary<ulong, RectF> tiles)
    {
        var room = true;
        for (var i = 0; i < due.Count && room; i++)
        {
            var (key, w, h, offset, scale) = due[i];
            room = atlas.TryPlace(w, h, out var tile);
            if (room)
            {
                canvas.BeginTile(tile);
                canvas.PushTransform(offset, 0, scale);
                pictures[i].Replay(canvas);
                canvas.PopTransform();
                canvas.EndTile();
                tiles.Add(key, tile);
            }
        }

        canvas.FinishTiles();
        due.Clear();
        keys.Clear();
        return room;
    }
}
