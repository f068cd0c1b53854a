using System.Numerics;
using MekanCompanion.Platform.Ui;

namespace MekanCompanion.Style;

/// <summary>The few controls the profile, the settings and the builder share, beyond <see cref="HubStyle"/>'s.</summary>
public static class HubControls
{
    /// <summary>How far a dialog's title and column sit in from its card's sides.</summary>
    public const float DialogInset = 48f;

    /// <summary>The height of an action button.</summary>
    public const float ActionHeight = 96f;

    /// <summary>A 1920 x 1080 frame in the middle of <paramref name="root"/>, which may be larger.</summary>
    public static UiElement Frame(UiElement root)
    {
        ArgumentNullException.ThrowIfNull(root);
        var frame = root.Add(new UiElement("Frame"));
        frame.Place(new Vector2(0.5f), new Vector2(1920, 1080));
        return frame;
    }

    /// <summary>
    /// A full-screen page of <paramref name="root"/>: its title across the top and, beneath it, a
    /// row of cards <paramref name="cardsHeight"/> high. The page is returned too, for what goes below the cards.
    /// </summary>
    public static (UiStack Page, UiStack Cards) TitledPage(UiElement root, string title, float cardsHeight)
    {
        HubStyle.Backdrop(root);
        var page = Frame(root).Add(new UiStack("Page", UiDirection.Vertical) { CrossAlign = UiAlign.Center, Padding = new UiPadding(120, 34, 120, 0) });
        page.Stretch();
        var t = page.Add(HubStyle.Text("Title", title, HubStyle.TITLE, HubStyle.Ink, Platform.Render.TextAlign.Center));
        t.SizeDelta = new Vector2(1000, 80);
        t.VerticalAlign = TextVerticalAlign.Middle;
        page.AddSpace(36);
        var cards = page.Add(new UiStack("Cards", UiDirection.Horizontal, spacing: 60) { SizeDelta = new Vector2(1680, cardsHeight) });
        return (page, cards);
    }

    /// <summary>
    /// A dialog's card in the middle of <paramref name="parent"/>, its title across the top of a
    /// centred column (<c>Body</c>) that takes what the dialog shows below it. The card itself has
    /// no padding, so what is pinned to its edges is measured from them.
    /// </summary>
    public static (UiPanel Card, UiStack Body) DialogCard(UiElement parent, string name, string title, float width, float height)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var card = parent.Add(new UiPanel(name) { Color = HubStyle.CardFill, CornerRadius = HubStyle.CARD_RADIUS, OutlineColor = HubStyle.CardOutline });
        card.Place(new Vector2(0.5f), new Vector2(width, height));
        var body = card.Add(new UiStack("Body", UiDirection.Vertical) { CrossAlign = UiAlign.Center, Padding = new UiPadding(DialogInset, 28, DialogInset, 0) });
        body.Stretch();
        var t = body.Add(HubStyle.Text("Title", title, HubStyle.HEADING * 1.1f, HubStyle.Ink, Platform.Render.TextAlign.Center));
        t.SizeDelta = new Vector2(width - (2 * DialogInset), 80);
        t.VerticalAlign = TextVerticalAlign.Middle;
        return (card, body);
    }

    /// <summary>A stack stretched over <paramref name="parent"/> that keeps its children against one side or corner, <paramref name="inset"/> in from its edges.</summary>
    public static UiStack Edge(UiElement parent, string name, UiAlign horizontal, UiAlign vertical, UiPadding inset)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var edge = parent.Add(new UiStack(name, UiDirection.Horizontal) { MainAlign = horizontal, CrossAlign = vertical, Padding = inset });
        edge.Stretch();
        return edge;
    }

    /// <summary>A square button with only a picture on it.</summary>
    public static UiButton IconOnly(UiElement parent, Action click, string name, string icon, float x, float y, float w, float h, Action action)
    {
        ArgumentNullException.ThrowIfNull(parent);
        return parent.Add(HubStyle.TopLeft(IconOnly(click, name, icon, action), x, y, w, h));
    }

    /// <summary>A button with only a picture on it, for a container to place.</summary>
    public static UiButton IconOnly(Action click, string name, string icon, Action action)
    {
        var b = new UiButton(name)
        {
            Color = HubStyle.CardFill,
            OutlineColor = HubStyle.CardOutline,
            OutlineThickness = 2.5f,
            CornerRadius = HubStyle.BUTTON_RADIUS,
            HoverTint = HubStyle.HoverTint,
            PressedTint = HubStyle.PressedTint,
        };
        b.Add(new UiPicture("Icon", icon) { ReceivesHits = false }).Stretch(16);
        return HubStyle.OnClick(b, click, action);
    }

    /// <summary>A wide button with a picture and a label; filled in the accent colour unless <paramref name="plain"/>.</summary>
    public static IconButton Action(UiElement parent, Action click, string name, string label, string? icon, float x, float y, Action action, float width = 460, bool plain = false)
    {
        ArgumentNullException.ThrowIfNull(parent);
        return parent.Add(HubStyle.TopLeft(Action(click, name, label, icon, action, width, plain), x, y, width, ActionHeight));
    }

    /// <summary>The same button for a container to place, <paramref name="width"/> wide.</summary>
    public static IconButton Action(Action click, string name, string label, string? icon, Action action, float width = 460, bool plain = false)
    {
        var b = new IconButton(name, label, icon, stacked: false, iconWidth: 56) { SizeDelta = new Vector2(width, ActionHeight) };
        if (!plain)
        {
            b.Fill(HubStyle.Accent);
        }

        return HubStyle.OnClick(b, click, action);
    }
}
