using MekanCompanion.Platform.Render;

namespace MekanCompanion.Platform.Ui;

/// <summary>A filled rectangle, optionally rounded, with an optional outline and a top-to-bottom gradient.</summary>
public class UiPanel : UiElement
{
    public UiPanel(string name = "")
        : base(name) => ReceivesHits = true;

    /// <summary>Corner radius in canvas units; 0 gives square corners.</summary>
    public float CornerRadius { get; set; }

    /// <summary>When set, the fill goes from <see cref="UiElement.Color"/> at the top to this colour at the bottom (square corners only).</summary>
    public Rgba? BottomColor { get; set; }

    /// <summary>The outline's colour, or null for none.</summary>
    public Rgba? OutlineColor { get; set; }

    /// <summary>The outline's thickness in canvas units.</summary>
    public float OutlineThickness { get; set; } = 2f;

    protected override bool DrawsSelf => true;

    protected override void OnDraw(UiPainter painter)
    {
        var r = painter.Rect;
        var radius = CornerRadius * painter.ScaleY;
        if (BottomColor is { } bottom && radius <= 0f)
        {
            var top = painter.Fade(Color);
            var low = painter.Fade(bottom);
            if (top.A > 0 || low.A > 0)
            {
                painter.Renderer.FillGradientRect(r, top, low);
            }
        }
        else
        {
            painter.FillRoundedRect(r, radius, painter.Fade(Color));
        }

        if (OutlineColor is { } outline)
        {
            painter.StrokeRoundedRect(r, radius, OutlineThickness * painter.ScaleY, painter.Fade(outline));
        }
    }
}
