using System.Numerics;
using System.Text;
using MekanCompanion.Platform;
using Raylib_cs;
using PadButton = MekanCompanion.Platform.GamepadButton;
using RayPad = Raylib_cs.GamepadButton;

namespace MekanCompanion.Desktop;

/// <summary>
/// Reads the window's devices into the frame's input: the mouse or the first touch as the pointer,
/// the keys the app knows (Escape is the back key), typed characters, and the first gamepad.
/// </summary>
internal sealed class RaylibInput
{
    /// <summary>Stick travel below this counts as centred; worn sticks rest a little off centre.</summary>
    public const float STICK_DEAD_ZONE = 0.15f;

    private static readonly (Key Key, KeyboardKey[] Ray)[] Keys = BuildKeyMap();

    /// <summary>Keys that repeat while held, as text editing and list moves expect.</summary>
    private static readonly HashSet<Key> Repeating = [Key.Backspace, Key.Left, Key.Right, Key.Up, Key.Down];

    private static readonly (PadButton Button, RayPad Ray)[] Buttons =
    [
        (PadButton.DpadUp, RayPad.LeftFaceUp), (PadButton.DpadDown, RayPad.LeftFaceDown),
        (PadButton.DpadLeft, RayPad.LeftFaceLeft), (PadButton.DpadRight, RayPad.LeftFaceRight),
        (PadButton.FaceDown, RayPad.RightFaceDown), (PadButton.FaceRight, RayPad.RightFaceRight),
        (PadButton.FaceLeft, RayPad.RightFaceLeft), (PadButton.FaceUp, RayPad.RightFaceUp),
        (PadButton.LeftShoulder, RayPad.LeftTrigger1), (PadButton.RightShoulder, RayPad.RightTrigger1),
        (PadButton.Start, RayPad.MiddleRight), (PadButton.Select, RayPad.MiddleLeft),
    ];

    private readonly StringBuilder typed = new();
    private readonly HashSet<KeyboardKey> pressed = [];
    private bool pointerWasHeld;

    /// <summary>Fills <paramref name="input"/> for this frame; its own frame start has already run.</summary>
    public void Read(InputState input)
    {
        ReadPointer(input);
        input.Wheel = Raylib.GetMouseWheelMove();

        // Raylib's queue keeps keys tapped and let go between two frames, which its key state misses.
        pressed.Clear();
        for (var k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed())
        {
            pressed.Add((KeyboardKey)k);
        }

        foreach (var (key, rays) in Keys)
        {
            var held = false;
            var down = false;
            foreach (var ray in rays)
            {
                held |= Raylib.IsKeyDown(ray);
                down |= pressed.Contains(ray) || (Repeating.Contains(key) && Raylib.IsKeyPressedRepeat(ray));
            }

            if (down || held)
            {
                input.SetKey(key, down, held);
            }

            if (!held)
            {
                input.ReleaseKey(key);
            }
        }

        typed.Clear();
        for (var c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
        {
            if (c >= 32 && c != 127 && Rune.IsValid(c))
            {
                typed.Append(char.ConvertFromUtf32(c));
            }
        }

        input.TypedText = typed.ToString();
        ReadGamepad(input);
    }

    private void ReadPointer(InputState input)
    {
        var touches = Raylib.GetTouchPointCount();
        var held = touches > 0 || Raylib.IsMouseButtonDown(MouseButton.Left);
        input.PointerPosition = touches > 0 ? Raylib.GetTouchPosition(0) : Raylib.GetMousePosition();
        input.PointerHeld = held;
        input.PointerDown = held && !pointerWasHeld;
        input.PointerUp = !held && pointerWasHeld;
        pointerWasHeld = held;
    }

    private static void ReadGamepad(InputState input)
    {
        input.GamepadPresent = Raylib.IsGamepadAvailable(0);
        foreach (var (button, ray) in Buttons)
        {
            if (input.GamepadPresent && Raylib.IsGamepadButtonDown(0, ray))
            {
                input.SetButton(button, Raylib.IsGamepadButtonPressed(0, ray), held: true, wentUp: false);
            }
            else
            {
                input.ReleaseButton(button);
            }
        }

        input.LeftStick = input.GamepadPresent
            ? DeadZone(new Vector2(Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX), Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftY)))
            : Vector2.Zero;
    }

    /// <summary>Zero inside the dead zone, then rescaled so the edge of the zone is 0 and full travel 1.</summary>
    internal static Vector2 DeadZone(Vector2 stick)
    {
        var length = stick.Length();
        if (length <= STICK_DEAD_ZONE)
        {
            return Vector2.Zero;
        }

        var scaled = Math.Min(1, (length - STICK_DEAD_ZONE) / (1 - STICK_DEAD_ZONE));
        return stick / length * scaled;
    }

    private static (Key, KeyboardKey[])[] BuildKeyMap()
    {
        var map = new List<(Key, KeyboardKey[])>
        {
            (Key.Escape, [KeyboardKey.Escape]), (Key.Enter, [KeyboardKey.Enter, KeyboardKey.KpEnter]),
            (Key.Backspace, [KeyboardKey.Backspace]), (Key.Space, [KeyboardKey.Space]), (Key.Tab, [KeyboardKey.Tab]),
            (Key.Up, [KeyboardKey.Up]), (Key.Down, [KeyboardKey.Down]), (Key.Left, [KeyboardKey.Left]), (Key.Right, [KeyboardKey.Right]),
        };
        for (var i = 0; i < 26; i++)
        {
            map.Add((Key.A + i, [KeyboardKey.A + i]));
        }

        for (var i = 0; i < 10; i++)
        {
            map.Add((Key.Digit0 + i, [KeyboardKey.Zero + i, KeyboardKey.Kp0 + i]));
        }

        for (var i = 0; i < 12; i++)
        {
            map.Add((Key.F1 + i, [KeyboardKey.F1 + i]));
        }

        return map.ToArray();
    }
}
