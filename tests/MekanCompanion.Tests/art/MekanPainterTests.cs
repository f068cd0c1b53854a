/*
 * Checks the painted figure across its looks and poses by drawing into a 200 by 200 box on a
 * BoundsRenderer. Draw makes one picture and returns the renderer with what it recorded. Signature
 * turns that record into text, so two pictures can be compared for equality, while other tests
 * read the overall box, colours or texts directly. Looks feeds the theories with each head and
 * body pairing of both series.
 */
using MekanCompanion.Art;
using MekanCompanion.Platform.Ble;
using MekanCompanion.Platform.Render;

namespace MekanCompanion.Tests.Art;

public sealed class MekanPainterTests
{
    private static readonly RectF Box = new(0, 0, 200, 200);

    /// <summary>
    /// The counts come from MekanParts, so a newly added head or body is tested without a change
    /// here.
    /// </summary>
    public static TheoryData<MekanSeries, int, int> Looks()
    {
        var data = new TheoryData<MekanSeries, int, int>();
        foreach (var s in new[] { MekanSeries.T, MekanSeries.KX })
        {
            for (var h = 0; h < MekanParts.HeadCount(s); h++)
            {
                for (var b = 0; b < MekanParts.BodyCount(s); b++)
                {
                    data.Add(s, h, b);
                }
            }
        }

        return data;
    }

    /// <summary>
    /// Each picture must close the transforms it opens, or whatever is drawn next would be
    /// displaced.
    /// </summary>
    private static BoundsRenderer Draw(MekanLook look, MekanPose pose)
    {
        var r = new BoundsRenderer();
        MekanPainter.Draw(r, Box, look, pose);
        Assert.Equal(0, r.OpenTransforms);
        return r;
    }

    /// <summary>
    /// Covers colours and rounded boxes in drawing order, but not texts. Equal signatures therefore
    /// do not prove that two pictures match in every pixel.
    /// </summary>
    private static string Signature(BoundsRenderer r) => string.Join(",", r.Colors) + "/" + string.Join(";", r.Trace);

    [Fact]
    public void BothSeriesHaveAtLeastTheRequiredParts()
    {
        Assert.True(MekanParts.HeadCount(MekanSeries.T) >= 4);
        Assert.True(MekanParts.BodyCount(MekanSeries.T) >= 3);
        Assert.True(MekanParts.HeadCount(MekanSeries.KX) >= 4);
        Assert.True(MekanParts.BodyCount(MekanSeries.KX) >= 3);
    }

    /// <summary>
    /// Each lamp bit is lit alone against the idle picture, so one dead lamp cannot hide behind
    /// another. The eye colour must reach the renderer unchanged, without shading.
    /// </summary>
    [Theory]
    [MemberData(nameof(Looks))]
    public void EveryLampBitAndTheEyeLightShowOnEveryMekan(MekanSeries series, int head, int body)
    {
        var look = new MekanLook(series, head, body);
        var dark = Signature(Draw(look, MekanPose.Idle));
        foreach (var lamp in new[] { MekanPose.RED_LAMP, MekanPose.BLUE_LAMP, MekanPose.FRONT_LAMP })
        {
            Assert.NotEqual(dark, Signature(Draw(look, new MekanPose(LitMask: lamp))));
        }

        var eye = Draw(look, new MekanPose(LightColor: new Rgba(10, 250, 30)));
        Assert.Contains(new Rgba(10, 250, 30), eye.Colors);
    }

    [Theory]
    [MemberData(nameof(Looks))]
    public void AMekanStaysOnItsFeetInsideTheBoxWhateverItsPose(MekanSeries series, int head, int body)
    {
        var look = new MekanLook(series, head, body);
        // The step of 22.5 is exact in a float, so the loop makes 33 passes and does reach 360.
        // The roll runs three times as fast, up to three full turns either way.
        for (var angle = -360f; angle <= 360f; angle += 22.5f)
        {
            var d = Draw(look, new MekanPose(HeadAngleDeg: angle, LitMask: 7, LightColor: ArtPalette.Mint, RollDeg: angle * 3)).Drawn;
            // Ten pixels of overhang, 5% of the box, are allowed on each side. The height check
            // below keeps the figure from shrinking or toppling to pass.
            Assert.True(d.X >= -10 && d.Y >= -10 && d.Right <= 210 && d.Bottom <= 210, $"{look} at {angle}: {d}");
            Assert.True(d.Height > 150, $"{look} at {angle} is only {d.Height} tall");
        }
    }

    [Fact]
    public void TurningTheHeadMovesItsFeaturesAndAFullTurnComesBack()
    {
        var look = new MekanLook(MekanSeries.T, 0, 0);
        var front = Signature(Draw(look, new MekanPose(HeadAngleDeg: 0)));
        Assert.NotEqual(front, Signature(Draw(look, new MekanPose(HeadAngleDeg: 40))));
        Assert.NotEqual(front, Signature(Draw(look, new MekanPose(HeadAngleDeg: 180))));
        // Sine and cosine of 360 degrees are not exactly those of 0; rounding in Trace absorbs the
        // difference.
        Assert.Equal(front, Signature(Draw(look, new MekanPose(HeadAngleDeg: 360))));
    }

    [Fact]
    public void ASoundBubbleShowsItsTextAboveTheHead()
    {
        var look = new MekanLook(MekanSeries.KX, 1, 1);
        var quiet = Draw(look, MekanPose.Idle);
        var loud = Draw(look, new MekanPose(Bubble: "Bweee!"));
        Assert.Equal(["Bweee!"], loud.Texts);
        Assert.Empty(quiet.Texts);
        // Y grows downwards, so a smaller Y is higher. Text does not widen Drawn, so the rise has
        // to come from the bubble's own shape.
        Assert.True(loud.Drawn.Y < quiet.Drawn.Y, "the bubble rises above the mekan");
    }

    [Fact]
    public void PartIdsWrapSoRegistryNumbersNeverFail()
    {
        var look = MekanLook.FromRegistry(7, -1, 9);
        Assert.Equal(MekanSeries.KX, look.Series);
        Assert.Equal(MekanParts.HeadCount(MekanSeries.KX) - 1, look.HeadIndex);
        Assert.Equal("KX.Head." + (MekanParts.HeadCount(MekanSeries.KX) - 1), MekanParts.HeadName(MekanSeries.KX, -1));
        // The literals 3 and 0 are what -1 and 9 wrap to with four heads and three bodies. Adding
        // a KX part means working them out again.
        Assert.Equal(Signature(Draw(new MekanLook(MekanSeries.KX, 3, 0), MekanPose.Idle)), Signature(Draw(look, MekanPose.Idle)));
    }

    [Fact]
    public void EveryHeadAndBodyLooksDifferentAndHasItsOwnColour()
    {
        foreach (var s in new[] { MekanSeries.T, MekanSeries.KX })
        {
            var heads = Enumerable.Range(0, MekanParts.HeadCount(s)).ToList();
            var bodies = Enumerable.Range(0, MekanParts.BodyCount(s)).ToList();
            // Colours and titles must be unique within a series; the two series are not compared
            // with each other.
            Assert.Equal(heads.Count, heads.Select(h => MekanParts.HeadColor(s, h)).Distinct().Count());
            Assert.Equal(bodies.Count, bodies.Select(b => MekanParts.BodyColor(s, b)).Distinct().Count());
            Assert.Equal(heads.Count, heads.Select(h => MekanParts.HeadTitle(s, h)).Distinct().Count());
            Assert.Equal(bodies.Count, bodies.Select(b => MekanParts.BodyTitle(s, b)).Distinct().Count());
        }
    }
}
