/*
 * Checks which part models a BuiltMekan shows for a given series, head and body. Built makes a
 * fresh object with its part models, SetMekan makes the choice, and Shown reads back the names of
 * the active models to compare with the expected ones.
 */
using MekanCompanion.App;
using MekanCompanion.App.Screens;
using MekanCompanion.Platform.Ui;
using MekanCompanion.Style;

namespace MekanCompanion.Tests.App;

public sealed class BuiltMekanTests
{
    private static BuiltMekan Built()
    {
        var b = new BuiltMekan("Built", new UiRoot());
        BuiltMekan.AddPartModels(b);
        return b;
    }

    /// <summary>
    /// Hidden models remain children, so they are filtered by ActiveSelf. Ordinal sorting makes the
    /// result independent of the order of the children.
    /// </summary>
    private static string[] Shown(BuiltMekan b) =>
        [.. b.Root.Children.OfType<UiPartModel>().Where(m => m.ActiveSelf).Select(m => m.Model!).Order(StringComparer.Ordinal)];

    [Theory]
    [InlineData(0, 3, 2, new[] { "T.Body.2", "T.Dome.3" })]
    [InlineData(1, 0, 1, new[] { "KX.Body.1", "KX.Head.0" })]
    [InlineData(2, 0, 0, new[] { "KX.Body.0", "KX.Head.0" })] // any other series is the ball-bodied one
    [InlineData(0, 4, 1, new[] { "T.Body.1" })]
    [InlineData(1, -1, 3, new string[0])]
    public void TheSeriesPicksTheModelsAndAnIdOutsideThemLeavesThatPartOut(int series, int head, int body, string[] shown)
    {
        var b = Built();
        // Shows a valid pair first, so the test also fails if the next call leaves an earlier part
        // visible.
        b.SetMekan(1, 1, 1);
        b.SetMekan(series, head, body);
        Assert.Equal(shown, Shown(b));
    }

    [Fact]
    public void RecordsOfBothKindsGiveTheirSeriesHeadAndBody()
    {
        var b = Built();
        b.SetMekan(new MekanSelect.KnownMekanInfo("A", 0, 2, 1, string.Empty, 0, string.Empty, -1, -1));
        Assert.Equal(["T.Body.1", "T.Dome.2"], Shown(b));
        // Here the series is the second argument: 1, 3, 2 give series 1, head 3 and body 2.
        b.SetMekan(new MekanSelect.VirtualMekanInfo(0, 1, 3, 2));
        Assert.Equal(["KX.Body.2", "KX.Head.3"], Shown(b));
        b.DisableAllParts();
        Assert.Empty(Shown(b));
    }
}
