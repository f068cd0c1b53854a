using MekanCompanion.Activities;
using MekanCompanion.App.Screens;
using MekanCompanion.Platform;
using MekanCompanion.Playroom;

namespace MekanCompanion.Tests.App;

/// <summary>
/// The whole app for hours on the manual clock: a paired mekan and a quib linked, the memory game
/// taking a code, the radio stepping with every frame. Frames of a second keep it fast and stay
/// faithful here: the hub's timers, the scan cycle and the pending time-outs are longer, and no
/// quib streams outside quib play. The frame cost itself is measured by a benchmark.
/// Hour by hour, the slots, routines, log lines and allocations must stay flat, from a fresh start
/// and after a month of uptime.
/// </summary>
public sealed class LongRunSoakTests
{
    private const float Frame = 1f;
    private const int Hours = 3;
    private const int FramesPerHour = (int)(3600 / Frame);

    [Theory]
    [InlineData(0d)]
    [InlineData(30 * 24 * 3600d)]
    public void HoursWithToysAndAnActivityStayFlat(double uptime)
    {
        using var data = new TempFolder();
        using var f = new SelectFixture(data.Path, "t,quib", uptimeSeconds: uptime);
        f.PairFirstMekan();
        ((MainMenuScreen)f.Hub.mainMenu!).MemoryButton.Click();
        var game = f.Host.Scene.Find<MemoryGame>()!;
        f.RunUntil(() => !game.ShowingSequence, 60f, "the code to be shown");
        game.maxTestTime = 1e7f;
        game.StartTest();
        var testStart = game.TestStartTime;

        var counter = new CountingLogSink();
        Log.Sink = counter;
        var hours = new List<(int Slots, int Routines, long Lines, long Bytes)>();
        for (var h = 0; h < Hours; h++)
        {
            var lines = counter.Lines;
            var bytes = GC.GetAllocatedBytesForCurrentThread();
            f.Host.Run(FramesPerHour, Frame);
            hours.Add((f.Manager.bleProto.devices.Count, f.Host.Scene.RunningRoutines(), counter.Lines - lines, GC.GetAllocatedBytesForCurrentThread() - bytes));
        }

        Log.Sink = f.LogLines;
        Assert.Equal(0, counter.Errors);
        Assert.True(f.App.Mekans.Any(m => m.Connected) && f.App.Quibs.Any(q => q.Connected), "a toy fell off");
        Assert.Equal(testStart, game.TestStartTime);
        Assert.All(f.Roster.Toys, t => Assert.True(t.ReceivedFrames.Count <= VirtualToy.DEFAULT_FRAME_HISTORY));

        // The first hour sets the level; later hours may not climb above it.
        var first = hours[0];
        Assert.All(hours, h => Assert.Equal(first.Slots, h.Slots));
        Assert.All(hours, h => Assert.Equal(first.Routines, h.Routines));
        Assert.All(hours.Skip(1), h => Assert.InRange(h.Lines, 0, (first.Lines * 11 / 10) + 100));
        Assert.All(hours.Skip(1), h => Assert.InRange(h.Bytes, 0, (first.Bytes * 11 / 10) + 1_000_000));
    }

    private sealed class CountingLogSink : ILogSink
    {
        public long Lines { get; private set; }

        public int Errors { get; private set; }

        public void Write(LogLevel level, string text)
        {
            Lines++;
            if (level == LogLevel.Error)
            {
                Errors++;
            }
        }
    }
}
