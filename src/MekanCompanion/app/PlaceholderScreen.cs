using System.Numerics;
using MekanCompanion.Platform.Render;
using MekanCompanion.Platform.Ui;

namespace MekanCompanion.App;

/// <summary>The app's name, a word of what is coming and a turning mekan, until the hub's screens take this place.</summary>
public sealed class PlaceholderScreen : UiScreen
{
    public const string TITLE = "Mekan Companion";
    public const string SUBTITLE = "Your mekans and quibs will meet you here";

    public PlaceholderScreen(UiRoot ui)
        : base("Placeholder", ui)
    {
        var backdrop = Root.Add(new UiPanel("Backdrop") { Color = Rgba.FromHex(0x1B2A4A), BottomColor = Rgba.FromHex(0x0B1020), ReceivesHits = false });
        backdrop.Stretch();

        var title = Root.Add(new UiText("Title", TITLE, 124) { Align = TextAlign.Center, Color = Rgba.White, Wrap = false });
        title.Place(new Vector2(0.5f, 0.3f), new Vector2(1600, 160));
        var rule = Root.Add(new UiPanel("Rule") { Color = Rgba.FromHex(0x4FC3F7), CornerRadius = 3, ReceivesHits = false });
        rule.Place(new Vector2(0.5f, 0.3f), new Vector2(440, 6), new Vector2(0, 96));
        var subtitle = Root.Add(new UiText("Subtitle", SUBTITLE, 48) { Align = TextAlign.Center, Color = Rgba.FromHex(0xB0BEC5), Wrap = false });
        subtitle.Place(new Vector2(0.5f, 0.3f), new Vector2(1600, 64), new Vector2(0, 150));

        // A whole mekan: its body and its dome drawn into one rectangle with one camera.
        foreach (var part in new[] { "T.Body.0", "T.Dome.0" })
        {
            var model = Root.Add(new UiPartModel(part, part) { SpinSpeed = 36 });
            model.Place(new Vector2(0.5f, 0.72f), new Vector2(420, 420));
        }
    }
}
