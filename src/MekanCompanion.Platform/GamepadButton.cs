/*
 * Names the pad buttons that InputState tracks in separate pressed, held and released sets.
 */
namespace MekanCompanion.Platform;

/// <summary>Buttons of a standard gamepad.</summary>
public enum GamepadButton
{
    DpadUp,
    DpadDown,
    DpadLeft,
    DpadRight,
    FaceDown,
    FaceRight,
    FaceLeft,
    FaceUp,
    LeftShoulder,
    RightShoulder,
    Start,
    Select,
}
