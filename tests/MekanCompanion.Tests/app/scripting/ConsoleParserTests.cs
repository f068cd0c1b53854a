/*
 * Feeds single lines to the console's parser without any app, toy or socket. Good lines must come
 * back as a verb, an optional toy, whole numbers and seconds; bad lines must give no command and
 * an error that can be printed on one line. A last test pins down which verbs count as acting on a
 * toy, the ones refused while the app rests.
 */
using MekanCompanion.App.Scripting;

namespace MekanCompanion.Tests.App.Scripting;

public sealed class ConsoleParserTests
{
    /// <summary>
    /// A toy that isn't named is null and a time that isn't given is 0. The rows also hold the
    /// lenient cases: spaces around the line, capital letters, the spelling "Center" and a plus
    /// sign, so "+10" reads as 10. A toy's name keeps its own case, and 60 seconds is the longest
    /// time still accepted.
    /// </summary>
    public static TheoryData<string, ConsoleVerb, string?, int[], float> Commands => new()
    {
        // Line, verb, toy, numbers, seconds.
        { "list", ConsoleVerb.List, null, [], 0 },
        { "connect", ConsoleVerb.Connect, null, [], 0 },
        { "  HELP\t", ConsoleVerb.Help, null, [], 0 },
        { "watch", ConsoleVerb.Watch, null, [], 0 },
        { "watch off", ConsoleVerb.Unwatch, null, [], 0 },
        { "wait 0.5", ConsoleVerb.Wait, null, [], 0.5f },
        { "drive 200 -200", ConsoleVerb.Drive, null, [200, -200], 0 },
        { "drive -255 255 1.25", ConsoleVerb.Drive, null, [-255, 255], 1.25f },
        { "mekan 2 drive 10 +10 60", ConsoleVerb.Drive, "2", [10, 10], 60 },
        { "mekan QMZ-07-A-B-513 head -160", ConsoleVerb.Head, "QMZ-07-A-B-513", [-160], 0 },
        { "Center", ConsoleVerb.Centre, null, [], 0 },
        { "light 5 255 0 16", ConsoleVerb.Light, null, [5, 255, 0, 16], 0 },
        { "mekan 1 lights off", ConsoleVerb.LightsOff, "1", [], 0 },
        { "sound 3", ConsoleVerb.Sound, null, [3], 0 },
        { "sound 10 2", ConsoleVerb.Sound, null, [10, 2], 0 },
        { "volume 0", ConsoleVerb.Volume, null, [0], 0 },
        { "quib pet", ConsoleVerb.QuibPet, null, [], 0 },
        { "quib 2 bob 1.5", ConsoleVerb.QuibBob, "2", [], 1.5f },
        { "quib QUIB led 0 255 0", ConsoleVerb.QuibLed, "QUIB", [0, 255, 0], 0 },
        { "quib stop", ConsoleVerb.QuibStop, null, [], 0 },
    };

    /// <summary>
    /// The second value is only a part of the error. The rows sit just outside each limit, such as
    /// 256 for a speed that ends at 255. Zero seconds is refused for a drive, whose time must be
    /// above 0, while the range for wait includes 0.
    /// </summary>
    public static TheoryData<string, string> BadLines => new()
    {
        // Line, what the error says.
        { "jump", "unknown command 'jump' (help lists the commands)" },
        { "mekan 1 fly", "unknown command 'mekan 1 fly'" },
        { "drive 100", "missing RIGHT: drive LEFT RIGHT [SECONDS]" },
        { "drive 100 100 1 2", "too many words: drive LEFT RIGHT [SECONDS]" },
        { "drive 256 0", "LEFT must be a whole number from -255 to 255, not '256'" },
        { "drive 1.5 0", "LEFT must be a whole number from -255 to 255, not '1.5'" },
        { "drive 0 0 0", "SECONDS must be a number of seconds above 0 to 60, not '0'" },
        { "drive 0 0 61", "SECONDS must be a number of seconds above 0 to 60" },
        { "drive 0 0 NaN", "not 'NaN'" },
        { "wait Infinity", "not 'Infinity'" },
        { "wait -1", "SECONDS must be a number of seconds from 0 to 60, not '-1'" },
        { "light 8 0 0 0", "MASK must be a whole number from 0 to 7, not '8'" },
        { "light 1 0 0", "missing B: light MASK R G B" },
        { "sound 11", "GROUP must be a whole number from 0 to 10" },
        { "volume 99999999999", "N must be a whole number from 0 to 255, not '99999999999'" },
        { "lights on", "lights takes only off" },
        { "watch now", "watch takes on or off" },
        { "mekan 1", "mekan needs a toy and a command" },
        { "quib", "quib needs a command" },
        { "quib 2 led 1 2 x", "B must be a whole number from 0 to 255, not 'x'" },
        { "   ", "the line is empty" },
        { new string('x', ConsoleParser.MAX_LINE + 1), "the line is longer than 256 characters" },
        { "\u0000\u00ff\u001b[2J\ufffd", @"unknown command '\x00ÿ\x1B[2J\xFFFD'" },
        { new string('y', 40), "unknown command 'yyyyyyyyyyyyyyyyyyyyyyyy...'" },
    };

    [Theory]
    [MemberData(nameof(Commands))]
    public void ReadsEveryCommand(string line, ConsoleVerb verb, string? toy, int[] numbers, float seconds)
    {
        // The error is passed as the assertion's message, so a refused row shows the parser's own
        // reason.
        Assert.True(ConsoleParser.TryParse(line, out var command, out var error), error);
        Assert.Equal((verb, toy, seconds), (command!.Verb, command.Toy, command.Seconds));
        Assert.Equal(numbers, command.Numbers);
    }

    [Theory]
    [MemberData(nameof(BadLines))]
    public void SaysWhatIsWrongWithABadLine(string line, string expected)
    {
        Assert.False(ConsoleParser.TryParse(line, out var command, out var error));
        Assert.Null(command);
        Assert.Contains(expected, error, StringComparison.Ordinal);
        // An error is sent to the user as one line, so a line break in it would look like a second
        // answer. An escape character copied from the input could steer the user's terminal; the
        // parser writes it as \x1B instead.
        Assert.DoesNotContain('\n', error);
        Assert.DoesNotContain('\u001b', error);
    }

    /// <summary>
    /// Goes through all the verbs, so a new verb that acts fails here until it is listed. LightsOff
    /// and QuibStop are left out on purpose of the rule: turning things off stays possible during a
    /// rest.
    /// </summary>
    [Fact]
    public void OnlyCommandsThatMoveLightOrSoundAToyAreHeldBackByARest()
    {
        var acting = Enum.GetValues<ConsoleVerb>().Where(v => new ConsoleCommand(v, null, [], 0).Acts).ToHashSet();
        // The set is sorted by enum value before comparing, so the expected verbs must stand in
        // that order too.
        Assert.Equal(
            [ConsoleVerb.Ping, ConsoleVerb.Drive, ConsoleVerb.Head, ConsoleVerb.Centre, ConsoleVerb.Light, ConsoleVerb.Sound, ConsoleVerb.Volume,
             ConsoleVerb.QuibPet, ConsoleVerb.QuibBob, ConsoleVerb.QuibLed],
            acting.Order());
    }
}
