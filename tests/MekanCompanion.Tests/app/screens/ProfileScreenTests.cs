/*
 * Drives the profile screen, its name picker and its parts editor against a known-mekan file in a
 * temporary folder. Each test writes the records it needs, opens the profile through the hub and
 * runs a frame before it reads the view. Edits made in the picker or editor reach the profile
 * through delegates, and the tests follow them on into the record, the preview and the file. The
 * file is compared as a whole, so a change to a neighbouring record or field also fails.
 */
using MekanCompanion.App;
using MekanCompanion.App.Screens;
using MekanCompanion.Platform.Ui;

namespace MekanCompanion.Tests.App.Screens;

public sealed class ProfileScreenTests
{
    /// <summary>
    /// A record under another address than the fixture's mekan. Placed first, it puts the connected
    /// mekan's record at index 1, so code that simply took the first record would be caught. The
    /// closing newline lets the next record be appended directly.
    /// </summary>
    private const string Other = "D0:7A:10:00:00:09,5,1,1,3 Feb 2026,1,ZZ,3,3\n";

    /// <summary>
    /// Each row holds the record's fields after the address, the device name, and the expected
    /// name, type and affiliation. The fields run: name number, head, body, birthday, series,
    /// suffix, type, affiliation. In the first row 3 gives Gubbo, 2 gives Lookout and 4 gives
    /// Lantern Row.
    /// </summary>
    public static TheoryData<string, string, string, string, string> Records => new()
    {
        // The name, "-" and the suffix; an empty suffix shows the name alone.
        { "3,0,0,2 Mar 2026,0,,2,4", "Mekan", "Gubbo", "Lookout", "Lantern Row" },
        { "3,0,0,2 Mar 2026,0,AB,2,4", "Mekan", "Gubbo-AB", "Lookout", "Lantern Row" },

        // Numbers past the tables: an empty name (the suffix still shows), and the tables' first entries.
        { "48,0,0,2 Mar 2026,0,,9,99", "Mekan", string.Empty, MekanIdentities.NOT_CHOSEN, MekanIdentities.NOT_CHOSEN },
        { "-2,0,0,2 Mar 2026,0,Q,-7,-3", "Mekan", "-Q", MekanIdentities.NOT_CHOSEN, MekanIdentities.NOT_CHOSEN },

        // Never named: the registry takes all three from the device name's fifth part (the
        // playroom's character numbers lie past every table), or 1 without one.
        { "0,0,0,2 Mar 2026,0,,-1,-1", "Mekan-T-1-7-513", string.Empty, MekanIdentities.NOT_CHOSEN, MekanIdentities.NOT_CHOSEN },
        { "0,0,0,2 Mar 2026,0,,-1,-1", "Mekan", "Cobbin", "Tinkerer", "Copperleaf Guild" },
    };

    [Theory]
    [MemberData(nameof(Records))]
    public void TheProfileShowsTheConnectedMekansRecordByTheDisplayRules(string fields, string deviceName, string name, string type, string affiliation)
    {
        using var f = new ProfileFixture(Other + ProfileFixture.ADDRESS + "," + fields + "\n", deviceName);
        f.Hub.OnProfileButton();
        f.Screens.Frame();
        var p = f.Profile;
        // The profile must hold the registry's own record object, not an equal copy, as edits are
        // later expected in both.
        Assert.Same(f.Select.knownMekans[1], p.kdi);
        Assert.Equal(
            (name, type, affiliation, "2 Mar 2026"),
            (p.View.mekanNameText.Text, p.View.mekanTypeText.Text, p.View.mekanAllegianceText.Text, p.View.mekanBdayText.Text));
        // Numbers outside the tables still belong to a registered mekan, so editing stays
        // available in every row.
        Assert.All(p.View.editButtons, b => Assert.True(b.Interactable));
        Assert.False(p.View.noMekanHint.IsShown);
    }

    [Fact]
    public void WithoutARegisteredMekanTheLinesStayAndTheEditButtonsDoNothing()
    {
        // The mekan is connected, but only the other address is in the file, so the registry has
        // no record for it.
        using var f = new ProfileFixture(Other);
        f.Hub.OnProfileButton();
        f.Screens.Frame();
        var p = f.Profile;
        Assert.Null(p.kdi);
        Assert.Equal(ProfileLayout.NO_MEKAN, p.View.mekanNameText.Text);
        Assert.All(p.View.editButtons, b => Assert.False(b.Interactable));
        Assert.True(p.View.noMekanHint.IsShown);
        // The handlers are called directly, past the disabled buttons, to show that they do
        // nothing by themselves without a record.
        p.OnEditName();
        p.OnEditMekan();
        Assert.False(f.Picker.IsShown);
        Assert.False(f.Editor.IsShown);
        Assert.All(p.View.builtMekan.Root.Children, m => Assert.False(m.ActiveSelf));
    }

    [Fact]
    public void RenamingThroughThePickerWritesTheRecordAndRewritesTheWholeFile()
    {
        // Name 48 and type -7 lie outside their tables, while affiliation 4 is valid and must be
        // kept as the picker's starting point.
        using var f = new ProfileFixture(Other + ProfileFixture.ADDRESS + ",48,2,1,2 Mar 2026,0,XY,-7,4\n");
        f.Hub.OnProfileButton();
        f.Screens.Frame();
        var profile = f.Profile.Root;
        f.Tap(profile, "EditName");
        var picker = f.Picker;
        Assert.True(picker.IsShown);

        // A name past the list opens on the first name; a type outside the table on the first offered one.
        Assert.Equal(("Bixel", "XY", "Tinkerer", "Lantern Row"), (picker.View.nameText.Text, picker.View.nameInput.Text, picker.View.typeText.Text, picker.View.affiliationText.Text));

        // Two steps take the name from 0 to 2, Fizzwick. One step back from the first offered
        // type, 1, wraps round to 8, Helper. One step on takes the affiliation from 4 to 5,
        // Driftwood Circle.
        f.Tap(picker.Root, "NameNext");
        f.Tap(picker.Root, "NameNext");
        f.Tap(picker.Root, "TypePrev");
        f.Tap(picker.Root, "AffiliationNext");
        f.Tap(picker.Root, "Suffix");
        f.Screens.KeyDown(MekanCompanion.Platform.Key.Backspace);
        f.Screens.KeyUp(MekanCompanion.Platform.Key.Backspace);
        // Backspace has left "X". The comma is refused, since it separates the fields of the file,
        // and the S is dropped because the suffix holds four characters.
        f.Type("9,QRS");
        Assert.Equal("X9QR", picker.View.nameInput.Text);
        f.Tap(picker.Root, "OK");

        Assert.False(picker.IsShown);
        var p = f.Profile;
        Assert.Equal(("Fizzwick-X9QR", "Helper", "Driftwood Circle"), (p.View.mekanNameText.Text, p.View.mekanTypeText.Text, p.View.mekanAllegianceText.Text));
        // Only the name, suffix, type and affiliation differ from the starting record. Head 2,
        // body 1, the birthday, the series and the other mekan's line come through unchanged.
        Assert.Equal(Other + ProfileFixture.ADDRESS + ",2,2,1,2 Mar 2026,0,X9QR,8,5\n", f.KnownFile);
        Assert.Same(f.Select.knownMekans[1], p.kdi);
    }

    [Fact]
    public void ThePartsEditorKeepsEachSeriesOwnPartsAndSavesTheCurrentOnesIntoTheRecordAndThePreview()
    {
        using var f = new ProfileFixture(ProfileFixture.ADDRESS + ",7,1,2,2 Mar 2026,0,,1,1\n");
        f.Hub.OnProfileButton();
        f.Screens.Frame();
        Assert.Equal(["T.Body.2", "T.Dome.1"], ShownModels(f.Profile));

        f.Tap(f.Profile.Root, "EditParts");
        var e = f.Editor;
        var root = e.Root;
        // Captions count from one while the record counts from zero, so head 1 reads "Dome 2 of
        // 4".
        Assert.Equal(("T.Dome.1", "T.Body.2", "Dome 2 of 4"), (e.Parts.mekanDomeS2.Sprite, e.Parts.mekanBodyS2.Sprite, e.Parts.domeCaption.Text));
        // Two steps left from dome 1 pass 0 and wrap to 3, the last of four. Below, one step right
        // from body 2 wraps to 0 in the same way.
        f.Tap(root, "DomeLeft");
        f.Tap(root, "DomeLeft");
        Assert.Equal("T.Dome.3", e.Parts.mekanDomeS2.Sprite);
        f.Tap(root, "BodyRight");
        Assert.Equal("T.Body.0", e.Parts.mekanBodyS2.Sprite);

        // The other series starts at its first parts and keeps its own.
        f.Tap(root, "KXSeries");
        Assert.Equal(("KX.Head.0", "KX.Body.0", "Head 1 of 4"), (e.Parts.mekanDomeS2.Sprite, e.Parts.mekanBodyS2.Sprite, e.Parts.domeCaption.Text));
        f.Tap(root, "BodyLeft");
        f.Tap(root, "TSeries");
        Assert.Equal(("T.Dome.3", "T.Body.0"), (e.Parts.mekanDomeS2.Sprite, e.Parts.mekanBodyS2.Sprite));
        f.Tap(root, "KXSeries");
        Assert.Equal(("KX.Head.0", "KX.Body.2"), (e.Parts.mekanDomeS2.Sprite, e.Parts.mekanBodyS2.Sprite));

        (int Series, int Body, int Head)? saved = null;
        // The delegate passes the body before the head, but the file stores the head before the
        // body: (1, 2, 0) is saved as head 0, body 2 and series 1. Swapping them would still
        // compile, as all three are ints.
        e.partsChangeDelegate += (s, b, h) => saved = (s, b, h);
        f.Tap(root, "Save");
        Assert.Equal((1, 2, 0), saved);
        Assert.False(e.IsShown);
        Assert.Equal(ProfileFixture.ADDRESS + ",7,0,2,2 Mar 2026,1,,1,1\n", f.KnownFile);
        Assert.Equal(["KX.Body.2", "KX.Head.0"], ShownModels(f.Profile));
    }

    [Fact]
    public void ResultsAreAppliedOnlyWhileTheProfileIsShownAndHidingItClosesThePickerAndEditor()
    {
        using var f = new ProfileFixture(ProfileFixture.ADDRESS + ",7,1,2,2 Mar 2026,0,,1,1\n");
        f.Hub.OnProfileButton();
        f.Screens.Frame();
        f.Profile.OnEditName();
        f.Profile.OnEditMekan();
        f.Hub.ReturnToMainMenu();
        Assert.False(f.Picker.ActiveSelf);
        Assert.False(f.Editor.ActiveSelf);

        // Both panels are confirmed after the profile was hidden. With the profile no longer
        // listening, their results must not reach the record or the file.
        f.Picker.OnOK();
        f.Editor.SaveMekan();
        Assert.Equal(ProfileFixture.ADDRESS + ",7,1,2,2 Mar 2026,0,,1,1\n", f.KnownFile);

        // Shown again, it listens once, not twice.
        f.Hub.OnProfileButton();
        f.Screens.Frame();
        var calls = 0;
        f.Picker.nameChangeDelegate += (_, _, _, _, _) => calls++;
        // The two entries are the profile's handler and the counter added above. A handler left
        // over from the first showing would make three.
        Assert.Equal(2, f.Picker.nameChangeDelegate!.GetInvocationList().Length);
        f.Picker.OnOK();
        Assert.Equal(1, calls);
    }

    [Fact]
    public void TheHintShowsInFullThenFadesOutAndHidesAndComesBackEachTime()
    {
        using var f = new ProfileFixture();
        var p = f.Profile;
        f.Hub.OnProfileButton();
        f.Screens.Frame();
        Assert.Equal((true, 1f, ProfileLayout.INFO), (p.View.infoTextPanel.IsShown, p.View.infoTextPanel.Alpha, p.View.infoTextUI.Text));
        // Stops halfway through the fade, where the alpha should be near 0.5. The range allows for
        // time advancing in whole frames.
        f.Screens.Hub.Host.RunFor(p.infoTextFullTime + (p.infoTextFadeTime / 2));
        Assert.InRange(p.View.infoTextPanel.Alpha, 0.35f, 0.65f);
        Assert.Equal(p.View.infoTextPanel.Alpha, p.View.infoTextUI.Alpha, 0.01f);
        // Half of the fade is left, so running a full fade time passes its end with room to spare.
        f.Screens.Hub.Host.RunFor(p.infoTextFadeTime);
        Assert.False(p.View.infoTextPanel.IsShown);

        f.Hub.ReturnToMainMenu();
        f.Hub.OnProfileButton();
        f.Screens.Frame();
        Assert.Equal((true, 1f), (p.View.infoTextPanel.IsShown, p.View.infoTextPanel.Alpha));
    }

    [Fact]
    public void ThePreviewTurnsItsHeadAndBodyTogether()
    {
        using var f = new ProfileFixture(ProfileFixture.ADDRESS + ",7,1,2,2 Mar 2026,0,,1,1\n");
        f.Hub.OnProfileButton();
        f.Screens.Hub.Host.RunFor(1);
        var built = f.Profile.View.builtMekan;
        // The parts are changed after a second of turning, so a newly shown model that began at an
        // angle of its own would be out of step with the other.
        built.SetMekan(0, 3, 2);
        f.Screens.Hub.Host.RunFor(0.5f);
        var shown = built.Root.Children.OfType<UiPartModel>().Where(m => m.ActiveSelf).ToArray();
        Assert.Equal(2, shown.Length);
        Assert.NotEqual(0f, shown[0].Spin);
        Assert.Equal(shown[0].Spin, shown[1].Spin);
    }

    /// <summary>
    /// Lists the models switched on in the preview. Ordinal sorting makes the result independent of
    /// child order and puts the body before the dome or head.
    /// </summary>
    private static string[] ShownModels(MekanProfile p) =>
        [.. p.View.builtMekan.Root.Children.OfType<UiPartModel>().Where(m => m.ActiveSelf).Select(m => m.Model!).Order(StringComparer.Ordinal)];
}
