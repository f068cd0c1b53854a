/*
 * Gives the dance tests an independent account of each move to hold the recorded traffic against.
 * Move returns a table of steps, Expected walks it with a frame counter and asks Sends what each
 * call puts on the air, and Frames turns waits into frame counts. QuibCall works the other way,
 * turning a recorded quib frame into the same text that Expected writes. Motor, SoundGroup and
 * CENTER build the hex for both the expectation and the tests' own searches.
 */
using System.Globalization;
using MekanCompanion.Quib;

namespace MekanCompanion.Tests.Activities;

/// <summary>
/// The seven dance moves written down as their step tables (calls, then the wait), and what those
/// calls must put on the air for a hub of two mekans: which frame, in which frame of the clock, to
/// which toy. The expectation is worked out from the tables and the hub's own frame patterns, so
/// a wrong call, order or wait in a move shows as a frame at the wrong time.
/// </summary>
internal static class DanceScript
{
    /// <summary>A wait of one frame.</summary>
    public const float FRAME = 0f;

    /// <summary>
    /// QuibCall searches these sets backwards, from a sound id to the name used in the tables, so a
    /// bob may play any sound of its set and still match.
    /// </summary>
    public static readonly Dictionary<string, byte[]> Voices = new()
    {
        ["Chirp"] = QuibController.AudioChirp,
        ["Dizzy"] = QuibController.AudioDizzy,
        ["Burp"] = QuibController.AudioBurp,
        ["Whee"] = QuibController.AuidoWheeeeeee,
        ["Cuddle"] = QuibController.AudioCuddle,
        ["Meets"] = QuibController.AudioMeets,
    };

    /// <summary>
    /// The calls of a step go out together and its wait follows them. At 1/64 s a frame, move 0
    /// lasts 1 + 1 + 21 + 21 + 1 + 20 = 65 frames. A number outside 0 to 6 gives an empty table,
    /// which lasts 0 frames and sends nothing.
    /// </summary>
    public static IReadOnlyList<Step> Move(int move) => move switch
    {
        0 =>
        [
            new(FRAME, Audio(5, 0)),
            new(FRAME, Drive("Left", true), Bob(500, "Chirp")),
            new(0.32f, Head("Right", true)),
            new(0.32f, Head("Right", false)),
            new(FRAME, Center()),
            new(0.3f, Drive("Left", false), Bob(300, "Dizzy")),
        ],
        1 =>
        [
            new(FRAME, Audio(10, 0)),
            new(FRAME, Drive("Right", true), Bob(500, "Chirp")),
            new(0.32f, Head("Left", true)),
            new(0.32f, Head("Left", false)),
            new(FRAME, Center()),
            new(0.3f, Drive("Right", false), Bob(300, "Dizzy")),
        ],
        2 =>
        [
            new(FRAME, Audio(2, 2)),
            new(0.35f, Drive("Up", true), Bob(350, "Burp")),
            new(0.3f, Drive("Up", false)),
            new(0.35f, Drive("Down", true)),
            new(0.3f, Bob(350, "Burp"), Drive("Down", false)),
            new(0.35f, Drive("Up", true)),
            new(0.3f, Bob(350, "Burp"), Drive("Up", false)),
            new(0.35f, Drive("Down", true)),
            new(0.3f, Bob(350, "Burp"), Drive("Down", false)),
        ],
        3 =>
        [
            new(FRAME, Audio(0, 2)),
            new(0.5f, Head("Left", true)),
            new(0.3f, Head("Left", false)),
            new(0.8f, Head("Right", true)),
            new(0.2f, Bob(1000, "Whee"), Drive("Up", true)),
            new(FRAME, Drive("Up", false)),
            new(0.3f, Head("Right", false)),
            new(FRAME, Head("Left", true)),
            new(0.8f, Audio(0, 1)),
            new(0.2f, Bob(1000, "Whee"), Drive("Up", true)),
            new(FRAME, Drive("Up", false)),
            new(0.3f, Head("Left", false)),
            new(0.5f, Head("Right", true)),
            new(0.3f, Head("Right", false)),
            new(0.3f, Center()),
        ],
        4 or 5 =>
        [
            new(FRAME, move == 4 ? Audio(5, 3) : Audio(3, 0)),
            new(0.3f, Drive(move == 4 ? "Left" : "Right", true), Bob(400, move == 4 ? "Cuddle" : "Meets")),
            new(0.4f, Drive(move == 4 ? "Left" : "Right", false)),
            new(0.2f, Drive("Down", true)),
            new(0.3f, Drive("Down", false), Bob(400, move == 4 ? "Cuddle" : "Meets")),
            new(0.2f, Drive("Down", true)),
            new(0.4f, Drive("Down", false)),
        ],
        6 => Shimmy(),
        _ => [],
    };

    /// <summary>The frames of the clock a move lasts at <paramref name="frameSeconds"/> a frame (waits end on the first frame at or past them).</summary>
    public static int Frames(IReadOnlyList<Step> steps, float frameSeconds) => steps.Sum(s => Frames(s.Wait, frameSeconds));

    /// <summary>What the move sends when its first step runs in frame <paramref name="start"/>: mekan frames, and the quibs' bobs and voices.</summary>
    public static (List<(long Frame, int Mekan, string Hex)> Mekans, List<(long Frame, string What)> Quib) Expected(
        IReadOnlyList<Step> steps, long start, float frameSeconds, bool doQuib)
    {
        var mekans = new List<(long, int, string)>();
        var quib = new List<(long, string)>();
        var frame = start;
        foreach (var step in steps)
        {
            foreach (var call in step.Calls)
            {
                // A bob gives two entries in the same frame, first the bob and then the voice.
                // Tests compare this list in order, so the two must not be swapped.
                if (call.Kind == "bob")
                {
                    if (doQuib)
                    {
                        quib.Add((frame, "bob " + call.A.ToString(CultureInfo.InvariantCulture)));
                        quib.Add((frame, "voice " + call.Name));
                    }

                    continue;
                }

                // A call can spill into the frames of later steps. With audio in frame 100 and a
                // drive in 101, mekan 0 gets the sound index and its first motor frame both in
                // 101. The list is therefore not sorted by frame, and a comparison has to sort
                // both sides.
                foreach (var (offset, mekan, hex) in Sends(call))
                {
                    mekans.Add((frame + offset, mekan, hex));
                }
            }

            // Moves on by the step's wait alone; the offsets of its sends do not delay the next
            // step.
            frame += Frames(step.Wait, frameSeconds);
        }

        return (mekans, quib);
    }

    /// <summary>Reads a quib's frame as "bob MILLIS" or "voice SET", or null for anything else (motor stops).</summary>
    public static string? QuibCall(string hex)
    {
        // Characters 10 and 11 hold the strength, and 00 there is a stop, not a bob. The four
        // digits from 16 hold the milliseconds: 01F4 reads as "bob 500".
        if (hex.StartsWith("2942054601", StringComparison.Ordinal) && hex.Substring(10, 2) != "00")
        {
            return "bob " + int.Parse(hex.Substring(16, 4), NumberStyles.HexNumber, CultureInfo.InvariantCulture).ToString(CultureInfo.InvariantCulture);
        }

        if (hex.StartsWith("294206463F", StringComparison.Ordinal))
        {
            var id = byte.Parse(hex.Substring(18, 2), NumberStyles.HexNumber, CultureInfo.InvariantCulture);
            // When no set holds the id, FirstOrDefault gives a pair with a null key and the bare
            // number is used, so an unexpected sound shows up in the failed comparison.
            return "voice " + (Voices.FirstOrDefault(v => v.Value.Contains(id)).Key ?? id.ToString(CultureInfo.InvariantCulture));
        }

        return null;
    }

    /// <summary>
    /// The top bit of the id byte marks reverse and stays set at strength 0, so releasing a
    /// reversed motor differs from releasing a forward one. Motor(2, 160, true) gives
    /// 2942054682A0012C0000.
    /// </summary>
    public static string Motor(int id, int strength, bool reverse) =>
        "29420546" + (id | (reverse ? 0x80 : 0)).ToString("X2", CultureInfo.InvariantCulture)
        + strength.ToString("X2", CultureInfo.InvariantCulture) + 300.ToString("X4", CultureInfo.InvariantCulture) + "0000";

    public const string CENTER = "27420F4444016000";

    /// <summary>
    /// The group is two hex digits at the end: 5 gives 27420F4444001F05 and 10 ends in 0A.
    /// </summary>
    public static string SoundGroup(int group) => "27420F4444001F" + group.ToString("X2", CultureInfo.InvariantCulture);

    /// <summary>
    /// Builds move 6 from three equal passes of 69 frames at 1/64 s. With the two opening steps,
    /// two left presses between passes and the closing 21 + 20 frames, it lasts 252.
    /// </summary>
    private static IReadOnlyList<Step> Shimmy()
    {
        var steps = new List<Step>
        {
            new(FRAME, Audio(5, 0)),
            new(FRAME, Bob(500, "Chirp"), Drive("Left", true)),
        };
        for (var pass = 0; pass < 3; pass++)
        {
            steps.Add(new(0.2f, Head("Right", true)));
            steps.Add(new(FRAME, Drive("Left", false)));
            steps.Add(new(0.3f, Head("Right", false)));
            steps.Add(new(FRAME, Drive("Right", true)));
            steps.Add(new(0.2f, Head("Left", true)));
            steps.Add(new(FRAME, Drive("Right", false)));
            steps.Add(new(0.3f, Head("Left", false)));
            // The left turn is pressed once before the loop and again after the first two passes,
            // three times in all. The last pass presses nothing more, so the drive motors are at
            // rest before the pause.
            if (pass < 2)
            {
                steps.Add(new(FRAME, Drive("Left", true)));
            }
        }

        // A step without calls is a plain pause.
        steps.Add(new(0.32f));
        steps.Add(new(0.3f, Center()));
        return steps;
    }

    /// <summary>
    /// FRAME is 0 and would round to no frames at all, so it is taken as 1. Other waits round up:
    /// 0.32 s at 1/64 is 20.48, so 21 frames, while 0.5 s is exactly 32.
    /// </summary>
    private static int Frames(float wait, float frameSeconds) => wait == FRAME ? 1 : (int)Math.Ceiling(wait / frameSeconds);

    /// <summary>
    /// Offsets count from the frame in which the call is made. Bobs never get here, as Expected
    /// handles them first.
    /// </summary>
    private static IEnumerable<(int Offset, int Mekan, string Hex)> Sends(Call call)
    {
        switch (call.Kind)
        {
            case "audio":
                // Group, then index, one mekan after the other over three frames.
                var group = SoundGroup(call.A);
                var index = "27420F44440018" + call.B.ToString("X2", CultureInfo.InvariantCulture);
                // Mekan 1 runs one frame behind mekan 0, so the middle frame carries a send for
                // each.
                return [(0, 0, group), (1, 0, index), (1, 1, group), (2, 1, index)];
            case "drive":
                // True means reverse, for motor 0 and then motor 1. Left and right run the two
                // motors against each other to turn on the spot; any name but the first three
                // counts as right.
                var (r0, r1) = call.Name switch
                {
                    "Up" => (false, false),
                    "Down" => (true, true),
                    "Left" => (true, false),
                    _ => (false, true),
                };
                var strength = call.A == 1 ? 255 : 0;
                return [(0, 0, Motor(0, strength, r0)), (1, 0, Motor(1, strength, r1)), (1, 1, Motor(0, strength, r0)), (2, 1, Motor(1, strength, r1))];
            case "head":
                var head = Motor(2, call.A == 1 ? 160 : 0, call.Name == "Right");
                // A head call is a single frame per mekan and reaches both at once, without the
                // one-frame lag of audio and drive.
                return [(0, 0, head), (0, 1, head)];
            default:
                return [(0, 0, CENTER), (0, 1, CENTER)];
        }
    }

    private static Call Audio(int group, int index) => new("audio", string.Empty, group, index);

    private static Call Drive(string direction, bool press) => new("drive", direction, press ? 1 : 0, 0);

    private static Call Head(string side, bool press) => new("head", side, press ? 1 : 0, 0);

    private static Call Center() => new("center", string.Empty, 0, 0);

    private static Call Bob(int millis, string voice) => new("bob", voice, millis, 0);

    /// <summary>
    /// A and B depend on the kind: group and index for audio, 1 for press or 0 for release in A for
    /// drive and head, milliseconds in A for a bob. Name holds the direction, side or voice set,
    /// and is empty for audio and center.
    /// </summary>
    internal sealed record Call(string Kind, string Name, int A, int B);

    internal sealed record Step(float Wait, params Call[] Calls);
}
