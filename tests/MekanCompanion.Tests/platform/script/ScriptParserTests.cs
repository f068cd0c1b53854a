/*
 * Checks how script text becomes steps and how faults in it are reported. A good script is parsed
 * and compared field by field; bad ones must throw a ScriptException that carries the script's
 * name, the line and the reason. The "toy" step is not built in: it is known only when its form,
 * PlayroomToyHandler.STEP, is passed to Parse as a third argument. Parse works on text with a
 * given name, while Load takes a path and reports an unreadable file through the same exception
 * type.
 */
using System.Numerics;
using MekanCompanion.Desktop.Panel;
using MekanCompanion.Platform;
using MekanCompanion.Platform.Script;

namespace MekanCompanion.Tests.Platform.Script;

public sealed class ScriptParserTests
{
    [Fact]
    public void ReadsEveryStepFormSkippingCommentsAndBlankLines()
    {
        const string text = """
            # the menu, then back
            at 30 click 640 360
            at 31 press 10.5 -2   # a trailing comment

            at 32 move 20 30
            at 33 release
            at 33 release 1 2
            at 34 wheel -1.5
            at 40 key Escape
            at 41 keydown left
            at 42 keyup LEFT
            at 43 type Hello  wide world
            at 44 pad FaceDown
            at 45 stick -1 0.5
            at 50 toy T1 power off
            at 60 screenshot shots/menu.png
            at 90 quit
            """;
        // Turns the line ends into CR LF, so a carriage return left on a line would spoil its last
        // word, such as "Escape" or "quit".
        var script = ScriptParser.Parse(text.Replace("\n", "\r\n", StringComparison.Ordinal), "menu.txt", [PlayroomToyHandler.STEP]);

        Assert.Equal("menu.txt", script.Name);
        Assert.Equal(90, script.LastFrame);
        Assert.Equal(
            [
                ScriptStepKind.Click, ScriptStepKind.Press, ScriptStepKind.Move, ScriptStepKind.Release,
                ScriptStepKind.Release, ScriptStepKind.Wheel, ScriptStepKind.Key, ScriptStepKind.KeyDown,
                ScriptStepKind.KeyUp, ScriptStepKind.Type, ScriptStepKind.Pad, ScriptStepKind.Stick,
                ScriptStepKind.Host, ScriptStepKind.Screenshot, ScriptStepKind.Quit,
            ],
            script.Steps.Select(s => s.Kind));
        var s = script.Steps;
        Assert.Equal((30L, 2, new Vector2(640, 360)), (s[0].Frame, s[0].Line, s[0].Position!.Value));
        Assert.Equal(new Vector2(10.5f, -2), s[1].Position);
        // A release without a point keeps a null position, which sets it apart from a release at
        // 0,0.
        Assert.Null(s[3].Position);
        Assert.Equal(new Vector2(1, 2), s[4].Position);
        Assert.Equal(-1.5f, s[5].Amount);
        // Key names match in any case: "left" and "LEFT" both give Key.Left.
        Assert.Equal([Key.Escape, Key.Left, Key.Left], new[] { s[6].Key, s[7].Key, s[8].Key });
        // The text of 'type' is the rest of the line as written, so the double space stays; it is
        // not split into words and joined again.
        Assert.Equal("Hello  wide world", s[9].Text);
        Assert.Equal(GamepadButton.FaceDown, s[10].Button);
        Assert.Equal(new Vector2(-1, 0.5f), s[11].Position);
        // For a host's step the first word after the verb goes into Text and the remaining ones
        // into Words.
        Assert.Equal(("toy", "T1"), (s[12].Form!.Verb, s[12].Text));
        Assert.Equal(["power", "off"], s[12].Words);
        Assert.Equal("shots/menu.png", s[13].Text);
    }

    [Theory]
    [InlineData("click 1 2", 1, "expected 'at FRAME STEP'")]
    [InlineData("at x click 1 2", 1, "'x' is not a frame number")]
    [InlineData("at 0 quit", 1, "'0' is not a frame number")]
    [InlineData("at -3 quit", 1, "'-3' is not a frame number")]
    [InlineData("at 5", 1, "expected 'at FRAME STEP'")]
    [InlineData("at 5 jump", 1, "unknown step 'jump'")]
    [InlineData("at 5 click 1", 1, "'click' takes a point")]
    [InlineData("at 5 click 1 two", 1, "'two' is not a number")]
    [InlineData("at 5 click 1 NaN", 1, "'NaN' is not a number")]
    [InlineData("at 5 key Esc", 1, "unknown key 'Esc'; keys are Escape, Enter")]
    [InlineData("at 5 key 3", 1, "unknown key '3'")]
    [InlineData("at 5 key Escape,Enter", 1, "unknown key 'Escape,Enter'")]
    [InlineData("at 5 pad FaceDown,Start", 1, "unknown gamepad button 'FaceDown,Start'")]
    [InlineData("at 5 key", 1, "'key' takes one NAME")]
    [InlineData("at 5 pad Jump", 1, "unknown gamepad button 'Jump'")]
    [InlineData("at 5 stick 2 0", 1, "stick positions run from -1 to 1")]
    [InlineData("at 5 toy T1", 1, "'toy' takes a toy's name and what it does")]
    [InlineData("at 5 quit now", 1, "'quit' takes nothing")]
    [InlineData("at 5 type", 1, "'type' takes the text")]
    [InlineData("at 5 screenshot a.png b.png", 1, "'screenshot' takes one FILE")]
    [InlineData("at 9 quit\n# fine\nat 8 click 1 2", 3, "frame 8 comes before frame 9 of line 1")]
    public void BadLinesFailWithTheFileTheLineAndWhy(string text, int line, string why)
    {
        var e = Assert.Throws<ScriptException>(() => ScriptParser.Parse(text, "bad.txt", [PlayroomToyHandler.STEP]));
        Assert.Equal(line, e.Line);
        Assert.Contains(why, e.Reason, StringComparison.Ordinal);
        Assert.StartsWith("bad.txt:" + line + ": ", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void AHostStepIsUnknownUntilTheHostAddsItsKind()
    {
        // No step forms are passed here, so "toy" is refused like any unknown word.
        var e = Assert.Throws<ScriptException>(() => ScriptParser.Parse("at 5 toy T1 power off", "bare.txt"));
        Assert.Contains("unknown step 'toy'; steps are click,", e.Reason, StringComparison.Ordinal);
        // The refused word itself is quoted and followed by a quote mark, so "toy," with a comma
        // could come only from the list of known steps.
        Assert.DoesNotContain("toy,", e.Reason, StringComparison.Ordinal);

        var known = Assert.Throws<ScriptException>(() => ScriptParser.Parse("at 5 wiggle", "host.txt", [PlayroomToyHandler.STEP]));
        // A host's verbs are listed after the built-in "stick" and before "screenshot" and "quit";
        // the message depends on that order.
        Assert.Contains("stick, toy, screenshot, quit", known.Reason, StringComparison.Ordinal);
    }

    [Fact]
    public void AMissingFileIsAScriptFaultNamingTheFile()
    {
        // The new Guid in the name makes sure that no such file exists.
        var path = Path.Combine(Path.GetTempPath(), "no-such-script-" + Guid.NewGuid() + ".txt");
        var e = Assert.Throws<ScriptException>(() => ScriptParser.Load(path));
        Assert.Equal(path, e.ScriptName);
        Assert.Contains("cannot read the script", e.Message, StringComparison.Ordinal);
    }
}
