using MekanCompanion.Platform.Ui;

namespace MekanCompanion.App;

/// <summary>Opens the privacy panel when it is closed and closes it when it is open.</summary>
public sealed class TogglePrivacyPanel(UiElement? privacyPanel = null)
{
    public UiElement? privacyPanel = privacyPanel;

    public void togglePanel() => privacyPanel?.SetActive(!privacyPanel.ActiveSelf);
}
