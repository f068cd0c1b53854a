using System.Numerics;
using MekanCompanion.Platform.Render;
using MekanCompanion.Platform.Ui;
using MekanCompanion.Playroom;

namespace MekanCompanion.Desktop.Panel;

/// <summary>
/// The stage with the virtual toys as they are now: the quibs on a bench along the back wall, the
/// mekans where they have driven. Pressing a toy picks it for the log. The figures follow the toys
/// each frame (<see cref="Follow"/>); the stage's own place comes from the panel's layout.
/// </summary>
public sealed class StageScene : UiControl
{
    private const float QuibSize = 58f;

    private readonly List<StageFigure> figures = [];
    private readonly StageAnimator animator;
    private readonly Func<NamedToy?> selected;
    private readonly Func<NamedToy?> hovered;

    public StageScene(StageAnimator animator, Func<NamedToy?> selected, Func<NamedToy?> hovered)
        : base("Scene")
    {
        ArgumentNullException.ThrowIfNull(animator);
        ArgumentNullException.ThrowIfNull(selected);
        ArgumentNullException.ThrowIfNull(hovered);
        this.animator = animator;
        this.selected = selected;
        this.hovered = hovered;
        Stretch();
    }

    /// <summary>The toys on the stage, back to front (the order they are drawn in), in canvas units.</summary>
    public IReadOnlyList<StageFigure> Figures => figures;

    /// <summary>The frontmost toy whose picture is under a canvas point, or null.</summary>
    public NamedToy? FigureAt(Vector2 canvasPoint)
    {
        var stage = Rect;
        if (!stage.Contains(canvasPoint))
        {
            return null;
        }

        for (var i = figures.Count - 1; i >= 0; i--)
        {
            if (figures[i].Rect.Contains(canvasPoint))
            {
                return figures[i].Toy;
            }
        }

        return null;
    }

    /// <summary>Places the toys on the stage as they stand now.</summary>
    public void Follow(IReadOnlyList<NamedToy> toys)
    {
        ArgumentNullException.ThrowIfNull(toys);
        var stage = Rect;
        var floor = StageGeometry.For(stage);
        figures.Clear();
        var quibs = 0;
        foreach (var t in toys)
        {
            quibs += t.Quib is null ? 0 : 1;
        }

        // The quibs sit on a bench along the back wall, evenly spaced.
        var size = MathF.Min(QuibSize, stage.Width * 0.9f / quibs);
        var span = stage.Width * 0.8f;
        var i = 0;
        foreach (var t in toys)
        {
            if (t.Quib is null)
            {
                continue;
            }

            var x = stage.X + (stage.Width * 0.1f) + (span * (i + 0.5f) / quibs);
            var feet = new Vector2(x, floor.FarY + 2);
            figures.Add(new StageFigure(t, new RectF(x - (size / 2), feet.Y - size, size, size), feet, 0f));
            i++;
        }

        // The mekans after the quibs, back to front; those at one depth keep the toys' order.
        var first = figures.Count;
        foreach (var t in toys)
        {
            if (t.Mekan is not { } m)
            {
                continue;
            }

            var (feet, depth) = floor.Project(m.Position, m.AreaHalfSize);
            var h = float.Lerp(0.3f, 0.45f, depth) * stage.Height;
            var at = figures.Count;
            while (at > first && figures[at - 1].Depth > depth)
            {
                at--;
            }

            figures.Insert(at, new StageFigure(t, new RectF(feet.X - (h / 2), feet.Y - (h * 0.97f), h, h), feet, depth));
        }
    }

    protected override bool DrawsSelf => true;

    protected override void OnDraw(UiPainter painter)
    {
        ArgumentNullException.ThrowIfNull(painter);
        var stage = painter.Rect;
        StagePainter.Scene(painter.Renderer, stage, StageGeometry.For(stage), figures, animator, selected()?.Toy, hovered()?.Toy);
    }
}
