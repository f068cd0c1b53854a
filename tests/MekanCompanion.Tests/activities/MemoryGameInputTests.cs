/*
 * Covers the test phase of the memory game: entering colours, the rolling timer, marking the steps
 * and the success or fail ending. A test builds a MemoryFixture with a fixed code, waits until the
 * mekan has shown it, starts the test and enters colours through button codes or real buttons.
 * ShowingSequence is true both while the code is shown and while the entries are checked, so
 * RunUntilShown waits for either. A TestStartTime of 0 means no test is running, which is how the
 * tests notice that time ran out. Commands sent to mekan 0 are compared from a noted time on.
 */
using System.Numerics;
using MekanCompanion.Platform;
using MekanCompanion.Platform.Ui;
using static MekanCompanion.Activities.MemoryGame;
using static MekanCompanion.Tests.Activities.MemoryFixture;

namespace MekanCompanion.Tests.Activities;

public sealed class MemoryGameInputTests
{
    /// <summary>
    /// The code drawn in every round: all three colours appear and no two neighbours are equal, so
    /// an entry that lands one step off is noticed.
    /// </summary>
    private static readonly int[] Code = [RED, BLUE, BOTH, RED, BOTH];

    [Fact]
    public void StartingTheTestShowsTheStepsRollsTheTimerAndOffersStepZero()
    {
        using var f = new MemoryFixture(Code);
        var g = f.Game;
        f.ShowAndWatch();
        g.View.testButton.Click();

        // The timer's progress is measured from this moment.
        Assert.Equal(f.Now, g.TestStartTime);
        Assert.True(g.View.checkText.IsShown);
        Assert.Equal(INPUT_TEXT, g.View.checkText.Text);
        Assert.False(g.View.replayOrTestBkg.IsShown);
        Assert.All(g.View.showOnTest, e => Assert.True(e.IsShown));
        Assert.All(g.View.hideOnTest, e => Assert.False(e.IsShown));
        Assert.Equal([true, false, false, false, false], g.View.activeImage.Select(a => a.IsShown));
        Assert.All(new[] { g.View.redImages[0], g.View.blueImages[0], g.View.bothImages[0] }, p => Assert.Equal(g.availableColor, p.Color));
        Assert.All(new[] { g.View.redImages[1], g.View.blueImages[1], g.View.bothImages[1] }, p => Assert.Equal(g.notSelectedColor, p.Color));
        Assert.True(g.testMusic.IsPlaying);
        Assert.True(g.timerSfx.IsPlaying);
        Assert.True(g.View.kx9Timer.IsShown);
        Assert.Equal("Roll", g.View.kx9Timer.CurrentState);
        Assert.Equal((Vector2.Zero, Vector2.Zero), (g.View.kx9Timer.OffsetMin, g.View.kx9Timer.OffsetMax));
        // The mask's right edge starts at 5% of the width and grows with the timer.
        Assert.Equal(new Vector2(0.05f, 0.75f), g.View.kx9TrailMask.AnchorMax);
    }

    [Fact]
    public void TheTimerRollsAcrossNinetyPercentOfTheScreenAndTheTrailStaysPutUnderItsMask()
    {
        using var f = new MemoryFixture(Code);
        var g = f.Game;
        f.ShowAndWatch();
        g.StartTest();
        // Taken before the timer moves. The mask is the trail's parent and widens as it rolls, yet
        // the trail must stay exactly here.
        var trailAt = g.View.kx9Trail.WorldRect;
        var width = f.Ui.CanvasSize.X;

        foreach (var seconds in new[] { 3f, 6f, 11.5f })
        {
            // Runs just the time still missing, so 3, 6 and 11.5 are seconds since the test began,
            // not added up.
            f.Host.RunFor(g.TestStartTime + seconds - f.Now);
            var p = (f.Now - g.TestStartTime) / g.maxTestTime;
            // Whole pixels, cut off rather than rounded. Halfway through, on a canvas 1001 wide,
            // 450.45 becomes 450, while the mask's anchor is 0.5 * 0.9 + 0.05 = 0.5.
            var x = (int)(p * width * 0.9f);
            Assert.Equal(x, g.View.kx9Timer.OffsetMin.X);
            Assert.Equal(x, g.View.kx9Timer.OffsetMax.X);
            Assert.Equal(new Vector2((p * 0.9f) + 0.05f, 0.75f), g.View.kx9TrailMask.AnchorMax);
            Assert.Equal((Vector2.Zero, Vector2.Zero), (g.View.kx9TrailMask.OffsetMin, g.View.kx9TrailMask.OffsetMax));
            Assert.Same(g.View.kx9TrailMask, g.View.kx9Trail.Parent);
            Assert.Equal(trailAt.X, g.View.kx9Trail.WorldRect.X, 2);
            Assert.Equal(trailAt.Width, g.View.kx9Trail.WorldRect.Width, 2);
        }

        // The timer's centre sits on the mask's right edge: the trail reaches just up to it.
        Assert.Equal(g.View.kx9TrailMask.WorldRect.Right, g.View.kx9Timer.WorldRect.X + (g.View.kx9Timer.WorldRect.Width / 2), 1);
    }

    [Fact]
    public void OnlyTheCurrentStepTakesAnEntryAndTheButtonsExchangeRedAndBlue()
    {
        using var f = new MemoryFixture(Code);
        var g = f.Game;
        f.ShowAndWatch();
        g.StartTest();

        // A code is the step times 100 plus the button. While step 0 is current, 101, 103, 104 and
        // 201 belong to later steps, 501 lies past the last step, and 0 and -2 name no button of
        // step 0.
        foreach (var ignored in new[] { 101, 103, 0, -2, 201, 501, 104 })
        {
            g.OnColorSelectButton(ignored);
        }

        Assert.Equal([0, 0, 0, 0, 0], g.Guesses);
        Assert.Equal(0, g.CurGuess);

        // Button 2 enters red and button 1 blue, the exchange that ButtonCode in the fixture also
        // makes.
        g.OnColorSelectButton(2);
        Assert.Equal(RED, g.Guesses[0]);
        Assert.Equal(1, g.CurGuess);
        Assert.Equal([g.selectedColor, g.notSelectedColor, g.notSelectedColor], new[] { g.View.redImages[0], g.View.blueImages[0], g.View.bothImages[0] }.Select(p => p.Color));
        Assert.Equal([false, true, false, false, false], g.View.activeImage.Select(a => a.IsShown));
        Assert.All(new[] { g.View.redImages[1], g.View.blueImages[1], g.View.bothImages[1] }, p => Assert.Equal(g.availableColor, p.Color));

        // The same code again still means step 0, which is already filled, so step 1 must stay
        // empty.
        g.OnColorSelectButton(2);
        Assert.Equal(0, g.Guesses[1]);
    }

    [Theory]
    [InlineData(101, BLUE)]
    [InlineData(102, RED)]
    [InlineData(103, BOTH)]
    [InlineData(105, 5)] // a code past the three colours is entered as it is, and matches no step
    [InlineData(100, 0)]
    public void ButtonCodesOfStepOneEnterTheirColourOnceStepZeroIsIn(int which, int color)
    {
        using var f = new MemoryFixture(Code);
        f.ShowAndWatch();
        f.Game.StartTest();
        // Sent too early, while step 0 is current, so it must be dropped and not kept for later.
        // The same code is accepted once button 3 has filled step 0.
        f.Game.OnColorSelectButton(which);
        Assert.Equal(0, f.Game.Guesses[1]);
        f.Game.OnColorSelectButton(3);
        f.Game.OnColorSelectButton(which);
        Assert.Equal([BOTH, color, 0, 0, 0], f.Game.Guesses);
    }

    /// <summary>
    /// The last case clicks a button of step 1 while step 0 is still waiting, so nothing may be
    /// entered.
    /// </summary>
    [Theory]
    [InlineData(0, "Red", RED)]
    [InlineData(0, "Blue", BLUE)]
    [InlineData(0, "Both", BOTH)]
    [InlineData(1, "Blue", 0)]
    public void TheLayoutsButtonsEnterTheColourTheyShow(int step, string button, int entered)
    {
        using var f = new MemoryFixture(Code);
        f.ShowAndWatch();
        f.Game.StartTest();
        var b = (UiButton)f.Game.Root.Find("Step" + step)!.Find(button)!;
        b.Click();
        Assert.Equal(entered, f.Game.Guesses[step]);
    }

    [Fact]
    public void RunningOutOfTimeAfterThreeEntriesMarksThreeStepsEndsOnTheFailPanelAndTheMekanShakesItsHead()
    {
        using var f = new MemoryFixture(Code);
        var g = f.Game;
        f.ShowAndWatch();
        g.StartTest();
        f.Enter(RED, BLUE, BOTH);
        // The limit of 390 frames leaves room for the whole test to run out; two steps remain
        // unanswered.
        f.Host.RunUntil(() => g.TestStartTime == 0, 13 * 30);

        Assert.True(g.endSfx.IsPlaying);
        Assert.False(g.timerSfx.IsPlaying);
        Assert.True(g.watchMusic.IsPlaying);
        // Running out of time moves the current step past the end, so the late code 302 below
        // finds no step that takes it.
        Assert.Equal(STEPS, g.CurGuess);
        Assert.Equal("Done", g.View.kx9Timer.CurrentState);
        Assert.Equal(VERIFY_TEXT, g.View.checkText.Text);
        Assert.All(g.View.activeImage, a => Assert.False(a.IsShown));
        Assert.All(new[] { g.View.redImages[3], g.View.blueImages[3], g.View.bothImages[3] }, p => Assert.Equal(g.notSelectedColor, p.Color));
        g.OnColorSelectButton(302);
        Assert.Equal(0, g.Guesses[3]);

        var checkedAt = f.Now;
        // The test music fades for about a second instead of stopping with the timer.
        f.Host.RunFor(1.2f);
        Assert.False(g.testMusic.IsPlaying);
        f.RunUntilShown();

        // Steps 3 and 4 were not entered and get no mark at all, neither right nor wrong.
        Assert.Equal([(0, "redCorrect"), (1, "blueCorrect"), (2, "bothCorrect")], f.ShownMarks());
        Assert.Equal(3, g.CorrectCount);
        Assert.True(g.View.failPanel.IsShown);
        Assert.Equal("3 of 5 steps right.", g.View.failDetail.Text);

        // Clear of the timer's lane and of the marked steps.
        var fail = g.View.failPanel.WorldRect;
        var lane = g.View.kx9Timer.Parent!.WorldRect;
        var steps = g.Root.Find("Steps")!.WorldRect;
        Assert.True(fail.Bottom <= lane.Y && fail.Bottom <= steps.Y, "the result panel " + fail + " overlaps the lane " + lane + " or the steps " + steps);
        Assert.False(g.View.successPanel.IsShown);
        Assert.All(g.View.showOnTest, e => Assert.True(e.IsShown));
        Assert.False(g.View.checkText.IsShown);
        Assert.False(g.View.replayOrTestBkg.IsShown);
        Assert.False(g.View.testButton.IsShown);

        // Each inner list is what one frame sent: lights on, a sound, then one head swing each
        // way, each with its release, and the head centred last.
        Assert.Equal(
            [[AUTO_LIGHTS_ON], [Group(6)], [Index(1), Motor(2, 160, false)], [Motor(2, 0, false)], [Motor(2, 160, true)], [Motor(2, 0, true)], [CENTER]],
            f.FramesSince(checkedAt, AUTO_LIGHTS_ON));
        Assert.Contains(f.Hub.Quibs[0].Sent, s => s.Time >= checkedAt);
    }

    [Fact]
    public void WrongEntriesCarryTheWrongMarkOfTheColourEntered()
    {
        using var f = new MemoryFixture(Code);
        f.ShowAndWatch();
        f.Game.StartTest();
        // Against red, blue, both, red, both, only steps 0 and 2 match. Step 1 was entered as red
        // where blue was due, so it gets redWrong: the mark follows the entry, not the code.
        f.Enter(RED, RED, BOTH, BLUE, RED);
        // The fifth entry ends the test at once, so the check is already running without waiting
        // for the timer.
        Assert.True(f.Game.ShowingSequence);
        f.RunUntilShown();
        Assert.Equal([(0, "redCorrect"), (1, "redWrong"), (2, "bothCorrect"), (3, "blueWrong"), (4, "redWrong")], f.ShownMarks());
        Assert.True(f.Game.View.failPanel.IsShown);
        Assert.Equal("2 of 5 steps right.", f.Game.View.failDetail.Text);
    }

    [Fact]
    public void FiveRightEntriesEndOnTheSuccessPanelWithTheTestHiddenAndAHappyDance()
    {
        using var f = new MemoryFixture(Code);
        var g = f.Game;
        f.ShowAndWatch();
        g.StartTest();
        // Noted before the entries, because the last one starts the check and its commands must be
        // included.
        var enteredAt = f.Now;
        f.Enter(Code);
        f.RunUntilShown();

        Assert.Equal(Code.Select((c, i) => (i, (c == RED ? "red" : c == BLUE ? "blue" : "both") + "Correct")), f.ShownMarks());
        Assert.True(g.View.successPanel.IsShown);
        Assert.False(g.View.failPanel.IsShown);
        // Success hides the test's elements, whereas a fail leaves them visible so the marks can
        // be compared.
        Assert.All(g.View.showOnTest, e => Assert.False(e.IsShown));

        // Each drive press spreads its two motors over two frames; the index frame shares a frame with the first.
        Assert.Equal(
            [
                [AUTO_LIGHTS_ON], [Group(0)], [Index(1), Motor(0, 255, true)], [Motor(1, 255, false)],
                [Motor(0, 0, true)], [Motor(1, 0, false)], [Motor(0, 255, false)], [Motor(1, 255, true)],
                [Motor(0, 0, false)], [Motor(1, 0, true)],
            ],
            f.FramesSince(enteredAt, AUTO_LIGHTS_ON));

        // The quib's happy reaction bobs it for two seconds.
        Assert.Contains(Motor(1, 255, false, ramp: 0, kill: 2000), f.Hub.Quibs[0].SentHex);
    }

    [Fact]
    public void HidingDuringTheTestStopsTheTickFadesTheMusicAndLetsGoOfAHeldHead()
    {
        using var f = new MemoryFixture(Code);
        var g = f.Game;
        f.ShowAndWatch();
        g.StartTest();
        f.Host.RunFor(2);
        g.SetActive(false);
        // The tick stops at once, but the music is still playing here because it fades out first.
        Assert.False(g.timerSfx.IsPlaying);
        Assert.True(g.testMusic.IsPlaying);
        f.Host.RunFor(1.2f);
        Assert.False(g.testMusic.IsPlaying);
        // The volume is restored after the fade, so the next round's music is audible.
        Assert.Equal(1f, g.testMusic.Volume);

        // Shown again, the game starts over; hidden mid head shake, the head stops.
        f.Show();
        f.RunUntilShown();
        g.StartTest();
        // The code starts with red, so this entry is wrong and leads to the head shake needed
        // below.
        f.Enter(BLUE);
        f.Host.RunUntil(() => g.TestStartTime == 0, 13 * 30);
        var checkedAt = f.Now;
        // Stops in the frame where the head motor has been started but not yet released; hiding
        // the game now must send that release itself.
        f.Host.RunUntil(() => f.SentSince(checkedAt).Any(s => s.Hex == Motor(2, 160, false)), 20 * 30);
        g.SetActive(false);
        Assert.Equal(Motor(2, 0, false), f.Mekan.SentHex.Last());
        Assert.False(g.ShowingSequence);
    }

    [Fact]
    public void PlayAgainRestsTheMekanAndShowsANewCode()
    {
        using var f = new MemoryFixture(Code);
        var g = f.Game;
        f.ShowAndWatch();
        g.StartTest();
        f.Enter(RED);
        f.Host.RunUntil(() => g.TestStartTime == 0, 13 * 30);
        f.RunUntilShown();
        Assert.True(g.View.failPanel.IsShown);

        f.Hub.ClearSent();
        // Replaced before the click, because Retry draws the new code immediately. A source that
        // yields only blue makes it differ from the old code.
        Engine.Random = new RecordingRandom(BLUE);
        ((UiButton)g.View.failPanel.Find("Retry")!).Click();
        Assert.Equal([BLUE, BLUE, BLUE, BLUE, BLUE], g.Sequence);
        Assert.Equal([0, 0, 0, 0, 0], g.Guesses);
        Assert.True(g.ShowingSequence);
        Assert.False(g.View.failPanel.IsShown);
        Assert.Empty(f.ShownMarks());
        Assert.All(g.View.showOnTest, e => Assert.False(e.IsShown));
        f.Host.Run(4);
        var rest = f.Mekan.SentHex;
        // Only the first five commands are compared, since the display of the new code follows
        // them. They stop the drive motors, centre the head and switch the lights off.
        Assert.Equal([Motor(0, 0, true), CENTER, LIGHT_OFF_ALL, Motor(1, 0, true), LIGHT_OFF_ALL], rest.Take(5));
    }
}
