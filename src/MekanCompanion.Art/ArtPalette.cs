using MekanCompanion.Platform.Render;

namespace MekanCompanion.Art;

/// <summary>
/// The one palette every picture of the app is drawn from, so screens, toys and icons agree.
/// Warm plum ink for outlines, soft pastels for surfaces and saturated lamp colours.
/// </summary>
public static class ArtPalette
{
    /// <summary>Outline and dark detail colour.</summary>
    public static Rgba Ink { get; } = Rgba.FromHex(0x2A2440);

    public static Rgba InkSoft { get; } = Rgba.FromHex(0x4A4366);

    public static Rgba Paper { get; } = Rgba.FromHex(0xFFF8EE);

    public static Rgba Shell { get; } = Rgba.FromHex(0xF1F3F8);

    public static Rgba ShellShade { get; } = Rgba.FromHex(0xC9CEDD);

    public static Rgba Steel { get; } = Rgba.FromHex(0x8F98B0);

    public static Rgba SteelDark { get; } = Rgba.FromHex(0x5E6580);

    public static Rgba Glass { get; } = Rgba.FromHex(0x232B4A);

    public static Rgba LampRed { get; } = Rgba.FromHex(0xFF4A5F);

    public static Rgba LampBlue { get; } = Rgba.FromHex(0x45A8FF);

    public static Rgba LampWarm { get; } = Rgba.FromHex(0xFFE6A0);

    public static Rgba Gold { get; } = Rgba.FromHex(0xFFB830);

    public static Rgba GoldShade { get; } = Rgba.FromHex(0xD98A1A);

    public static Rgba Teal { get; } = Rgba.FromHex(0x2FB3B0);

    public static Rgba Tangerine { get; } = Rgba.FromHex(0xF27A3D);

    public static Rgba Leaf { get; } = Rgba.FromHex(0x78BE4B);

    public static Rgba Violet { get; } = Rgba.FromHex(0x8F63D2);

    public static Rgba Saffron { get; } = Rgba.FromHex(0xF5C13A);

    public static Rgba Coral { get; } = Rgba.FromHex(0xF25F6B);

    public static Rgba Cobalt { get; } = Rgba.FromHex(0x3E6FE0);

    public static Rgba Graphite { get; } = Rgba.FromHex(0x5A6073);

    public static Rgba Mint { get; } = Rgba.FromHex(0x7FE0C2);

    public static Rgba Rose { get; } = Rgba.FromHex(0xFF8FB1);

    public static Rgba Sky { get; } = Rgba.FromHex(0x9ED8FF);

    public static Rgba QuibFur { get; } = Rgba.FromHex(0xF7A8C4);

    public static Rgba QuibBelly { get; } = Rgba.FromHex(0xFFE3D6);

    public static Rgba QuibWing { get; } = Rgba.FromHex(0xA9DDF7);

    /// <summary>A darker shade for the side of a surface turned away from the light.</summary>
    public static Rgba Shade(Rgba c, float amount = 0.22f) => c.Lerp(Ink with { A = c.A }, amount);

    /// <summary>A lighter tone for the side facing the light.</summary>
    public static Rgba Light(Rgba c, float amount = 0.4f) => c.Lerp(Rgba.White with { A = c.A }, amount);
}
