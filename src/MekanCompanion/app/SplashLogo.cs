using MekanCompanion.Platform.Ui;

namespace MekanCompanion.App;

/// <summary>
/// A splash logo that fades as one picture. Its parts overlap, and drawn each with the fading
/// alpha they would show through one another; so the logo is always drawn opaque, and the
/// <see cref="SplashCover"/> over it, a copy of the backdrop, takes the opposite alpha.
/// </summary>
public sealed class SplashLogo(string name, string sprite) : UiPicture(name, sprite)
{
    protected override void OnDraw(UiPainter painter)
    {
        ArgumentNullException.ThrowIfNull(painter);
        if (Sprite is { } s)
        {
            painter.DrawSprite(s, painter.Rect, painter.Fade(Color with { A = 255 }));
        }
    }
}
