namespace MekanCompanion.Platform;

/// <summary>
/// A long-lived object of the scene: a screen, a controller, the network manager. The scene creates
/// it at start and keeps it until the app quits. Hooks run on the frame thread.
/// </summary>
public abstract class ScreenObject
{
    private readonly List<ScreenObject> children = [];
    private bool activeSelf = true;
    private bool lastShown;
    private Scene? scene;

    protected ScreenObject(string objectName) => ObjectName = objectName;

    /// <summary>
    /// The object's name in the scene; engine messages are addressed by it. (Controllers use
    /// <c>Name</c> for the name of their connection, so the object's own name has another word.)
    /// </summary>
    public string ObjectName { get; }

    public Scene Scene => scene ?? throw new InvalidOperationException(ObjectName + " is not in a scene.");

    public bool InScene => scene is not null;

    public ScreenObject? Parent { get; private set; }

    public IReadOnlyList<ScreenObject> Children => children;

    /// <summary>The object's own shown flag.</summary>
    public bool ActiveSelf => activeSelf;

    /// <summary>Shown in the hierarchy: this object and every parent are shown.</summary>
    public bool IsShown => activeSelf && (Parent is null || Parent.IsShown);

    internal bool Started { get; set; }

    internal int Order { get; set; }

    /// <summary>Shows or hides this object and, with it, its children.</summary>
    public void SetActive(bool shown)
    {
        if (activeSelf == shown)
        {
            return;
        }

        activeSelf = shown;
        if (scene is not null)
        {
            scene.RefreshShown(this);
        }
    }

    /// <summary>Makes <paramref name="child"/> a child of this object.</summary>
    public void AddChild(ScreenObject child)
    {
        child.Parent?.children.Remove(child);
        child.Parent = this;
        children.Add(child);
        scene?.RefreshShown(child);
    }

    /// <summary>Starts a timed routine owned by this object; its first step runs now.</summary>
    public Routine StartRoutine(IEnumerable<Wait> routine, string? name = null) =>
        Scene.StartRoutine(this, routine.GetEnumerator(), name);

    /// <summary>Stops every routine this object owns.</summary>
    public void StopAllRoutines() => scene?.StopRoutines(this, null);

    /// <summary>Stops the routines of this object started under <paramref name="name"/>.</summary>
    public void StopRoutine(string name) => scene?.StopRoutines(this, name);

    /// <summary>Stops one routine if it is still running.</summary>
    public void StopRoutine(Routine? routine)
    {
        if (routine is not null && scene is not null)
        {
            routine.Stop(scene);
        }
    }

    internal void Attach(Scene s)
    {
        scene = s;
        lastShown = false;
    }

    /// <summary>Fires the shown and hidden hooks after a change of the hierarchy.</summary>
    internal void UpdateShown(Scene s)
    {
        var shown = IsShown;
        if (shown != lastShown)
        {
            lastShown = shown;
            if (shown)
            {
                OnShown();
            }
            else
            {
                s.StopRoutines(this, null);
                OnHidden();
            }
        }

        foreach (var c in children)
        {
            c.UpdateShown(s);
        }
    }

    internal void RunAwake() => Awake();

    internal void RunStart() => Start();

    internal void RunUpdate() => Update();

    internal void RunPause(bool paused) => OnAppPause(paused);

    internal void RunFocus(bool focused) => OnAppFocus(focused);

    internal void RunQuit() => OnAppQuit();

    /// <summary>First creation work: defaults, byte templates, hidden panels.</summary>
    protected virtual void Awake()
    {
    }

    /// <summary>Runs before the first per-frame work of the first frame the object is shown.</summary>
    protected virtual void Start()
    {
    }

    /// <summary>The object became shown in the hierarchy.</summary>
    protected virtual void OnShown()
    {
    }

    /// <summary>The object became hidden in the hierarchy; its routines are already stopped.</summary>
    protected virtual void OnHidden()
    {
    }

    /// <summary>Per-frame work while shown.</summary>
    protected virtual void Update()
    {
    }

    /// <summary>The app was paused (true) or resumed (false).</summary>
    protected virtual void OnAppPause(bool paused)
    {
    }

    /// <summary>The app lost (false) or regained (true) the focus.</summary>
    protected virtual void OnAppFocus(bool focused)
    {
    }

    /// <summary>The app is quitting.</summary>
    protected virtual void OnAppQuit()
    {
    }
}
