using MekanCompanion.Desktop.Render;
using MekanCompanion.Platform.Render;
using Raylib_cs;

namespace MekanCompanion.Desktop;

/// <summary>Gives the window the app's logo as its icon, drawn by the same code as every picture.</summary>
internal static class WindowIcon
{
    private const int SIZE = 64;

    public static void Set(RaylibRenderer renderer, ISpriteLibrary sprites, string sprite)
    {
        if (!sprites.Has(sprite))
        {
            return;
        }

        var target = Raylib.LoadRenderTexture(SIZE, SIZE);
        Raylib.BeginTextureMode(target);
        Raylib.ClearBackground(new Color(0, 0, 0, 0));
        renderer.BeginFrame();
        sprites.Draw(renderer, sprite, new RectF(0, 0, SIZE, SIZE), Rgba.White);
        renderer.EndFrame();
        Raylib.EndTextureMode();

        var image = Raylib.LoadImageFromTexture(target.Texture);

        // Render textures are stored bottom row first.
        Raylib.ImageFlipVertical(ref image);
        Raylib.SetWindowIcon(image);
        Raylib.UnloadImage(image);
        Raylib.UnloadRenderTexture(target);
    }
}
