using MekanCompanion.Platform;
using Raylib_cs;

namespace MekanCompanion.Desktop.Render;

/// <summary>
/// The app's text font, rasterised on demand at a ladder of pixel sizes so text stays sharp at any
/// size and scale: each draw uses the smallest atlas at least as large as the text on screen.
/// Without a font file (or when one fails to load) Raylib's built-in font is used.
/// </summary>
internal sealed unsafe class FontLibrary : IDisposable
{
    private static readonly int[] AtlasSizes = [12, 16, 20, 24, 32, 40, 48, 64, 80, 96, 128];

    private readonly string? path;
    private readonly Font?[] atlases = new Font?[AtlasSizes.Length];
    private readonly int[] codepoints = Codepoints();
    private bool useBuiltIn;

    public FontLibrary(string? path)
    {
        this.path = path;
        useBuiltIn = path is null;
    }

    /// <summary>The font file in use, or null for the built-in font.</summary>
    public string? FontFile => useBuiltIn ? null : path;

    /// <summary>The font to draw text of <paramref name="screenSize"/> pixels with, and its letter spacing per pixel of size.</summary>
    public (Font Font, float SpacingPerPixel) For(float screenSize)
    {
        if (!useBuiltIn)
        {
            var i = Array.FindIndex(AtlasSizes, s => s >= screenSize);
            if (i < 0)
            {
                i = AtlasSizes.Length - 1;
            }

            var font = atlases[i] ??= Load(AtlasSizes[i]);
            if (!useBuiltIn)
            {
                return (font, 0f);
            }
        }

        // The built-in font is a 10-pixel bitmap font that wants a pixel of spacing at that size.
        return (Raylib.GetFontDefault(), 0.1f);
    }

    public void Dispose()
    {
        for (var i = 0; i < atlases.Length; i++)
        {
            if (atlases[i] is { } f && f.Texture.Id != Raylib.GetFontDefault().Texture.Id)
            {
                Raylib.UnloadFont(f);
            }

            atlases[i] = null;
        }
    }

    private Font Load(int size)
    {
        var font = Raylib.LoadFontEx(path!, size, codepoints, codepoints.Length);
        if (font.Texture.Id == 0 || font.Texture.Id == Raylib.GetFontDefault().Texture.Id)
        {
            Log.Warning("Could not load the font " + path + "; using the built-in font");
            useBuiltIn = true;
            return Raylib.GetFontDefault();
        }

        Premultiply(font.Texture);
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        return font;
    }

    /// <summary>
    /// The atlas holds white glyphs with their coverage as alpha; the renderer blends premultiplied
    /// colour, so the white becomes the coverage too.
    /// </summary>
    private static void Premultiply(Texture2D texture)
    {
        var image = Raylib.LoadImageFromTexture(texture);
        try
        {
            if (image.Format != PixelFormat.UncompressedGrayAlpha)
            {
                Log.Warning("The font atlas is not grey with alpha (" + image.Format + "); text may look too light");
                return;
            }

            var pixels = new Span<byte>(image.Data, image.Width * image.Height * 2);
            for (var i = 0; i < pixels.Length; i += 2)
            {
                pixels[i] = pixels[i + 1];
            }

            Raylib.UpdateTexture(texture, image.Data);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>Latin letters with their accents, and the punctuation and symbols the screens use.</summary>
    private static int[] Codepoints()
    {
        var list = new List<int>();
        for (var c = 32; c < 127; c++)
        {
            list.Add(c);
        }

        for (var c = 160; c < 384; c++)
        {
            // Ĵ's circumflex rises above the line in the system fonts: the rasteriser warns on every
            // start and clips it anyway. No text of the app holds it.
            if (c != 0x134)
            {
                list.Add(c);
            }
        }

        list.AddRange([
            0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2122,
            0x2190, 0x2191, 0x2192, 0x2193, 0x25B6, 0x25C0, 0x2605, 0x2606, 0x2665, 0x266A, 0x2713, 0x2715,
        ]);
        return list.ToArray();
    }
}
