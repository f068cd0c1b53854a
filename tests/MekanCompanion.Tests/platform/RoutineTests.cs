/*
 * Pins down on which frame, and at which point in it, a routine resumes after each kind of wait,
 * and what ends a routine early. The tests add a Probe to the headless scene, step once so that
 * routines start on frame 1, then run a set number of frames. Probe stamps each event with the
 * frame count, so one list shows both order and timing. The later tests cover hiding the owner,
 * stopping by name and a routine that throws.
 */
using MekanCompanion.Platform;

namespace MekanCompanion.Tests.Platform;

public sealed class RoutineTests
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so each begins with its own host at
    /// frame 0.
    /// </summary>
    private readonly HeadlessHost host = new(Path.GetTempPath());

    private sealed class Probe(string name) : ScreenObject(name)
    {
        public List<string> Events { get; } = [];

        /// <summary>
        /// Turned off where just the routine's own notes matter, so that the expected list stays
        /// short.
        /// </summary>
        public bool LogUpdates { get; set; } = true;

        protected override void Update()
        {
            if (LogUpdates)
            {
                Events.Add("update " + Scene.Clock.FrameCount);
            }
        }

        public void Note(string what) => Events.Add(what + " " + Scene.Clock.FrameCount);
    }

    [Fact]
    public void WaitOneFrameResumesOnTheNextFrameAfterTheUpdates()
    {
        var p = host.Scene.Add(new Probe("p"));
        host.Step();
        // A routine runs up to its first yield inside StartRoutine, so "start" carries frame 1
        // although that frame is already over. Frame 2 then logs its update before the routine
        // resumes.
        p.StartRoutine(Steps());
        host.Run(2);
        Assert.Equal(["update 1", "start 1", "update 2", "resumed 2", "update 3"], p.Events);

        IEnumerable<Wait> Steps()
        {
            p.Note("start");
            yield return Wait.NextFrame;
            p.Note("resumed");
        }
    }

    /// <summary>
    /// The wait begins on frame 1 and the default step fits 30 frames a second: 0.1 s is 3 frames,
    /// giving frame 4; 0.5 s is 15, giving 16; 3 s is 90, giving 91.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 4)]
    [InlineData(0.5f, 16)]
    [InlineData(3f, 91)]
    public void TimedWaitsKeepTheirLengthAfterAMonthOfUptime(float seconds, long expectedFrame)
    {
        // At a month a float frame time moves in quarter seconds; waits must not end early or late.
        var month = new HeadlessHost(Path.GetTempPath(), uptimeSeconds: 30 * 24 * 3600);
        var p = month.Scene.Add(new Probe("p") { LogUpdates = false });
        month.Step();
        p.StartRoutine(Steps());
        month.Run(100);
        Assert.Equal(["resumed " + expectedFrame], p.Events);

        IEnumerable<Wait> Steps()
        {
            yield return Wait.ForSeconds(seconds);
            p.Note("resumed");
        }
    }

    /// <summary>
    /// At 32 frames a second 0.1 s is 3.2 frames, so the fourth later frame is the first to reach
    /// it, frame 5. 0.25 s is exactly 8 frames and ends on frame 9, not 10. A wait of 0 still gives
    /// up the current frame and resumes on 2.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 5)]
    [InlineData(0.25f, 9)]
    [InlineData(0f, 2)]
    public void WaitForSecondsResumesOnTheFirstLaterFrameWhoseTimeReachedIt(float seconds, long expectedFrame)
    {
        // Frames of 1/32 s keep the sums exact: frame n has time n/32; the wait starts at 1/32.
        var p = host.Scene.Add(new Probe("p") { LogUpdates = false });
        host.Step(1f / 32);
        p.StartRoutine(Steps());
        host.Run(10, 1f / 32);
        Assert.Equal(["resumed " + expectedFrame], p.Events);

        IEnumerable<Wait> Steps()
        {
            yield return Wait.ForSeconds(seconds);
            p.Note("resumed");
        }
    }

    [Fact]
    public void WaitingForAnotherRoutineResumesInTheFrameItEnded()
    {
        var p = host.Scene.Add(new Probe("p") { LogUpdates = false });
        host.Step();
        // Three waits from frame 1 end the inner routine on frame 4. The outer one must resume
        // within that same frame, after the inner note, and not on frame 5.
        var inner = p.StartRoutine(Inner());
        p.StartRoutine(Outer(inner));
        host.Run(5);
        Assert.Equal(["inner end 4", "outer resumed 4"], p.Events);

        IEnumerable<Wait> Inner()
        {
            yield return Wait.NextFrame;
            yield return Wait.NextFrame;
            yield return Wait.NextFrame;
            p.Note("inner end");
        }

        IEnumerable<Wait> Outer(Routine r)
        {
            yield return Wait.For(r);
            p.Note("outer resumed");
        }
    }

    [Fact]
    public void EndOfFrameWaitsRunAfterThePerFrameWorkAndDrawingAndBetweenFramesWaitForTheNext()
    {
        var p = host.Scene.Add(new Probe("p"));
        var ui = new DrawProbe(p);
        host.Scene.Ui = ui;
        host.Step();
        // Drops the "update 1" and "draw 1" of the warm-up frame, so the list begins with the
        // routine.
        p.Events.Clear();
        // The routine starts between frames, so its first EndOfFrame belongs to frame 2, not to
        // frame 1, which has already ended. The second wait is made at the end of frame 2 and
        // therefore lasts until the end of frame 3.
        p.StartRoutine(Steps());
        host.Run(2);
        Assert.Equal(["start 1", "update 2", "draw 2", "end 2", "update 3", "draw 3", "end 3"], p.Events);

        IEnumerable<Wait> Steps()
        {
            p.Note("start");
            yield return Wait.EndOfFrame;
            p.Note("end");
            yield return Wait.EndOfFrame;
            p.Note("end");
        }
    }

    private sealed class DrawProbe(Probe p) : IUiLayer
    {
        public void HandleInput(InputState input)
        {
        }

        public void Draw() => p.Note("draw");
    }

    [Fact]
    public void HidingTheOwnerStopsItsRoutinesAndHidingAParentHidesTheChild()
    {
        var parent = host.Scene.Add(new Probe("parent") { LogUpdates = false });
        var child = host.Scene.Add(new Probe("child") { LogUpdates = false }, parent);
        host.Step();
        var r = child.StartRoutine(Forever());
        // The child's routine is done as soon as the parent is hidden, without a further step. The
        // child's own ActiveSelf stays true; only IsShown takes the parent into account.
        parent.SetActive(false);
        Assert.True(r.IsDone);
        Assert.False(child.IsShown);
        Assert.True(child.ActiveSelf);
        host.Step();
        Assert.Equal(0, host.Scene.RunningRoutines(child));

        static IEnumerable<Wait> Forever()
        {
            while (true)
            {
                yield return Wait.NextFrame;
            }
        }
    }

    [Fact]
    public void HidingTheOwnerDoesNotResumeARoutineWaitingForOneItStops()
    {
        var p = host.Scene.Add(new Probe("p") { LogUpdates = false });
        host.Step();
        // Declared before Outer starts, because Outer captures the variable and the inner routine
        // is created only afterwards. Outer's first NextFrame puts off reading it until frame 2,
        // when it has been assigned.
        Routine? inner = null;
        var outer = p.StartRoutine(Outer());
        inner = p.StartRoutine(Inner());
        host.Step();
        // Hiding ends both routines. The end of the inner one must not count as the completion
        // Outer waits for, or "outer resumed" would show up in the list.
        p.SetActive(false);
        Assert.True(outer.IsDone);
        Assert.True(inner.IsDone);
        Assert.Equal(["outer waits 2"], p.Events);

        IEnumerable<Wait> Outer()
        {
            yield return Wait.NextFrame;
            p.Note("outer waits");
            yield return Wait.For(inner!);
            p.Note("outer resumed");
        }

        static IEnumerable<Wait> Inner()
        {
            while (true)
            {
                yield return Wait.NextFrame;
            }
        }
    }

    [Fact]
    public void StopByNameStopsOnlyThatRoutine()
    {
        var p = host.Scene.Add(new Probe("p") { LogUpdates = false });
        host.Step();
        var a = p.StartRoutine(Ticks("a"), "a");
        var b = p.StartRoutine(Ticks("b"), "b");
        host.Step();
        // Stopped between frames 2 and 3, so "a" has noted frame 2 only, while "b" goes on to note
        // frame 3.
        p.StopRoutine("a");
        host.Step();
        Assert.True(a.IsDone);
        Assert.False(b.IsDone);
        Assert.Equal(["a 2", "b 2", "b 3"], p.Events);

        IEnumerable<Wait> Ticks(string name)
        {
            while (true)
            {
                yield return Wait.NextFrame;
                p.Note(name);
            }
        }
    }

    [Fact]
    public void AFailingRoutineIsLoggedAndEndsWithoutStoppingTheFrame()
    {
        var log = new CapturingLogSink();
        // The sink is static and outlives the test, so the finally block installs a console sink
        // even when an assertion fails.
        Log.Sink = log;
        try
        {
            var p = host.Scene.Add(new Probe("p") { LogUpdates = false });
            host.Step();
            var r = p.StartRoutine(Failing(), "bad");
            host.Step();
            Assert.True(r.IsDone);
            Assert.True(log.HasPart("Routine bad of p failed"));
        }
        finally
        {
            Log.Sink = new ConsoleLogSink();
        }

        static IEnumerable<Wait> Failing()
        {
            // Waiting a frame first makes the exception rise inside host.Step, where the scene has
            // to catch it, and not in the StartRoutine call.
            yield return Wait.NextFrame;
            throw new InvalidOperationException("boom");
        }
    }
}
