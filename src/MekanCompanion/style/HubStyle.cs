using System.Numerics;
using MekanCompanion.Platform.Render;
using MekanCompanion.Platform.Ui;

namespace MekanCompanion.Style;

/// <summary>
/// The app's one look: the art's warm palette (plum ink on paper and white cards), sizes in
/// reference-canvas units chosen to stay readable when the canvas is scaled down to 1280 x 720,
/// and the few element kinds every screen is made of.
/// </summary>
public static class HubStyle
{
    public static readonly Rgba Ink = Rgba.FromHex(0x2A2440);
    public static readonly Rgba InkSoft = Rgba.FromHex(0x4A4366);
    public static readonly Rgba Muted = Rgba.FromHex(0x7A7496);
    public static readonly Rgba Paper = Rgba.FromHex(0xFFF8EE);
    public static readonly Rgba Sky = Rgba.FromHex(0xDDEFFF);
    public static readonly Rgba CardFill = Rgba.White;
    public static readonly Rgba CardOutline = Rgba.FromHex(0xD9D3E6);
    public static readonly Rgba Shadow = new(42, 36, 64, 34);
    public static readonly Rgba Accent = Rgba.FromHex(0x3E6FE0);
    public static readonly Rgba AccentDark = Rgba.FromHex(0x2A4FA8);
    public static readonly Rgba Held = Rgba.FromHex(0xBFE3FF);
    public static readonly Rgba Good = Rgba.FromHex(0x4E9F2E);
    public static readonly Rgba Bad = Rgba.FromHex(0xD8454F);
    public static readonly Rgba Dim = new(20, 16, 36, 150);
    public static readonly Rgba HoverTint = Rgba.FromHex(0xF0F5FF);
    public static readonly Rgba PressedTint = Rgba.FromHex(0xC8D8F5);

    // The selection screen's own tones.
    public static readonly Rgba Mist = Rgba.FromHex(0xE3E8F5);
    public static readonly Rgba Edge = Rgba.FromHex(0xC9CEDD);
    public static readonly Rgba Secondary = Rgba.FromHex(0x5E6580);
    public static readonly Rgba Hint = Rgba.FromHex(0x1F8A87);
    public static readonly Rgba AlertInk = Rgba.FromHex(0xC8283F);
    public static readonly Rgba DimSelection = new(20, 18, 40, 150);

    public const float TITLE = 56f;
    public const float HEADING = 40f;
    public const float LABEL = 32f;
    public const float SMALL = 27f;
    public const float CARD_RADIUS = 28f;
    public const float CARD_PADDING = 28f;

    /// <summary>The room above a card's heading.</summary>
    public const float CARD_TOP = 22f;
    public const float BUTTON_RADIUS = 22f;
    public const float GAP = 20f;

    /// <summary>The soft sky-to-paper backdrop of a full screen, stretched over its parent.</summary>
    public static UiPanel Backdrop(UiElement parent)
    {
        var p = new UiPanel("Backdrop") { Color = Sky, BottomColor = Paper };
        p.Stretch();
        return parent.Add(p);
    }

    /// <summary>A white card with a soft shadow, placed by its top-left corner in its parent.</summary>
    public static UiCard Card(UiElement parent, string name, float x, float y, float width, float height)
    {
        ArgumentNullException.ThrowIfNull(parent);
        return parent.Add(TopLeft(Card(name, UiPadding.None), x, y, width, height));
    }

    /// <summary>A white card with a soft shadow, for a container to place; its children sit <see cref="CARD_PADDING"/> in from its edges, <see cref="CARD_TOP"/> below its top.</summary>
    public static UiCard Card(string name) => Card(name, new UiPadding(CARD_PADDING, CARD_TOP, CARD_PADDING, CARD_PADDING));

    private static UiCard Card(string name, UiPadding padding) => new(name)
    {
        Color = CardFill, CornerRadius = CARD_RADIUS, OutlineColor = CardOutline, OutlineThickness = 2f, ShadowColor = Shadow, Padding = padding,
    };

    /// <summary>Adds <paramref name="e"/> by its top-left corner with a soft shadow under it.</summary>
    public static T Raised<T>(UiElement parent, T e, float x, float y, float width, float height)
        where T : UiElement
    {
        ArgumentNullException.ThrowIfNull(parent);
        parent.Add(TopLeft(new UiPanel(e.Name + "Shadow") { Color = Shadow, CornerRadius = CARD_RADIUS, ReceivesHits = false }, x + 4, y + 8, width, height));
        return parent.Add(TopLeft(e, x, y, width, height));
    }

    /// <summary>A card's heading, for a container inside the card's padding to place.</summary>
    public static UiText CardHeading(string text, float size = HEADING) =>
        new("Heading", text, size) { Color = Ink, SizeDelta = new Vector2(0, size * 1.3f) };

    /// <summary>A card's heading at its top-left.</summary>
    public static UiText Heading(UiElement card, string text, float size = HEADING)
    {
        var t = Text(card, "Heading", text, size, Ink);
        t.AnchorMin = Vector2.Zero;
        t.AnchorMax = new Vector2(1, 0);
        t.Pivot = Vector2.Zero;
        t.SizeDelta = new Vector2(-56, size * 1.3f);
        t.AnchoredPosition = new Vector2(28, 22);
        return t;
    }

    public static UiText Text(UiElement parent, string name, string text, float size, Rgba color, TextAlign align = TextAlign.Left)
    {
        ArgumentNullException.ThrowIfNull(parent);
        return parent.Add(Text(name, text, size, color, align));
    }

    /// <summary>A text for a container to place.</summary>
    public static UiText Text(string name, string text, float size, Rgba color, TextAlign align = TextAlign.Left) =>
        new(name, text, size) { Color = color, Align = align };

    /// <summary>Places an element by its top-left corner, in units from its parent's top-left corner.</summary>
    public static T TopLeft<T>(T e, float x, float y, float width, float height)
        where T : UiElement
    {
        e.AnchorMin = Vector2.Zero;
        e.AnchorMax = Vector2.Zero;
        e.Pivot = Vector2.Zero;
        e.SizeDelta = new Vector2(width, height);
        e.AnchoredPosition = new Vector2(x, y);
        return e;
    }

    /// <summary>A button that plays <paramref name="click"/> (the hub's click sound) and then does <paramref name="action"/>.</summary>
    public static T OnClick<T>(T button, Action click, Action action)
        where T : UiButton
    {
        ArgumentNullException.ThrowIfNull(button);
        button.Clicked += () =>
        {
            click();
            action();
        };
        return button;
    }
}
