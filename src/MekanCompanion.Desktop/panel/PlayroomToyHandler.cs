/*
 * Checks script steps for playroom toys and carries them out. Check and Perform share Plan, which
 * finds the toy, validates the words and either returns an error message or returns null and hands
 * back a delegate. Planning changes no toy; the delegate does, and Perform alone runs it. The
 * helpers follow the same convention of null for success, so their results pass straight through
 * to the caller.
 */
using System.Globalization;
using MekanCompanion.Platform.Script;
using MekanCompanion.Playroom;

namespace MekanCompanion.Desktop.Panel;

/// <summary>
/// The toy steps of scripts, done on the playroom's toys: <c>toy NAME power on|off|toggle</c> for
/// any toy; for quibs <c>pet left|right [SECONDS]</c>, <c>press left|right</c>,
/// <c>release left|right</c> and <c>gesture shake|jump|flip|dive [STRENGTH]</c>. NAME is a short
/// name ("T1", "Q2") or an address.
/// </summary>
public sealed class PlayroomToyHandler(ToyDirectory toys) : IScriptStepHandler
{
    /// <summary>The toy step, as the desktop host adds it to the script language.</summary>
    public static readonly ScriptStepForm STEP = new(
        "toy",
        "toy NAME ACTION    a playroom toy does something, e.g. toy T1 power off",
        "'toy' takes a toy's name and what it does: toy NAME ACTION, e.g. toy T1 power off",
        "toy steps need the playroom of virtual toys, and none is running");

    /// <summary>The step forms, for messages and help.</summary>
    public const string ACTIONS =
        "power on|off|toggle, and for quibs pet left|right [SECONDS], press left|right, release left|right, "
        + "gesture shake|jump|flip|dive [STRENGTH]";

    /// <summary>How long a pet step strokes the quib when it does not say.</summary>
    public const float DEFAULT_PET_SECONDS = 0.5f;

    public ScriptStepForm Form => STEP;

    public string? Check(string toy, IReadOnlyList<string> action) => Plan(toy, action, out _);

    /// <summary>
    /// Plans again rather than relying on an earlier Check, and returns the message, with nothing
    /// done, if the step does not hold.
    /// </summary>
    public string? Perform(string toy, IReadOnlyList<string> action)
    {
        var why = Plan(toy, action, out var act);
        if (why is null)
        {
            // Not null here: the paths on which Plan returns null all go through Set, which
            // assigns it.
            act!();
        }

        return why;
    }

    private string? Plan(string name, IReadOnlyList<string> action, out Action? act)
    {
        act = null;
        if (toys.Find(name) is not { } found)
        {
            return "no toy named '" + name + "' in the playroom; its toys are " + toys.Names + " (an address works too)";
        }

        if (action.Count == 0)
        {
            return "say what " + found.Name + " does: " + ACTIONS;
        }

        // Lower-casing verb and arguments makes "Power ON" work; the unknown-action message still
        // quotes the verb as written.
        var verb = action[0].ToLowerInvariant();
        var args = action.Skip(1).Select(a => a.ToLowerInvariant()).ToArray();
        var toy = found.Toy;
        switch (verb)
        {
            case "power":
                // One returns null for a valid word, and then the right side of ?? runs and sets
                // the action. On an error Set is never reached and act stays null.
                return One(verb, args, ["on", "off", "toggle"], out var state) ?? Set(out act, () =>
                {
                    // Toggle looks at the power when the action runs, not when it is planned. The
                    // else branch takes "off" and a toggle on a toy that is on.
                    if (state == "on" || (state == "toggle" && !toy.PoweredOn))
                    {
                        toy.SwitchOn();
                    }
                    else
                    {
                        toy.SwitchOff();
                    }
                });
            case "pet" or "press" or "release" or "gesture":
                if (found.Quib is not { } quib)
                {
                    return "'" + verb + "' is for quibs, and " + found.Name + " is a " + found.Kind;
                }

                return verb == "gesture" ? Gesture(quib, args, out act) : Button(quib, verb, args, out act);
            default:
                return "unknown action '" + action[0] + "' for " + found.Name + "; actions are " + ACTIONS;
        }
    }

    private static string? Button(VirtualQuib quib, string verb, string[] args, out Action? act)
    {
        act = null;
        if (args.Length == 0 || args[0] is not ("left" or "right"))
        {
            return "'" + verb + "' takes the side: " + verb + " left|right";
        }

        var button = args[0] == "left" ? VirtualQuib.LEFT_BUTTON : VirtualQuib.RIGHT_BUTTON;
        var seconds = DEFAULT_PET_SECONDS;
        // After this test a second argument can belong to "pet" alone, so the number check below
        // need not look at the verb.
        if (args.Length > (verb == "pet" ? 2 : 1))
        {
            return "'" + verb + " " + args[0] + "' takes " + (verb == "pet" ? "at most a number of seconds after it" : "nothing after it");
        }

        // Written as !(seconds > 0) so that NaN, which fails every such comparison, is refused
        // along with zero and negatives; exactly 60 is accepted. The invariant culture keeps "0.5"
        // meaning the same on any machine.
        if (args.Length == 2 && (!float.TryParse(args[1], NumberStyles.Float, CultureInfo.InvariantCulture, out seconds) || !(seconds > 0) || seconds > 60))
        {
            return "'" + args[1] + "' is not a petting time; give seconds between 0 and 60";
        }

        // The last arm stands for "release", as Plan lets just three verbs through to here. A new
        // verb added there would release the button unless it gets its own arm.
        return Set(out act, verb switch
        {
            "pet" => () => quib.Pet(button, seconds),
            "press" => () => quib.Press(button),
            _ => () => quib.Release(button),
        });
    }

    private static string? Gesture(VirtualQuib quib, string[] args, out Action? act)
    {
        act = null;
        // The names come from the enum, but the message and ACTIONS spell them out, so a new
        // gesture has to be added to both texts.
        if (args.Length is 0 or > 2 || !EnumNames.TryParse<QuibGesture>(args[0], out var gesture))
        {
            return "'gesture' takes one of shake, jump, flip, dive, and optionally a strength: gesture flip 0.8";
        }

        var strength = 1f;
        // Same form as the petting time: zero and NaN are refused, 4 is allowed, and without this
        // argument the strength stays 1.
        if (args.Length == 2 && (!float.TryParse(args[1], NumberStyles.Float, CultureInfo.InvariantCulture, out strength) || !(strength > 0) || strength > 4))
        {
            return "'" + args[1] + "' is not a gesture strength; give a number above 0, up to 4 (1 is a usual throw)";
        }

        return Set(out act, () => quib.Perform(gesture, strength));
    }

    /// <summary>
    /// Requires exactly one argument from the allowed list: "power on" gives null and the value
    /// "on", while "power" and "power on off" both give the message.
    /// </summary>
    private static string? One(string verb, string[] args, string[] allowed, out string value)
    {
        value = args.Length == 1 ? args[0] : string.Empty;
        return args.Length == 1 && allowed.Contains(value) ? null : "'" + verb + "' takes one of " + string.Join(", ", allowed);
    }

    /// <summary>
    /// Assigns the action and returns null, the success value, so a caller can finish with a single
    /// return expression.
    /// </summary>
    private static string? Set(out Action? act, Action action)
    {
        act = action;
        return null;
    }
}
