/*
 * Checks the selection screen's picture names against the shared sprite library, and the places of
 * its prompt buttons as the screen goes from prompt to prompt. The second test drives a whole
 * SelectFixture by taps and by GoToState, and after each change reads back the buttons that are
 * shown.
 */
using System.Numerics;
using MekanCompanion.App;
using MekanCompanion.Art;
using State = MekanCompanion.App.MekanSelect.ConnectionProtocolState;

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

    [Fact]
    public void EachPromptsButtonsGatherInTheMiddleOfTheCardsBottomRow()
    {
        using var data = new TempFolder();
        using var f = new SelectFixture(data.Path, "none");
        var v = f.Select.View;
        (string, Vector2)[] Shown() =>
            [.. new[] { v.privacyButton, v.yesButton, v.noButton, v.continueButton, v.cancelButton }.Where(b => b.IsShown).Select(b => (b.Name, b.WorldRect.Center))];

        // The card's bottom row is centred 95 units above its bottom edge, at 1000.
        f.ToModeSelect();
        // One button takes the middle itself: 1000 - 95 = 905 down, 960 across.
        Assert.Equal([("PrivacyButton", new Vector2(960, 905))], Shown());
        f.Tap(v.mode1Button);
        Assert.Equal([("ContinueButton", new Vector2(960, 905))], Shown());
        // GoToState goes straight to the prompt, so no mekan has to be heard first.
        f.Select.GoToState(State.MEKAN_PAIR_QUERY, false);
        // Two buttons stand 200 units to either side of 960.
        Assert.Equal([("YesButton", new Vector2(760, 905)), ("NoButton", new Vector2(1160, 905))], Shown());
        f.Select.GoToState(State.MEKAN_DETECT, true);
        Assert.Equal([("CancelButton", new Vector2(960, 905))], Shown());
    }
}
