using System.Numerics;

namespace MekanCompanion.Platform;

/// <summary>
/// Input as it stands in one frame. Hosts fill it before the per-frame work:
/// the desktop host from the window, the headless host from a script.
/// Pointer positions are in window pixels.
/// </summary>
public sealed class InputState
{
    private readonly HashSet<Key> keysDown = [];
    private readonly HashSet<Key> keysHeld = [];
    private readonly HashSet<GamepadButton> padDown = [];
    private readonly HashSet<GamepadButton> padHeld = [];
    private readonly HashSet<GamepadButton> padUp = [];

    public Vector2 PointerPosition { get; set; }

    /// <summary>The pointer (mouse button or first touch) went down this frame.</summary>
    public bool PointerDown { get; set; }

    /// <summary>The pointer is down this frame (including the frame it went down).</summary>
    public bool PointerHeld { get; set; }

    /// <summary>The pointer was released this frame.</summary>
    public bool PointerUp { get; set; }

    /// <summary>Mouse wheel movement this frame, positive away from the user.</summary>
    public float Wheel { get; set; }

    /// <summary>Text typed this frame.</summary>
    public string TypedText { get; set; } = string.Empty;

    /// <summary>Left stick of the first gamepad, each axis in [-1, 1], y positive down.</summary>
    public Vector2 LeftStick { get; set; }

    public bool GamepadPresent { get; set; }

    public IReadOnlySet<Key> KeysDown => keysDown;

    public IReadOnlySet<Key> KeysHeld => keysHeld;

    public bool AnyKeyDown => keysDown.Count > 0 || PointerDown;

    /// <summary>The back key (Escape) went down this frame.</summary>
    public bool BackKeyDown => keysDown.Contains(Key.Escape);

    public bool IsKeyDown(Key key) => keysDown.Contains(key);

    public bool IsKeyHeld(Key key) => keysHeld.Contains(key);

    public bool IsButtonDown(GamepadButton b) => padDown.Contains(b);

    public bool IsButtonHeld(GamepadButton b) => padHeld.Contains(b);

    public bool IsButtonUp(GamepadButton b) => padUp.Contains(b);

    public void SetKey(Key key, bool wentDown, bool held)
    {
        if (wentDown)
        {
            keysDown.Add(key);
        }

        if (held)
        {
            keysHeld.Add(key);
        }
    }

    public void SetButton(GamepadButton b, bool wentDown, bool held, bool wentUp)
    {
        if (wentDown)
        {
            padDown.Add(b);
        }

        if (held)
        {
            padHeld.Add(b);
        }

        if (wentUp)
        {
            padUp.Add(b);
        }
    }

    /// <summary>Clears the events of the last frame; held keys are kept until released.</summary>
    public void BeginFrame()
    {
        keysDown.Clear();
        padDown.Clear();
        padUp.Clear();
        PointerDown = false;
        PointerUp = false;
        Wheel = 0;
        TypedText = string.Empty;
    }

    public void ReleaseKey(Key key) => keysHeld.Remove(key);

    public void ReleaseButton(GamepadButton b)
    {
        if (padHeld.Remove(b))
        {
            padUp.Add(b);
        }
    }
}
