using MekanCompanion.Platform.Ui;

namespace MekanCompanion.App;

/// <summary>The settings screen's elements, as its layout builds them.</summary>
/// <param name="privacyPanel">The privacy panel with the legal links, over the whole screen.</param>
/// <param name="settingsMekanName">The connected mekan's full name.</param>
/// <param name="volumeObj">The volume control group, shown only with a registered mekan connected.</param>
/// <param name="noMekanHint">Shown in place of <paramref name="volumeObj"/> while there is none.</param>
/// <param name="identifyBtn">Enabled only while a registered mekan is connected.</param>
/// <param name="volumeSlider">The mekan's volume.</param>
/// <param name="version">The app's version.</param>
/// <param name="tools">The row of buttons to the app's tool and test pages, which add themselves to it.</param>
/// <param name="Wide">The privacy card of wide windows.</param>
/// <param name="Tall">The privacy card of squarer windows.</param>
/// <param name="VolumeFollows">Brings the volume control in step with any other one before the screen shows.</param>
public sealed record SettingsView(
    UiElement privacyPanel,
    UiText settingsMekanName,
    UiElement volumeObj,
    UiElement noMekanHint,
    UiControl identifyBtn,
    UiSlider volumeSlider,
    UiText version,
    UiStack tools,
    PrivacyCardView Wide,
    PrivacyCardView Tall,
    Action VolumeFollows)
{
    /// <summary>Shows on both privacy cards the address of the page last opened, or (null) their own text again.</summary>
    public void ShowPageAddress(string? url)
    {
        Wide.ShowPageAddress(url);
        Tall.ShowPageAddress(url);
    }
}
