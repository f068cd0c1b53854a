using System.Numerics;
using MekanCompanion.Platform;

namespace MekanCompanion.App.Screens;

/// <summary>
/// One remote control on the keyboard and the gamepad: the action it presses, its keys, its
/// gamepad buttons, the left stick's direction that presses it too (zero for none; y points
/// down), and whether it works only while a ball-headed mekan is connected.
/// </summary>
public sealed record RemoteBinding(string Action, Key[] Keys, GamepadButton[] Buttons, Vector2 Stick = default, bool BallHeadOnly = false);
