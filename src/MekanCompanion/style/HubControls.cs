using System.Numerics;
using MekanCompanion.Platform.Ui;

namespace MekanCompanion.Style;

/// <summary>The few controls the profile, the settings and the builder share, beyond <see cref="HubStyle"/>'s.</summary>
public static class HubControls
{
    /// <summary>A 1920 x 1080 frame in the middle of <paramref name="root"/>, which may be larger.</summary>
    public static UiElement Frame(UiElement root)
    {
        ArgumentNullException.ThrowIfNull(root);
        var frame = root.Add(new UiElement("Frame"));
        frame.Place(new Vector2(0.5f), new Vector2(1920, 1080));
        return frame;
    }

    /// <summary>A square button with only a picture on it.</summary>
    public static UiButton IconOnly(UiElement parent, Action click, string name, string icon, float x, float y, float w, float h, Action action)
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
        return parent.Add(HubStyle.TopLeft(HubStyle.OnClick(b, click, action), x, y, w, h));
    }

    /// <summary>A wide button with a picture and a label; filled in the accent colour unless <paramref name="plain"/>.</summary>
    public static IconButton Action(UiElement parent, Action click, string name, string label, string? icon, float x, float y, Action action, float width = 460, bool plain = false)
    {
        var b = new IconButton(name, label, icon, stacked: false, iconWidth: 56);
        if (!plain)
        {
            b.Fill(HubStyle.Accent);
        }

        return parent.Add(HubStyle.TopLeft(HubStyle.OnClick(b, click, action), x, y, width, 96));
    }
}
