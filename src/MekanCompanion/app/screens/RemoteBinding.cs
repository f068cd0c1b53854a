using System.Numerics;
using MekanCompanion.Platform;

namespace MekanCompanion.App.Screens;

/// <summary>
/// One remote control on the keyboard and the gamepad: the action it presses for a dome-headed
/// mekan and for a ball-headed one (null: nothing for that series), its keys, its gamepad buttons,
/// and the left stick's direction that presses it too (zero for none; y points down).
/// </summary>
public sealed record RemoteBinding(string? DomeAction, string? BallAction, Key[] Keys, GamepadButton[] Buttons, Vector2 Stick = default)
{
    public string? ActionFor(bool ballHead) => ballHead ? BallAction : DomeAction;
}
