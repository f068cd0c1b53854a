/*
 * Drives the toy console from the app's frame loop. Update opens a session for a new link, stops
 * and removes the sessions of dropped ones, reports toy changes, then ends timed moves and reads
 * lines session by session. ReadLines sends a line through ConsoleParser and Run and writes the
 * answer to the same link. Toy events come in through handlers added in the constructor and
 * through FollowToys, and Broadcast passes them to the watching sessions. The session records what
 * a link started, which is how a drop, a pause or a lost focus can stop it.
 */
using MekanCompanion.Core;
using MekanCompanion.Platform;
using MekanCompanion.Quib;
using MekanCompanion.Toy;

namespace MekanCompanion.App.Scripting;

/// <summary>
/// The toy console: reads the lines of every console link on the frame thread, in order, runs
/// each through the hub's operations and answers it on the same link; streams the toys' events
/// to the links that watch. Whatever a link set moving stops when it drops, and while the app
/// rests (paused, or its window out of focus) nothing moves, lights or sounds from here.
/// </summary>
public sealed partial class ToyConsole : ScreenObject
{
    /// <summary>Lines read from one link in one frame; the rest wait for the next.</summary>
    public const int LINES_PER_FRAME = 16;

    private readonly OndrelGUI hub;
    private readonly Dictionary<ConsoleConnection, ConsoleSession> sessions = [];
    /// <summary>
    /// Scratch list for Update, emptied before each Update ends.
    /// </summary>
    private readonly List<ConsoleConnection> gone = [];
    /// <summary>
    /// The connection state last reported, by slot. It starts false, so a toy already connected
    /// counts as a change on the first Update.
    /// </summary>
    private readonly bool[] mekanUp;
    private readonly bool[] quibUp;
    /// <summary>
    /// The last name seen in a slot, kept so that the disconnect event can still give it.
    /// </summary>
    private readonly string[] mekanNames;
    private readonly string[] quibNames;
    /// <summary>
    /// Quibs whose motion stream was turned on from here, and so has to be turned off when nobody
    /// watches.
    /// </summary>
    private readonly HashSet<QuibController> streaming = [];

    /// <summary>
    /// The hub's controller arrays must be filled before this runs: the slot arrays take their
    /// lengths and the handlers are attached once, here.
    /// </summary>
    public ToyConsole(string objectName, OndrelGUI hub)
        : base(objectName)
    {
        ArgumentNullException.ThrowIfNull(hub);
        this.hub = hub;
        mekanUp = new bool[hub.devControllers.Length];
        mekanNames = new string[hub.devControllers.Length];
        quibUp = new bool[hub.quibControllers.Length];
        quibNames = new string[hub.quibControllers.Length];
        foreach (var d in hub.devControllers)
        {
            d.ButtonChanged += (m, b) => Broadcast("event button mekan " + Slot(m) + " " + b.Id + (b.Pressed ? " pressed" : " released"));
        }

        foreach (var q in hub.quibControllers)
        {
            q.ButtonChanged += (m, b) => Broadcast("event button quib " + Slot(m) + " " + b.Id + (b.Pressed ? " pressed" : " released"));
            q.Moved += (m, move) => Broadcast("event gesture quib " + Slot(m) + " " + move.ToString().ToLowerInvariant());
        }
    }

    /// <summary>Links the console answers now.</summary>
    public int LinkCount => sessions.Count;

    /// <summary>
    /// All deadlines are set and compared on this one clock.
    /// </summary>
    private static float Now => Engine.Clock.Time;

    protected override void Update()
    {
        foreach (var c in NetworkManager.instance.ipProto.liveConnections)
        {
            if (c is ConsoleConnection { Connected: true } link && !sessions.ContainsKey(link))
            {
                sessions[link] = new ConsoleSession(link);
            }
        }

        foreach (var (link, session) in sessions)
        {
            if (!link.Connected)
            {
                gone.Add(link);
                // Must come before the session is removed, as the session holds the only list of
                // what the link started.
                StopWhatItStarted(session);
            }
        }

        foreach (var link in gone)
        {
            sessions.Remove(link);
        }

        gone.Clear();
        // Runs after dropped links are gone, so a departed watcher no longer keeps the motion
        // streams on.
        FollowToys();
        foreach (var session in sessions.Values)
        {
            // Ends come before lines: after "drive 100 100 2" and "wait 2", the motors' stop is
            // issued before the wait is answered and the next line runs.
            EndTimedMoves(session);
            ReadLines(session);
        }
    }

    protected override void OnAppPause(bool paused)
    {
        if (paused)
        {
            Rest();
        }
    }

    protected override void OnAppFocus(bool focused)
    {
        if (!focused)
        {
            Rest();
        }
    }

    /// <summary>The hub rests the drive motors and lights; the console also stops the head turns and quib moves it started.</summary>
    private void Rest()
    {
        // Has to come first: StopWhatItStarted starts a routine that stops the motors, and the
        // other order would cancel that too. Pending waits and the watch setting are left as they
        // are.
        StopAllRoutines();
        foreach (var session in sessions.Values)
        {
            StopWhatItStarted(session);
        }
    }

    private void ReadLines(ConsoleSession session)
    {
        var link = session.Link;
        for (var i = 0; i < LINES_PER_FRAME; i++)
        {
            if (session.Pending is { } pending)
            {
                // No answer yet, so later lines stay queued and keep their order; once enough have
                // gathered, the link stops reading its socket.
                if (pending() is not { } later)
                {
                    return;
                }

                // Cleared before the next line runs, as that line may set a new one. The same pass
                // then goes on to take that line.
                session.Pending = null;
                link.Answer(later);
            }

            if (!link.TryTakeLine(out var line))
            {
                return;
            }

            if (line is null)
            {
                link.Answer("error the line is longer than " + ConsoleParser.MAX_LINE + " characters");
            }
            else if (!ConsoleParser.TryParse(line, out var command, out var error))
            {
                // When Run returns null the command has set Pending, and the next pass polls it.
                link.Answer("error " + error);
            }
            else if (Run(session, command!) is { } answer)
            {
                link.Answer(answer);
            }
        }
    }

    private void EndTimedMoves(ConsoleSession session)
    {
        if (session.DriveEnds.Count == 0 && session.HeadEnds.Count == 0)
        {
            return;
        }

        var now = Now;
        // Removing entries during this loop is allowed for a Dictionary; adding one would make the
        // loop throw. Drive and head have separate ends, so one can stop while the other runs on.
        foreach (var (d, end) in session.DriveEnds)
        {
            if (now >= end)
            {
                session.DriveEnds.Remove(d);
                StartRoutine(hub.DriveMotors([d], 0, 0, 0), "ConsoleDrive");
            }
        }

        foreach (var (d, end) in session.HeadEnds)
        {
            if (now >= end)
            {
                session.HeadEnds.Remove(d);
                hub.HeadMotor([d], 0, 0);
            }
        }
    }

    private void StopWhatItStarted(ConsoleSession session)
    {
        if (session.Mekans.Count > 0)
        {
            // Copied to an array, so clearing the set below does not change what the routine works
            // on.
            DevController[] mekans = [.. session.Mekans];
            StartRoutine(hub.DriveMotors(mekans, 0, 0, 0), "ConsoleDrive");
            hub.HeadMotor(mekans, 0, 0);
        }

        foreach (var q in session.Quibs)
        {
            q.stop();
        }

        // With the records empty, a second call does nothing, so a pause followed by a loss of
        // focus sends one round of stops.
        session.Mekans.Clear();
        session.Quibs.Clear();
        session.DriveEnds.Clear();
        session.HeadEnds.Clear();
    }

    /// <summary>Connections coming and going, as events; and while anyone watches, the quibs' motion stream and gestures.</summary>
    private void FollowToys()
    {
        var mekans = hub.devControllers;
        for (var i = 0; i < mekans.Length; i++)
        {
            Follow(mekanUp, mekanNames, i, mekans[i].Connected, "mekan", mekans[i].Device?.c?.deviceName);
        }

        var quibs = hub.quibControllers;
        var watched = false;
        foreach (var s in sessions.Values)
        {
            watched |= s.Watching;
        }

        for (var i = 0; i < quibs.Length; i++)
        {
            var q = quibs[i];
            Follow(quibUp, quibNames, i, q.Connected, "quib", q.Device?.c?.deviceName);
            if (!q.Connected)
            {
                // Forgotten on disconnect, so that Add succeeds after a reconnect and the rate is
                // set again.
                streaming.Remove(q);
            }
            else if (watched)
            {
                // True for a quib not yet streaming, and also when its rate has gone back to 0
                // since; otherwise the rate is not sent again each frame.
                if (streaming.Add(q) || q.currentImuRate == 0)
                {
                    q.setImuRate(QuibController.PLAY_IMU_RATE);
                }

                q.ReactToGestures();
            }
        }

        // The last watcher has left: just the quibs turned on from here are set to 0.
        if (!watched && streaming.Count > 0)
        {
            foreach (var q in streaming)
            {
                q.setImuRate(0);
            }

            streaming.Clear();
        }
    }

    private void Follow(bool[] up, string[] names, int i, bool connected, string kind, string? name)
    {
        // The name is refreshed before the change test, as the device may have none to give once
        // the toy is gone.
        if (connected)
        {
            names[i] = name ?? string.Empty;
        }

        // Reports changes alone: a toy that stays connected gives one event, not one a frame.
        if (connected == up[i])
        {
            return;
        }

        up[i] = connected;
        Broadcast("event " + (connected ? "connect " : "disconnect ") + kind + " " + (i + 1) + " " + names[i]);
    }

    private void Broadcast(string line)
    {
        foreach (var s in sessions.Values)
        {
            if (s.Watching)
            {
                s.Link.Answer(line);
            }
        }
    }

    /// <summary>
    /// Counts from 1, to match the slot numbers that commands take.
    /// </summary>
    private int Slot(DevController d) => Array.IndexOf(hub.devControllers, d) + 1;

    private int Slot(QuibController q) => Array.IndexOf(hub.quibControllers, q) + 1;
}
