using MekanCompanion.Style;
using System.Numerics;
using MekanCompanion.Platform.Render;
using MekanCompanion.Platform.Ui;

namespace MekanCompanion.App.Screens;

/// <summary>
/// Stands in for an activity that is not built yet: its picture and name, a friendly word that it
/// is coming, and the way back to the menu. It starts hidden, as the hub's activity roots do.
/// </summary>
public sealed class ComingSoonScreen : UiScreen
{
    public const string COMING_SOON = "Coming soon";

    public ComingSoonScreen(string objectName, UiRoot ui, OndrelGUI hub, string title, string icon, string about)
        : base(objectName, ui)
    {
        HubStyle.Backdrop(Root);
        var card = Root.Add(new UiPanel("Card") { Color = HubStyle.CardFill, CornerRadius = HubStyle.CARD_RADIUS, OutlineColor = HubStyle.CardOutline });
        card.Place(new Vector2(0.5f), new Vector2(1100, 720), new Vector2(0, 30));
        card.Add(new UiPicture("Icon", icon) { ReceivesHits = false }).Place(new Vector2(0.5f, 0), new Vector2(260), new Vector2(0, 190));
        var t = card.Add(new UiText("Title", title, HubStyle.TITLE) { Color = HubStyle.Ink, Align = TextAlign.Center });
        t.Place(new Vector2(0.5f, 0), new Vector2(1000, 70), new Vector2(0, 375));
        var soon = card.Add(new UiText("Soon", COMING_SOON, HubStyle.HEADING) { Color = HubStyle.Accent, Align = TextAlign.Center });
        soon.Place(new Vector2(0.5f, 0), new Vector2(1000, 56), new Vector2(0, 445));
        About = card.Add(new UiText("About", about, HubStyle.LABEL) { Color = HubStyle.InkSoft, Align = TextAlign.Center });
        About.Place(new Vector2(0.5f, 0), new Vector2(900, 90), new Vector2(0, 525));
        var b = new IconButton("BackToMenu", "Back to the menu", HubSprites.Return, stacked: false, iconWidth: 52).Fill(HubStyle.Accent);
        b.Place(new Vector2(0.5f, 1), new Vector2(440, 96), new Vector2(0, -80));
        card.Add(HubStyle.OnClick(b, hub.ButtonClickSFX, hub.ReturnToMainMenu));
        SetActive(false);
    }

    public UiText About { get; }
}
