using MekanCompanion.Activities;
using MekanCompanion.Platform;
using MekanCompanion.Platform.Ui;
using MekanCompanion.Style;

namespace MekanCompanion.App.Screens;

/// <summary>
/// Builds the hub's screens into the scene and hands them to the hub: the menu with its remote
/// and quib play pages, the memory game (which the menu opens itself), the overlays (the button
/// back to the menu, the alert, the disconnected notice), the profile, settings and build screens, and a
/// "coming soon" root for every activity the hub has none for yet. Build after the hub and before
/// the scene begins; later screens draw over earlier ones.
/// </summary>
public static class HubScreens
{
    public const string MEKAN_NEEDED = "This activity plays with your mekan. Connect one first, then try again.";
    public const string DISCONNECTED_TITLE = "Mekan disconnected";
    public const string DISCONNECTED_TEXT =
        "The connection to your mekan was lost. Check that it is switched on and close by, then connect again.";

    /// <summary>All of the hub's screens, in drawing order.</summary>
    public static MainMenuScreen Build(Scene scene, UiRoot ui, OndrelGUI hub)
    {
        var menu = BuildMenu(scene, ui, hub);
        menu.SetMemoryGame(MemoryGameLayout.Build(scene, ui, hub));
        var profile = ProfileLayout.Build(scene, ui, hub);
        var volume = scene.Find<RemoteScreen>()?.Volume;
        SettingsLayout.Build(scene, ui, hub, profile.namePicker, volume);
        if (volume is not null)
        {
            scene.Add(new SavedSettings(volume));
        }

        hub.buildActivity = BuildLayout.Build(scene, ui, hub);
        BuildComingSoon(scene, ui, hub);
        BuildOverlays(scene, ui, hub);
        return menu;
    }

    /// <summary>Gives the profile, settings and build screens the registry of the selection screen.</summary>
    public static void UseRegistry(OndrelGUI hub, MekanSelect registry)
    {
        ArgumentNullException.ThrowIfNull(hub);
        if (hub.profilePanel is MekanProfile profile)
        {
            profile.mekanSelect = registry;
        }

        if (hub.settingsPanel is Settings settings)
        {
            settings.mekanSelect = registry;
        }

        if (hub.buildActivity is BuildGame build)
        {
            build.mekanSelect = registry;
        }
    }

    /// <summary>The notice that tells the user, once, that the registry cannot read or save their mekans.</summary>
    public static NoticeScreen BuildStorageNotice(Scene scene, UiRoot ui, OndrelGUI hub, MekanSelect registry)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(registry);
        NoticeScreen? notice = null;
        notice = scene.Add(new NoticeScreen("StorageTrouble", ui, hub, HubSprites.Warning, StorageTrouble.TITLE, string.Empty, () => notice!.SetActive(false)));
        registry.storageTrouble = message =>
        {
            notice.Message.Text = message;
            notice.SetActive(true);
        };
        return notice;
    }

    /// <summary>The main menu with the remote control and quib play pages inside it.</summary>
    public static MainMenuScreen BuildMenu(Scene scene, UiRoot ui, OndrelGUI hub)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(hub);
        var menu = scene.Add(new MainMenuScreen(ui, hub));
        var remote = scene.Add(new RemoteScreen(ui, hub, menu.Content, menu.ShowTiles), menu);
        var quibPlay = scene.Add(new QuibPlayScreen(ui, hub, menu.Content, menu.ShowTiles), menu);
        menu.SetPages(remote, quibPlay);
        hub.mainMenu = menu;
        hub.menuPlace = menu.KeepPlace;
        hub.t6Only = menu.MekanTiles;
        hub.t6OnlyNormImage = [HubSprites.Dance, HubSprites.Race, HubSprites.TicTacToe];
        hub.t6OnlyAltImage = [HubSprites.Lock, HubSprites.Lock, HubSprites.Lock];
        return menu;
    }

    /// <summary>The button back to the menu, the alert and the disconnected notice.</summary>
    public static void BuildOverlays(Scene scene, UiRoot ui, OndrelGUI hub)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(hub);
        hub.mainMenuButton = scene.Add(new MainMenuButtonScreen(ui, hub));
        var alert = scene.Add(new NoticeScreen("Alert", ui, hub, HubSprites.Info, "Just a moment", string.Empty, hub.OnCloseAlert));
        hub.alert = alert;
        hub.alertText = text => alert.Message.Text = text;
        if (string.IsNullOrEmpty(hub.mekanNeededMsg))
        {
            hub.mekanNeededMsg = MEKAN_NEEDED;
        }

        hub.disconnectedScreen = scene.Add(new NoticeScreen("Disconnected", ui, hub, HubSprites.Unlink, DISCONNECTED_TITLE, DISCONNECTED_TEXT, hub.OnDisconnectedOk));
    }

    /// <summary>"Coming soon" roots for the activities, profile and settings the hub has no screen for yet.</summary>
    public static void BuildComingSoon(Scene scene, UiRoot ui, OndrelGUI hub)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(hub);
        ScreenObject Soon(string name, string title, string icon, string about) =>
            scene.Add(new ComingSoonScreen(name, ui, hub, title, icon, about));

        hub.danceActivity ??= Activities.DanceLayout.Build(scene, ui, hub);
        hub.buildActivity ??= Soon("Build", "Build a mekan", HubSprites.Build, "Put heads and bodies together into mekans of your own.");
        hub.raceActivity ??= Activities.RaceLayout.Build(scene, ui, hub);
        hub.ticTacActivity ??= scene.Add(new TicTacToe(ui, hub));
        hub.profilePanel ??= Soon("Profile", "Profile", HubSprites.Profile, "Your mekan's name, type, affiliation and birthday.");
        hub.settingsPanel ??= Soon("Settings", "Settings", HubSprites.Settings, "Volume and the legal pages.");
    }
}
