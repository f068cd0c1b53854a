using System.Numerics;
using MekanCompanion.Platform.Render;
using MekanCompanion.Platform.Ui;

namespace MekanCompanion.Style;

/// <summary>A motion sensor's board drawn as a lit block, turned by <see cref="Orientation"/>.</summary>
public sealed class MotionBodyView : UiElement
{
    public MotionBodyView(string name = "")
        : base(name)
    {
    }

    public Quaternion Orientation { get; set; } = Quaternion.Identity;

    /// <summary>The board's colour.</summary>
    public Rgba Body { get; set; } = Rgba.FromHex(0x2FB3B0);

    protected override bool DrawsSelf => true;

    protected override void OnDraw(UiPainter painter)
    {
        ArgumentNullException.ThrowIfNull(painter);
        MotionBodyPainter.Draw(painter.Renderer, painter.Rect, Orientation, painter.Fade(Body));
    }
}
