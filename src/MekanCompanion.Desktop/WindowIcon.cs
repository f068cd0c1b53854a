using MekanCompanion.Desktop.Render;
using MekanCompanion.Platform.Render;
using Raylib_cs;

namespace MekanCompanion.Desktop;

/// <summary>Gives the window the app's logo as its icon, drawn by the same code as every picture.</summary>
internal static unsafe class WindowIcon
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
        Straighten(image);

        // Render textures are stored bottom row first.
        Raylib.ImageFlipVertical(ref image);
        Raylib.SetWindowIcon(image);
        Raylib.UnloadImage(image);
        Raylib.UnloadRenderTexture(target);
    }

    /// <summary>Drawing leaves premultiplied colour; an icon is given straight colour.</summary>
    private static void Straighten(Image image)
    {
        var pixels = new Span<byte>(image.Data, image.Width * image.Height * 4);
        for (var i = 0; i < pixels.Length; i += 4)
        {
            var a = pixels[i + 3];
            if (a is > 0 and < 255)
            {
                for (var k = i; k < i + 3; k++)
                {
                    pixels[k] = (byte)Math.Min(255, ((pixels[k] * 255) + (a / 2)) / a);
                }
            }
        }
    }
}
