using MekanCompanion.Platform.Render;

namespace MekanCompanion.Art;

/// <summary>
/// What a mekan is doing at one moment, for the playroom and the profile to draw.
/// </summary>
/// <param name="HeadAngleDeg">Head turn about the vertical axis; 0 faces the viewer, positive turns to the viewer's right.</param>
/// <param name="LightColor">Colour of the main eye light (the toy's RGB light); fully transparent or black when off.</param>
/// <param name="LitMask">Light mask bits: 1 the red lamp, 2 the blue lamp, 4 the front lamp.</param>
/// <param name="Bubble">Text of a sound bubble above the head (what the mekan "says"), or null.</param>
/// <param name="LeanDeg">Body lean, clockwise, as when driving off or braking.</param>
/// <param name="RollDeg">How far the wheels or the ball have turned, for drive animation.</param>
public sealed record MekanPose(
    float HeadAngleDeg = 0,
    Rgba LightColor = default,
    int LitMask = 0,
    string? Bubble = null,
    float LeanDeg = 0,
    float RollDeg = 0)
{
    public const int RED_LAMP = 1;
    public const int BLUE_LAMP = 2;
    public const int FRONT_LAMP = 4;

    public static MekanPose Idle { get; } = new();

    public bool Lit(int lamp) => (LitMask & lamp) != 0;

    /// <summary>True when the main eye light shows a colour.</summary>
    public bool EyeLit => LightColor.A > 0 && (LightColor.R | LightColor.G | LightColor.B) != 0;
}
