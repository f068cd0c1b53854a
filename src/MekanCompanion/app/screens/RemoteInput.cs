using System.Numerics;
using MekanCompanion.Platform;

namespace MekanCompanion.App.Screens;

/// <summary>
/// Drives the remote from the keyboard and a gamepad with the pad's press-and-hold meaning: a
/// control going down presses its action once, letting go releases that same action once. Keys
/// count for nothing while a text field takes them, so a held key is released then too.
/// </summary>
public sealed class RemoteInput
{
    /// <summary>Stick travel along a direction that presses it.</summary>
    public const float STICK_PRESS = 0.5f;

    /// <summary>Stick travel below which a pressed direction lets go; lower than the press so a wobble does not stutter.</summary>
    public const float STICK_RELEASE = 0.3f;

    private readonly Action<string, bool> send;
    private readonly bool[] pressed;

    public RemoteInput(Action<string, bool> send)
    {
        this.send = send;
        pressed = new bool[Bindings.Count];
    }

    /// <summary>The remote's keyboard and gamepad controls, as the legend on the remote shows them.</summary>
    public static IReadOnlyList<RemoteBinding> Bindings { get; } =
    [
        new(RemoteActions.FORWARD, [Key.Up], [GamepadButton.DpadUp], new Vector2(0, -1)),
        new(RemoteActions.BACK, [Key.Down], [GamepadButton.DpadDown], new Vector2(0, 1)),
        new(RemoteActions.LEFT, [Key.Left], [GamepadButton.DpadLeft], new Vector2(-1, 0)),
        new(RemoteActions.RIGHT, [Key.Right], [GamepadButton.DpadRight], new Vector2(1, 0)),
        new(RemoteActions.HEAD_LEFT, [Key.Q], [GamepadButton.LeftShoulder]),
        new(RemoteActions.HEAD_RIGHT, [Key.E], [GamepadButton.RightShoulder]),
        new(RemoteActions.CENTER, [Key.C], [GamepadButton.FaceUp]),
        new(RemoteActions.SFX2, [Key.Space], [GamepadButton.FaceDown]),
        new(RemoteActions.SPIN_LEFT, [Key.R], [], BallHeadOnly: true),
        new(RemoteActions.SPIN_RIGHT, [Key.T], [], BallHeadOnly: true),
        new(RemoteActions.HEAD_BOB, [Key.F], [], BallHeadOnly: true),
        new(RemoteActions.HEAD_BACK, [Key.G], [], BallHeadOnly: true),
    ];

    /// <summary>True while a key or gamepad control holds <paramref name="action"/> pressed.</summary>
    public bool IsHeld(string action)
    {
        for (var i = 0; i < pressed.Length; i++)
        {
            if (pressed[i] && Bindings[i].Action == action)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// Reads one frame: releases what let go, then presses what went down, so that a move from one
    /// direction to another ends on the new one. The ball-head moves press only while
    /// <paramref name="ballHead"/> is set; one held when it is cleared is let go.
    /// </summary>
    public void Poll(InputState input, bool keysBlocked, bool ballHead)
    {
        ArgumentNullException.ThrowIfNull(input);
        for (var i = 0; i < pressed.Length; i++)
        {
            if (pressed[i] && (!Holds(input, keysBlocked, i) || (Bindings[i].BallHeadOnly && !ballHead)))
            {
                Release(i);
            }
        }

        for (var i = 0; i < pressed.Length; i++)
        {
            var b = Bindings[i];
            if (!pressed[i] && (ballHead || !b.BallHeadOnly) && Holds(input, keysBlocked, i))
            {
                pressed[i] = true;
                send(b.Action, true);
            }
        }
    }

    /// <summary>Lets go of everything held, as when the remote leaves the screen.</summary>
    public void ReleaseAll()
    {
        for (var i = 0; i < pressed.Length; i++)
        {
            if (pressed[i])
            {
                Release(i);
            }
        }
    }

    private void Release(int i)
    {
        pressed[i] = false;
        send(Bindings[i].Action, false);
    }

    private bool Holds(InputState input, bool keysBlocked, int i)
    {
        var b = Bindings[i];
        return (!keysBlocked && AnyKey(input, b.Keys)) || AnyButton(input, b.Buttons) || StickHolds(input.LeftStick, b.Stick, pressed[i]);
    }

    private static bool AnyKey(InputState input, Key[] keys)
    {
        foreach (var k in keys)
        {
            if (input.IsKeyHeld(k))
            {
                return true;
            }
        }

        return false;
    }

    private static bool AnyButton(InputState input, GamepadButton[] buttons)
    {
        foreach (var b in buttons)
        {
            if (input.IsButtonHeld(b))
            {
                return true;
            }
        }

        return false;
    }

    // One direction at a time: the stick presses the direction it leans furthest along.
    private static bool StickHolds(Vector2 stick, Vector2 direction, bool wasHeld)
    {
        if (direction == Vector2.Zero)
        {
            return false;
        }

        var along = Vector2.Dot(stick, direction);
        var across = MathF.Abs(Vector2.Dot(stick, new Vector2(direction.Y, -direction.X)));
        return wasHeld ? along >= STICK_RELEASE && along >= across : along >= STICK_PRESS && along > across;
    }
}
