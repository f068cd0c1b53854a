/*
 * Lays out a single notice card over a full-screen backdrop, all in the constructor, and leaves by
 * one route: a click on the back button calls the hub's ReturnToMekanSelect.
 */
using System.Numerics;
using MekanCompanion.Platform.Render;
using MekanCompanion.Platform.Ui;

namespace MekanCompanion.App;

/// <summary>Stands in for the build activity until it exists: says so, and leads back to the mode choice.</summary>
public sealed class BuildComingSoon : UiScreen
{
    public const string TITLE = "Virtual mekans are on their way";
    public const string MESSAGE =
        "Building your own mekan from parts comes in a later version. Until then, connect a mekan: a real one, or one from the playroom.";

    public BuildComingSoon(string objectName, UiRoot ui, OndrelGUI hub)
        : base(objectName, ui)
    {
        // The base constructor has already run by now, but a null hub still throws before this
        // constructor adds any element.
        ArgumentNullException.ThrowIfNull(hub);
        Root.Add(new UiPanel("Background") { Color = MekanSelectLayout.Paper, BottomColor = MekanSelectLayout.Mist }).Stretch();
        var card = Root.Add(new UiPanel("Card") { Color = MekanSelectLayout.Card, CornerRadius = 40f, OutlineColor = MekanSelectLayout.Edge, OutlineThickness = 3f });
        card.Place(new Vector2(0.5f, 0.5f), new Vector2(1200f, 720f));
        card.Add(new UiPicture("Icon", MekanSelectLayout.BUILD_ICON) { ReceivesHits = false })
            .Place(new Vector2(0.5f, 0f), new Vector2(200f, 200f), new Vector2(0f, 150f));
        Line(card, "Title", TITLE, 54f, MekanSelectLayout.Ink, 300f);
        Line(card, "Message", MESSAGE, 38f, MekanSelectLayout.InkSoft, 430f);
        BackButton = card.Add(new UiButton("BackButton") { Color = MekanSelectLayout.Primary, CornerRadius = 28f });
        BackButton.SetLabel("Back", 44f).Color = Rgba.White;
        // Measured from the card's bottom edge, so the negative offset moves up: on the 720-high
        // card the button's centre lies at 625 and it covers 570 to 680.
        BackButton.Place(new Vector2(0.5f, 1f), new Vector2(340f, 110f), new Vector2(0f, -95f));
        BackButton.Clicked += hub.ReturnToMekanSelect;
    }

    public UiButton BackButton { get; }

    private static void Line(UiElement card, string name, string text, float size, Rgba color, float centreFromTop)
    {
        var t = card.Add(new UiText(name, text, size) { Color = color, Align = TextAlign.Center, VerticalAlign = TextVerticalAlign.Middle });
        // The 160-high boxes overlap, the title's covering 220 to 380 and the message's 350 to
        // 510; middle alignment keeps short texts apart, so check both when lengthening either.
        t.Place(new Vector2(0.5f, 0f), new Vector2(1060f, 160f), new Vector2(0f, centreFromTop));
    }
}
