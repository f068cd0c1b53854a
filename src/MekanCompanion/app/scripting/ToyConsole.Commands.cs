/*
 * Carries out parsed commands against the hub and words their answers, which start with "ok" or
 * "error". Run handles the commands that need no toy and passes the others to RunMekan or RunQuib,
 * which use Pick to turn the toy word into connected controllers. Moves are recorded in the
 * session, so that the update loop can end timed ones and stop the rest when the link drops or the
 * app rests. Wait and connect leave a function in session.Pending instead of answering, and
 * ReadLines polls it before it takes the link's next line.
 */
using System.Globalization;
using MekanCompanion.Quib;
using MekanCompanion.Toy;

namespace MekanCompanion.App.Scripting;

public sealed partial class ToyConsole
{
    private const string RESTING = "error the app is resting its toys (paused, or its window minimised or out of focus); "
        + "they take commands again when it is back";

    /// <summary>How long connect waits for a mekan, in seconds of the app's time.</summary>
    public const float CONNECT_SECONDS = 30;

    /// <summary>Runs one command; returns its answer, or none when it answers later (a wait).</summary>
    private string? Run(ConsoleSession session, ConsoleCommand c)
    {
        // Tested before the switch so that it covers all verbs at once. Stop, lights off and quib
        // stop do not count as acting, so they still work while paused; ping counts and is
        // refused.
        if (c.Acts && hub.paused)
        {
            return RESTING;
        }

        switch (c.Verb)
        {
            case ConsoleVerb.Help:
                return "ok commands: " + string.Join(", ", ConsoleParser.Usage) + " (TOY is a slot number or a name from list)";
            case ConsoleVerb.List:
                return List();
            case ConsoleVerb.Ping:
                hub.OnPing();
                return "ok pinged";
            case ConsoleVerb.Watch:
                session.Watching = true;
                return "ok watching (events come as lines starting with event)";
            case ConsoleVerb.Unwatch:
                session.Watching = false;
                return "ok not watching";
            case ConsoleVerb.Wait:
                // The end time is fixed here, not at each poll. ReadLines polls again on its next
                // pass, so "wait 0" can be answered in the same frame. Pending is free at this
                // point, because no line is run while it is set.
                var end = Now + c.Seconds;
                session.Pending = () => Now >= end ? "ok" : null;
                return null;
            case ConsoleVerb.Connect:
                // The deadline is taken once and captured; computing it inside the function would
                // push it forward at each poll and it would never expire.
                var giveUp = Now + CONNECT_SECONDS;
                session.Pending = () => Connect(giveUp);
                return null;
        }

        return c.ForQuib ? RunQuib(session, c) : RunMekan(session, c);
    }

    private string RunMekan(ConsoleSession session, ConsoleCommand c)
    {
        // A bare stop succeeds with nothing connected, so a script can send it at any time. A stop
        // that names a toy still goes through Pick and fails if that toy is absent.
        if (c.Verb == ConsoleVerb.Stop && c.Toy is null && !hub.devControllers.Any(d => d.Connected))
        {
            return "ok nothing to stop (no mekan is connected)";
        }

        if (!Pick(hub.devControllers, "mekan", d => d.Connected, d => d.Device?.c?.deviceName, c.Toy, out var to, out var why))
        {
            return "error " + why;
        }

        var n = c.Numbers;
        var timed = c.Seconds > 0 ? " for " + c.Seconds.ToString(CultureInfo.InvariantCulture) + " s" : string.Empty;
        switch (c.Verb)
        {
            case ConsoleVerb.Drive:
                // The duration goes to the hub in milliseconds, and Track also notes the end in
                // seconds on this console's clock, when EndTimedMoves sends its own zero-speed
                // drive.
                StartRoutine(hub.DriveMotors(to, n[0], n[1], Millis(c.Seconds)), "ConsoleDrive");
                Track(session, to, session.DriveEnds, c.Seconds);
                return "ok drive " + n[0] + " " + n[1] + timed;
            case ConsoleVerb.Head:
                hub.HeadMotor(to, n[0], Millis(c.Seconds));
                Track(session, to, session.HeadEnds, c.Seconds);
                return "ok head " + n[0] + timed;
            case ConsoleVerb.Stop:
                StartRoutine(hub.DriveMotors(to, 0, 0, 0), "ConsoleDrive");
                hub.HeadMotor(to, 0, 0);
                // Forgets the pending ends, or EndTimedMoves would send another stop at the old
                // time. The mekans stay in session.Mekans, so they are stopped once more when the
                // link drops.
                foreach (var d in to)
                {
                    session.DriveEnds.Remove(d);
                    session.HeadEnds.Remove(d);
                }

                return "ok stopped";
            case ConsoleVerb.Centre:
                hub.OnCenter(to);
                return "ok centre";
            case ConsoleVerb.Light:
                // The mask selects among three lights by bit, and those left out are switched off:
                // mask 5 turns off 7 & ~5 = 2 and turns on 5. Mask 7 skips the off call and mask 0
                // skips the on call, while the colour is set in each case.
                var mask = (byte)n[0];
                if (mask != 7)
                {
                    hub.OffLfx((byte)(7 & ~mask), to);
                }

                if (mask != 0)
                {
                    hub.OnLfx(mask, to);
                }

                foreach (var d in to)
                {
                    d.Device?.setLED(n[1], n[2], n[3]);
                }

                return "ok light " + n[0] + " " + n[1] + " " + n[2] + " " + n[3];
            case ConsoleVerb.LightsOff:
                hub.OffLfx(7, to);
                foreach (var d in to)
                {
                    d.Device?.setLED(0, 0, 0);
                }

                return "ok lights off";
            case ConsoleVerb.Sound:
                // The count tells whether INDEX was given. With it the sound runs as a routine;
                // without it the hub gets just the group.
                if (n.Count > 1)
                {
                    StartRoutine(hub.OnAudioCR((byte)n[0], (byte)n[1], to), "ConsoleSound");
                }
                else
                {
                    hub.OnAudio((byte)n[0], to);
                }

                return "ok sound " + string.Join(' ', n);
            // Volume is the one verb left here. A new mekan verb needs its own case, or it would
            // be run as a volume change.
            default:
                hub.SetMekanVolume(n[0], to);
                return "ok volume " + n[0];
        }
    }

    private string RunQuib(ConsoleSession session, ConsoleCommand c)
    {
        if (!Pick(hub.quibControllers, "quib", q => q.Connected, q => q.Device?.c?.deviceName, c.Toy, out var to, out var why))
        {
            // Pick has failed, but a quib stop that names no toy still counts as done, like the
            // bare mekan stop.
            return c.Verb == ConsoleVerb.QuibStop && c.Toy is null ? "ok nothing to stop (no quib is connected)" : "error " + why;
        }

        foreach (var q in to)
        {
            switch (c.Verb)
            {
                case ConsoleVerb.QuibPet:
                    q.outboundMessage("Nurture-HeadPat", 0);
                    break;
                case ConsoleVerb.QuibBob:
                    // Without SECONDS this passes 0.
                    q.bob(Millis(c.Seconds));
                    break;
                case ConsoleVerb.QuibLed:
                    q.led((byte)c.Numbers[0], (byte)c.Numbers[1], (byte)c.Numbers[2]);
                    break;
                default:
                    q.stop();
                    break;
            }

            // A pet or a led counts as well as a bob: the quib joins the set and gets stop() when
            // the link drops or the app rests. An explicit stop takes it out again.
            if (c.Verb == ConsoleVerb.QuibStop)
            {
                session.Quibs.Remove(q);
            }
            else
            {
                session.Quibs.Add(q);
            }
        }

        return c.Verb switch
        {
            ConsoleVerb.QuibPet => "ok pet",
            ConsoleVerb.QuibBob => "ok bob",
            ConsoleVerb.QuibLed => "ok led " + string.Join(' ', c.Numbers),
            _ => "ok stopped",
        };
    }

    /// <summary>
    /// A connected mekan's answer; meanwhile, on the search screen's mode choice, the search for a
    /// mekan is started as the user would start it, so one the app has paired with connects.
    /// </summary>
    private string? Connect(float giveUp)
    {
        // Looked at before the deadline, so a mekan that connects on the last poll still gives ok.
        // One that is already connected answers at the first poll, and with several the lowest
        // slot is reported.
        for (var i = 0; i < hub.devControllers.Length; i++)
        {
            if (hub.devControllers[i].Connected)
            {
                return "ok mekan " + (i + 1) + " connected";
            }
        }

        // Runs at each poll, but acts just in these two states of a shown screen. The state is
        // read again for the second test, so if the first call leads straight to the warning, it
        // is passed in the same poll.
        if (hub.mekanSelect is { IsShown: true } select)
        {
            if (select.protoState == MekanSelect.ConnectionProtocolState.MODE_SELECT)
            {
                select.ModeSelectConnect();
            }

            if (select.protoState == MekanSelect.ConnectionProtocolState.REMOTE_WARNING)
            {
                select.ContinueButton();
            }
        }

        // Null keeps the command pending, and with it the link's later lines.
        return Now < giveUp
            ? null
            : "error no mekan connected in " + CONNECT_SECONDS.ToString(CultureInfo.InvariantCulture)
                + " s: is it switched on, and has the app paired with it? (pair a new mekan once in the app's window)";
    }

    /// <summary>
    /// Slots are numbered from 1, empty ones included, so the numbers shown are the ones Pick
    /// accepts. The toys share one line, as the protocol gives one line per answer.
    /// </summary>
    private string List()
    {
        var parts = new List<string>();
        for (var i = 0; i < hub.devControllers.Length; i++)
        {
            var d = hub.devControllers[i];
            if (d.Connected)
            {
                parts.Add("mekan " + (i + 1) + " " + (d.IsKX9 ? "KX-series " : "T-series ") + d.Device?.c?.deviceName);
            }
        }

        for (var i = 0; i < hub.quibControllers.Length; i++)
        {
            var q = hub.quibControllers[i];
            if (q.Connected)
            {
                parts.Add("quib " + (i + 1) + " " + q.Device?.c?.deviceName);
            }
        }

        return parts.Count == 0 ? "ok no toys are connected" : "ok " + string.Join("; ", parts);
    }

    /// <summary>Remembers the motors a link started, and when a timed move of theirs ends (none for an untimed one).</summary>
    private static void Track(ConsoleSession session, DevController[] to, Dictionary<DevController, float> ends, float seconds)
    {
        foreach (var d in to)
        {
            session.Mekans.Add(d);
            if (seconds > 0)
            {
                ends[d] = Now + seconds;
            }
            else
            {
                // An untimed move cancels the earlier end. Otherwise "drive 100 100 5" followed by
                // "drive 50 50" would halt when the first five seconds were up.
                ends.Remove(d);
            }
        }
    }

    /// <summary>
    /// Rounds to the nearest millisecond, so 1.25 gives 1250; the parser's limit of 60 seconds
    /// keeps the result at 60000 or less.
    /// </summary>
    private static int Millis(float seconds) => (int)MathF.Round(seconds * 1000);

    /// <summary>
    /// The toys a command names: every connected one of the kind when it names none, else the one
    /// in that slot (counted from 1) or the one connected under that name (its device or link name).
    /// </summary>
    private static bool Pick<T>(T[] toys, string kind, Func<T, bool> connected, Func<T, string?> deviceName, string? toy, out T[] picked, out string why)
        where T : Platform.ScreenObject
    {
        // The reason is filled in even when the pick succeeds, so callers must read it only after
        // false.
        why = string.Empty;
        if (toy is null)
        {
            picked = [.. toys.Where(connected)];
            why = "no " + kind + " is connected";
            return picked.Length > 0;
        }

        // Digits alone count as a slot, so "-1" or "+2" is looked up as a name, and a toy named
        // with just digits is reached through its slot. The range is tested before the array is
        // indexed.
        if (int.TryParse(toy, NumberStyles.None, CultureInfo.InvariantCulture, out var slot))
        {
            picked = slot >= 1 && slot <= toys.Length && connected(toys[slot - 1]) ? [toys[slot - 1]] : [];
            why = slot >= 1 && slot <= toys.Length
                ? kind + " " + slot + " is not connected"
                : "there is no " + kind + " " + ConsoleParser.Quote(toy) + " (slots 1 to " + toys.Length + ")";
            return picked.Length > 0;
        }

        // A toy that matches by both names is counted once. A name must match exactly one toy:
        // with two matches the result is false although picked is not empty, so nothing moves on
        // an ambiguous name.
        picked = [.. toys.Where(t => connected(t) && (string.Equals(deviceName(t), toy, StringComparison.OrdinalIgnoreCase)
            || string.Equals(LinkName(t), toy, StringComparison.OrdinalIgnoreCase)))];
        why = picked.Length == 0
            ? "no connected " + kind + " is called " + ConsoleParser.Quote(toy) + " (list shows the toys)"
            : picked.Length + " " + kind + "s are called " + ConsoleParser.Quote(toy) + ": give the slot number (list shows them)";
        return picked.Length == 1;
    }

    private static string? LinkName<T>(T toy) => toy switch
    {
        DevController d => d.Name,
        QuibController q => q.Name,
        _ => null,
    };
}
