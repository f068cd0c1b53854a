/*
 * Draws the quib and the coin into a recording renderer and compares the recorded bounds, colours,
 * shape counts and traces. Each drawing gets a fresh renderer, so recordings do not mix, and the
 * drawing helpers also require that every transform opened was closed again.
 */
using MekanCompanion.Art;
using MekanCompanion.Platform.Render;

namespace MekanCompanion.Tests.Art;

public sealed class QuibAndCoinTests
{
    private static readonly RectF Box = new(0, 0, 100, 100);

    private static BoundsRenderer Quib(QuibPose pose)
    {
        var r = new BoundsRenderer();
        QuibPainter.Draw(r, Box, pose);
        Assert.Equal(0, r.OpenTransforms);
        return r;
    }

    [Fact]
    public void BobbingLiftsTheQuib()
    {
        // Y grows downwards, so a smaller top edge means higher up.
        Assert.True(Quib(new QuibPose(Bob: 1)).Drawn.Y < Quib(QuibPose.Idle).Drawn.Y);
    }

    [Fact]
    public void VibrationWobblesWithTimeAndAStillQuibDoesNot()
    {
        static RectF At(float vibe, float t) => Quib(new QuibPose(Vibration: vibe, Phase: t)).Drawn;
        Assert.NotEqual(At(1, 0.01f), At(1, 0.03f));
        Assert.Equal(At(0, 0.01f), At(0, 0.03f));
    }

    [Fact]
    public void AQuibThatNeitherBobsNorBuzzesIsTheSamePictureAtAnyPhase()
    {
        // Renderers that keep pictures know a still quib's picture without its phase.
        static string Sig(float t) => string.Join(";", Quib(new QuibPose(Phase: t, LightColor: ArtPalette.Coral, PetRight: true)).Trace);
        // Comparing traces rather than bounds also catches a change inside the outline.
        Assert.All(new[] { 0.3f, 1.7f, 123.45f }, t => Assert.Equal(Sig(0), Sig(t)));
    }

    [Fact]
    public void TheBellyLightTakesTheQuibsColour()
    {
        Assert.Contains(Quib(new QuibPose(LightColor: new Rgba(0, 200, 90))).Colors, c => c.R == 0 && c.G == 200 && c.B == 90);
    }

    [Fact]
    public void EachPettedSideAndEachEyeLooksDifferent()
    {
        static string Sig(QuibPose p) => string.Join(";", Quib(p).Trace);
        var looks = new[]
        {
            QuibPose.Idle, new QuibPose(PetLeft: true), new QuibPose(PetRight: true),
            new QuibPose(Eyes: QuibEyes.Happy), new QuibPose(Eyes: QuibEyes.Closed), new QuibPose(Eyes: QuibEyes.Dizzy), new QuibPose(Eyes: QuibEyes.Wide),
        };
        // Seven poses must give seven distinct traces; one matching pair would leave six.
        Assert.Equal(looks.Length, looks.Select(Sig).Distinct().Count());
    }

    [Fact]
    public void TheCoinShowsTheMekanFaceFirstAndThePlayerFaceAfterHalfATurn()
    {
        static BoundsRenderer Coin(float deg)
        {
            var r = new BoundsRenderer();
            CoinPainter.Draw(r, Box, deg);
            Assert.Equal(0, r.OpenTransforms);
            return r;
        }

        Assert.Contains(ArtPalette.Gold, Coin(0).Colors);
        // Gold serves as the mark of the mekan face, so using it on the player face would break
        // this check.
        Assert.DoesNotContain(ArtPalette.Gold, Coin(180).Colors);
        Assert.True(Coin(80).Drawn.Height < Coin(0).Drawn.Height / 2, "edge-on the coin is thin");
        // Two full turns: 7 does not divide 360, so the second turn tests angles the first one
        // missed, among them 630, which is 270 and exactly edge-on.
        for (var deg = 0f; deg < 720; deg += 7)
        {
            Assert.True(Coin(deg).Shapes > 3);
        }
    }
}
