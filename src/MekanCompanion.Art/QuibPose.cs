using MekanCompanion.Platform.Render;

namespace MekanCompanion.Art;

/// <summary>
/// What a quib is doing at one moment.
/// </summary>
/// <param name="Bob">How far the bob motor has lifted it, 0 resting to 1 at the top.</param>
/// <param name="Vibration">Strength of the vibration motor, 0 still to 1 full.</param>
/// <param name="Phase">A running time in seconds that animates the wobble and wing flaps.</param>
/// <param name="LightColor">Colour of its belly light; fully transparent or black when off.</param>
/// <param name="PetLeft">Being petted on its left side (the viewer's left).</param>
/// <param name="PetRight">Being petted on its right side.</param>
/// <param name="Eyes">The eyes.</param>
public sealed record QuibPose(
    float Bob = 0,
    float Vibration = 0,
    float Phase = 0,
    Rgba LightColor = default,
    bool PetLeft = false,
    bool PetRight = false,
    QuibEyes Eyes = QuibEyes.Open)
{
    public static QuibPose Idle { get; } = new();

    public bool Lit => LightColor.A > 0 && (LightColor.R | LightColor.G | LightColor.B) != 0;
}
