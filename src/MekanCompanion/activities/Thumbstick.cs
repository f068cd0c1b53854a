using System.Numerics;
using MekanCompanion.Platform;
using MekanCompanion.Platform.Ui;

namespace MekanCompanion.Activities;

/// <summary>
/// An on-screen joystick: a knob inside a knob area, dragged with the pointer, or pushed with the
/// arrow keys, the D-pad or a gamepad's left stick. It reports the knob's offset from the area's
/// middle as two axis values in [-1, 1], x to the right and y up as a stick reads (the canvas
/// itself counts y down), and raises <see cref="onValueChanged"/> whenever either value moved by
/// more than <see cref="EPSILON"/>, and with (0, 0) when the knob is let go.
/// </summary>
/// <remarks>
/// The pointer has no dead zone: any offset is reported. A gamepad stick does, since a real stick
/// never rests at exactly zero. The pointer wins over the keys and the gamepad while it drags.
/// </remarks>
public sealed class Thumbstick : ScreenObject
{
    /// <summary>Smallest change of an axis that is reported.</summary>
    public const float EPSILON = 0.005f;

    /// <summary>Gamepad stick travel that counts as rest; travel beyond it is spread over the whole range.</summary>
    public const float PAD_DEAD_ZONE = 0.2f;

    private float _xVal;
    private float _yVal;
    private float _radius;
    private bool steering;

    /// <param name="knobArea">The area the knob moves in, laid out by fractions of the screen; its middle is the rest position.</param>
    /// <param name="knob">The knob, a child of <paramref name="knobArea"/>, laid out by fractions of the area.</param>
    public Thumbstick(string objectName, UiElement knobArea, UiElement knob)
        : base(objectName)
    {
        ArgumentNullException.ThrowIfNull(knobArea);
        ArgumentNullException.ThrowIfNull(knob);
        this.knobArea = knobArea;
        this.knob = knob;
    }

    public UiElement knobArea { get; }

    public UiElement knob { get; }

    /// <summary>A drag of the knob with the pointer is in progress.</summary>
    public bool isDragging { get; private set; }

    public ThumbstickEvent onValueChanged { get; } = new();

    /// <summary>The last reported x; writing it raises no event.</summary>
    public float xAxis
    {
        get => _xVal;
        set => _xVal = value;
    }

    /// <summary>The last reported y, positive up; writing it raises no event.</summary>
    public float yAxis
    {
        get => _yVal;
        set => _yVal = value;
    }

    /// <summary>The largest distance of the knob's middle from the area's middle, in canvas units.</summary>
    public float Radius => _radius;

    /// <summary>Fixes the layout once: both boxes become fixed boxes where their anchors put them.</summary>
    protected override void Awake()
    {
        knobArea.AnchorBoxToFixedBox();
        knob.AnchorBoxToFixedBox();
        knobArea.ReceivesHits = true;
        var area = knobArea.Size;
        var k = knob.Size;
        _radius = MathF.Min((area.Y / 2f) - (k.Y / 2f), (area.X / 2f) - (k.X / 2f));
    }

    protected override void Update()
    {
        var ui = knobArea.Root;
        if (ui is null || _radius <= 0f)
        {
            return;
        }

        var input = Engine.Input;
        var pointer = ui.WindowToCanvas(input.PointerPosition);
        var d = pointer - knobArea.WorldRect.Center;
        if (input.PointerDown && d.Length() < _radius && !Covered(ui, pointer))
        {
            isDragging = true;
            steering = false;
        }
        else if (isDragging && (input.PointerUp || !input.PointerHeld))
        {
            // A release the window never reported (focus lost mid-drag) lets go too, or the mekan would drive on.
            isDragging = false;
            Release();
        }

        if (isDragging)
        {
            Move(d);
            return;
        }

        var push = Push(input, ui.KeysUsedThisFrame);
        if (push != Vector2.Zero)
        {
            steering = true;
            Move(push * _radius);
        }
        else if (steering)
        {
            steering = false;
            Release();
        }
    }

    /// <summary>Hidden mid-drag, the stick rests again without a word: nothing listens to a hidden stick.</summary>
    protected override void OnHidden()
    {
        isDragging = false;
        steering = false;
        _xVal = 0f;
        _yVal = 0f;
        knob.LocalPosition = Vector2.Zero;
    }

    /// <summary>Where the keys or the gamepad push the knob, as a fraction of the radius, y down; zero at rest.</summary>
    private static Vector2 Push(InputState input, bool keysTaken)
    {
        var keys = Vector2.Zero;
        if (!keysTaken)
        {
            keys += Held(input, Key.Left, GamepadButton.DpadLeft) * new Vector2(-1, 0);
            keys += Held(input, Key.Right, GamepadButton.DpadRight) * new Vector2(1, 0);
            keys += Held(input, Key.Up, GamepadButton.DpadUp) * new Vector2(0, -1);
            keys += Held(input, Key.Down, GamepadButton.DpadDown) * new Vector2(0, 1);
        }

        if (keys != Vector2.Zero)
        {
            return Vector2.Normalize(keys);
        }

        var stick = input.LeftStick;
        var travel = stick.Length();
        if (!(travel > PAD_DEAD_ZONE))
        {
            return Vector2.Zero;
        }

        return stick / travel * MathF.Min(1f, (travel - PAD_DEAD_ZONE) / (1f - PAD_DEAD_ZONE));
    }

    private static float Held(InputState input, Key key, GamepadButton button) =>
        input.IsKeyHeld(key) || input.IsButtonHeld(button) ? 1f : 0f;

    /// <summary>A press on something drawn over the stick (a notice, a button) belongs to that, not to the stick.</summary>
    private bool Covered(UiRoot ui, Vector2 pointer) => ui.HitTestCanvas(pointer) is { } hit && !hit.IsInside(knobArea);

    private void Move(Vector2 d)
    {
        if (d.Length() > _radius)
        {
            d = Vector2.Normalize(d) * _radius;
        }

        knob.LocalPosition = d;
        var x = d.X / _radius;
        var y = -d.Y / _radius;
        if (MathF.Abs(x - _xVal) > EPSILON || MathF.Abs(y - _yVal) > EPSILON)
        {
            _xVal = x;
            _yVal = y;
            onValueChanged.Invoke(x, y);
        }
    }

    private void Release()
    {
        _xVal = 0f;
        _yVal = 0f;
        knob.LocalPosition = Vector2.Zero;
        onValueChanged.Invoke(0f, 0f);
    }
}
