/*
 * Checks how the window's size picks the phone or tablet layout and the font size, and how the
 * privacy panel toggles. Scene builds a headless host with a UI of a given size; the tests add
 * UISelect, FontReckener or both to it and call Step, after which the choice can be read. Later
 * changes go through WindowSize followed by another Step, or through hiding and showing a parent
 * object.
 */
using System.Numerics;
using MekanCompanion.App;
using MekanCompanion.Platform;
using MekanCompanion.Platform.Ui;

namespace MekanCompanion.Tests.App;

public sealed class LayoutSelectionTests
{
    /// <summary>
    /// The UI is attached to the host's scene before it is returned, so objects added by a test
    /// meet the window size on their first Step.
    /// </summary>
    private static (HeadlessHost Host, UiRoot Ui) Scene(float width, float height)
    {
        var host = new HeadlessHost(Path.GetTempPath());
        var ui = new UiRoot { WindowSize = new Vector2(width, height) };
        host.Scene.Ui = ui;
        return (host, ui);
    }

    /// <summary>
    /// The phone layout needs a width-to-height ratio above 1.5: 1620/1080 is exactly 1.5 and gives
    /// the tablet, 1621/1080 is about 1.501 and gives the phone.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, false, false, true)] // 1.78
    [InlineData(2048, 1536, false, false, false)] // 1.33
    [InlineData(1620, 1080, false, false, false)] // exactly 1.5
    [InlineData(1621, 1080, false, false, true)]
    [InlineData(2048, 1536, true, true, true)] // both forced: the phone wins
    [InlineData(1920, 1080, false, true, false)]
    [InlineData(2048, 1536, true, false, true)]
    public void TheLayoutFollowsTheScreensShapeUnlessOneIsForced(float width, float height, bool forcePhone, bool forceTablet, bool phone)
    {
        var (host, ui) = Scene(width, height);
        var phoneUI = ui.Canvas.Add(new UiElement("Phone"));
        var tabletUI = ui.Canvas.Add(new UiElement("Tablet"));
        var select = host.Scene.Add(new UISelect("Select", ui) { phoneUI = phoneUI, tabletUI = tabletUI, forcePhone = forcePhone, forceTablet = forceTablet });
        host.Step();
        // Checks both elements, so that exactly one layout is active and it agrees with UsesPhone.
        Assert.Equal((phone, phone, !phone), (select.UsesPhone, phoneUI.ActiveSelf, tabletUI.ActiveSelf));
    }

    [Fact]
    public void AWindowThatChangesShapeChangesTheLayout()
    {
        var (host, ui) = Scene(1920, 1080);
        var phoneUI = ui.Canvas.Add(new UiElement("Phone"));
        var tabletUI = ui.Canvas.Add(new UiElement("Tablet"));
        host.Scene.Add(new UISelect("Select", ui) { phoneUI = phoneUI, tabletUI = tabletUI });
        host.Step();
        ui.WindowSize = new Vector2(1000, 1000);
        host.Step();
        Assert.Equal((false, true), (phoneUI.ActiveSelf, tabletUI.ActiveSelf));
    }

    /// <summary>
    /// Each row holds the screen width, the table of least width and font size, and the size
    /// expected of texts that start at 11. Reaching an entry includes equality, so 1000 already
    /// gives 28.
    /// </summary>
    public static TheoryData<int, ScreeenToFontSize[], float> Widths => new()
    {
        { 1080, [new(0, 20), new(1000, 28)], 28 },
        { 720, [new(0, 20), new(1000, 28)], 20 },
        { 1000, [new(0, 20), new(1000, 28)], 28 },
        { 1080, [new(0, 20), new(1000, 0)], 20 }, // a size of 0 is passed over
        { 720, [new(800, 20), new(1000, 28)], 11 }, // narrower than every entry: as it was
        { 720, [], 11 },
    };

    [Theory]
    [MemberData(nameof(Widths))]
    public void TheWidestEntryTheScreenReachesSizesEveryText(int width, ScreeenToFontSize[] sizes, float size)
    {
        var (host, ui) = Scene(width, 600);
        UiText[] texts = [new("A", "a", 11), new("B", "b", 11)];
        var parent = host.Scene.Add(new Plain("Parent"));
        // Placed under a parent so that the parent's SetActive can hide and show it.
        var fonts = host.Scene.Add(new FontReckener("Fonts", ui) { fields = texts, fontSizes = sizes }, parent);
        host.Step();
        Assert.All(texts, t => Assert.Equal(size, t.FontSize));
        // The width is stored even when no entry applies, as in the rows that stay at 11.
        Assert.Equal(width, fonts.oldScreenWidth);

        // Each time it is shown again.
        parent.SetActive(false);
        ui.WindowSize = new Vector2(400, 600);
        parent.SetActive(true);
        // No Step comes between, so showing the parent must itself measure the screen again.
        Assert.Equal(400, fonts.oldScreenWidth);
    }

    [Fact]
    public void AResizeWhileShownSizesTheFontsWithTheLayoutItChooses()
    {
        var (host, ui) = Scene(1920, 1080);
        var phoneUI = ui.Canvas.Add(new UiElement("Phone"));
        var tabletUI = ui.Canvas.Add(new UiElement("Tablet"));
        var text = new UiText("A", "a", 11);
        var parent = host.Scene.Add(new Plain("Parent"));
        host.Scene.Add(new UISelect("Select", ui) { phoneUI = phoneUI, tabletUI = tabletUI }, parent);
        // 1920 reaches the 1100 entry and gives 32; 1000 reaches only the 0 entry and gives 36.
        var fonts = host.Scene.Add(new FontReckener("Fonts", ui) { fields = [text], fontSizes = [new(0, 36), new(1100, 32)] }, parent);
        host.Step();
        Assert.Equal((true, 32f), (phoneUI.ActiveSelf, text.FontSize));

        ui.WindowSize = new Vector2(1000, 1000);
        host.Step();
        Assert.Equal((false, 36f, 1000), (phoneUI.ActiveSelf, text.FontSize, fonts.oldScreenWidth));

        // Hidden, it waits for its next showing.
        parent.SetActive(false);
        ui.WindowSize = new Vector2(1920, 1080);
        host.Step();
        // The window is wide again, but the hidden object keeps 36 until SetActive(true), which
        // applies 32 without a Step.
        Assert.Equal(36f, text.FontSize);
        parent.SetActive(true);
        Assert.Equal(32f, text.FontSize);
    }

    [Fact]
    public void WithoutEitherTableTheFontsStayAndNothingIsStored()
    {
        var (host, ui) = Scene(1080, 600);
        var text = new UiText("A", "a", 11);
        // fontSizes is left unset, which differs from an empty table: the empty one still stores
        // the width, while here oldScreenWidth stays 0.
        var fonts = host.Scene.Add(new FontReckener("Fonts", ui) { fields = [text] });
        host.Step();
        Assert.Equal((11f, 0), (text.FontSize, fonts.oldScreenWidth));
    }

    [Fact]
    public void TheToggleOpensAClosedPanelAndClosesAnOpenOne()
    {
        var panel = new UiElement("Privacy");
        panel.SetActive(false);
        var toggle = new TogglePrivacyPanel(panel);
        toggle.togglePanel();
        Assert.True(panel.ActiveSelf);
        toggle.togglePanel();
        Assert.False(panel.ActiveSelf);
        // Without a panel the toggle must do nothing and not throw.
        new TogglePrivacyPanel().togglePanel();
    }

    private sealed class Plain(string name) : ScreenObject(name);
}
