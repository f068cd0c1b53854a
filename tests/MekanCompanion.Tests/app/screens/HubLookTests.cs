/*
 * Holds the hub's screens against the art and against a 1280 x 720 window. Two tests compare names
 * declared in code with the sprite and part libraries. The third opens one page per case through
 * ScreensFixture, draws a frame into a RecordingRenderer and measures the controls and texts
 * shown. It measures in window pixels: Window converts an element's canvas rectangle, and Inside
 * and Overlap compare the results with half a pixel of slack.
 */
using MekanCompanion.Platform.Ble;
using MekanCompanion.Style;
using System.Reflection;
using MekanCompanion.App.Screens;
using MekanCompanion.Art;
using MekanCompanion.Platform;
using MekanCompanion.Platform.Render;
using MekanCompanion.Platform.Ui;

namespace MekanCompanion.Tests.App.Screens;

public sealed class HubLookTests
{
    /// <summary>The smallest text, in window pixels, that stays readable on a 1280 x 720 window.</summary>
    private const float MinTextPixels = 15.5f;

    [Fact]
    public void EverySpriteTheScreensNameIsInTheArtCatalogue()
    {
        // Reflection finds the public constants, so a new sprite name is checked without a change
        // here. They must all be strings, or the cast throws. Group names are made from a number,
        // so they are added by calling Group for 0 to GroupCount - 1.
        var names = new[] { typeof(HubSprites), typeof(ProfileSprites) }
            .SelectMany(t => t.GetFields(BindingFlags.Public | BindingFlags.Static))
            .Where(f => f.IsLiteral).Select(f => (string)f.GetRawConstantValue()!)
            .Concat(Enumerable.Range(0, HubSprites.GroupCount).Select(HubSprites.Group));
        Assert.All(names, n => Assert.Contains(n, SpriteLibrary.Catalog));
    }

    [Fact]
    public void ThePartNamesAreEveryModelAndPictureOfTheArtInIdOrder()
    {
        string[][] parts = [MekanPartNames.TDomes, MekanPartNames.TBodies, MekanPartNames.KXHeads, MekanPartNames.KXBodies];
        // Both sides are sorted, so this compares which names there are and how often, not their
        // order.
        Assert.Equal(PartModelLibrary.Names.Order(StringComparer.Ordinal), parts.SelectMany(p => p).Order(StringComparer.Ordinal));
        Assert.All(parts.SelectMany(p => p), n => Assert.True(SpriteLibrary.Shared.Has(n), n));
        // In id order, the last entry of a table has the highest id: 3 for heads and 2 for bodies.
        Assert.Equal(
            [MekanParts.HeadName(MekanSeries.T, 3), MekanParts.BodyName(MekanSeries.T, 2), MekanParts.HeadName(MekanSeries.KX, 3), MekanParts.BodyName(MekanSeries.KX, 2)],
            parts.Select(p => p[^1]));
    }

    /// <summary>
    /// Each name but "Tiles" has a case in the switch below; "Tiles" is the menu as the fixture
    /// leaves it. A name added without a case would measure that menu again.
    /// </summary>
    public static TheoryData<string> Pages =>
        ["Tiles", "Remote", "RemoteKX", "QuibPlay", "Dance", "Race", "RaceDriving", "RaceTime", "Settings", "Privacy", "Profile", "NamePicker", "PartsEditor", "Alert", "Disconnected",
        "MemoryWatch", "MemoryChoice", "MemoryInput", "MemoryFail", "MemorySuccess"];

    [Theory]
    [MemberData(nameof(Pages))]
    public void EachPageDrawsAt1280x720WithItsButtonsApartInsideTheWindowAndItsTextReadable(string page)
    {
        using var f = new ScreensFixture(quibsConnected: 1);
        var hub = f.Hub.Hub;
        switch (page)
        {
            case "Remote":
                f.Menu.ShowRemote();
                break;
            case "RemoteKX":
                // The character is set before the remote opens, so that it opens for a KX mekan.
                hub.devControllers[1].theCharacter = MekanCompanion.Toy.DevController.CHAR_KX9;
                f.Menu.ShowRemote();
                break;
            case "QuibPlay":
                f.Menu.ShowQuibPlay();
                break;
            case "Dance":
                hub.OnDanceButton();
                break;
            case "Race":
                hub.OnRaceButton();
                break;
            case "RaceDriving" or "RaceTime":
                hub.OnRaceButton();
                f.Frame();
                var race = Assert.IsType<MekanCompanion.Activities.RaceGame>(hub.raceActivity);
                race.StartRace();
                // Driving alone is not enough: the remote must be on the screen too, or its
                // buttons would not be measured.
                f.Hub.Host.RunUntil(() => race.Driving && race.View.remoteUI.IsShown, 200, "driving");
                if (page == "RaceTime")
                {
                    // The race runs on before it is ended, so that the time page has an elapsed
                    // time to show.
                    f.Hub.Host.RunFor(75f);
                    race.EndRace();
                    f.Frame();
                }

                break;
            case "Settings":
                hub.OnSettings();
                break;
            case "Privacy":
                hub.OnSettings();
                Assert.IsType<MekanCompanion.App.Settings>(hub.settingsPanel).OnPrivacyBtn();
                break;
            case "Profile":
                hub.OnProfileButton();
                break;
            case "NamePicker":
                hub.OnProfileButton();
                Assert.IsType<MekanCompanion.App.MekanProfile>(hub.profilePanel).namePicker!.SetActive(true);
                break;
            case "PartsEditor":
                hub.OnProfileButton();
                var editor = Assert.IsType<MekanCompanion.App.MekanProfile>(hub.profilePanel).mekanEditor!;
                editor.SetActive(true);
                editor.UseKXSeries();
                break;
            case "MemoryWatch" or "MemoryChoice" or "MemoryInput" or "MemoryFail" or "MemorySuccess":
                ShowMemoryGame(f, page);
                break;
            case "Alert":
                hub.showAlert(hub.mekanNeededMsg);
                break;
            case "Disconnected":
                hub.disconnectedScreen!.SetActive(true);
                break;
        }

        var renderer = new RecordingRenderer(1280, 720);
        // The recorder goes in once the page is open, so it holds only the frame drawn next.
        f.Ui.Renderer = renderer;
        f.Frame();
        Assert.DoesNotContain(f.Hub.LogLines.Lines, l => l.Level >= LogLevel.Warning);
        // Together with the check for buttons below, this keeps an empty page from passing.
        Assert.NotEmpty(renderer.Texts);

        var window = new RectF(0, 0, 1280, 720);
        var shown = Descendants(f.Ui.Canvas).Where(e => e.IsShown).ToList();
        // Controls under a notice are left out, since they can't be tapped and may well lie
        // beneath its buttons.
        var buttons = shown.OfType<UiControl>().Where(c => !Covered(f.Ui, c)).ToList();
        Assert.NotEmpty(buttons);
        foreach (var b in buttons)
        {
            var r = Window(f.Ui, b);
            Assert.True(Inside(r, window), b + " leaves the window: " + r);
            Assert.True(r.Width >= 60 && r.Height >= 44, b + " is too small to tap: " + r);
            // A control nested in another overlaps it by nature, so such pairs are skipped.
            foreach (var other in buttons.Where(o => o != b && !o.IsInside(b) && !b.IsInside(o)))
            {
                Assert.False(Overlap(r, Window(f.Ui, other)), b + " overlaps " + other);
            }
        }

        foreach (var t in shown.OfType<UiText>().Where(t => t.Text.Length > 0))
        {
            // Font sizes are in canvas units and the scale turns them into pixels: at a scale of
            // 2/3, size 24 gives 16 and passes, while size 23 gives 15.3 and fails.
            Assert.True(t.FontSize * f.Ui.CanvasScale >= MinTextPixels, t + " \"" + t.Text + "\" is too small");
            Assert.True(Inside(Window(f.Ui, t), window), t + " \"" + t.Text + "\" leaves the window");
        }
    }

    /// <summary>Opens the memory game from the menu and plays it up to the phase the page names.</summary>
    private static void ShowMemoryGame(ScreensFixture f, string page)
    {
        var game = f.Hub.Host.Scene.Find<MekanCompanion.Activities.MemoryGame>()!;
        f.Click(f.Menu.MemoryButton);
        if (page == "MemoryWatch")
        {
            f.Hub.Host.RunFor(4);
            return;
        }

        // Once the sequence has been shown the game waits at the choice, which is the MemoryChoice
        // page; the later pages go on from there.
        f.Hub.Host.RunUntil(() => !game.ShowingSequence, 20 * 30);
        if (page == "MemoryChoice")
        {
            return;
        }

        game.StartTest();
        // Success replays the game's own sequence. The other pages enter two fixed colours, and
        // MemoryInput stops right after them.
        var entries = page == "MemorySuccess" ? game.Sequence.ToArray() : [MekanCompanion.Activities.MemoryGame.BOTH, MekanCompanion.Activities.MemoryGame.RED];
        foreach (var color in entries)
        {
            // The argument packs the current guess in the hundreds and the button in the units,
            // and colours 1 and 2 have buttons 2 and 1. Colour 1 at guess 4 gives 402. CurGuess is
            // read afresh for each press, as it belongs to the running game.
            game.OnColorSelectButton((game.CurGuess * 100) + (color == 1 ? 2 : color == 2 ? 1 : 3));
        }

        if (page != "MemoryInput")
        {
            f.Hub.Host.RunFor(13);
            f.Hub.Host.RunUntil(() => !game.ShowingSequence, 20 * 30);
            Assert.True((page == "MemorySuccess" ? game.View.successPanel : game.View.failPanel).IsShown);
        }
    }

    /// <summary>
    /// Walks the tree depth first, a child before its own children; the element passed in is not
    /// included.
    /// </summary>
    private static IEnumerable<UiElement> Descendants(UiElement e) => e.Children.SelectMany(c => Descendants(c).Prepend(c));

    /// <summary>True when something drawn over the control takes its hits (a notice over the menu).</summary>
    private static bool Covered(UiRoot ui, UiControl c)
    {
        // Only the centre is tested. A hit on something inside the control, such as its label, is
        // its own, and no hit at all counts as uncovered, so that control is still measured.
        var hit = ui.HitTestCanvas(c.WorldRect.Center);
        return hit is not null && !hit.IsInside(c);
    }

    private static RectF Window(UiRoot ui, UiElement e)
    {
        // Converting two opposite corners takes in any shift of the canvas in the window as well
        // as its scale.
        var r = e.WorldRect;
        var a = ui.CanvasToWindow(r.Position);
        var b = ui.CanvasToWindow(new System.Numerics.Vector2(r.Right, r.Bottom));
        return new RectF(a.X, a.Y, b.X - a.X, b.Y - a.Y);
    }

    /// <summary>
    /// The slack absorbs rounding in the conversion: a right edge at 1280.4 is inside, one at
    /// 1280.6 is not.
    /// </summary>
    private static bool Inside(RectF r, RectF outer) =>
        r.X >= outer.X - 0.5f && r.Y >= outer.Y - 0.5f && r.Right <= outer.Right + 0.5f && r.Bottom <= outer.Bottom + 0.5f;

    /// <summary>
    /// Rectangles must run into each other by more than half a pixel on both axes. Neighbours that
    /// share an edge at 100 don't overlap, as 100 &lt; 99.5 is false.
    /// </summary>
    private static bool Overlap(RectF a, RectF b) =>
        a.X < b.Right - 0.5f && b.X < a.Right - 0.5f && a.Y < b.Bottom - 0.5f && b.Y < a.Bottom - 0.5f;
}
