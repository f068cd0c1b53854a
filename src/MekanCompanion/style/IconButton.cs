using System.Numerics;
using MekanCompanion.Platform.Render;
using MekanCompanion.Platform.Ui;

namespace MekanCompanion.Style;

/// <summary>
/// A big, friendly button: an art icon with a label, either stacked (icon above the label, for
/// tiles and the pad) or inline (icon left of the label). The hub can swap its icon
/// (<see cref="IPictureSwitch"/>), which is how menu buttons show that they need a mekan.
/// </summary>
public sealed class IconButton : UiButton, IPictureSwitch
{
    public IconButton(string name, string label, string? icon, bool stacked = true, float fontSize = HubStyle.LABEL, float iconWidth = 64f)
        : base(name)
    {
        Color = HubStyle.CardFill;
        OutlineColor = HubStyle.CardOutline;
        OutlineThickness = 2.5f;
        CornerRadius = HubStyle.BUTTON_RADIUS;
        HoverTint = HubStyle.HoverTint;
        PressedTint = HubStyle.PressedTint;
        Icon = Add(new UiPicture("Icon", icon) { ReceivesHits = false });
        Caption = Add(new UiText("Label", label, fontSize)
        {
            Color = HubStyle.Ink,
            VerticalAlign = TextVerticalAlign.Middle,
            Align = stacked || icon is null ? TextAlign.Center : TextAlign.Left,
        });
        Icon.SetActive(icon is not null);
        Arrange(stacked, iconWidth);
    }

    public UiPicture Icon { get; }

    public UiText Caption { get; }

    public void SetPicture(string? sprite)
    {
        Icon.Sprite = sprite;
        Icon.SetActive(sprite is not null);
    }

    /// <summary>Colours the button: a filled look with a light label, or back to the white card look.</summary>
    public IconButton Fill(Rgba fill, Rgba? label = null)
    {
        Color = fill;
        OutlineColor = null;
        Caption.Color = label ?? Rgba.White;
        return this;
    }

    // Sprites keep their proportions inside the rectangle they get, so the icon takes a region and
    // the layout holds whatever size the button is given.
    private void Arrange(bool stacked, float iconWidth)
    {
        var labelHeight = Caption.FontSize * 1.3f;
        Icon.AnchorMin = Vector2.Zero;
        if (stacked)
        {
            Icon.AnchorMax = Vector2.One;
            Icon.OffsetMin = new Vector2(16, 14);
            Icon.OffsetMax = new Vector2(-16, -(labelHeight + 14));
            Caption.AnchorMin = new Vector2(0, 1);
            Caption.AnchorMax = Vector2.One;
            Caption.OffsetMin = new Vector2(8, -(labelHeight + 10));
            Caption.OffsetMax = new Vector2(-8, -10);
        }
        else
        {
            Icon.AnchorMax = new Vector2(0, 1);
            Icon.OffsetMin = new Vector2(16, 10);
            Icon.OffsetMax = new Vector2(16 + iconWidth, -10);
            Caption.AnchorMin = Vector2.Zero;
            Caption.AnchorMax = Vector2.One;
            Caption.OffsetMin = new Vector2(Icon.ActiveSelf ? 16 + iconWidth + 14 : 14, 0);
            Caption.OffsetMax = new Vector2(-14, 0);
        }
    }
}
