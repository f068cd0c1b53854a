/*
 * Exercises the mekan editor without a scene, on a bare UI root with plain buttons and pictures.
 * It covers stepping through domes and bodies, switching between the T and KX series, loading a
 * saved record and reporting the chosen parts. The editor keeps separate dome and body indexes for
 * each series, so most checks read both the index and the sprite it selects.
 */
using MekanCompanion.App;
using MekanCompanion.Platform.Ui;
using MekanCompanion.Style;
using Known = MekanCompanion.App.MekanSelect.KnownMekanInfo;

namespace MekanCompanion.Tests.App;

public sealed class MekanEditorTests
{
    /// <summary>
    /// Each sprite name carries its own list index, so a shown sprite tells which index was used.
    /// The lists differ in length: three T domes, two KX domes and four KX bodies.
    /// </summary>
    private static MekanEditor Editor(int tBodies = 3) => new("Editor", new UiRoot(), null, _ => new PartStepView(new UiButton(), new UiButton(), new UiPicture(), new UiPicture(), new UiText(), new UiText()))
    {
        tDomes = ["t0", "t1", "t2"],
        tBodys = [.. Enumerable.Range(0, tBodies).Select(i => "tb" + i)],
        kxDomes = ["k0", "k1"],
        kxBodys = ["kb0", "kb1", "kb2", "kb3"],
    };

    /// <summary>
    /// With one T body there is nothing to step to, with two the right arrow alone suffices, and
    /// from three on both show. The KX series has four bodies here, so it shows both in each case.
    /// </summary>
    [Theory]
    [InlineData(1, false, false)]
    [InlineData(2, false, true)]
    [InlineData(3, true, true)]
    public void TheBodyArrowsShowByHowManyBodiesTheSeriesHas(int bodies, bool left, bool right)
    {
        var e = Editor(bodies);
        e.UseTSeries();
        Assert.Equal((left, right), (e.Parts.bodyLeftButton.ActiveSelf, e.Parts.bodyRightButton.ActiveSelf));
        e.UseKXSeries();
        Assert.Equal((true, true), (e.Parts.bodyLeftButton.ActiveSelf, e.Parts.bodyRightButton.ActiveSelf));
    }

    /// <summary>
    /// With three parts, -1 from 0 gives 2 and +1 from 2 gives 0; the last case is an ordinary step
    /// that must not wrap.
    /// </summary>
    [Theory]
    [InlineData(0, -1, 2)]
    [InlineData(2, 1, 0)]
    [InlineData(1, 1, 2)]
    public void StepsPastEitherEndGoRound(int from, int incr, int to)
    {
        var e = Editor();
        e.curTDome = from;
        e.curTBody = from;
        e.SwitchDome(incr);
        e.SwitchBody(incr);
        Assert.Equal((to, to), (e.curTDome, e.curTBody));
        Assert.Equal(("t" + to, "tb" + to), (e.Parts.mekanDomeS2.Sprite, e.Parts.mekanBodyS2.Sprite));

        e.UseKXSeries();
        // The KX dome starts at 0 of two, so a step back wraps to 1, while the T dome keeps its
        // own index.
        e.SwitchDome(-1);
        Assert.Equal((1, "k1", to), (e.curKXDome, e.Parts.mekanDomeS2.Sprite, e.curTDome));
    }

    [Fact]
    public void ABallBodiedRecordSetsThatSeriesAndStartsTheOtherAtItsFirstParts()
    {
        var e = Editor();
        e.curTDome = 2;
        // The record holds dome 1, body 3 and series 2, so the KX indexes take those parts and the
        // T dome set to 2 above goes back to 0.
        e.SetUp(new Known("A", 0, 1, 3, "b", 2, string.Empty, 1, 1));
        Assert.Equal((2, 3, 1, 0, 0), (e.whichSeries, e.curKXBody, e.curKXDome, e.curTBody, e.curTDome));
        Assert.Equal(("k1", "kb3"), (e.Parts.mekanDomeS2.Sprite, e.Parts.mekanBodyS2.Sprite));

        (int, int, int)? saved = null;
        e.partsChangeDelegate += (s, b, h) => saved = (s, b, h);
        e.SaveMekan();
        Assert.Equal((2, 3, 1), saved);
    }

    [Fact]
    public void APartOutsideItsSeriesLeavesThePictureAsItWas()
    {
        var e = Editor();
        e.Parts.mekanDomeS2.Sprite = "before";
        // Dome 7 does not exist among three, so its picture is left alone, while body 1 is valid
        // and is still drawn.
        e.SetUp(new Known("A", 0, 7, 1, "b", 0, string.Empty, 1, 1));
        Assert.Equal(("before", "tb1"), (e.Parts.mekanDomeS2.Sprite, e.Parts.mekanBodyS2.Sprite));
        // One step forward brings the dome back into range at the first part.
        e.SwitchDome(1);
        Assert.Equal(("t0", 0), (e.Parts.mekanDomeS2.Sprite, e.curTDome));
    }
}
