/*
 * Keeps two separately held lists of part titles in step: those the screens show and those the art
 * uses. Each loop compares them id by id for one kind of part, so renaming a part in one place
 * alone fails here.
 */
using MekanCompanion.Art;
using MekanCompanion.Platform.Ble;
using MekanCompanion.Style;

namespace MekanCompanion.Tests.Art;

public sealed class PartTitleTests
{
    [Fact]
    public void TheScreensNameEveryPartAsTheArtDoes()
    {
        for (var id = 0; id < MekanPartNames.T_DOMES; id++)
        {
            Assert.Equal(MekanParts.HeadTitle(MekanSeries.T, id), MekanPartNames.TDomeTitles[id]);
        }

        for (var id = 0; id < MekanPartNames.T_BODIES; id++)
        {
            Assert.Equal(MekanParts.BodyTitle(MekanSeries.T, id), MekanPartNames.TBodyTitles[id]);
        }

        for (var id = 0; id < MekanPartNames.KX_HEADS; id++)
        {
            Assert.Equal(MekanParts.HeadTitle(MekanSeries.KX, id), MekanPartNames.KXHeadTitles[id]);
        }

        for (var id = 0; id < MekanPartNames.KX_BODIES; id++)
        {
            Assert.Equal(MekanParts.BodyTitle(MekanSeries.KX, id), MekanPartNames.KXBodyTitles[id]);
        }

        // An id past the end of a list reads as a question mark instead of throwing.
        Assert.Equal("? on Drum", MekanPartNames.Describe(0, 9, 0));
    }
}
