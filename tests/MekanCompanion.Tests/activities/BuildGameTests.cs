/*
 * Exercises the mekan builder from the series choice through part choice to preview and save, and
 * the collection that lists the saved mekans. Each test makes its own fixture with its own data
 * folder, enters the activity, and drives it by calling the game's methods or by tapping named
 * controls. Results are read from the view, from the captured log lines and from the virtual-mekan
 * file on disk. Parts are chosen per series and start at index 0 after a set-up, so the expected
 * numbers in a test depend on the order of the calls before them.
 */
using MekanCompanion.Activities;
using MekanCompanion.App;
using MekanCompanion.App.Screens;
using MekanCompanion.Core;
using MekanCompanion.Platform.Ui;
using MekanCompanion.Style;
using MekanCompanion.Tests.App;

namespace MekanCompanion.Tests.Activities;

/// <summary>
/// A line of the virtual-mekan file holds nameId, series, headId and bodyId in that order, with
/// series 0 for T and 1 for KX. The BUILT_VIRTUAL_MEKAN log line ends with the same series number.
/// </summary>
public sealed class BuildGameTests
{
    // List indexes 0 to 4, each a different mekan: (series, head, body).
    private const string FIVE_MEKANS = "0,0,0,0\n0,0,1,0\n0,0,2,0\n0,1,3,2\n0,1,0,1\n";
    /// <summary>
    /// The mekans of FIVE_MEKANS at the same indexes but without the leading name id: its fourth
    /// line, "0,1,3,2", is Five[3] = (1, 3, 2). The file is written from the one and expectations
    /// are built from the other, so change both together.
    /// </summary>
    private static readonly (int, int, int)[] Five = [(0, 0, 0), (0, 1, 0), (0, 2, 0), (1, 3, 2), (1, 0, 1)];

    /// <summary>
    /// With no virtual file and no mekan connected, step 1 must be the one builder panel shown,
    /// next to the hub's menu button.
    /// </summary>
    [Fact]
    public void OpeningWithoutAMekanShowsOnlyTheSeriesChoice()
    {
        using var f = new BuildFixture();
        f.Open();
        var g = f.Game;

        Assert.True(g.IsShown);
        Assert.True(f.Hub.mainMenuButton!.IsShown);
        Assert.True(g.View.step1.IsShown);
        Assert.False(g.View.step2.IsShown);
        Assert.False(g.View.step3.IsShown);
        Assert.False(g.View.collection.IsShown);
    }

    /// <summary>
    /// Both series have four domes or heads and three bodies here, and a choice starts at 0. One
    /// step of -1 therefore gives dome 3, four steps of 1 go 1, 2, 3, 0, and two steps of -1 on a
    /// body go 2, 1.
    /// </summary>
    [Theory]
    [InlineData(MekanSelect.T_SERIES, true, new[] { -1 }, 3, "T.Dome.3", "Dome 4 of 4")]
    [InlineData(MekanSelect.T_SERIES, true, new[] { -1, 1 }, 0, "T.Dome.0", "Dome 1 of 4")]
    [InlineData(MekanSelect.T_SERIES, true, new[] { 1, 1, 1, 1 }, 0, "T.Dome.0", "Dome 1 of 4")]
    [InlineData(MekanSelect.KX_SERIES, true, new[] { 1, 1 }, 2, "KX.Head.2", "Head 3 of 4")]
    [InlineData(MekanSelect.KX_SERIES, false, new[] { -1 }, 2, "KX.Body.2", "Body 3 of 3")]
    [InlineData(MekanSelect.KX_SERIES, false, new[] { 1, 1, 1 }, 0, "KX.Body.0", "Body 1 of 3")]
    [InlineData(MekanSelect.T_SERIES, false, new[] { -1, -1 }, 1, "T.Body.1", "Body 2 of 3")]
    public void CyclingAPartWrapsAtBothEndsOfTheSeries(int series, bool dome, int[] steps, int part, string picture, string caption)
    {
        using var f = new BuildFixture();
        f.Open();
        var g = f.Game;
        (series == MekanSelect.T_SERIES ? (Action)g.UseTSeries : g.UseKXSeries)();
        g.GoToStep2();
        foreach (var s in steps)
        {
            (dome ? (Action<int>)g.SwitchDome : g.SwitchBody)(s);
        }

        Assert.Equal(part, dome ? g.CurrentDome : g.CurrentBody);
        Assert.Equal(picture, (dome ? g.Parts.mekanDomeS2 : g.Parts.mekanBodyS2).Sprite);
        // Sprite names count from 0 and captions from 1, so dome index 3 is "T.Dome.3" but "Dome 4
        // of 4".
        Assert.Equal(caption, (dome ? g.Parts.domeCaption : g.Parts.bodyCaption).Text);

        // The other part stays at the first.
        Assert.Equal(0, dome ? g.CurrentBody : g.CurrentDome);
    }

    /// <summary>
    /// One body leaves nothing to turn to, so both buttons hide. With two, the right button alone
    /// reaches the other body because cycling wraps. From three on, both are offered.
    /// </summary>
    [Theory]
    [InlineData(1, false, false)]
    [InlineData(2, false, true)]
    [InlineData(3, true, true)]
    public void TheBodyButtonsFollowHowManyBodiesTheSeriesHas(int bodies, bool left, bool right)
    {
        using var f = new BuildFixture();
        f.Open();
        var g = f.Game;
        // The shortened list must be in place before the series is chosen and step 2 opens, so
        // that the buttons are worked out from its length.
        g.tBodys = [.. MekanPartNames.TBodies.Take(bodies)];
        g.UseTSeries();
        g.GoToStep2();

        Assert.Equal((left, right), (g.Parts.bodyLeftButton.IsShown, g.Parts.bodyRightButton.IsShown));
    }

    /// <summary>
    /// Follows two independent part choices, one per series, through switches of series and then
    /// through two kinds of set-up: a direct call and a return from the menu.
    /// </summary>
    [Fact]
    public void EachSeriesKeepsItsChoiceUntilTheNextSetUpWhichKeepsTheSeries()
    {
        using var f = new BuildFixture();
        f.Open();
        var g = f.Game;
        g.UseTSeries();
        g.GoToStep2();
        g.SwitchDome(1);
        g.SwitchDome(1);
        g.SwitchBody(1);
        // The series is changed while step 2 is open, and the pictures must follow at once without
        // another GoToStep2. KX still shows its first parts because the three steps before went to
        // the T choice.
        g.UseKXSeries();
        Assert.Equal(("KX.Head.0", "KX.Body.0"), (g.Parts.mekanDomeS2.Sprite, g.Parts.mekanBodyS2.Sprite));
        // One step back from head 0 wraps to head 3, which gives KX a choice that can't be
        // mistaken for T's dome 2 and body 1.
        g.SwitchDome(-1);

        g.UseTSeries();
        Assert.Equal(("T.Dome.2", "T.Body.1"), (g.Parts.mekanDomeS2.Sprite, g.Parts.mekanBodyS2.Sprite));
        g.UseKXSeries();
        Assert.Equal(("KX.Head.3", "KX.Body.0"), (g.Parts.mekanDomeS2.Sprite, g.Parts.mekanBodyS2.Sprite));

        // Set-up starts the parts over at step 1; the series chosen last stays.
        g.SetUp();
        Assert.True(g.View.step1.IsShown);
        Assert.False(g.View.step2.IsShown);
        Assert.Equal(MekanSelect.KX_SERIES, g.WhichSeries);
        g.GoToStep2();
        Assert.Equal(("KX.Head.0", "KX.Body.0"), (g.Parts.mekanDomeS2.Sprite, g.Parts.mekanBodyS2.Sprite));
        // The T choice was dome 2 and body 1 before the set-up, so this shows that the series not
        // in use is reset as well.
        g.UseTSeries();
        Assert.Equal(("T.Dome.0", "T.Body.0"), (g.Parts.mekanDomeS2.Sprite, g.Parts.mekanBodyS2.Sprite));

        // Leaving and coming back is a set-up too.
        g.SwitchBody(1);
        f.Hub.ReturnToMainMenu();
        f.Host.Step();
        f.Open();
        Assert.True(g.View.step1.IsShown);
        Assert.Equal((MekanSelect.T_SERIES, 0, 0), (g.WhichSeries, g.CurrentDome, g.CurrentBody));
    }

    /// <summary>
    /// Saves three times: a new mekan, the same one on a second visit to step 3, and one of the
    /// other series. The file grows on the first and third save only, while the log gets a line for
    /// each of them.
    /// </summary>
    [Fact]
    public void StepThreeShowsTheChosenMekanAndSavesItOncePerVisit()
    {
        using var f = new BuildFixture();
        f.Open();
        var g = f.Game;
        g.UseKXSeries();
        g.GoToStep2();
        g.SwitchDome(1);
        // From body 0 one step back wraps to body 2, so the mekan is series 1, head 1, body 2 and
        // its file line "0,1,1,2".
        g.SwitchBody(-1);
        g.GoToStep3();

        Assert.True(g.View.step3.IsShown);
        Assert.False(g.View.step2.IsShown);
        Assert.Equal((MekanSelect.KX_SERIES, 1, 2), BuildFixture.Shown(g.View.previewMekan));
        Assert.True(g.View.saveBtn.Interactable);
        Assert.False(g.View.collectionButtonS3.IsShown);
        Assert.False(g.View.infoTextS3.IsShown);

        g.SaveVirtualMekan();
        Assert.Equal("0,1,1,2\n", f.VirtualFile);
        var saved = Assert.Single(f.Select.VirtualMekans);
        Assert.Equal((0, 1, 1, 2), (saved.nameId, saved.series, saved.headId, saved.bodyId));
        // Saving locks the save button and brings up the collection button and the message.
        // Entering step 3 again undoes the lock and hides the message.
        Assert.False(g.View.saveBtn.Interactable);
        Assert.True(g.View.collectionButtonS3.IsShown);
        Assert.True(g.View.infoTextS3.IsShown);
        Assert.Equal(BuildLayout.POSTSAVE_MESSAGE, g.View.infoTextS3.Text);
        Assert.True(f.LogLines.Has("Analytics: BUILT_VIRTUAL_MEKAN | 1"));

        // Back to step 3 the save works again, but the same mekan is kept once.
        g.GoToStep2();
        g.GoToStep3();
        Assert.True(g.View.saveBtn.Interactable);
        Assert.False(g.View.infoTextS3.IsShown);
        g.SaveVirtualMekan();
        Assert.Equal("0,1,1,2\n", f.VirtualFile);
        Assert.Single(f.Select.VirtualMekans);
        // The duplicate adds no line to the file or the registry, yet the second save is still
        // logged, hence two.
        Assert.Equal(2, f.LogLines.Count("Analytics: BUILT_VIRTUAL_MEKAN | 1"));

        // A mekan of the other series is a new line, logged with its series.
        g.UseTSeries();
        g.GoToStep3();
        Assert.Equal((MekanSelect.T_SERIES, 0, 0), BuildFixture.Shown(g.View.previewMekan));
        g.SaveVirtualMekan();
        Assert.Equal("0,1,1,2\n0,0,0,0\n", f.VirtualFile);
        Assert.True(f.LogLines.Has("Analytics: BUILT_VIRTUAL_MEKAN | 0"));
    }

    /// <summary>
    /// The first place shows the mekan at CollectionOffset, and the others show the indexes after
    /// it, wrapping past the end. The last line of the file is the newest, so five mekans open at
    /// offset 4 and show 4, 0, 1.
    /// </summary>
    [Fact]
    public void TheCollectionOpensOnTheNewestAndScrollsRound()
    {
        using var f = new BuildFixture(FIVE_MEKANS);
        f.Open();
        var g = f.Game;
        g.GoToCollection();

        Assert.True(g.View.collection.IsShown);
        Assert.False(g.View.step1.IsShown);
        Assert.True(g.View.collLeftButton.IsShown);
        Assert.True(g.View.collRightButton.IsShown);
        Assert.False(g.View.EmptyCollection.IsShown);
        Assert.Equal(Mekans(4, 0, 1), f.Collection());
        Assert.Equal(["Pod on Petal\nKX-series", "Beacon on Drum\nT-series", "Visor on Drum\nT-series"], g.View.PlaceCaptions.Select(c => c.Text));
        Assert.Equal("5 mekans, newest first", g.View.CollectionCountText.Text);

        g.ShiftCollection(1);
        Assert.Equal(Mekans(0, 1, 2), f.Collection());
        // Two steps back from offset 0 pass the start of the list: 0, 4, 3. The three steps
        // forward that follow pass its end: 3, 4, 0, 1.
        g.ShiftCollection(-1);
        g.ShiftCollection(-1);
        Assert.Equal(Mekans(3, 4, 0), f.Collection());
        g.ShiftCollection(1);
        g.ShiftCollection(1);
        g.ShiftCollection(1);
        Assert.Equal(Mekans(1, 2, 3), f.Collection());

        // Opening it again starts at the newest once more.
        g.GoToCollection();
        Assert.Equal(4, g.CollectionOffset);
    }

    /// <summary>
    /// Two mekans fit in the three places, so there is nothing to scroll. The newest, index 1,
    /// comes first, then index 0, and the third place must stay empty rather than wrap round and
    /// repeat index 1.
    /// </summary>
    [Fact]
    public void AShortCollectionHidesTheScrollButtonsAndLeavesTheRestEmpty()
    {
        using var f = new BuildFixture("0,0,1,1\n0,1,2,0\n");
        f.Open();
        var g = f.Game;
        g.GoToCollection();

        Assert.False(g.View.collLeftButton.IsShown);
        Assert.False(g.View.collRightButton.IsShown);
        Assert.Equal([(1, 2, 0), (0, 1, 1), null], f.Collection());
        Assert.Equal(["Lantern on Orbit\nKX-series", "Visor on Crate\nT-series", string.Empty], g.View.PlaceCaptions.Select(c => c.Text));

        // The empty place is not drawn as a blank card.
        Assert.Equal([true, true, false], g.View.Places.Select(p => p.IsShown));
    }

    [Fact]
    public void AnEmptyCollectionShowsEveryPlaceEmptyAndANewMekanComesFirst()
    {
        using var f = new BuildFixture();
        f.Open();
        var g = f.Game;
        g.GoToCollection();

        Assert.Equal([null, null, null], f.Collection());
        Assert.True(g.View.EmptyCollection.IsShown);
        Assert.Equal(string.Empty, g.View.CollectionCountText.Text);
        Assert.False(g.View.collLeftButton.IsShown);
        // Scrolling an empty list must leave the offset at 0; there is no length to wrap by and
        // nothing to show.
        g.ShiftCollection(1);
        Assert.Equal(0, g.CollectionOffset);
        Assert.Equal([null, null, null], f.Collection());

        // Going back through set-up builds a first mekan in the same fixture, so the collection
        // has to drop its empty message and pick up the new entry when it is opened again.
        g.SetUp();
        g.UseTSeries();
        g.GoToStep2();
        g.SwitchBody(1);
        g.GoToStep3();
        g.SaveVirtualMekan();
        g.GoToCollection();
        Assert.Equal([(0, 0, 1), null, null], f.Collection());
        Assert.False(g.View.EmptyCollection.IsShown);
        Assert.Equal("1 mekan", g.View.CollectionCountText.Text);
    }

    /// <summary>
    /// The clock restarts at each opening, and closing logs it in whole seconds. The second visit
    /// must therefore log two seconds, not seven, and the log must hold exactly one line per visit.
    /// </summary>
    [Fact]
    public void TheTimeInTheActivityIsLoggedEachTimeItCloses()
    {
        using var f = new BuildFixture();
        f.Open();
        f.Host.RunUntil(() => f.Game.TimeInBuild >= 5f, 200, "five seconds");
        f.Hub.ReturnToMainMenu();
        f.Host.Step();
        Assert.True(f.LogLines.Has("Analytics: TIME_IN_BUILD | 00:00:05"));

        f.Open();
        Assert.True(f.Game.TimeInBuild < 0.1f);
        f.Host.RunFor(2f);
        f.Hub.ReturnToMainMenu();
        f.Host.Step();
        Assert.True(f.LogLines.Has("Analytics: TIME_IN_BUILD | 00:00:02"));
        Assert.Equal(2, f.LogLines.Texts.Count(t => t.StartsWith("Analytics: TIME_IN_BUILD", StringComparison.Ordinal)));
    }

    /// <summary>
    /// Uses taps throughout, so a control that is hidden or covered where it is drawn fails the
    /// test, which direct calls would not notice.
    /// </summary>
    [Fact]
    public void AMekanBuiltWithThePointerIsSavedAndShownInTheCollection()
    {
        using var f = new BuildFixture(FIVE_MEKANS);
        f.Open();
        var g = f.Game;
        f.Tap(g.View.step1, "TSeries");
        Assert.True(g.View.step2.IsShown);
        f.Tap(g.View.step2, "DomeRight");
        f.Tap(g.View.step2, "DomeRight");
        // Two steps right give dome 2, and one step left from body 0 wraps to body 2.
        f.Tap(g.View.step2, "BodyLeft");
        Assert.Equal(("T.Dome.2", "T.Body.2"), (g.Parts.mekanDomeS2.Sprite, g.Parts.mekanBodyS2.Sprite));
        f.Tap(g.View.step2, "Next");
        Assert.Equal((MekanSelect.T_SERIES, 2, 2), BuildFixture.Shown(g.View.previewMekan));

        f.Tap(g.View.step3, "Save");
        // The second tap lands on a button that the first save has locked, so it may add neither a
        // file line nor a log line.
        f.Tap(g.View.step3, "Save");
        Assert.Equal(FIVE_MEKANS + "0,0,2,2\n", f.VirtualFile);
        Assert.Equal(1, f.LogLines.Count("Analytics: BUILT_VIRTUAL_MEKAN | 0"));

        f.Tap(g.View.step3, "Collection");
        // The new mekan has index 5 of six, so the places show 5, 0, 1. One step left then shows
        // 4, 5, 0.
        Assert.Equal([(0, 2, 2), Five[0], Five[1]], f.Collection());
        f.Tap(g.View.collection, "CollLeft");
        Assert.Equal([Five[4], (0, 2, 2), Five[0]], f.Collection());

        f.Tap(g.View.collection, "BuildAnother");
        Assert.True(g.View.step1.IsShown);
        f.Tap(g.View.step1, "Collection");
        Assert.True(g.View.collection.IsShown);
    }

    /// <summary>
    /// Enters the builder through the selection screen's second mode button instead of the hub's
    /// menu. The builder must be tied to that very screen object, or saves would go into another
    /// registry.
    /// </summary>
    [Fact]
    public void TheSelectionScreensBuildModeBuildsIntoItsOwnRegistry()
    {
        using var data = new TempFolder();
        using var f = new SelectFixture(data.Path, "none");
        f.ToModeSelect();
        f.Tap(f.Select.View.mode2Button);
        var g = Assert.IsType<BuildGame>(f.Hub.buildActivity);
        Assert.Same(f.Select, g.mekanSelect);
        Assert.True(g.View.step1.IsShown);

        f.Tap(Button(g.View.step1, "KXSeries"));
        f.Tap(Button(g.View.step2, "BodyRight"));
        f.Tap(Button(g.View.step2, "Next"));
        f.Tap(Button(g.View.step3, "Save"));
        Assert.Equal("0,1,0,1\n", File.ReadAllText(data.File("/v.txt")));
        Assert.True(f.LogLines.Has("Analytics: BUILT_VIRTUAL_MEKAN | 1"));

        f.Tap(Assert.IsType<MainMenuButtonScreen>(f.Hub.mainMenuButton).Button);
        Assert.False(g.IsShown);
        // Checks the time only up to its last digit, so any stay under ten seconds passes however
        // many frames the taps took.
        Assert.True(f.LogLines.HasPart("Analytics: TIME_IN_BUILD | 00:00:0"));
    }

    /// <summary>
    /// Fails the test when the panel has no button of that name, before a tap is tried.
    /// </summary>
    private static UiButton Button(UiElement? panel, string name) => Assert.IsAssignableFrom<UiButton>(panel!.Find(name));

    /// <summary>
    /// Turns list indexes into expected places in the given order, so Mekans(4, 0, 1) is Five[4],
    /// Five[0], Five[1]. The cast to a nullable tuple matches the element type of Collection(),
    /// where null marks an empty place.
    /// </summary>
    private static (int, int, int)?[] Mekans(params int[] indexes) => [.. indexes.Select(i => ((int, int, int)?)Five[i])];
}
