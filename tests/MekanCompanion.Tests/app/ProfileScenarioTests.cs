/*
 * Follows a mekan that is in the registry but has no name from detection to its profile, through
 * the name picker and the parts editor, and on to the settings. The edits are checked on the
 * profile's labels and in known.txt, which is rewritten on OK and on Save. The volume is checked
 * on the virtual mekan itself, at the far end of the link.
 */
using MekanCompanion.App;
using MekanCompanion.App.Screens;
using MekanCompanion.Platform.Ui;
using State = MekanCompanion.App.MekanSelect.ConnectionProtocolState;

namespace MekanCompanion.Tests.App;

public sealed class ProfileScenarioTests
{
    private const string Never = "D0:7A:10:00:00:01,0,0,0,4 Mar 2025,0,,-1,-1\n";

    [Fact]
    public void ANeverNamedPlayroomMekanIsNamedOnItsProfileAndTheSettingsDriveItsVolume()
    {
        using var data = new TempFolder();
        File.WriteAllText(data.File("/known.txt"), Never);
        using var f = new SelectFixture(data.Path, "t");
        var s = f.Select;
        f.RunUntilState(State.MODE_SELECT, 5f);
        f.Tap(s.View.mode1Button);
        f.Tap(s.View.continueButton);
        f.RunUntilState(State.VBEACON_WATCH, 20f);
        var menu = Assert.IsType<MainMenuScreen>(f.Hub.mainMenu);
        f.Tap(menu.ProfileButton);

        // The device name's character number names nothing in the tables: no name, the first entries.
        var profile = Assert.IsType<MekanProfile>(f.Hub.profilePanel);
        Assert.True(profile.IsShown);
        Assert.Equal(
            (string.Empty, MekanIdentities.NOT_CHOSEN, MekanIdentities.NOT_CHOSEN, "4 Mar 2025"),
            (profile.View.mekanNameText.Text, profile.View.mekanTypeText.Text, profile.View.mekanAllegianceText.Text, profile.View.mekanBdayText.Text));
        // Opening the profile leaves the file as it was.
        Assert.Equal(Never, File.ReadAllText(data.File("/known.txt")));

        f.Tap(Button(profile.Root, "EditName"));
        var picker = profile.namePicker!;
        Assert.Equal("Bixel", picker.View.nameText.Text);
        // One step back from the first name wraps to the last, hence Length - 1 below. One step on
        // in the types gives "Lookout", saved as 2, and the affiliation nobody touched is saved as
        // 1 in place of -1.
        f.Tap(Button(picker.Root, "NamePrev"));
        f.Tap(Button(picker.Root, "TypeNext"));
        f.Tap(Button(picker.Root, "OK"));
        var last = MekanIdentities.Names.Length - 1;
        Assert.Equal((MekanIdentities.Names[last], "Lookout"), (profile.View.mekanNameText.Text, profile.View.mekanTypeText.Text));
        Assert.Equal("D0:7A:10:00:00:01," + last + ",0,0,4 Mar 2025,0,,2,1\n", File.ReadAllText(data.File("/known.txt")));

        f.Tap(Button(profile.Root, "EditParts"));
        // One step takes the dome from 0 to 1, the third field of the line; the others must stay.
        f.Tap(Button(profile.mekanEditor!.Root, "DomeRight"));
        f.Tap(Button(profile.mekanEditor.Root, "Save"));
        Assert.Equal("D0:7A:10:00:00:01," + last + ",1,0,4 Mar 2025,0,,2,1\n", File.ReadAllText(data.File("/known.txt")));

        var back = Assert.IsType<MainMenuButtonScreen>(f.Hub.mainMenuButton);
        f.Tap(back.Button);
        f.Tap(menu.SettingsButton);
        var settings = Assert.IsType<Settings>(f.Hub.settingsPanel);
        Assert.Equal(MekanIdentities.Names[last], settings.View.settingsMekanName.Text);
        Assert.True(settings.View.identifyBtn.Interactable);
        settings.View.volumeSlider.Value = 42;
        // The new value needs some frames to cross the link to the toy.
        f.Run(0.5f);
        Assert.Equal(42, f.Mekan().Volume);
    }

    /// <summary>
    /// Accepts classes derived from UiButton, and fails the test on an element of another kind.
    /// </summary>
    private static UiButton Button(UiElement root, string name) => Assert.IsAssignableFrom<UiButton>(root.Find(name));
}
