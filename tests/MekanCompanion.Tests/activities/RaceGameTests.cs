/*
 * Drives the race screen through its whole course: instructions, countdown, driving, result and
 * leaving. Each test works on a RaceFixture, which feeds input frame by frame and records what two
 * mekans are sent. Open shows the screen, StartRace begins the countdown, and StartDriving does
 * both and waits until raceStartTime is set. It also clears the recorded frames, so later motor
 * checks see only what the test itself caused.
 */
using MekanCompanion.Core;
using MekanCompanion.Style;
using System.Numerics;
using MekanCompanion.Activities;
using MekanCompanion.App.Screens;
using MekanCompanion.Platform;
using static MekanCompanion.Tests.App.HubFrames;

namespace MekanCompanion.Tests.Activities;

public sealed class RaceGameTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so no race, clock or sent frame
    /// carries over between them.
    /// </summary>
    private readonly RaceFixture f = new();

    public void Dispose() => f.Dispose();

    private RaceGame Race => f.Race;

    [Fact]
    public void TheRaceWaitsWithItsInstructionsAndTheStartUntilStarted()
    {
        f.Open();
        Assert.True(Race.IsShown);
        // This is already true before StartRace is called, so it does not tell that a race is
        // running; CountingDown and Driving do that.
        Assert.True(Race.started);
        Assert.True(Race.View.Instructions.IsShown);
        Assert.Equal(string.Empty, Race.View.waitText.Text);
        Assert.All(Race.View.hideOnRace, o => Assert.True(o.IsShown));
        Assert.All(Race.View.showOnRace, o => Assert.False(o.IsShown));
        Assert.False(Race.View.thumbstickUI.IsShown);
        Assert.False(Race.View.remoteUI.IsShown);
        Assert.True(Race.waitMusic.IsPlaying);
        Assert.False(Race.gameMusic.IsPlaying);
    }

    [Fact]
    public void TheCountdownPopsEachNumberUpToFiveTimesWithinItsSecondThenGoForHalfASecond()
    {
        // A sixteenth is exact in binary, so sixteen frames add up to exactly one second and the
        // frame counts below can be exact.
        const float dt = 1f / 16f;
        f.Open();
        f.Host.DefaultFrameSeconds = dt;
        f.Step();
        // Read before the start, because the countdown overwrites the scale and has to put this
        // one back afterwards.
        var restScale = Race.View.waitText.Scale;
        Race.StartRace();

        var seen = new List<(string Text, float Scale, bool Controls)>();
        void Record() => seen.Add((Race.View.waitText.Text, Race.View.waitText.Scale.X, Race.View.thumbstickUI.IsShown));
        // StartRace shows the first number at once, so this sample is taken before any further
        // frame.
        Record();
        Assert.False(Race.View.Instructions.IsShown);
        Assert.All(Race.View.showOnRace, o => Assert.True(o.IsShown));
        Assert.All(Race.View.hideOnRace, o => Assert.False(o.IsShown));
        Assert.True(Race.countdownTick.IsPlaying);
        // The countdown and "GO!" fill 15 + 16 + 16 + 1 + 8 = 56 samples, which leaves four for
        // the state after them.
        while (seen.Count < 60)
        {
            f.Step();
            Record();
        }

        Assert.Equal(["3!", "2!", "1!", "0!", RaceGame.GO, string.Empty], seen.Select(s => s.Text).Distinct());
        // The scale follows 5 x sin(pi x t) over a number's second. The first sample is one frame
        // in, at t = 1/16, about 0.975.
        Assert.Equal(5f * MathF.Sin(MathF.PI / 16f), seen[0].Scale, 4);
        Assert.Equal([15, 16, 16, 1, 8], new[] { "3!", "2!", "1!", "0!", RaceGame.GO }.Select(t => seen.Count(s => s.Text == t)));
        foreach (var number in new[] { "3!", "2!", "1!" })
        {
            // The peak falls at t = 1/2, the eighth of sixteen frames, where the sine is 1 and the
            // scale exactly 5.
            Assert.Equal(5f, seen.Where(s => s.Text == number).Max(s => s.Scale), 4);
        }

        Assert.Equal(0f, seen.Single(s => s.Text == "0!").Scale);
        Assert.All(seen.Where(s => s.Text == RaceGame.GO), s => Assert.Equal(5f, s.Scale));
        Assert.All(seen.Where(s => s.Text != string.Empty), s => Assert.False(s.Controls));

        // After "GO!": the text empties back at its old scale and the driving controls come up.
        var after = seen.First(s => s.Text == string.Empty && s.Controls);
        Assert.Equal(restScale.X, after.Scale);
        Assert.True(Race.View.remoteUI.IsShown);
        Assert.True(Race.Driving);
        Assert.False(Race.CountingDown);
        Assert.False(Race.countdownTick.IsPlaying);
        Assert.True(Race.gameMusic.IsPlaying);
    }

    [Theory]
    [InlineData(125.9f, "2:05")]
    [InlineData(75.2f, "1:15")]
    [InlineData(59.99f, "0:59")]
    [InlineData(600.5f, "10:00")]
    [InlineData(0.5f, "0:00")]
    public void EndingTheRaceStopsTheMekanAndShowsTheWholeSecondsDriven(float seconds, string time)
    {
        f.StartDriving();
        var start = Race.raceStartTime;
        // One long frame brings the race to 0.01 s short of the wanted time, allowing for what has
        // already passed since the start. The short frame after EndRace covers the rest. Fractions
        // are dropped, not rounded: 125.9 s is 2 x 60 + 5, and 59.99 s stays at 0:59.
        f.Step(seconds - (f.Host.Clock.Time - start) - 0.01f);
        Race.EndRace();
        f.Step(0.01f);

        Assert.Equal(RaceGame.RACE_TIME + time, Race.View.waitText.Text);
        Assert.Equal(new Vector2(3f), Race.View.waitText.Scale);
        Assert.False(Race.View.Instructions.IsShown);
        Assert.False(Race.Driving);
        Assert.False(Race.View.thumbstickUI.IsShown);
        Assert.False(Race.View.remoteUI.IsShown);
        Assert.All(Race.View.hideOnRace, o => Assert.True(o.IsShown));
        // Zero means that no race is being timed; StartDriving relies on this when it waits for a
        // value above zero.
        Assert.Equal(0f, Race.raceStartTime);
        Assert.True(Race.finishSting.IsPlaying);
        Assert.True(Race.waitMusic.IsPlaying);
        Assert.False(Race.gameMusic.IsPlaying);

        // The hub's drive-forward release: both motors to rest, one mekan after the other.
        f.Host.Run(3);
        Assert.Equal([Motor(0, 0, 300, false), Motor(1, 0, 300, false)], f.Motors(f.Mekan0));
        Assert.Equal([Motor(0, 0, 300, false), Motor(1, 0, 300, false)], f.Motors(f.Mekan1));
    }

    [Theory]
    [InlineData(0, "0:00")]
    [InlineData(9, "0:09")]
    [InlineData(75, "1:15")]
    [InlineData(605, "10:05")]
    public void TheClockTextIsMinutesAndTwoDigitSeconds(int seconds, string text) => Assert.Equal(text, RaceGame.ClockText(seconds));

    [Fact]
    public void TheRaceClockRunsWhileDriving()
    {
        f.StartDriving();
        Assert.Equal("0:00", Race.View.RaceClock.Text);
        f.Host.RunFor(61.5f);
        Assert.Equal("1:01", Race.View.RaceClock.Text);
        Assert.True(Race.View.RaceClock.IsShown);
    }

    [Fact]
    public void LeavingTheScreenLogsTheTimeSpentInItAndEachShowingCountsAfresh()
    {
        f.Open();
        f.Host.RunFor(75.4f);
        f.Hub.ReturnToMainMenu();
        Assert.True(f.Hubs.LogLines.Has("Analytics: TIME_IN_MANEUVERING | 00:01:15"));

        f.Open();
        f.Host.RunFor(5.1f);
        f.Hub.ReturnToMainMenu();
        // The count starts again with each showing: carried over, 75.4 + 5.1 s would have been
        // logged as 00:01:20.
        Assert.True(f.Hubs.LogLines.Has("Analytics: TIME_IN_MANEUVERING | 00:00:05"));
        Assert.Equal(2, f.Hubs.LogLines.Texts.Count(t => t.StartsWith("Analytics: TIME_IN_MANEUVERING", StringComparison.Ordinal)));
    }

    [Fact]
    public void LeavingMidRaceCancelsItStopsTheMekanAndShowsNoTimeNextTime()
    {
        f.StartDriving();
        f.Stick.xAxis = 0f;
        f.Stick.yAxis = 1f;
        Race.StopMekan();
        f.Host.RunFor(1f);
        // Cleared just before leaving, so the motor frames found below can only come from the
        // leaving itself.
        f.Hubs.ClearSent();

        f.Hub.ReturnToMainMenu();
        Assert.Equal(0, f.Host.Scene.RunningRoutines(Race));
        f.Host.Run(3);
        Assert.Contains(Motor(0, 0, 300, false), f.Motors(f.Mekan0));
        Assert.Contains(Motor(1, 0, 300, false), f.Motors(f.Mekan0));
        Assert.False(Race.rightChanged);

        f.Open();
        Assert.True(Race.View.Instructions.IsShown);
        Assert.Equal(string.Empty, Race.View.waitText.Text);
        Assert.False(Race.View.thumbstickUI.IsShown);
        // The stick was left fully forward above; showing the screen again has to centre it, or
        // the next race would begin with that old position.
        Assert.Equal((0f, 0f), (f.Stick.xAxis, f.Stick.yAxis));
    }

    [Fact]
    public void TheHubFadesTheMusicOutOverASecondAndComingBackMeanwhileStartsItAfresh()
    {
        f.Open();
        f.Hub.ReturnToMainMenu();
        f.Host.RunFor(0.5f);
        Assert.True(Race.waitMusic.IsPlaying);
        // Half way through the one-second fade the volume is near 0.5, and the range leaves room
        // for whole frames.
        Assert.InRange(Race.waitMusic.Volume, 0.3f, 0.7f);
        f.Host.RunFor(0.6f);
        Assert.False(Race.waitMusic.IsPlaying);
        Assert.Equal(1f, Race.waitMusic.Volume);

        f.Open();
        f.Hub.ReturnToMainMenu();
        f.Host.RunFor(0.4f);
        // Reopened 0.4 s into the fade, so the old fade still has 0.6 s to go when the music
        // restarts.
        f.Open();
        Assert.True(Race.waitMusic.IsPlaying);
        Assert.Equal(1f, Race.waitMusic.Volume);
        Assert.Equal(0f, Race.waitMusic.Time, 1);
        // Longer than the rest of the old fade, which would have stopped the music by now if it
        // were still running.
        f.Host.RunFor(1.5f);
        Assert.True(Race.waitMusic.IsPlaying);
    }

    [Fact]
    public void ASecondStartWhileARaceRunsStartsNoSecondCountdown()
    {
        f.Open();
        Race.StartRace();
        f.Step();
        Race.StartRace();
        // Routines are counted because a second countdown would write the same text and could go
        // unnoticed on screen.
        Assert.Equal(1, f.Host.Scene.RunningRoutines(Race));
        f.Host.RunUntil(() => Race.Driving, 200, "driving");
        f.Host.RunFor(0.6f);
        Assert.Equal(1, f.Host.Scene.RunningRoutines(Race));
    }

    [Fact]
    public void EnterStartsAndFinishesSpaceStopsAndTheGamepadsBGoesBack()
    {
        f.Open();
        f.Tap(Key.Enter);
        Assert.True(Race.CountingDown);
        // Enter during the countdown must neither end nor restart the race, so driving still has
        // to be reached after it.
        f.Tap(Key.Enter);
        f.Host.RunUntil(() => Race.Driving, 200, "driving");
        f.Host.RunFor(0.3f);
        f.Hubs.ClearSent();

        f.Stick.yAxis = 0.5f;
        f.Tap(Key.Space);
        f.Host.RunFor(0.3f);
        // Stopping sends 100 and 5 here, unlike the end of a race, which sends 0 and 300, so the
        // two can be told apart.
        Assert.Equal([Motor(0, 100, 5, false), Motor(1, 100, 5, false)], f.Motors(f.Mekan0));

        f.Tap(Key.Enter);
        f.Step();
        Assert.StartsWith(RaceGame.RACE_TIME, Race.View.waitText.Text, StringComparison.Ordinal);

        // The fixture runs Once after its own input and then clears it, so the press is written in
        // a single frame.
        f.Once += i => i.SetButton(GamepadButton.FaceRight, wentDown: true, held: true, wentUp: false);
        f.Step();
        Assert.False(Race.IsShown);
        Assert.True(f.Hubs.Hub.mainMenu!.IsShown);
    }

    [Fact]
    public void TheMekanPicturesShowTheSeriesOfTheConnectedMekan()
    {
        // The character is set before opening because the pictures are chosen when the screen is
        // shown: 514 gives the KX picture, 513 the T one. Hence the screen is left and reopened
        // for the second case.
        f.Hub.devControllers[0].theCharacter = 514;
        f.Open();
        Assert.All(Race.View.MekanPictures, p => Assert.Equal(HubSprites.MekanKX, p.Sprite));
        f.Hub.ReturnToMainMenu();
        f.Hub.devControllers[0].theCharacter = 513;
        f.Open();
        Assert.All(Race.View.MekanPictures, p => Assert.Equal(HubSprites.MekanT, p.Sprite));
    }
}
