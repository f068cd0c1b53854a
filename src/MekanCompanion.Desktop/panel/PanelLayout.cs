using System.Numerics;
using MekanCompanion.Art;
using MekanCompanion.Platform.Ui;

namespace MekanCompanion.Desktop.Panel;

/// <summary>
/// The playroom panel's elements. The panel is laid out in canvas units, <see cref="DESIGN_WIDTH"/>
/// wide and at least <see cref="DESIGN_HEIGHT"/> high, and scaled uniformly into its share of the
/// window; from the top: the title, the stage with the toys, the list of toys with their switches
/// and buttons (scrolling when it is long), and the frame log.
/// </summary>
public static class PanelLayout
{
    public const float DESIGN_WIDTH = 420f;
    public const float DESIGN_HEIGHT = 720f;
    public const float PAD = 10f;
    public const float ROW_GAP = 6f;

    /// <summary>The log keeps at least this much of the height, whatever the list holds.</summary>
    public const float MIN_LOG_HEIGHT = 120f;

    private const float HeaderHeight = 40f;
    private const float MinStageHeight = 160f;

    /// <summary>Builds the panel under <paramref name="canvas"/>, a row for every toy and device of <paramref name="toys"/>.</summary>
    public static PanelView Build(UiElement canvas, ToyDirectory toys, StageAnimator animator, Func<NamedToy?> selected, Func<NamedToy?> hovered)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        ArgumentNullException.ThrowIfNull(toys);
        var backdrop = canvas.Add(new UiPanel("Backdrop") { Color = PanelStyle.Backdrop, BottomColor = PanelStyle.BackdropLow, ReceivesHits = false });
        backdrop.Stretch();
        canvas.Add(new UiPanel("Edge")
        {
            Color = ArtPalette.Ink,
            ReceivesHits = false,
            Pivot = Vector2.Zero,
            AnchorMin = Vector2.Zero,
            AnchorMax = new(0, 1),
            SizeDelta = new(2, 0),
        });

        var column = canvas.Add(new UiStack("Column") { Padding = new UiPadding(PAD, 0, PAD, 0) });
        column.Stretch();
        var header = column.Add(new UiElement("Header") { SizeDelta = new(0, HeaderHeight), Padding = new UiPadding(2, 0, 0, 0) });
        var title = header.Add(new UiText("Title", PlayroomPanel.TITLE, PanelStyle.TitleSize)
        {
            Color = PanelStyle.Text,
            VerticalAlign = TextVerticalAlign.Middle,
            Wrap = false,
        });
        title.Stretch();
        header.Add(new KeyHint(PlayroomPanel.HIDE_HINT));

        var stage = column.Add(new UiElement("Stage"));
        var clip = stage.Add(new UiElement("Clip") { ClipChildren = true });
        clip.Stretch();
        var scene = clip.Add(new StageScene(animator, selected, hovered));
        stage.Add(new StageFrame());
        column.AddSpace(PAD);

        var list = column.Add(new UiScrollView("List", ROW_GAP) { WheelStep = PlayroomPanel.WHEEL_STEP });
        var rows = toys.Toys.Select(t => list.Add(new ToyRowView(t, selected))).ToArray();
        var deviceRows = toys.Devices.Select(d => list.Add(new DeviceRowView(d))).ToArray();
        column.AddSpace(PAD);
        var log = column.Add(new FrameLogView(selected));

        var thumb = canvas.Add(new UiPanel("Thumb")
        {
            Color = PanelStyle.TextSoft.Fade(0.6f),
            CornerRadius = 2,
            ReceivesHits = false,
            Pivot = Vector2.Zero,
            AnchorMin = Vector2.Zero,
            AnchorMax = Vector2.Zero,
        });
        return new PanelView(title, stage, scene, list, thumb, log, rows, deviceRows);
    }

    /// <summary>
    /// Shares the height of a canvas of <paramref name="size"/>: the stage gives up height (down to a
    /// minimum) before the list has to scroll, and the log keeps at least <see cref="MIN_LOG_HEIGHT"/>.
    /// </summary>
    public static void Fit(PanelView view, Vector2 size)
    {
        ArgumentNullException.ThrowIfNull(view);
        var content = view.List.ContentLength;
        var preferred = Math.Clamp((size.X - (2 * PAD)) * 0.6f, MinStageHeight, size.Y * 0.42f);
        var spare = size.Y - HeaderHeight - PAD - content - PAD - MIN_LOG_HEIGHT - PAD;
        var stage = MathF.Round(MathF.Min(preferred, MathF.Max(MinStageHeight, spare)));
        var listTop = HeaderHeight + stage + PAD;
        var list = MathF.Min(content, MathF.Max(0, size.Y - PAD - MIN_LOG_HEIGHT - PAD - listTop));
        var logTop = listTop + list + PAD;
        view.Stage.SizeDelta = new(0, stage);
        view.List.SizeDelta = new(0, list);
        view.Log.SizeDelta = new(0, MathF.Max(0, size.Y - PAD - logTop));
    }

    /// <summary>Shows the list's scroll thumb beside it, where the list is scrolled to, while it can scroll.</summary>
    public static void PlaceThumb(PanelView view)
    {
        ArgumentNullException.ThrowIfNull(view);
        var max = view.List.MaxScroll;
        view.Thumb.SetActive(max > 0);
        if (max <= 0)
        {
            return;
        }

        var list = view.List.Rect;
        var track = list.Height;
        var thumb = MathF.Max(24, track * track / (track + max));
        view.Thumb.AnchoredPosition = new(list.Right + 3, list.Y + ((track - thumb) * view.List.Scroll / max));
        view.Thumb.SizeDelta = new(4, thumb);
    }
}
