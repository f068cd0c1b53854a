using MekanCompanion.App.Screens;
using MekanCompanion.Platform.Ui;

namespace MekanCompanion.App;

/// <summary>One arrangement of the privacy panel's card: its text, the button that copies a page's address, and the texts that follow the window's width.</summary>
public sealed record PrivacyCardView(UiElement Card, UiText Text, UiElement CopyAddress, IReadOnlyList<UiText> Fonts)
{
    /// <summary>
    /// Shows the address of the page last opened, so a machine without a browser still shows
    /// where the page is, or (null) the card's own text again.
    /// </summary>
    public void ShowPageAddress(string? url)
    {
        Text.Text = url is null ? SettingsLayout.PRIVACY_TEXT : SettingsLayout.PAGE_OPENING + url;
        CopyAddress.SetActive(url is not null);
    }
}
