using MekanCompanion.Platform.Ui;
using MekanCompanion.Style;

namespace MekanCompanion.App.Screens;

/// <summary>The button back to the main menu that the hub shows over every activity.</summary>
public sealed class MainMenuButtonScreen : UiScreen
{
    public MainMenuButtonScreen(UiRoot ui, OndrelGUI hub)
        : base("MainMenuButton", ui)
    {
        var b = new IconButton("MainMenu", "Menu", HubSprites.Return, stacked: false, iconWidth: 52);
        Button = HubStyle.Raised(Root, HubStyle.OnClick(b, hub.ButtonClickSFX, hub.ReturnToMainMenu), 32, 28, 220, 84);
        SetActive(false);
    }

    public IconButton Button { get; }

    protected override void OnShown() => Root.BringToFront();
}
