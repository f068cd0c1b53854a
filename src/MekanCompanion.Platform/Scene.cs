using System.Collections.Concurrent;

namespace MekanCompanion.Platform;

/// <summary>
/// The app's one scene of long-lived screen objects, and the frame loop that drives them.
/// One frame runs, in this order:
/// <list type="number">
/// <item>engine messages and work handed over from other threads;</item>
/// <item>input, handed to the user interface;</item>
/// <item>every shown object's per-frame work, in creation order (its start work first, once);</item>
/// <item>routines waiting a frame or a number of seconds, then the audio players' clocks;</item>
/// <item>drawing;</item>
/// <item>routines waiting for the end of the frame.</item>
/// </list>
/// </summary>
public sealed class Scene
{
    private readonly List<ScreenObject> objects = [];
    private readonly Dictionary<string, ScreenObject> byName = new(StringComparer.Ordinal);
    private readonly List<Routine> routines = [];
    private readonly List<Routine> due = [];
    private readonly ConcurrentQueue<Action> posted = new();
    private readonly ConcurrentQueue<(string Target, string Method, string Text)> engineMessages = new();
    private readonly FrameClock clock;
    private bool begun;
    private int frameThread = -1;
    private bool quitHooksRun;

    public Scene(FrameClock clock)
    {
        this.clock = clock;
        Engine.SetScene(this);
    }

    public FrameClock Clock => clock;

    public FramePhase Phase { get; private set; }

    /// <summary>The user interface drawn and fed with input every frame, if any.</summary>
    public IUiLayer? Ui { get; set; }

    public IReadOnlyList<ScreenObject> Objects => objects;

    /// <summary>Set when a screen asked the app to quit; hosts end their loop.</summary>
    public bool QuitRequested { get; private set; }

    /// <summary>Adds an object; once the scene has begun, its creation work runs at once.</summary>
    public T Add<T>(T obj, ScreenObject? parent = null)
        where T : ScreenObject
    {
        if (byName.ContainsKey(obj.ObjectName))
        {
            throw new InvalidOperationException("A screen object named " + obj.ObjectName + " already exists.");
        }

        obj.Attach(this);
        obj.Order = objects.Count;
        objects.Add(obj);
        byName[obj.ObjectName] = obj;
        parent?.AddChild(obj);
        if (begun)
        {
            obj.RunAwake();
            obj.UpdateShown(this);
        }

        return obj;
    }

    /// <summary>The object with this name, or null.</summary>
    public ScreenObject? Find(string name) => byName.GetValueOrDefault(name);

    /// <summary>The first object of type <typeparamref name="T"/>, or null.</summary>
    public T? Find<T>()
        where T : class
    {
        foreach (var o in objects)
        {
            if (o is T t)
            {
                return t;
            }
        }

        return null;
    }

    /// <summary>Runs every object's creation work, in creation order. Called once by the host.</summary>
    public void Begin()
    {
        if (begun)
        {
            return;
        }

        begun = true;
        for (var i = 0; i < objects.Count; i++)
        {
            objects[i].RunAwake();
        }

        foreach (var o in objects)
        {
            if (o.Parent is null)
            {
                o.UpdateShown(this);
            }
        }
    }

    /// <summary>Runs one frame that lasts <paramref name="deltaSeconds"/>.</summary>
    public void Frame(float deltaSeconds, InputState input)
    {
        frameThread = Environment.CurrentManagedThreadId;
        Begin();
        clock.BeginFrame(deltaSeconds);

        Phase = FramePhase.Messages;
        DrainMessages();

        Phase = FramePhase.Input;
        Ui?.HandleInput(input);

        Phase = FramePhase.Update;
        for (var i = 0; i < objects.Count; i++)
        {
            var o = objects[i];
            if (!o.IsShown)
            {
                continue;
            }

            if (!o.Started)
            {
                o.Started = true;
                o.RunStart();
            }

            if (o.IsShown)
            {
                o.RunUpdate();
            }
        }

        Phase = FramePhase.Routines;
        RunDue(FramePhase.Routines);
        Engine.Audio.Tick(deltaSeconds);

        Phase = FramePhase.Draw;
        Ui?.Draw();

        Phase = FramePhase.EndOfFrame;
        RunDue(FramePhase.EndOfFrame);
        Phase = FramePhase.Idle;
    }

    /// <summary>True on the thread that runs the frames (before the first frame: any thread).</summary>
    public bool IsFrameThread => frameThread < 0 || frameThread == Environment.CurrentManagedThreadId;

    /// <summary>Hands work to the frame thread; it runs at the start of the next frame. Any thread.</summary>
    public void Post(Action work) => posted.Enqueue(work);

    /// <summary>Delivers a text to the named object's method on the frame thread. Any thread.</summary>
    public void SendEngineMessage(string target, string method, string text) =>
        engineMessages.Enqueue((target, method, text));

    public void Pause(bool paused) => ForShown(o => o.RunPause(paused));

    public void Focus(bool focused) => ForShown(o => o.RunFocus(focused));

    /// <summary>Tells every shown object that the app quits; only the first call does, so hosts may call it as they close.</summary>
    public void Quit()
    {
        if (!quitHooksRun)
        {
            quitHooksRun = true;
            ForShown(o => o.RunQuit());
        }

        QuitRequested = true;
    }

    /// <summary>Asks the host to end the app; the quit hooks run as the host closes.</summary>
    public void RequestQuit() => QuitRequested = true;

    /// <summary>Number of routines still running; for tests and diagnostics.</summary>
    public int RunningRoutines(ScreenObject? owner = null) =>
        owner is null ? routines.Count : routines.Count(r => r.Owner == owner);

    internal Routine StartRoutine(ScreenObject owner, IEnumerator<Wait> steps, string? name)
    {
        var r = new Routine(owner, steps, name);
        if (!owner.IsShown)
        {
            Log.Warning("Routine " + (name ?? "(unnamed)") + " not started: " + owner.ObjectName + " is hidden");
            r.Stop(this);
            return r;
        }

        routines.Add(r);
        r.Step(this);
        return r;
    }

    internal void StopRoutines(ScreenObject owner, string? name)
    {
        for (var i = routines.Count - 1; i >= 0; i--)
        {
            if (i >= routines.Count)
            {
                continue;
            }

            var r = routines[i];
            if (r.Owner == owner && (name is null || r.Name == name))
            {
                r.Stop(this);
            }
        }
    }

    internal void Forget(Routine r) => routines.Remove(r);

    internal void RefreshShown(ScreenObject o)
    {
        if (begun)
        {
            o.UpdateShown(this);
        }
    }

    private void RunDue(FramePhase phase)
    {
        due.Clear();
        foreach (var r in routines)
        {
            if (r.IsDue(this, phase))
            {
                due.Add(r);
            }
        }

        foreach (var r in due)
        {
            r.Step(this);
        }

        due.Clear();
    }

    private void DrainMessages()
    {
        while (engineMessages.TryDequeue(out var m))
        {
            if (byName.GetValueOrDefault(m.Target) is IEngineMessageReceiver receiver)
            {
                receiver.OnEngineMessage(m.Method, m.Text);
            }
            else
            {
                Log.Warning("No receiver object " + m.Target + " for engine message " + m.Method);
            }
        }

        // Work posted while draining waits for the next frame, so a busy thread cannot starve the frame.
        var count = posted.Count;
        for (var i = 0; i < count && posted.TryDequeue(out var work); i++)
        {
            work();
        }
    }

    private void ForShown(Action<ScreenObject> hook)
    {
        foreach (var o in objects.ToArray())
        {
            if (o.IsShown)
            {
                hook(o);
            }
        }
    }
}
