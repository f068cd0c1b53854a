/*
 * Checks how the memory game draws a five-step code, shows it through lights, sounds and screen,
 * and then offers the player a choice. The tests build a MemoryFixture, with or without scripted
 * draws, show the game and read back what the mekans were sent. Scripted draws are used in order,
 * five to a code, so a test that expects a second code supplies ten. A start time has to be read
 * before the showing it measures, because the sent frames are selected by it.
 */
using MekanCompanion.Activities;
using MekanCompanion.Platform;
using static MekanCompanion.Activities.MemoryGame;
using static MekanCompanion.Tests.Activities.MemoryFixture;

namespace MekanCompanion.Tests.Activities;

public sealed class MemoryGameWatchTests
{
    /// <summary>
    /// The timing checks allow a few of these, because a wait can only end on a frame and so runs
    /// slightly past its nominal time.
    /// </summary>
    private const float Frame = 1f / 30f;

    [Fact]
    public void EveryStepOfTheCodeIsRedBlueOrBothWithEqualChances()
    {
        using var f = new MemoryFixture();
        f.Show();
        var counts = new int[4];
        const int rounds = 600;
        for (var r = 0; r < rounds; r++)
        {
            foreach (var step in f.Game.Sequence)
            {
                counts[step]++;
            }

            // A retest draws a fresh code each round, so 600 rounds of five steps give the 3000
            // draws.
            f.Game.OnRetest();
        }

        // 3000 draws: each colour should come up about 1000 times (five standard deviations either way).
        Assert.Equal(0, counts[0]);
        for (var code = RED; code <= BOTH; code++)
        {
            // The standard deviation is the root of 3000 x 1/3 x 2/3, about 25.8; five of them are
            // about 130, hence 1000 - 130 to 1000 + 130.
            Assert.InRange(counts[code], 870, 1130);
        }
    }

    [Fact]
    public void TheCodeIsFiveDrawsFromOneToThreeAndTheGuessesStartEmpty()
    {
        using var f = new MemoryFixture([3, 1, 2, 2, 3]);
        f.Show();
        Assert.Equal([3, 1, 2, 2, 3], f.Game.Sequence);
        // The upper bound is exclusive: a range of (1, 4) yields 1, 2 or 3, so 0 stays free to
        // mean an empty guess.
        Assert.Equal([(1, 4), (1, 4), (1, 4), (1, 4), (1, 4)], f.Random!.IntRanges);
        Assert.Equal([0, 0, 0, 0, 0], f.Game.Guesses);
    }

    [Fact]
    public void EachStepPlaysItsSoundLightsItsMaskForOneAndAHalfSecondsThenGoesDark()
    {
        int[] code = [RED, BLUE, BOTH, RED, BLUE];
        using var f = new MemoryFixture(code);
        var start = f.Now;
        f.ShowAndWatch();

        var sent = f.SentSince(start);
        Assert.Equal(CENTER, sent[0].Hex);
        Assert.Equal(LIGHT_OFF_ALL, sent[1].Hex);

        // The first light frame is the opening "all off" checked above. Without it the list is
        // strict pairs, with step i on at 2 * i and off at 2 * i + 1.
        var lights = f.LightsSince(start).Skip(1).ToList();
        var expected = code.SelectMany(c => new[] { LightOn(c), LIGHT_OFF_ALL }).ToArray();
        Assert.Equal(expected, lights.Select(l => l.Hex));

        var firstOn = lights[0].Time;
        // The first light waits for the three-second countdown, with up to three frames (0.1 s) of
        // slack.
        Assert.InRange(firstOn - start, 3f, 3f + (3 * Frame));
        for (var i = 0; i < code.Length; i++)
        {
            var on = lights[2 * i];
            var off = lights[(2 * i) + 1];
            // A step lasts 2 s and a frame, each wait ending on the first frame past its time.
            Assert.InRange(on.Time - firstOn, 2f * i, (2f + (3 * Frame)) * i);
            Assert.InRange(off.Time - on.Time, 1.5f, 1.5f + (2 * Frame));

            // The sound goes out a frame before the light: the group of the colour, index 0 a frame later.
            var group = f.Game.AudioGroup(code[i]);
            Assert.Contains((on.Frame - 1, Group(group)), sent.Select(s => (s.Frame, s.Hex)));
            Assert.Contains((on.Frame, Index(0)), sent.Select(s => (s.Frame, s.Hex)));
        }

        Assert.Equal([2, 3, 5], new[] { RED, BLUE, BOTH }.Select(c => (int)f.Game.AudioGroup(c)));

        // Both mekans are shown the code; without results nothing else is sent.
        Assert.Equal(expected, f.Hub.Mekans[1].Sent.Select(s => Convert.ToHexString(s.Bytes)).Where(h => h[12..14] is "48" or "49").Skip(1));
        Assert.DoesNotContain(sent, s => s.Hex == AUTO_LIGHTS_ON);
    }

    [Fact]
    public void TheCountdownRunsThreeTwoOneZeroGoAndTheChoiceFollowsTheCode()
    {
        using var f = new MemoryFixture([RED]);
        var g = f.Game;
        f.Show();
        Assert.True(g.ShowingSequence);
        Assert.True(g.View.watchText.IsShown);
        Assert.Equal("3", g.View.waitText.Text);
        Assert.False(g.View.replayOrTestBkg.IsShown);
        Assert.All(g.View.hideOnTest, e => Assert.False(e.IsShown));
        Assert.All(g.View.showOnTest, e => Assert.False(e.IsShown));
        Assert.True(g.watchMusic.IsPlaying);

        var seen = new List<string>();
        f.Host.RunUntil(
            () =>
            {
                // A text is noted only when it differs from the last one, so the many frames of
                // one number leave a single entry.
                if (seen.Count == 0 || seen[^1] != g.View.waitText.Text)
                {
                    seen.Add(g.View.waitText.Text);
                }

                return !g.ShowingSequence;
            },
            30 * 30);
        // The closing empty entry is the text being cleared in the same frame that ends the
        // showing, before the condition stops the run.
        Assert.Equal(["3", "2", "1", "0", GO_TEXT, string.Empty], seen);

        Assert.False(g.View.watchText.IsShown);
        Assert.False(g.View.waitText.IsShown);
        Assert.True(g.View.replayOrTestBkg.IsShown);
        Assert.True(g.View.testButton.IsShown);
        Assert.All(g.View.hideOnTest, e => Assert.True(e.IsShown));
        Assert.False(g.View.failPanel.IsShown);
        Assert.False(g.View.successPanel.IsShown);

        // The watch music fades out through the hub and is left at full volume for next time.
        Assert.True(g.watchMusic.IsPlaying);
        // This outlasts the fade. The volume has to return to 1 after the stop, or the next
        // showing would start silent.
        f.Host.RunFor(1.2f);
        Assert.False(g.watchMusic.IsPlaying);
        Assert.Equal(1f, g.watchMusic.Volume);
    }

    [Fact]
    public void TheScreenMirrorsTheLightsAndNeverShowsTheCodeOutsideTheSteps()
    {
        int[] code = [BOTH, RED, BLUE, BLUE, RED];
        using var f = new MemoryFixture(code);
        var mirror = f.Game.View.mirror;
        var shown = new List<(int Step, int Code)>();
        f.Show();
        f.Host.RunUntil(
            () =>
            {
                // The step is compared along with the colour, otherwise the two BLUE steps in a
                // row would merge into one entry.
                if (mirror.LitCode != 0 && (shown.Count == 0 || shown[^1] != (mirror.Step, mirror.LitCode)))
                {
                    shown.Add((mirror.Step, mirror.LitCode));
                }

                return !f.Game.ShowingSequence;
            },
            30 * 30);
        Assert.Equal(code.Select((c, i) => (i, c)), shown);
        // Once the showing is over the mirror holds no step (-1) and no colour (0), so the code
        // can't be read off the screen.
        Assert.Equal((-1, 0), (mirror.Step, mirror.LitCode));
    }

    [Fact]
    public void ShowAgainReplaysTheSameCodeAndAnotherSetUpWhileShowingChangesNothing()
    {
        // The first five numbers are the code. The five after it would only be used by an unwanted
        // second draw, which would then show up as a different sequence.
        using var f = new MemoryFixture([BLUE, BLUE, RED, BOTH, RED, RED, RED, RED, RED, RED]);
        f.Show();
        // Four seconds is past the countdown and within the first lighting, which runs from about
        // 3 to 4.5 s.
        f.Host.RunFor(4);
        var sentBefore = f.Mekan.Sent.Count;
        f.Game.CheckArraySetup();
        Assert.Equal([BLUE, BLUE, RED, BOTH, RED], f.Game.Sequence);
        Assert.Equal(sentBefore, f.Mekan.Sent.Count);
        // Five draws in total prove that the extra set-up did not draw again.
        Assert.Equal(5, f.Random!.IntRanges.Count);

        f.RunUntilShown();
        var start = f.Now;
        // The replay starts straight after the first showing, while its music is still fading. A
        // fade left running would stop the new music within the 1.5 s waited below.
        f.Game.PlaySequence();
        Assert.False(f.Game.View.replayOrTestBkg.IsShown);

        // The music of the replay plays on at full volume: the fade of the last showing is called off.
        f.Host.RunFor(1.5f);
        Assert.True(f.Game.watchMusic.IsPlaying);
        Assert.Equal(1f, f.Game.watchMusic.Volume);
        f.RunUntilShown();
        Assert.Equal([BLUE, BLUE, RED, BOTH, RED], f.Game.Sequence);
        Assert.Equal(
            new[] { BLUE, BLUE, RED, BOTH, RED }.Select(LightOn),
            f.LightsSince(start).Select(l => l.Hex).Where(h => h != LIGHT_OFF_ALL));
    }

    [Fact]
    public void HidingMidCodeStopsItAndShowingAgainDrawsANewCode()
    {
        using var f = new MemoryFixture([RED, RED, RED, RED, RED, BLUE, BLUE, BLUE, BLUE, BLUE]);
        f.Show();
        f.Host.RunFor(4);
        f.Game.SetActive(false);
        Assert.False(f.Game.ShowingSequence);
        // No routine may outlive the hiding, or it would go on sending lights for a screen nobody
        // sees.
        Assert.Equal(0, f.Host.Scene.RunningRoutines(f.Game));
        var hiddenAt = f.Now;
        f.Host.RunFor(3);
        // Had the code kept running, these three seconds would have brought the first light's end
        // and the second step.
        Assert.Empty(f.LightsSince(hiddenAt));

        f.Show();
        Assert.True(f.Game.ShowingSequence);
        Assert.Equal([BLUE, BLUE, BLUE, BLUE, BLUE], f.Game.Sequence);
    }

    /// <summary>
    /// The third name shares its beginning with the first, 513-T included, yet keeps the layout
    /// art, so that beginning alone does not make a mekan known.
    /// </summary>
    [Theory]
    [InlineData("QMZ-07-A-B-513-T-1-7-101", MemoryArt.TRed, MemoryArt.TBlue, MemoryArt.TBoth)]
    [InlineData("QMZ-05-A-B-514-K-1-5-201", MemoryArt.KXRed, MemoryArt.KXBlue, MemoryArt.KXBoth)]
    [InlineData("QMZ-07-A-B-513-T-2-7-102", MemoryArt.Red, MemoryArt.Blue, MemoryArt.Both)]
    [InlineData("", MemoryArt.Red, MemoryArt.Blue, MemoryArt.Both)]
    public void AKnownMekanGetsItsOwnArtAndAnyOtherKeepsTheLayoutArt(string name, string red, string blue, string both)
    {
        using var f = new MemoryFixture(mekanName: name);
        f.Show();
        Assert.All(f.Game.View.redImages, p => Assert.Equal(red, p.Sprite));
        Assert.All(f.Game.View.blueImages, p => Assert.Equal(blue, p.Sprite));
        Assert.All(f.Game.View.bothImages, p => Assert.Equal(both, p.Sprite));
    }

    [Fact]
    public void TheGameSetsItselfUpOnlyOnceItIsShown()
    {
        using var f = new MemoryFixture();
        f.Host.Run(5);
        Assert.False(f.Game.ShowingSequence);
        Assert.DoesNotContain(f.Mekan.Sent, s => Convert.ToHexString(s.Bytes) == CENTER);
        // Neither of the game's two tracks may sound, so the whole player list is searched for
        // both.
        Assert.DoesNotContain(Engine.Audio.Players, p => p.IsPlaying && (p == f.Game.watchMusic || p == f.Game.testMusic));
    }
}
