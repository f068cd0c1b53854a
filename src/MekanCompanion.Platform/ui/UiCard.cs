using System.Numerics;
using MekanCompanion.Platform.Render;

namespace MekanCompanion.Platform.Ui;

/// <summary>
/// A panel raised off its background by a soft shadow drawn under it, <see cref="ShadowOffset"/>
/// down and to the right, with the panel's corners. Its children sit inside its padding.
/// </summary>
public class UiCard : UiPanel
{
    public UiCard(string name = "")
        : base(name)
    {
    }

    /// <summary>The shadow's colour; fully clear for none.</summary>
    public Rgba ShadowColor { get; set; }

    /// <summary>How far the shadow lies from the card, in canvas units.</summary>
    public Vector2 ShadowOffset { get; set; } = new(4, 8);

    protected override void OnDraw(UiPainter painter)
    {
        ArgumentNullException.ThrowIfNull(painter);
        var r = painter.Rect;
        var shadow = new RectF(r.X + (ShadowOffset.X * painter.ScaleX), r.Y + (ShadowOffset.Y * painter.ScaleY), r.Width, r.Height);
        painter.FillRoundedRect(shadow, CornerRadius * painter.ScaleY, painter.Fade(ShadowColor));
        base.OnDraw(painter);
    }
}
