using MekanCompanion.Art;
using MekanCompanion.Platform.Render;

namespace MekanCompanion.ArtSheet;

/// <summary>The app's icon at the sizes desktops look for, in the freedesktop icon theme's folder layout.</summary>
internal static class AppIcons
{
    public static readonly int[] Sizes = [16, 24, 32, 48, 64, 128, 256];

    /// <summary>Writes <c>hicolor/NxN/apps/mekan-companion.png</c> below <paramref name="dir"/> for every size.</summary>
    public static void Save(string dir)
    {
        var sprites = new SpriteLibrary();
        foreach (var size in Sizes)
        {
            var icon = new SoftwareRenderer(size, size, default);
            sprites.Draw(icon, SpriteNames.LogoIcon, new RectF(0, 0, size, size), Rgba.White);
            var folder = Path.Combine(dir, "hicolor", $"{size}x{size}", "apps");
            Directory.CreateDirectory(folder);
            icon.SavePng(Path.Combine(folder, "mekan-companion.png"));
        }
    }
}
