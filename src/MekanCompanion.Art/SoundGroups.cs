using MekanCompanion.Platform.Render;

namespace MekanCompanion.Art;

/// <summary>The mekans' sound groups by number, with the title and colour their badges show.</summary>
public static class SoundGroups
{
    public const int COUNT = 11;

    private static readonly string[] Titles =
        ["Happy", "Grumbly", "Amazed", "Friendly", "Enemy", "Chuckly", "Sad", "Activation", "Movement", "Blaster", "Jet"];

    private static readonly Rgba[] Colors =
    [
        ArtPalette.Gold, ArtPalette.Graphite, ArtPalette.Violet, ArtPalette.Leaf, ArtPalette.Coral, ArtPalette.Tangerine,
        ArtPalette.Cobalt, ArtPalette.Teal, ArtPalette.Steel, ArtPalette.LampRed, ArtPalette.Sky,
    ];

    /// <summary>Title of a group; numbers outside 0..10 wrap.</summary>
    public static string Title(int group) => Titles[MekanParts.Wrap(group, COUNT)];

    public static Rgba Color(int group) => Colors[MekanParts.Wrap(group, COUNT)];
}
