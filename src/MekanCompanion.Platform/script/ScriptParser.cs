/*
 * Turns script text into an InputScript, or stops at the first faulty line with a ScriptException.
 * Load reads the file and passes its text to Parse, which strips comments, skips blank lines and
 * gives each remaining line to ParseLine. ParseLine checks the frame, then picks the step kind by
 * its verb, and small helpers check and convert the arguments. The helpers report faults as
 * FormatException without a place; Parse catches these and adds the script name and line number.
 * No state is kept between calls.
 */
using System.Globalization;
using System.Numerics;

namespace MekanCompanion.Platform.Script;

/// <summary>
/// Reads input scripts: plain text, one step a line, <c>at FRAME STEP</c>, played as if a person did
/// them. Frames count from 1 and never go back. <c>#</c> starts a comment (a whole line, or after a
/// space at the end of one); blank lines are skipped. The steps are listed in <see cref="Usage"/>.
/// </summary>
public static class ScriptParser
{
    /// <summary>The built-in step forms, one a line, for help texts; hosts add the lines of their own.</summary>
    public static readonly string[] Usage =
    [
        "click X Y          pointer down at X,Y (window pixels), up on the next frame",
        "press X Y          pointer down at X,Y and held",
        "move X Y           pointer moves to X,Y (drags while held)",
        "release [X Y]      pointer up",
        "wheel D            mouse wheel turns by D (positive away from you)",
        "key NAME           key tapped (Escape is the back key; names: Enter, Space, A, Digit1, F1, ...)",
        "keydown NAME       key pressed and held",
        "keyup NAME         held key released",
        "type TEXT          text typed",
        "pad BUTTON         gamepad button tapped (FaceDown, Start, DpadLeft, ...)",
        "stick X Y          gamepad left stick at X,Y, each in -1..1",
        "screenshot FILE    saves a PNG of the window after the frame",
        "quit               closes the app after the frame",
    ];

    /// <summary>Reads a script file; faults name the file and line. <paramref name="hostSteps"/> are the host's step kinds.</summary>
    public static InputScript Load(string path, IReadOnlyCollection<ScriptStepForm>? hostSteps = null)
    {
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ScriptException(path, 0, "cannot read the script: " + e.Message);
        }

        return Parse(text, path, hostSteps);
    }

    /// <summary>Reads a script from text; <paramref name="name"/> labels it in messages.</summary>
    public static InputScript Parse(string text, string name, IReadOnlyCollection<ScriptStepForm>? hostSteps = null)
    {
        // With no host kinds given, an empty list lets the verb lookup and the error text work
        // without null checks.
        hostSteps ??= [];
        var steps = new List<ScriptStep>();
        var lines = text.Split('\n');
        for (var i = 0; i < lines.Length; i++)
        {
            // Counted over the raw lines, blank and comment lines included, so it matches what an
            // editor shows.
            var number = i + 1;
            // Splitting on the line feed leaves a carriage return on files with Windows line ends,
            // so it is trimmed here.
            var line = StripComment(lines[i].TrimEnd('\r')).Trim();
            if (line.Length == 0)
            {
                continue;
            }

            try
            {
                var step = ParseLine(line, number, hostSteps);
                // Comparing with the last accepted step is enough to keep the whole list in order,
                // which InputScript.LastFrame relies on. Equal frames pass and keep their file
                // order.
                if (steps.Count > 0 && step.Frame < steps[^1].Frame)
                {
                    throw new FormatException(
                        "frame " + step.Frame + " comes before frame " + steps[^1].Frame + " of line " + steps[^1].Line
                        + "; steps must be in frame order");
                }

                steps.Add(step);
            }
            catch (FormatException e)
            {
                throw new ScriptException(name, number, e.Message);
            }
        }

        return new InputScript(name, steps);
    }

    private static string StripComment(string line)
    {
        if (line.TrimStart().StartsWith('#'))
        {
            return string.Empty;
        }

        // A # counts only after whitespace: "type a#b" keeps its text, while "type a #b" is cut to
        // "type a ". Index 0 was covered above, so starting at 1 keeps line[i - 1] in range.
        for (var i = 1; i < line.Length; i++)
        {
            if (line[i] == '#' && char.IsWhiteSpace(line[i - 1]))
            {
                return line[..i];
            }
        }

        return line;
    }

    private static ScriptStep ParseLine(string line, int number, IReadOnlyCollection<ScriptStepForm> hostSteps)
    {
        var words = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
        if (words.Length < 3 || !words[0].Equals("at", StringComparison.OrdinalIgnoreCase))
        {
            throw new FormatException("expected 'at FRAME STEP', e.g. 'at 30 click 640 360'");
        }

        // NumberStyles.None admits digits only, so "+5", "-1" and "1.5" are refused, as is a
        // number too large for a long.
        if (!long.TryParse(words[1], NumberStyles.None, CultureInfo.InvariantCulture, out var frame) || frame < 1)
        {
            throw new FormatException("'" + words[1] + "' is not a frame number (whole number from 1)");
        }

        var verb = words[2].ToLowerInvariant();
        var args = words.AsSpan(3);
        // The kind is only a placeholder here; the matching arm below sets the real one together
        // with the fields that kind uses.
        var step = new ScriptStep(frame, default, number);
        // Built-in verbs are tried first, so a host form with the same verb is not reached. The
        // typed verb has been lowered and the comparison is exact, so a host form's Verb must be
        // lower case to match.
        return verb switch
        {
            "click" => step with { Kind = ScriptStepKind.Click, Position = Point(verb, args) },
            "press" => step with { Kind = ScriptStepKind.Press, Position = Point(verb, args) },
            "move" => step with { Kind = ScriptStepKind.Move, Position = Point(verb, args) },
            "release" => step with { Kind = ScriptStepKind.Release, Position = args.Length == 0 ? null : Point(verb, args) },
            "wheel" => step with { Kind = ScriptStepKind.Wheel, Amount = Number(verb, One(verb, args, "D")) },
            "key" => step with { Kind = ScriptStepKind.Key, Key = KeyName(One(verb, args, "NAME")) },
            "keydown" => step with { Kind = ScriptStepKind.KeyDown, Key = KeyName(One(verb, args, "NAME")) },
            "keyup" => step with { Kind = ScriptStepKind.KeyUp, Key = KeyName(One(verb, args, "NAME")) },
            "type" => step with { Kind = ScriptStepKind.Type, Text = TypedText(line, args) },
            "pad" => step with { Kind = ScriptStepKind.Pad, Button = ButtonName(One(verb, args, "BUTTON")) },
            "stick" => step with { Kind = ScriptStepKind.Stick, Position = Stick(verb, args) },
            "screenshot" => step with { Kind = ScriptStepKind.Screenshot, Text = One(verb, args, "FILE") },
            "quit" => None(verb, args, step with { Kind = ScriptStepKind.Quit }),
            _ when hostSteps.FirstOrDefault(f => f.Verb == verb) is { } form => HostStep(step, form, args),
            _ => throw new FormatException(
                "unknown step '" + words[2] + "'; steps are click, press, move, release, wheel, key, keydown, keyup, "
                + "type, pad, stick, " + string.Concat(hostSteps.Select(f => f.Verb + ", ")) + "screenshot, quit"),
        };
    }

    private static Vector2 Point(string verb, ReadOnlySpan<string> args)
    {
        if (args.Length != 2)
        {
            throw new FormatException("'" + verb + "' takes a point: " + verb + " X Y");
        }

        return new Vector2(Number(verb, args[0]), Number(verb, args[1]));
    }

    /// <summary>
    /// Both ends are allowed, so 1 and -1 pass and 1.01 does not.
    /// </summary>
    private static Vector2 Stick(string verb, ReadOnlySpan<string> args)
    {
        var p = Point(verb, args);
        if (p.X is < -1 or > 1 || p.Y is < -1 or > 1)
        {
            throw new FormatException("stick positions run from -1 to 1 on each axis");
        }

        return p;
    }

    private static float Number(string verb, string word)
    {
        // The invariant culture makes "0.5" read alike under every regional setting. Float style
        // also takes signs and exponents such as "1e2"; the finite check then refuses "NaN" and
        // "Infinity".
        if (!float.TryParse(word, NumberStyles.Float, CultureInfo.InvariantCulture, out var value) || !float.IsFinite(value))
        {
            throw new FormatException("'" + word + "' is not a number (in '" + verb + "')");
        }

        return value;
    }

    private static string One(string verb, ReadOnlySpan<string> args, string what)
    {
        if (args.Length != 1)
        {
            throw new FormatException("'" + verb + "' takes one " + what + ": " + verb + " " + what);
        }

        return args[0];
    }

    /// <summary>
    /// Takes the finished step and returns it unchanged, so the check fits in a switch arm.
    /// </summary>
    private static ScriptStep None(string verb, ReadOnlySpan<string> args, ScriptStep step) =>
        args.Length == 0 ? step : throw new FormatException("'" + verb + "' takes nothing after it");

    private static Key KeyName(string word)
    {
        // None is a member of the enumeration but no key to press, so it is refused and also left
        // out of the list in the message.
        if (EnumNames.TryParse<Key>(word, out var key) && key != Key.None)
        {
            return key;
        }

        throw new FormatException(
            "unknown key '" + word + "'; keys are " + string.Join(", ", Enum.GetNames<Key>().Where(n => n != nameof(Key.None))));
    }

    /// <summary>
    /// Unlike KeyName, this accepts each member of the enumeration.
    /// </summary>
    private static GamepadButton ButtonName(string word)
    {
        if (EnumNames.TryParse<GamepadButton>(word, out var b))
        {
            return b;
        }

        throw new FormatException("unknown gamepad button '" + word + "'; buttons are " + string.Join(", ", Enum.GetNames<GamepadButton>()));
    }

    private static string TypedText(string line, ReadOnlySpan<string> args)
    {
        if (args.Length == 0)
        {
            throw new FormatException("'type' takes the text to type: type TEXT");
        }

        // The text is the rest of the line as written, inner spaces kept.
        var at = line.IndexOf(args[0], line.IndexOf("type", StringComparison.OrdinalIgnoreCase) + 4, StringComparison.Ordinal);
        return line[at..];
    }

    /// <summary>
    /// Packs a host step as a subject and its words: "toy NAME off" gives Text "NAME" and Words
    /// ["off"]. Only the word count is checked here, not what the words mean.
    /// </summary>
    private static ScriptStep HostStep(ScriptStep step, ScriptStepForm form, ReadOnlySpan<string> args)
    {
        if (args.Length < 2)
        {
            throw new FormatException(form.TooFewWords);
        }

        // The words are copied to an array because a span cannot be stored in the step.
        return step with { Kind = ScriptStepKind.Host, Form = form, Text = args[0], Words = args[1..].ToArray() };
    }
}
