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

    // The square at the top left that a smaller atlas filled before it grew.
    private int kept;

    /// <summary>Empties the atlas, which is now <paramref name="side"/> pixels square.</summary>
    public void Reset(int side) => (size, x, y, rowHeight, kept) = (side, 0, 0, 0, 0);

    /// <summary>The atlas is now <paramref name="side"/> pixels square with what it held where it was: rows go on beside that, then below it.</summary>
    public void Grow(int side) => (kept, size, x, y, rowHeight) = (size, side, size + Gap, 0, 0);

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
            (x, rowHeight) = (y < kept ? kept + Gap : 0, 0);
            if (x + width > size)
            {
                // Too wide for the room beside what was kept: on below it.
                (x, y) = (0, Math.Max(y, kept + Gap));
            }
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
