using MekanCompanion.Platform.Render;

namespace MekanCompanion.Desktop.Render;

/// <summary>Places rectangles in a square atlas row by row, a pixel apart, until it is full.</summary>
internal sealed class ShelfPacker(int size)
{
    private int size = size;
    private const int Gap = 1;
    private int x;
    private int y;
    private int rowHeight;

    /// <summary>Empties the atlas, which is now <paramref name="side"/> pixels square.</summary>
    public void Reset(int side) => (size, x, y, rowHeight) = (side, 0, 0, 0);

    public bool TryPlace(int width, int height, out RectF place)
    {
        place = default;
        if (width > size || height > size)
        {
            return false;
        }

        if (x + width > size)
        {
            y += rowHeight + Gap;
            (x, rowHeight) = (0, 0);
        }

        if (y + height > size)
        {
            return false;
        }

        place = new RectF(x, y, width, height);
        x += width + Gap;
        rowHeight = Math.Max(rowHeight, height);
        return true;
    }
}
