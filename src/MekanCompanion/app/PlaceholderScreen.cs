using System.Numerics;
using MekanCompanion.Platform.Render;
using MekanCompanion.Platform.Ui;

namespace MekanCompanion.App;

/// <summary>The app's name and a word of what is coming, until the hub's screens take this place.</summary>
public sealed class PlaceholderScreen : UiScreen
{
    public const string TITLE = "Mekan Companion";
    public const string SUBTITLE = "Your mekans and quibs will meet you here";

    public PlaceholderScreen(UiRoot ui)
        : base("Placeholder", ui)
    {
        var backdrop = new UiPanel("Backdrop") { Color = Rgba.FromHex(0x1B2A4A) };
        backdrop.Stretch();
        Root.Add(backdrop);
        var title = new UiText("Title", TITLE, 120) { Align = TextAlign.Center, Color = Rgba.White };
        title.Place(new Vector2(0.5f, 0.4f), new Vector2(1600, 160));
        Root.Add(title);
        var subtitle = new UiText("Subtitle", SUBTITLE, 48) { Align = TextAlign.Center, Color = Rgba.FromHex(0xB0BEC5) };
        subtitle.Place(new Vector2(0.5f, 0.55f), new Vector2(1600, 80));
        Root.Add(subtitle);
        var model = new UiPartModel("Model") { Model = "Placeholder", SpinSpeed = 40 };
        model.Place(new Vector2(0.5f, 0.78f), new Vector2(300, 300));
        Root.Add(model);
    }
}
