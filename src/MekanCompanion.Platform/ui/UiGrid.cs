/*
 * Lays children out in a table whose column widths and row heights come from track settings, gaps
 * and the sizes children ask for. Property setters and Put mark the layout dirty, and the
 * positions are worked out when the base class's layout pass calls Arrange. Arrange gets a cell
 * for each child from Cells, has Tracks turn columns and then rows into starts and sizes, and
 * hands the resulting rectangles to PlaceChild.
 */
using MekanCompanion.Platform.Render;

namespace MekanCompanion.Platform.Ui;

/// <summary>
/// A container of rows and columns (<see cref="UiTrack"/>: fixed, a share of the free room, or
/// sized by their children) with gaps between them. A child put in a cell with <see cref="Put"/>
/// fills that cell (and the cells it spans); other children fill the cells left to right, top to
/// bottom, in the order they were added. Rows beyond <see cref="Rows"/> take <see cref="MoreRows"/>.
/// </summary>
public class UiGrid : UiElement
{
    /// <summary>
    /// Holds cells chosen through Put, counted from 0. An entry outlives the child's removal until
    /// the next Arrange, so a child taken out and added back before then keeps its cell.
    /// </summary>
    private readonly Dictionary<UiElement, (int Column, int Row, int Columns, int Rows)> cells = [];
    private UiTrack[] columns = [UiTrack.Fraction()];
    private UiTrack[] rows = [];
    private UiTrack moreRows = UiTrack.Fraction();
    private float columnGap;
    private float rowGap;

    public UiGrid(string name = "")
        : base(name)
    {
    }

    public IReadOnlyList<UiTrack> Columns
    {
        get => columns;
        set
        {
            // An empty list becomes one fraction column, because Cells divides by the column count
            // and Arrange reads the last column. The values are copied, so later edits to the
            // caller's list have no effect here.
            columns = value.Count == 0 ? [UiTrack.Fraction()] : [.. value];
            MarkDirty();
        }
    }

    public IReadOnlyList<UiTrack> Rows
    {
        get => rows;
        set
        {
            rows = [.. value];
            MarkDirty();
        }
    }

    /// <summary>The track of every row the children need beyond <see cref="Rows"/>.</summary>
    public UiTrack MoreRows
    {
        get => moreRows;
        set
        {
            moreRows = value;
            MarkDirty();
        }
    }

    public float ColumnGap
    {
        get => columnGap;
        set
        {
            columnGap = value;
            MarkDirty();
        }
    }

    public float RowGap
    {
        get => rowGap;
        set
        {
            rowGap = value;
            MarkDirty();
        }
    }

    /// <summary>
    /// Returning true also makes the base class lay this grid out again when a child's size or
    /// shown flag changes.
    /// </summary>
    protected override bool ArrangesChildren => true;

    /// <summary>Adds <paramref name="child"/> in the cell at <paramref name="column"/>, <paramref name="row"/>, spanning as many as asked.</summary>
    public T Put<T>(T child, int column, int row, int columnSpan = 1, int rowSpan = 1)
        where T : UiElement
    {
        ArgumentOutOfRangeException.ThrowIfNegative(column);
        ArgumentOutOfRangeException.ThrowIfNegative(row);
        ArgumentOutOfRangeException.ThrowIfLessThan(columnSpan, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(rowSpan, 1);
        cells[child] = (column, row, columnSpan, rowSpan);
        Add(child);
        MarkDirty();
        return child;
    }

    protected override void Arrange(RectF content)
    {
        var placed = Cells();
        var rowCount = Math.Max(rows.Length, placed.Count == 0 ? 0 : placed.Max(p => p.Cell.Row + p.Cell.Rows));
        var colCount = Math.Max(columns.Length, placed.Count == 0 ? 0 : placed.Max(p => p.Cell.Column + p.Cell.Columns));
        // Columns past the configured ones, reached by a Put cell or span, repeat the last
        // column's track, while extra rows use moreRows.
        var xs = Tracks(i => i < columns.Length ? columns[i] : columns[^1], colCount, content.Width, columnGap, placed, byColumn: true);
        var ys = Tracks(i => i < rows.Length ? rows[i] : moreRows, rowCount, content.Height, rowGap, placed, byColumn: false);
        foreach (var (child, (c, r, cs, rs)) in placed)
        {
            var last = Math.Min(c + cs, colCount) - 1;
            var bottom = Math.Min(r + rs, rowCount) - 1;
            // A span runs from its first track's start to its last track's end, so it takes in the
            // gaps between them.
            PlaceChild(child, new RectF(
                content.X + xs[c].Start,
                content.Y + ys[r].Start,
                xs[last].Start + xs[last].Size - xs[c].Start,
                ys[bottom].Start + ys[bottom].Size - ys[r].Start));
        }
    }

    private List<(UiElement Child, (int Column, int Row, int Columns, int Rows) Cell)> Cells()
    {
        var list = new List<(UiElement, (int, int, int, int))>(Children.Count);
        var next = 0;
        foreach (var child in Children)
        {
            if (cells.TryGetValue(child, out var cell))
            {
                list.Add((child, cell));
                continue;
            }

            // With 3 columns, the fifth child without a set cell has next = 4 and gets column 1,
            // row 1. Cells taken through Put are not skipped, so two children can share one.
            list.Add((child, (next % columns.Length, next / columns.Length, 1, 1)));
            next++;
        }

        // Cells of children that left the grid are forgotten.
        foreach (var gone in cells.Keys.Where(k => k.Parent != this).ToList())
        {
            cells.Remove(gone);
        }

        return list;
    }

    /// <summary>
    /// With room 300, gap 10 and tracks fixed 80, fraction 1 and fraction 3, free is 300 - 20 - 80
    /// = 200. The sizes are 80, 50 and 150, and the starts 0, 90 and 150.
    /// </summary>
    private static (float Start, float Size)[] Tracks(
        Func<int, UiTrack> track, int count, float room, float gap, List<(UiElement Child, (int Column, int Row, int Columns, int Rows) Cell)> placed, bool byColumn)
    {
        var sizes = new float[count];
        var free = room - (Math.Max(0, count - 1) * gap);
        var shares = 0f;
        for (var i = 0; i < count; i++)
        {
            var t = track(i);
            switch (t.Kind)
            {
                case UiTrackKind.Fixed:
                    sizes[i] = t.Value;
                    break;
                case UiTrackKind.Auto:
                    foreach (var (child, cell) in placed)
                    {
                        // Spanning and hidden children do not widen an auto track; with no other
                        // child in it, its size is 0 but its gaps remain.
                        if ((byColumn ? cell.Column : cell.Row) == i && (byColumn ? cell.Columns : cell.Rows) == 1 && child.ActiveSelf)
                        {
                            sizes[i] = Math.Max(sizes[i], byColumn ? child.SizeDelta.X : child.SizeDelta.Y);
                        }
                    }

                    break;
                default:
                    shares += t.Value;
                    // Skips the subtraction below, since a fraction's size is known only once the
                    // other tracks have taken theirs.
                    continue;
            }

            free -= sizes[i];
        }

        var result = new (float, float)[count];
        var at = 0f;
        for (var i = 0; i < count; i++)
        {
            var t = track(i);
            if (t.Kind == UiTrackKind.Fraction)
            {
                // When fixed and auto tracks overfill the room, free is negative and fractions
                // shrink to 0.
                sizes[i] = shares > 0f ? Math.Max(0f, free) * t.Value / shares : 0f;
            }

            result[i] = (at, sizes[i]);
            at += sizes[i] + gap;
        }

        return result;
    }
}
