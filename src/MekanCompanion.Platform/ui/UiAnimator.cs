using MekanCompanion.Platform.Render;

namespace MekanCompanion.Platform.Ui;

/// <summary>
/// An animated element: named states (<see cref="UiAnimationState"/>), bool and float parameters,
/// and transitions between states on conditions over the parameters. It draws the current state's
/// sprite frame like a picture; a state's pose can move anything inside it. Time runs on the frame
/// clock while the element is shown and <see cref="Enabled"/>; a disabled animator holds its pose.
/// </summary>
public class UiAnimator : UiElement
{
    private List<UiAnimationState> states = [];
    private List<Transition> transitions = [];
    private Dictionary<string, bool> bools = new(StringComparer.Ordinal);
    private Dictionary<string, float> floats = new(StringComparer.Ordinal);
    private string? warnedSprite;

    public UiAnimator(string name = "")
        : base(name) => ReceivesHits = true;

    /// <summary>Raised with the state's name each time a state is entered.</summary>
    public event Action<string>? StateChanged;

    /// <summary>Whether time runs and transitions are taken.</summary>
    public bool Enabled { get; set; } = true;

    public UiAnimationState? Current { get; private set; }

    /// <summary>The name of the current state, or null before any state exists.</summary>
    public string? CurrentState => Current?.Name;

    /// <summary>Seconds since the current state was entered (while enabled and shown).</summary>
    public float TimeInState { get; private set; }

    /// <summary>How far the current state has run: 0 to 1, repeating for a loop; 0 for a state without length.</summary>
    public float NormalizedTime
    {
        get
        {
            var length = Current?.Length ?? 0f;
            if (length <= 0f)
            {
                return 0f;
            }

            return Current!.Loop ? TimeInState % length / length : Math.Min(TimeInState / length, 1f);
        }
    }

    /// <summary>The current state has run its length and does not loop.</summary>
    public bool IsFinished => Current is { Loop: false } s && s.Length > 0f && TimeInState >= s.Length;

    public IReadOnlyList<UiAnimationState> States => states;

    protected override bool DrawsSelf => true;

    protected override bool Ticks => true;

    /// <summary>A condition that holds while the bool parameter has <paramref name="value"/>.</summary>
    public static Func<UiAnimator, bool> WhenBool(string name, bool value = true) => a => a.GetBool(name) == value;

    /// <summary>A condition that holds while the float parameter is above <paramref name="threshold"/>.</summary>
    public static Func<UiAnimator, bool> WhenFloatAbove(string name, float threshold) => a => a.GetFloat(name) > threshold;

    /// <summary>A condition that holds while the float parameter is below <paramref name="threshold"/>.</summary>
    public static Func<UiAnimator, bool> WhenFloatBelow(string name, float threshold) => a => a.GetFloat(name) < threshold;

    /// <summary>Adds a state; the first state added is entered at once.</summary>
    public UiAnimator AddState(UiAnimationState state)
    {
        ArgumentNullException.ThrowIfNull(state);
        if (StateNamed(state.Name) is not null)
        {
            throw new InvalidOperationException("The animator " + Name + " already has a state named " + state.Name + ".");
        }

        states.Add(state);
        if (Current is null)
        {
            Enter(state);
        }

        return this;
    }

    /// <summary>
    /// Moves from <paramref name="from"/> (any state when null) to <paramref name="to"/> on the
    /// first frame <paramref name="when"/> holds. Transitions are tried in the order they were added.
    /// </summary>
    public UiAnimator AddTransition(string? from, string to, Func<UiAnimator, bool> when)
    {
        ArgumentNullException.ThrowIfNull(when);
        transitions.Add(new Transition(from, to, when));
        return this;
    }

    /// <summary>Enters the named state from its start; an unknown name is logged and changes nothing.</summary>
    public void Play(string state)
    {
        if (StateNamed(state) is { } s)
        {
            Enter(s);
        }
        else
        {
            Log.Warning("The animator " + Name + " has no state named " + state);
        }
    }

    public void SetBool(string name, bool value) => bools[name] = value;

    public bool GetBool(string name) => bools.GetValueOrDefault(name);

    public void SetFloat(string name, float value) => floats[name] = value;

    public float GetFloat(string name) => floats.GetValueOrDefault(name);

    /// <summary>Advances the animation by <paramref name="deltaSeconds"/>, as a frame does.</summary>
    public void Advance(float deltaSeconds)
    {
        if (!Enabled || Current is null)
        {
            return;
        }

        TimeInState += deltaSeconds;
        if (NextState() is { } next)
        {
            Enter(next);
        }
        else
        {
            Current.Pose?.Invoke(this);
        }
    }

    protected override void Tick(float deltaSeconds) => Advance(deltaSeconds);

    protected override void OnDraw(UiPainter painter)
    {
        if (Current is not { Frames.Count: > 0 } s)
        {
            return;
        }

        var frame = (int)(TimeInState * s.FramesPerSecond);
        frame = s.Loop ? frame % s.Frames.Count : Math.Min(frame, s.Frames.Count - 1);
        var sprite = s.Frames[Math.Max(frame, 0)];
        if (!painter.DrawSprite(sprite, painter.Rect, painter.Fade(Color)) && warnedSprite != sprite)
        {
            warnedSprite = sprite;
            Log.Warning("No sprite named " + sprite + " for animator " + Name);
        }
    }

    protected override void OnCloned()
    {
        base.OnCloned();
        states = [.. states];
        transitions = [.. transitions];
        bools = new Dictionary<string, bool>(bools, StringComparer.Ordinal);
        floats = new Dictionary<string, float>(floats, StringComparer.Ordinal);
        StateChanged = null;
    }

    private UiAnimationState? NextState()
    {
        foreach (var t in transitions)
        {
            if ((t.From is null || t.From == Current!.Name) && t.To != Current!.Name && t.When(this))
            {
                return StateNamed(t.To);
            }
        }

        return IsFinished && Current!.Next is { } after ? StateNamed(after) : null;
    }

    private UiAnimationState? StateNamed(string name)
    {
        foreach (var s in states)
        {
            if (s.Name == name)
            {
                return s;
            }
        }

        return null;
    }

    private void Enter(UiAnimationState state)
    {
        Current = state;
        TimeInState = 0f;
        state.Pose?.Invoke(this);
        StateChanged?.Invoke(state.Name);
    }

    private readonly record struct Transition(string? From, string To, Func<UiAnimator, bool> When);
}
