using System.Buffers;
using System.Runtime.InteropServices;
using MekanCompanion.Platform;
using Raylib_cs;

namespace MekanCompanion.Desktop.Render;

/// <summary>
/// The app's text font, rasterised on demand at a ladder of pixel sizes so text stays sharp at any
/// size and scale: each draw uses the smallest atlas at least as large as the text on screen.
/// Without a font file (or when one fails to load) Raylib's built-in font is used.
/// An atlas starts with the plain letters and the symbols the screens use, which is what nearly
/// every text holds; it is made again with the accented letters once a text of its size needs one.
/// </summary>
internal sealed unsafe class FontLibrary : IDisposable
{
    private static readonly int[] AtlasSizes = [12, 16, 20, 24, 32, 40, 48, 64, 80, 96, 128];

    private static readonly int[] Symbols =
    [
        0xB0, 0xB5, 0xB7, 0xD7, 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2122,
        0x2190, 0x2191, 0x2192, 0x2193, 0x25B6, 0x25C0, 0x2605, 0x2606, 0x2665, 0x266A, 0x25A0, 0x2713, 0x2715,
    ];

    private static readonly int[] Plain = PlainCodepoints();

    private static readonly int[] Accented = [.. Plain, .. AccentedLetters()];

    /// <summary>What a text may hold and still be drawn from a plain atlas (line breaks are no glyphs).</summary>
    private static readonly SearchValues<char> PlainChars = SearchValues.Create([.. Plain.Select(c => (char)c), '\n']);

    private readonly string? path;
    private readonly Font?[] atlases = new Font?[AtlasSizes.Length];

    // Copies of the atlases drawn from another texture (the font itself where it had no room there).
    private readonly Font?[] shared = new Font?[AtlasSizes.Length];
    private readonly bool[] accented = new bool[AtlasSizes.Length];
    private bool useBuiltIn;

    public FontLibrary(string? path)
    {
        this.path = path;
        useBuiltIn = path is null;
    }

    /// <summary>Copies a font's glyphs into a texture the renderer draws more from: the copy drawn from there, or null when there is no room.</summary>
    public Func<Font, Font?>? Share { get; init; }

    /// <summary>The font file in use, or null for the built-in font.</summary>
    public string? FontFile => useBuiltIn ? null : path;

    /// <summary>
    /// The font to draw <paramref name="text"/> of <paramref name="screenSize"/> pixels with, and its
    /// letter spacing per pixel of size; <paramref name="shared"/>, drawn from where <see cref="Share"/> put its glyphs.
    /// </summary>
    public (Font Font, float SpacingPerPixel) For(float screenSize, string text, bool shared = false)
    {
        if (!useBuiltIn)
        {
            var i = Array.FindIndex(AtlasSizes, s => s >= screenSize);
            if (i < 0)
            {
                i = AtlasSizes.Length - 1;
            }

            if (!accented[i] && NeedsAccented(text))
            {
                // Text batched this frame may still sample the plain atlas.
                Rlgl.DrawRenderBatchActive();
                Unload(i);
                accented[i] = true;
            }

            var font = atlases[i] ??= Load(AtlasSizes[i], accented[i] ? Accented : Plain);
            if (!useBuiltIn)
            {
                return (shared && Share is { } share ? this.shared[i] ??= share(font) ?? font : font, 0f);
            }
        }

        // The built-in font is a 10-pixel bitmap font that wants a pixel of spacing at that size.
        return (Raylib.GetFontDefault(), 0.1f);
    }

    /// <summary>Forgets the copies <see cref="Share"/> made: the texture they were drawn from is gone.</summary>
    public void ForgetShared()
    {
        for (var i = 0; i < shared.Length; i++)
        {
            Unshare(i);
        }
    }

    /// <summary>Whether <paramref name="text"/> holds a letter the plain atlas lacks.</summary>
    public static bool NeedsAccented(ReadOnlySpan<char> text) => text.ContainsAnyExcept(PlainChars);

    public void Dispose()
    {
        for (var i = 0; i < atlases.Length; i++)
        {
            Unload(i);
        }
    }

    private void Unshare(int i)
    {
        if (shared[i] is { } copy && atlases[i] is { } font && copy.Recs != font.Recs)
        {
            NativeMemory.Free(copy.Recs);
        }

        shared[i] = null;
    }

    private void Unload(int i)
    {
        Unshare(i);
        if (atlases[i] is { } f && f.Texture.Id != Raylib.GetFontDefault().Texture.Id)
        {
            Raylib.UnloadFont(f);
        }

        atlases[i] = null;
    }

    private Font Load(int size, int[] codepoints)
    {
        var font = Raylib.LoadFontEx(path!, size, codepoints, codepoints.Length);
        if (font.Texture.Id == 0 || font.Texture.Id == Raylib.GetFontDefault().Texture.Id)
        {
            Log.Warning("Could not load the font " + path + "; using the built-in font");
            useBuiltIn = true;
            return Raylib.GetFontDefault();
        }

        Premultiply(font.Texture);

        // Text is drawn from the atlas texture; each glyph's own image is only the atlas's source.
        for (var g = 0; g < font.GlyphCount; g++)
        {
            Raylib.UnloadImage(font.Glyphs[g].Image);
            font.Glyphs[g].Image = default;
        }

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

    /// <summary>The plain Latin letters, digits and punctuation, and the symbols the screens use.</summary>
    private static int[] PlainCodepoints() => [.. Enumerable.Range(32, 127 - 32), .. Symbols];

    /// <summary>The accented Latin letters and the punctuation beside them.</summary>
    private static List<int> AccentedLetters()
    {
        var list = new List<int>();
        for (var c = 160; c < 384; c++)
        {
            if (Symbols.Contains(c))
            {
                continue;
            }

            // Ĵ's circumflex rises above the line in the system fonts: the rasteriser warns on every
            // start and clips it anyway. No text of the app holds it.
            if (c != 0x134)
            {
                list.Add(c);
            }
        }

        return list;
    }
}
