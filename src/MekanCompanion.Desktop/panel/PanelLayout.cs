using System.Numerics;
using MekanCompanion.Platform.Render;
using MekanCompanion.Playroom;

namespace MekanCompanion.Desktop.Panel;

/// <summary>
/// Where everything of the playroom panel is, for one frame. The panel is laid out in design
/// units, <see cref="DESIGN_WIDTH"/> wide and at least <see cref="DESIGN_HEIGHT"/> high, and scaled
/// uniformly into its share of the window; from the top: the title, the stage with the toys, the
/// list of toys with their switches and buttons (scrolling when it is long), and the frame log.
/// </summary>
public sealed class PanelLayout
{
    public const float DESIGN_WIDTH = 420f;
    public const float DESIGN_HEIGHT = 720f;
    public const float PAD = 10f;
    public const float MEKAN_ROW = 44f;
    public const float QUIB_ROW = 78f;
    public const float ROW_GAP = 6f;

    /// <summary>The log keeps at least this much of the height, whatever the list holds.</summary>
    public const float MIN_LOG_HEIGHT = 120f;

    private const float HeaderHeight = 40f;
    private const float QuibSize = 58f;
    private const float MinStageHeight = 160f;

    private readonly List<PanelHit> hits = [];
    private readonly List<StageFigure> figures = [];
    private readonly List<ToyRow> rows = [];
    private readonly List<DeviceRow> deviceRows = [];

    private PanelLayout(RectF window)
    {
        Window = window;
        Scale = MathF.Max(0.01f, MathF.Min(window.Width / DESIGN_WIDTH, window.Height / DESIGN_HEIGHT));
        Size = window.Size / Scale;
    }

    /// <summary>The panel in window pixels.</summary>
    public RectF Window { get; }

    /// <summary>Window pixels per design unit.</summary>
    public float Scale { get; }

    /// <summary>The panel's size in design units.</summary>
    public Vector2 Size { get; }

    public RectF Header { get; private set; }

    public RectF Stage { get; private set; }

    public StageGeometry Floor { get; private set; }

    /// <summary>The visible part of the list.</summary>
    public RectF List { get; private set; }

    public RectF Log { get; private set; }

    /// <summary>How far the list is scrolled, clamped to what it can scroll.</summary>
    public float Scroll { get; private set; }

    public float MaxScroll { get; private set; }

    /// <summary>The toys on the stage, back to front (the order they are drawn in).</summary>
    public IReadOnlyList<StageFigure> Figures => figures;

    /// <summary>The rows of the list that show, scrolled.</summary>
    public IReadOnlyList<ToyRow> Rows => rows;

    /// <summary>The devices' rows that show (classic modules, motion sensors), after the toys' rows.</summary>
    public IReadOnlyList<DeviceRow> DeviceRows => deviceRows;

    /// <summary>Every pressable spot, controls before the rows and figures they lie on.</summary>
    public IReadOnlyList<PanelHit> Hits => hits;

    public static PanelLayout Compute(RectF window, IReadOnlyList<NamedToy> toys, float scroll, IReadOnlyList<IPoweredDevice>? devices = null)
    {
        ArgumentNullException.ThrowIfNull(toys);
        var l = new PanelLayout(window);
        l.Build(toys, devices ?? [], scroll);
        return l;
    }

    public Vector2 ToDesign(Vector2 windowPoint) => (windowPoint - Window.Position) / Scale;

    public Vector2 ToWindow(Vector2 designPoint) => Window.Position + (designPoint * Scale);

    public RectF ToWindow(RectF r) => new(Window.X + (r.X * Scale), Window.Y + (r.Y * Scale), r.Width * Scale, r.Height * Scale);

    /// <summary>The spot under a window pixel, or null.</summary>
    public PanelHit? HitAt(Vector2 windowPoint)
    {
        if (!Window.Contains(windowPoint))
        {
            return null;
        }

        var p = ToDesign(windowPoint);
        foreach (var h in hits)
        {
            if (h.Rect.Contains(p))
            {
                return h;
            }
        }

        return null;
    }

    /// <summary>The device whose power switch is under a window pixel, or null.</summary>
    public IPoweredDevice? DeviceSwitchAt(Vector2 windowPoint) => DeviceAt(windowPoint, r => r.Power);

    /// <summary>The device whose picture is under a window pixel, or null.</summary>
    public IPoweredDevice? DevicePictureAt(Vector2 windowPoint) => DeviceAt(windowPoint, r => r.Picture);

    /// <summary>The design rectangle of a control of a toy, or null when it does not show.</summary>
    public RectF? Find(PanelControl control, string toyName)
    {
        foreach (var h in hits)
        {
            if (h.Control == control && h.Toy.Name == toyName)
            {
                return h.Rect;
            }
        }

        return null;
    }

    /// <summary>The row's controls: the power switch, and for a quib its six buttons in order.</summary>
    public static IEnumerable<(PanelControl Control, RectF Rect)> RowControls(ToyRow row)
    {
        var r = row.Rect;
        yield return (PanelControl.Power, new RectF(r.Right - 8 - 50, r.Y + 10, 50, 24));
        if (row.Toy.Quib is null)
        {
            yield break;
        }

        const float gap = 5f;
        const float split = 8f;
        var y = r.Y + 44;
        var w = (r.Width - 16 - (5 * gap) - split) / 6f;
        var x = r.X + 8;
        PanelControl[] controls = [PanelControl.PetLeft, PanelControl.PetRight, PanelControl.Shake, PanelControl.Jump, PanelControl.Flip, PanelControl.Dive];
        for (var i = 0; i < controls.Length; i++)
        {
            yield return (controls[i], new RectF(x, y, w, 26));
            x += w + gap + (i == 1 ? split : 0);
        }
    }

    private void Build(IReadOnlyList<NamedToy> toys, IReadOnlyList<IPoweredDevice> devices, float scroll)
    {
        var w = Size.X;
        var h = Size.Y;
        var content = 0f;
        foreach (var t in toys)
        {
            content += (content > 0 ? ROW_GAP : 0) + RowHeight(t);
        }

        for (var i = 0; i < devices.Count; i++)
        {
            content += (content > 0 ? ROW_GAP : 0) + MEKAN_ROW;
        }

        // The stage gives up height (down to a minimum) before the list has to scroll.
        var preferred = Math.Clamp((w - (2 * PAD)) * 0.6f, MinStageHeight, h * 0.42f);
        var spare = h - HeaderHeight - PAD - content - PAD - MIN_LOG_HEIGHT - PAD;
        Header = new RectF(PAD, 0, w - (2 * PAD), HeaderHeight);
        Stage = new RectF(PAD, HeaderHeight, w - (2 * PAD), MathF.Round(MathF.Min(preferred, MathF.Max(MinStageHeight, spare))));
        Floor = StageGeometry.For(Stage);

        var listTop = Stage.Bottom + PAD;
        var listRoom = MathF.Max(0, h - PAD - MIN_LOG_HEIGHT - PAD - listTop);
        List = new RectF(PAD, listTop, w - (2 * PAD), MathF.Min(content, listRoom));
        MaxScroll = MathF.Max(0, content - List.Height);
        Scroll = Math.Clamp(scroll, 0, MaxScroll);
        var logTop = List.Bottom + PAD;
        Log = new RectF(PAD, logTop, w - (2 * PAD), MathF.Max(0, h - PAD - logTop));

        var y = List.Y - Scroll;
        foreach (var t in toys)
        {
            var row = new ToyRow(t, new RectF(List.X, y, List.Width, RowHeight(t)));
            y += row.Rect.Height + ROW_GAP;
            if (row.Rect.Bottom <= List.Y || row.Rect.Y >= List.Bottom)
            {
                continue;
            }

            rows.Add(row);
            foreach (var (control, rect) in RowControls(row))
            {
                if (Visible(rect))
                {
                    hits.Add(new PanelHit(control, t, rect));
                }
            }
        }

        foreach (var d in devices)
        {
            var row = new DeviceRow(d, new RectF(List.X, y, List.Width, MEKAN_ROW));
            y += row.Rect.Height + ROW_GAP;
            if (row.Rect.Bottom > List.Y && row.Rect.Y < List.Bottom)
            {
                deviceRows.Add(row);
            }
        }

        foreach (var row in rows)
        {
            hits.Add(new PanelHit(PanelControl.Select, row.Toy, Intersect(row.Rect, List)));
        }

        PlaceFigures(toys);
        for (var i = figures.Count - 1; i >= 0; i--)
        {
            hits.Add(new PanelHit(PanelControl.Select, figures[i].Toy, Intersect(figures[i].Rect, Stage)));
        }
    }

    private void PlaceFigures(IReadOnlyList<NamedToy> toys)
    {
        var quibs = toys.Where(t => t.Quib is not null).ToArray();
        if (quibs.Length > 0)
        {
            // The quibs sit on a bench along the back wall, evenly spaced.
            var size = MathF.Min(QuibSize, Stage.Width * 0.9f / quibs.Length);
            var span = Stage.Width * 0.8f;
            for (var i = 0; i < quibs.Length; i++)
            {
                var x = Stage.X + (Stage.Width * 0.1f) + (span * (i + 0.5f) / quibs.Length);
                var feet = new Vector2(x, Floor.FarY + 2);
                figures.Add(new StageFigure(quibs[i], new RectF(x - (size / 2), feet.Y - size, size, size), feet, 0f));
            }
        }

        var mekans = new List<StageFigure>();
        foreach (var t in toys)
        {
            if (t.Mekan is not { } m)
            {
                continue;
            }

            var (feet, depth) = Floor.Project(m.Position, m.AreaHalfSize);
            var size = float.Lerp(0.3f, 0.45f, depth) * Stage.Height;
            mekans.Add(new StageFigure(t, new RectF(feet.X - (size / 2), feet.Y - (size * 0.97f), size, size), feet, depth));
        }

        figures.AddRange(mekans.OrderBy(f => f.Depth));
    }

    private IPoweredDevice? DeviceAt(Vector2 windowPoint, Func<DeviceRow, RectF> part)
    {
        var p = ToDesign(windowPoint);
        foreach (var row in deviceRows)
        {
            var rect = part(row);
            if (Visible(rect) && rect.Contains(p) && Window.Contains(windowPoint))
            {
                return row.Device;
            }
        }

        return null;
    }

    private static float RowHeight(NamedToy t) => t.Quib is null ? MEKAN_ROW : QUIB_ROW;

    private bool Visible(RectF r) => r.Y >= List.Y - 0.5f && r.Bottom <= List.Bottom + 0.5f;

    private static RectF Intersect(RectF a, RectF b)
    {
        var x = MathF.Max(a.X, b.X);
        var y = MathF.Max(a.Y, b.Y);
        return new RectF(x, y, MathF.Max(0, MathF.Min(a.Right, b.Right) - x), MathF.Max(0, MathF.Min(a.Bottom, b.Bottom) - y));
    }
}
