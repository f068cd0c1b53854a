using MekanCompanion.Platform.Render;
using MekanCompanion.Platform.Ui;

namespace MekanCompanion.App;

/// <summary>
/// The backdrop drawn again over the splash logos, as opaque as the logo on screen is
/// transparent: over an opaque logo that is the logo faded as one picture.
/// </summary>
public sealed class SplashCover : UiPanel
{
    private readonly Rgba top;
    private readonly Rgba bottom;

    public SplashCover(string name, Rgba top, Rgba bottom, IReadOnlyList<UiElement> logos)
        : base(name)
    {
        this.top = top;
        this.bottom = bottom;
        Logos = logos;
        ReceivesHits = false;
    }

    public IReadOnlyList<UiElement> Logos { get; }

    /// <summary>How opaque the cover is drawn now: none while no logo shows.</summary>
    public float CoverAlpha
    {
        get
        {
            var shown = false;
            var alpha = 0f;
            foreach (var logo in Logos)
            {
                if (logo.IsShown)
                {
                    shown = true;
                    alpha = MathF.Max(alpha, logo.Alpha);
                }
            }

            return shown ? 1f - alpha : 0f;
        }
    }

    protected override void OnDraw(UiPainter painter)
    {
        var a = CoverAlpha;
        Color = top.Fade(a);
        BottomColor = bottom.Fade(a);
        base.OnDraw(painter);
    }
}
