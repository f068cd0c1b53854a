/*
 * Turns a typed line into a range-checked ConsoleCommand, so the console can run it without
 * testing the numbers again. TryParse splits the line into words and goes by the first: watch,
 * lights, mekan and quib have branches of their own, and other words are looked up in PlainForms,
 * then in MekanForms. Those tables pair a command word with its verb, usage text and argument
 * ranges; Find looks the word up and Read checks the arguments against the form. On failure the
 * command is null and the error is a bare sentence, to which ToyConsole adds the leading "error".
 * No state is kept between calls.
 */
using System.Globalization;
using System.Text;

namespace MekanCompanion.App.Scripting;

/// <summary>
/// Reads one console line into a <see cref="ConsoleCommand"/>, or says in a sentence what is wrong
/// with it. Words are case-insensitive and separated by spaces or tabs; numbers are decimal.
/// </summary>
public static class ConsoleParser
{
    /// <summary>Longest line read; anything longer is refused whole.</summary>
    public const int MAX_LINE = 256;

    /// <summary>Longest timed move or wait, in seconds.</summary>
    public const float MAX_SECONDS = 60;

    /// <summary>
    /// Speeds are signed: the Speed helper accepts -255 to 255.
    /// </summary>
    public const int MAX_SPEED = 255;

    private const string QUIB_USAGE = "quib [TOY] pet|bob [SECONDS]|led R G B|stop";

    /// <summary>The commands, one a line of the help.</summary>
    public static readonly string[] Usage =
    [
        "connect",
        "list",
        "ping",
        "watch [off]",
        "wait SECONDS",
        "drive LEFT RIGHT [SECONDS]",
        "stop",
        "head SPEED [SECONDS]",
        "centre",
        "light MASK R G B",
        "lights off",
        "sound GROUP [INDEX]",
        "volume N",
        QUIB_USAGE,
        "mekan TOY COMMAND",
        "help",
    ];

    /// <summary>
    /// Counted before escaping, so a quoted word can come out longer: one control character becomes
    /// four characters, such as \x07.
    /// </summary>
    private const int MAX_QUOTED = 24;

    /// <summary>
    /// Arguments are matched by position, so optional ones must come last. The ranges are also what
    /// lets RunMekan cast mask, group and index to byte without loss.
    /// </summary>
    private static readonly Form[] MekanForms =
    [
        new("drive", ConsoleVerb.Drive, "drive LEFT RIGHT [SECONDS]", Speed("LEFT"), Speed("RIGHT"), Seconds()),
        new("stop", ConsoleVerb.Stop, "stop"),
        new("head", ConsoleVerb.Head, "head SPEED [SECONDS]", Speed("SPEED"), Seconds()),
        new("centre", ConsoleVerb.Centre, "centre"),
        new("center", ConsoleVerb.Centre, "centre"),
        new("light", ConsoleVerb.Light, "light MASK R G B", Whole("MASK", 0, 7), Whole("R", 0, 255), Whole("G", 0, 255), Whole("B", 0, 255)),
        new("sound", ConsoleVerb.Sound, "sound GROUP [INDEX]", Whole("GROUP", 0, 10), Whole("INDEX", 0, 255, optional: true)),
        new("volume", ConsoleVerb.Volume, "volume N", Whole("N", 0, 255)),
    ];

    /// <summary>
    /// These words also decide whether the word after quib is a toy: a quib whose name equals one
    /// of them can be reached by slot number, not by name.
    /// </summary>
    private static readonly Form[] QuibForms =
    [
        new("pet", ConsoleVerb.QuibPet, "quib [TOY] pet"),
        new("bob", ConsoleVerb.QuibBob, "quib [TOY] bob [SECONDS]", Seconds()),
        new("led", ConsoleVerb.QuibLed, "quib [TOY] led R G B", Whole("R", 0, 255), Whole("G", 0, 255), Whole("B", 0, 255)),
        new("stop", ConsoleVerb.QuibStop, "quib [TOY] stop"),
    ];

    /// <summary>
    /// Commands that take no toy, so "mekan 1 list" is an unknown command. The wait argument is
    /// required and may be 0, unlike the optional SECONDS of a move.
    /// </summary>
    private static readonly Form[] PlainForms =
    [
        new("help", ConsoleVerb.Help, "help"),
        new("list", ConsoleVerb.List, "list"),
        new("ping", ConsoleVerb.Ping, "ping"),
        new("connect", ConsoleVerb.Connect, "connect"),
        new("wait", ConsoleVerb.Wait, "wait SECONDS", new Arg("SECONDS", 0, MAX_SECONDS, Optional: false, IsSeconds: true)),
    ];

    /// <summary>Parses <paramref name="line"/>; false with <paramref name="error"/> set when it is not a command.</summary>
    public static bool TryParse(string line, out ConsoleCommand? command, out string error)
    {
        ArgumentNullException.ThrowIfNull(line);
        command = null;
        if (line.Length > MAX_LINE)
        {
            error = "the line is longer than " + MAX_LINE + " characters";
            return false;
        }

        // Runs of blanks count as one separator. A toy name that contains a space therefore
        // arrives as several words; such a toy has to be named by its slot.
        var words = line.Split([' ', '\t'], StringSplitOptions.RemoveEmptyEntries);
        if (words.Length == 0)
        {
            error = "the line is empty (help lists the commands)";
            return false;
        }

        var first = words[0].ToLowerInvariant();
        switch (first)
        {
            case "watch":
                return Watch(words, out command, out error);
            case "lights":
                if (words.Length == 2 && words[1].Equals("off", StringComparison.OrdinalIgnoreCase))
                {
                    command = new ConsoleCommand(ConsoleVerb.LightsOff, null, [], 0);
                    error = string.Empty;
                    return true;
                }

                error = "lights takes only off: lights off";
                return false;
            case "mekan":
                if (words.Length < 3)
                {
                    error = "mekan needs a toy and a command: mekan TOY COMMAND (list shows the toys)";
                    return false;
                }

                // Handled here because lights is not in MekanForms. The rest of the line goes
                // through TryParse again, which can only reach the lights case, so the recursion
                // is one level deep. "mekan 2 lights off" gives LightsOff with Toy "2"; "mekan 2
                // lights on" leaves the command null and passes the error on.
                if (words[2].Equals("lights", StringComparison.OrdinalIgnoreCase))
                {
                    var ok = TryParse(string.Join(' ', words[2..]), out var lights, out error);
                    command = lights is null ? null : lights with { Toy = words[1] };
                    return ok;
                }

                // The prefix is used just for the error text, so an unknown word is reported with
                // its toy, as in 'mekan 2 jump'.
                return Apply(MekanForms, words[2..], words[1], "mekan " + words[1] + " ", out command, out error);
            case "quib":
                return Quib(words, out command, out error);
        }

        if (Find(PlainForms, first) is { } plain)
        {
            return Read(plain, words[1..], null, out command, out error);
        }

        // Without a mekan prefix the toy stays null, which Pick later reads as all connected
        // mekans.
        return Apply(MekanForms, words, null, string.Empty, out command, out error);
    }

    /// <summary>A word from a peer, quoted and cut short for an error line: no control character goes back as it came.</summary>
    public static string Quote(string word)
    {
        ArgumentNullException.ThrowIfNull(word);
        var sb = new StringBuilder("'");
        // The word is cut first and escaped after. Both halves of a surrogate pair are escaped, so
        // a cut through the middle of a pair leaves no stray half in the answer.
        foreach (var ch in word.Length > MAX_QUOTED ? word[..MAX_QUOTED] : word)
        {
            if (char.IsControl(ch) || char.IsSurrogate(ch) || ch == '\uFFFD')
            {
                sb.Append(CultureInfo.InvariantCulture, $"\\x{(int)ch:X2}");
            }
            else
            {
                sb.Append(ch);
            }
        }

        return sb.Append(word.Length > MAX_QUOTED ? "...'" : "'").ToString();
    }

    private static bool Watch(string[] words, out ConsoleCommand? command, out string error)
    {
        command = null;
        error = string.Empty;
        // A missing word means on, so "watch" and "watch on" do the same.
        var arg = words.Length > 1 ? words[1].ToLowerInvariant() : "on";
        if (words.Length > 2 || arg is not ("on" or "off"))
        {
            error = "watch takes on or off: watch [off]";
            return false;
        }

        command = new ConsoleCommand(arg == "on" ? ConsoleVerb.Watch : ConsoleVerb.Unwatch, null, [], 0);
        return true;
    }

    private static bool Quib(string[] words, out ConsoleCommand? command, out string error)
    {
        // "quib pet" asks every quib; "quib 2 pet" or "quib NAME pet" one of them.
        var rest = words[1..];
        string? toy = null;
        // The word after quib is a toy unless it is itself a quib command: "quib 2 pet" gives toy
        // "2" and leaves "pet", while "quib pet" leaves the toy null.
        if (rest.Length > 0 && Find(QuibForms, rest[0].ToLowerInvariant()) is null)
        {
            toy = rest[0];
            rest = rest[1..];
        }

        // Both "quib" and "quib 2" end here; without this test Apply would index an empty array.
        if (rest.Length == 0)
        {
            command = null;
            error = "quib needs a command: " + QUIB_USAGE;
            return false;
        }

        return Apply(QuibForms, rest, toy, "quib ", out command, out error);
    }

    /// <summary>
    /// Needs at least one word, which its callers have checked; words[0] is the command and the
    /// rest are its arguments.
    /// </summary>
    private static bool Apply(Form[] forms, string[] words, string? toy, string prefix, out ConsoleCommand? command, out string error)
    {
        if (Find(forms, words[0].ToLowerInvariant()) is { } form)
        {
            return Read(form, words[1..], toy, out command, out error);
        }

        command = null;
        error = "unknown command " + Quote(prefix + words[0]) + " (help lists the commands)";
        return false;
    }

    /// <summary>
    /// The comparison is case-sensitive, so callers lower the word first and the table words must
    /// be lower case.
    /// </summary>
    private static Form? Find(Form[] forms, string word) => Array.Find(forms, f => f.Word == word);

    private static bool Read(Form form, string[] args, string? toy, out ConsoleCommand? command, out string error)
    {
        command = null;
        // Since required arguments come first, args.Length is the index of the first missing one:
        // "drive 100" has one of two, so the error names form.Args[1], RIGHT.
        var needed = form.Args.Count(a => !a.Optional);
        if (args.Length < needed || args.Length > form.Args.Length)
        {
            error = (args.Length < needed ? "missing " + form.Args[args.Length].Name : "too many words") + ": " + form.Usage;
            return false;
        }

        // Holds just the numbers given, so a left-out optional shows as a shorter list: "sound 3"
        // gives one number, "sound 3 5" two.
        var numbers = new List<int>();
        var seconds = 0f;
        for (var i = 0; i < args.Length; i++)
        {
            var a = form.Args[i];
            if (a.IsSeconds)
            {
                // Exponents and thousands separators are refused. NaN needs the finite test
                // because it passes both range comparisons. An optional time of 0 is refused since
                // 0 in the command means no time was given.
                if (!float.TryParse(args[i], NumberStyles.AllowDecimalPoint | NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out seconds)
                    || !float.IsFinite(seconds) || seconds < a.Min || seconds > a.Max || (a.Optional && seconds <= 0))
                {
                    error = a.Name + " must be a number of seconds " + (a.Optional ? "above 0" : "from 0") + " to " + a.Max.ToString(CultureInfo.InvariantCulture)
                        + ", not " + Quote(args[i]) + ": " + form.Usage;
                    return false;
                }
            }
            else if (int.TryParse(args[i], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n) && n >= a.Min && n <= a.Max)
            {
                numbers.Add(n);
            }
            else
            {
                // Words that are not numbers, numbers too large for an int and numbers out of
                // range all end here.
                error = a.Name + " must be a whole number from " + a.Min.ToString(CultureInfo.InvariantCulture) + " to "
                    + a.Max.ToString(CultureInfo.InvariantCulture) + ", not " + Quote(args[i]) + ": " + form.Usage;
                return false;
            }
        }

        command = new ConsoleCommand(form.Verb, toy, numbers, seconds);
        error = string.Empty;
        return true;
    }

    private static Arg Speed(string name) => Whole(name, -MAX_SPEED, MAX_SPEED);

    private static Arg Whole(string name, int min, int max, bool optional = false) => new(name, min, max, optional, IsSeconds: false);

    private static Arg Seconds() => new("SECONDS", 0, MAX_SECONDS, Optional: true, IsSeconds: true);

    /// <summary>
    /// Min and Max are floats so that one record serves both whole numbers and seconds.
    /// </summary>
    private sealed record Arg(string Name, float Min, float Max, bool Optional, bool IsSeconds);

    private sealed record Form(string Word, ConsoleVerb Verb, string Usage, params Arg[] Args);
}
