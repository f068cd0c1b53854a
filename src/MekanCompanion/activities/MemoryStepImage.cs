using MekanCompanion.Platform.Render;
using MekanCompanion.Platform.Ui;

namespace MekanCompanion.Activities;

/// <summary>
/// The picture of one colour of one step: the mekan's own picture with that colour lit, and the
/// plain lamp of the colour in a corner, so red, blue and both tell apart at a glance however small
/// the mekan's own lamps are drawn. Both take the picture's tint.
/// </summary>
public sealed class MemoryStepImage : UiPicture
{
    private const float BadgeShare = 0.45f;

    public MemoryStepImage(string name, string lamp)
        : base(name, lamp) => Lamp = lamp;

    /// <summary>The plain lamp of this picture's colour.</summary>
    public string Lamp { get; }

    protected override void OnDraw(UiPainter painter)
    {
        base.OnDraw(painter);
        if (Sprite != Lamp)
        {
            var r = painter.Rect;
            var size = MathF.Min(r.Width, r.Height) * BadgeShare;
            painter.DrawSprite(Lamp, new RectF(r.Right - size, r.Bottom - size, size, size), painter.Fade(Color));
        }
    }
}
