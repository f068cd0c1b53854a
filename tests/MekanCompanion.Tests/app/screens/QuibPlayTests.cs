/*
 * Exercises the quib play screen with two quibs connected and the other slots empty, in both
 * directions. Clicks on the tool buttons are followed out to the messages each quib was sent, and
 * inbound messages fed to a controller are followed to its card's text, picture and effects. The
 * constructor opens the screen from the menu and clears what that sent, so each test sees only its
 * own traffic. Slots 2 and 3 serve as the ones that are not connected.
 */
using MekanCompanion.App.Screens;
using MekanCompanion.Platform.Ui;
using MekanCompanion.Quib;
using MekanCompanion.Style;
using static MekanCompanion.Tests.Quib.QuibFrames;

namespace MekanCompanion.Tests.App.Screens;

public sealed class QuibPlayTests : IDisposable
{
    private readonly ScreensFixture f = new(mekansConnected: false, quibsConnected: 2);

    public QuibPlayTests()
    {
        f.Click(f.Menu.QuibPlayButton);
        f.Frame();
        // Without this, messages sent while the screen opened would satisfy the NotEmpty checks
        // and upset those that look at the first message.
        f.Hub.ClearSent();
    }

    public void Dispose() => f.Dispose();

    private IconButton Tool(string name) => ScreensFixture.Named<IconButton>(f.QuibPlay.Root, name);

    [Theory]
    [InlineData("Coo")]
    [InlineData("Belly")]
    [InlineData("HeadPat")]
    [InlineData("Excited")]
    [InlineData("Burp")]
    [InlineData("Eat")]
    [InlineData("Bob")]
    [InlineData("TV")]
    [InlineData("GameEnd")]
    [InlineData("RoundEnd")]
    [InlineData("Ride")]
    [InlineData("Scream")]
    [InlineData("Meet")]
    [InlineData("Guard")]
    public void EveryReactionButtonReachesTheConnectedQuibsOnly(string message)
    {
        f.Click(Tool(message));
        // Some reactions may send only after a while, so time is run on before the traffic is
        // checked. The log check then catches a button whose message no handler knows.
        f.Hub.Host.RunFor(6);
        Assert.NotEmpty(f.Hub.Quibs[0].Sent);
        Assert.NotEmpty(f.Hub.Quibs[1].Sent);
        Assert.Empty(f.Hub.Quibs[2].Sent);
        Assert.DoesNotContain(f.Hub.LogLines.Texts, t => t.StartsWith("Unhandled outbound", StringComparison.Ordinal));
    }

    [Fact]
    public void HeadPatPlaysItsSoundAndPinkLightOnEveryConnectedQuib()
    {
        // No time is run after the click, so both the sound and the light must be sent at once.
        f.Click(Tool("HeadPat"));
        foreach (var q in f.Hub.Quibs.Take(2))
        {
            Assert.Contains(Sound(29), q.SentHex);
            Assert.Contains(Light(255, 105, 180), q.SentHex);
        }
    }

    [Fact]
    public void TheChoirGivesEachConnectedQuibItsOwnPart()
    {
        f.Click(Tool("Music"));
        // The part goes by the quib's slot: slot 0 starts with entry 0 of SingMain3 and slot 1
        // with entry 1. Only the first message of each is compared.
        Assert.Equal(Sound(QuibController.SingMain3[0]), f.Hub.Quibs[0].SentHex.First());
        Assert.Equal(Sound(QuibController.SingMain3[1]), f.Hub.Quibs[1].SentHex.First());
    }

    [Fact]
    public void IdleStartsTheChatterAndStopEndsItOnEveryQuib()
    {
        var quibs = f.Hub.Hub.quibControllers;
        f.Click(Tool("Idle"));
        Assert.True(quibs[0].idling && quibs[1].idling);
        // An empty slot must not start idling. After Stop, all the controllers are checked, and
        // the first quib must also have been sent a light with its three colour values at zero.
        Assert.False(quibs[2].idling);
        f.Click(Tool("Stop"));
        Assert.DoesNotContain(quibs, q => q.idling);
        Assert.Contains(Light(0, 0, 0), f.Hub.Quibs[0].SentHex);
    }

    [Fact]
    public void EachCardShowsWhatItsControllerKnows()
    {
        var quib = f.Hub.Hub.quibControllers[0];
        quib.InboundMessage(Activity(5));
        quib.InboundMessage(Activity(7));
        quib.setImuRate(25);
        byte[] headUp = [0x30, 0xB2, 0x82, 0x45, 0x4C, 0, 0, 0xD8, 0xEF, 0, 0];
        quib.InboundMessage(headUp);
        quib.InboundMessage(headUp);
        // The card takes up the controller's values when a frame runs, so this must follow the
        // messages. The expected text is built from the controller's own properties, with the
        // shake written to two decimals in the invariant culture, so the test holds whatever the
        // machine's language.
        f.Frame();
        var card = f.QuibPlay.Cards[0];
        Assert.Equal("Connected", card.StatusText);
        Assert.Contains("Activity 8", card.DetailsText, StringComparison.Ordinal);
        Assert.Contains("Accel " + quib.ImuInfo, card.DetailsText, StringComparison.Ordinal);
        Assert.Contains("Shake " + quib.ShakeStength.ToString("F2", System.Globalization.CultureInfo.InvariantCulture), card.DetailsText, StringComparison.Ordinal);
        Assert.Contains("ready to jump", card.GesturesText, StringComparison.Ordinal);
        Assert.Equal("Not connected", f.QuibPlay.Cards[3].StatusText);
        Assert.Equal("Gestures: none", f.QuibPlay.Cards[3].GesturesText);
    }

    [Fact]
    public void PettingLeansThePictureToItsSideAndShowsAHeartThatGoesAwayAfterItsLifetime()
    {
        var quib = f.Hub.Hub.quibControllers[1];
        var card = f.QuibPlay.Cards[1];
        Assert.Equal("Awake", card.Picture.CurrentState);
        Assert.Equal("Asleep", f.QuibPlay.Cards[2].Picture.CurrentState);

        // Petting counts a second after the last one, the start of the app included.
        f.Hub.Host.RunFor(1);

        quib.InboundMessage(Button(pressed: true, id: 1));
        f.Frame();
        f.Frame();
        Assert.Equal("PetLeft", card.Picture.CurrentState);
        var heart = Assert.Single(card.Effects.Pictures);
        Assert.Equal(HubSprites.EffectHeart, heart.Sprite);
        // Y grows downwards here: the heart must start no lower than the effects area's bottom
        // edge, yet with its middle above the picture's middle.
        Assert.True(card.Effects.WorldRect.Bottom >= heart.WorldRect.Bottom && heart.WorldRect.Center.Y < card.Picture.WorldRect.Center.Y);

        quib.InboundMessage(Button(pressed: false, id: 1));
        f.Frame();
        Assert.Equal("Awake", card.Picture.CurrentState);
        // The 4.1 seconds outlast the heart's lifetime. The reference taken earlier shows that the
        // heart was destroyed and not merely dropped from the list.
        f.Hub.Host.RunFor(4.1f);
        Assert.Empty(card.Effects.Pictures);
        Assert.True(heart.IsDestroyed);
    }

    [Fact]
    public void AnUpsideDownEffectIsTurnedOverAndNoneIsKeptWhileTheToolIsAway()
    {
        var quib = f.Hub.Hub.quibControllers[0];
        // The argument asks for the effect upside down, which shows as a rotation of 180.
        quib.GenerateDizzy(true);
        var dizzy = Assert.Single(f.QuibPlay.Cards[0].Effects.Pictures);
        Assert.Equal(HubSprites.EffectDizzy, dizzy.Sprite);
        Assert.Equal(180, dizzy.Rotation);

        f.KeyDown(MekanCompanion.Platform.Key.Escape);
        Assert.False(f.QuibPlay.IsShown);
        quib.GenerateHungry(false);
        // The one picture left is the dizzy effect from before. A count of two would mean that the
        // hungry one had been added while the screen was hidden.
        Assert.Single(f.QuibPlay.Cards[0].Effects.Pictures);
    }
}
