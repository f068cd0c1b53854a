/*
 * Plays parsed scripts against a headless host and checks what the rest of the app sees. Input
 * steps are observed by InputRecorder, a screen object that turns each frame's input into one line
 * of text; toy steps go to ToyLog, which notes them and can refuse. The ScriptPlayer constructor
 * checks the host's steps first, then Run steps the host frame by frame and returns the number of
 * frames. Screenshots are handed to a callback.
 */
using System.Numerics;
using MekanCompanion.Desktop.Panel;
using MekanCompanion.Platform;
using MekanCompanion.Platform.Script;

namespace MekanCompanion.Tests.Platform.Script;

public sealed class ScriptPlayerTests
{
    private readonly HeadlessHost host = new(Path.GetTempPath());

    /// <summary>Records what the screen objects saw of the input, frame by frame.</summary>
    private sealed class InputRecorder() : ScreenObject("Recorder")
    {
        public List<string> Seen { get; } = [];

        protected override void Update()
        {
            // The order of the parts is fixed, as the test compares whole lines: pointer state,
            // position, keys down (+), keys held (=), typed text, then the pad. Key releases are
            // not written; they show only as a missing "=" entry.
            var i = Engine.Input;
            var parts = new List<string>();
            if (i.PointerDown)
            {
                parts.Add("down");
            }

            if (i.PointerHeld)
            {
                parts.Add("held");
            }

            if (i.PointerUp)
            {
                parts.Add("up");
            }

            parts.Add(i.PointerPosition.X + "," + i.PointerPosition.Y);
            parts.AddRange(i.KeysDown.Select(k => "+" + k));
            parts.AddRange(i.KeysHeld.Select(k => "=" + k));
            if (i.TypedText.Length > 0)
            {
                parts.Add("'" + i.TypedText + "'");
            }

            if (i.IsButtonDown(GamepadButton.Start))
            {
                parts.Add("pad+Start");
            }

            if (i.IsButtonUp(GamepadButton.Start))
            {
                parts.Add("pad-Start");
            }

            Seen.Add(Engine.Clock.FrameCount + ": " + string.Join(" ", parts));
        }
    }

    /// <summary>
    /// Stands in for the playroom. Both methods return null for success or the reason for a
    /// failure, which the player puts into its ScriptException. Check knows only the toy T1, and
    /// Perform fails only for "explode".
    /// </summary>
    private sealed class ToyLog : IScriptStepHandler
    {
        public ScriptStepForm Form => PlayroomToyHandler.STEP;

        public List<string> Done { get; } = [];

        public string? Check(string toy, IReadOnlyList<string> action) =>
            toy == "T1" ? null : "no toy named " + toy + " in the playroom";

        public string? Perform(string toy, IReadOnlyList<string> action)
        {
            // A toy step is done before its frame begins, when the clock still shows the frame
            // before, hence the 1 added. The sum is taken before the text is joined on, so frame 1
            // gives "2 T1", not "11 T1".
            Done.Add(Engine.Clock.FrameCount + 1 + " " + toy + " " + string.Join(" ", action));
            return action[0] == "explode" ? "T1 cannot explode" : null;
        }
    }

    [Fact]
    public void StepsReachTheScreensOnTheirFramesAndTapsAreLetGoOnTheNext()
    {
        var rec = host.Scene.Add(new InputRecorder());
        var shots = new List<string>();
        var script = ScriptParser.Parse(
            """
            at 2 click 100 50
            at 4 press 10 10
            at 5 move 20 20
            at 6 release
            at 7 key Escape
            at 7 type hi
            at 8 keydown A
            at 9 pad Start
            at 10 keyup A
            at 10 screenshot end.png
            """,
            "s.txt");
        var player = new ScriptPlayer(script, null, shots.Add);

        var frames = player.Run(host);

        // The click of frame 2 is let go on 3 without a step of its own, and so are Escape and the
        // pad's Start, whereas press and keydown last until their release and keyup. The release
        // on frame 6 names no point and so happens at 20,20, where the pointer last was.
        Assert.Equal(
            [
                "1: 0,0",
                "2: down held 100,50",
                "3: up 100,50",
                "4: down held 10,10",
                "5: held 20,20",
                "6: up 20,20",
                "7: 20,20 +Escape =Escape 'hi'",
                "8: 20,20 +A =A",
                "9: 20,20 =A pad+Start",
                "10: 20,20 pad-Start",
            ],
            rec.Seen);
        // The run ends with the frame of the last step, here 10.
        Assert.Equal(10, frames);
        Assert.Equal(["end.png"], shots);
        Assert.True(player.Finished);
        Assert.False(player.QuitRequested);
    }

    [Fact]
    public void AQuitStepEndsTheRunAfterItsFrame()
    {
        var rec = host.Scene.Add(new InputRecorder());
        // The click on frame 9 lies beyond the quit, so the run must stop at 3 frames and never
        // reach it.
        var player = new ScriptPlayer(ScriptParser.Parse("at 3 quit\nat 9 click 1 1", "q.txt"), null);
        Assert.Equal(3, player.Run(host));
        Assert.True(player.QuitRequested);
        Assert.Equal(3, rec.Seen.Count);
    }

    [Fact]
    public void ToyStepsAreCheckedBeforeTheRunAndDoneBeforeTheirFrame()
    {
        var toys = new ToyLog();
        var unknown = Assert.Throws<ScriptException>(
            () => new ScriptPlayer(ScriptParser.Parse("at 1 quit\nat 2 toy Q9 pet", "t.txt", [toys.Form]), [toys]));
        Assert.Equal("t.txt:2: no toy named Q9 in the playroom", unknown.Message);

        // Without handlers a script that holds a toy step is refused at construction too.
        var none = Assert.Throws<ScriptException>(
            () => new ScriptPlayer(ScriptParser.Parse("at 2 toy T1 power off", "t.txt", [toys.Form]), null));
        Assert.Contains("need the playroom", none.Message, StringComparison.Ordinal);

        var player = new ScriptPlayer(ScriptParser.Parse("at 2 toy T1 power off\nat 4 toy T1 explode", "t.txt", [toys.Form]), [toys]);
        // This script passes the check, as T1 exists; the action fails only when it is performed.
        // ToyLog notes a step before it answers, so the failed one is in the list as well.
        var failed = Assert.Throws<ScriptException>(() => player.Run(host));
        Assert.Equal("t.txt:2: T1 cannot explode", failed.Message);
        Assert.Equal(["2 T1 power off", "4 T1 explode"], toys.Done);
    }

    [Fact]
    public void TheHostsOwnBeforeFrameHookStillRuns()
    {
        var calls = 0;
        // The player has to feed in its steps without displacing a hook that is already set: two
        // frames, two calls.
        host.BeforeFrame = _ => calls++;
        new ScriptPlayer(ScriptParser.Parse("at 2 stick 0.5 -1", "p.txt"), null).Run(host);
        Assert.Equal(2, calls);
        // The stick keeps its last position after the run, and using it is enough for the input to
        // report a gamepad.
        Assert.Equal(new Vector2(0.5f, -1), host.Input.LeftStick);
        Assert.True(host.Input.GamepadPresent);
    }
}
