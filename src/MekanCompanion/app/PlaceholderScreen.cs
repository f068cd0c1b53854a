using System.Numerics;
using MekanCompanion.Platform;
using MekanCompanion.Platform.Render;

namespace MekanCompanion.App;

/// <summary>The app's name and a word of what is coming, until the hub takes this place.</summary>
public sealed class PlaceholderScreen : ScreenObject, IUiLayer
{
    public const string TITLE = "Mekan Companion";
    public const string SUBTITLE = "Your mekans and quibs will meet you here";

    private readonly IRenderer? renderer;

    public PlaceholderScreen(IRenderer? renderer)
        : base("Placeholder") => this.renderer = renderer;

    public void HandleInput(InputState input)
    {
    }

    public void Draw()
    {
        if (renderer is null || !IsShown)
        {
            return;
        }

        var size = renderer.Size;
        renderer.FillGradientRect(new RectF(0, 0, size.X, size.Y), Rgba.FromHex(0x1B2A4A), Rgba.FromHex(0x0B1020));
        var titleSize = MathF.Max(24, size.Y / 10);
        var subtitleSize = titleSize * 0.4f;
        var title = renderer.MeasureText(TITLE, titleSize);
        var subtitle = renderer.MeasureText(SUBTITLE, subtitleSize);
        var centre = new Vector2(size.X / 2, size.Y * 0.42f);
        renderer.DrawText(TITLE, centre - new Vector2(title.X / 2, title.Y), titleSize, Rgba.White);
        renderer.FillRoundedRect(RectF.FromCenter(centre + new Vector2(0, titleSize * 0.25f), title.X * 0.5f, 4), 2, Rgba.FromHex(0x4FC3F7));
        renderer.DrawText(SUBTITLE, centre + new Vector2(-subtitle.X / 2, titleSize * 0.55f), subtitleSize, Rgba.FromHex(0xB0BEC5));
        var model = new RectF((size.X / 2) - (size.Y * 0.14f), size.Y * 0.6f, size.Y * 0.28f, size.Y * 0.3f);
        renderer.DrawPartModel("Placeholder", model, Engine.Clock.Time * 40, Rgba.White);
    }
}
