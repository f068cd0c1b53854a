/*
 * Looks up picture names from the selection screen's layout in the shared sprite library, so a
 * renamed or missing picture fails here with its name as the message.
 */
using MekanCompanion.App;
using MekanCompanion.Art;

namespace MekanCompanion.Tests.App;

public sealed class MekanSelectLayoutTests
{
    [Theory]
    [InlineData(MekanSelectLayout.LOGO_MAKER)]
    [InlineData(MekanSelectLayout.LOGO_APP)]
    [InlineData(MekanSelectLayout.SPINNER)]
    [InlineData(MekanSelectLayout.CONNECT_ICON)]
    [InlineData(MekanSelectLayout.BUILD_ICON)]
    [InlineData(MekanSelectLayout.PRIVACY_ICON)]
    [InlineData(MekanSelectLayout.WARNING_ICON)]
    public void EveryPictureOfTheScreenIsInTheArtLibrary(string sprite) => Assert.True(SpriteLibrary.Shared.Has(sprite), sprite);
}
