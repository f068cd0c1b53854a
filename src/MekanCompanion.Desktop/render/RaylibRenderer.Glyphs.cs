using System.Runtime.InteropServices;
using Raylib_cs;

namespace MekanCompanion.Desktop.Render;

/// <summary>
/// Text drawn from the tile atlas: the fonts' glyphs are copied into a strip of the atlas below
/// the tiles, so a frame that draws text between tiles stays on one texture. The software GL pays
/// dearly for every switch of texture within a frame (a hundred a frame in the playroom cost more
/// than half a millisecond).
/// </summary>
public sealed partial class RaylibRenderer
{
    /// <summary>Rows of the atlas texture below the tiles' square that hold glyphs.</summary>
    private const int GlyphRows = 1024;

    private readonly ShelfPacker glyphSpace = new(GlyphRows);

    /// <summary>The atlas, made when the first tile or text needs it.</summary>
    private RenderTexture2D Atlas
    {
        get
        {
            if (atlas.Id == 0)
            {
                atlas = NewAtlas(AtlasSize);
            }

            return atlas;
        }
    }

    /// <summary>An empty atlas of <paramref name="side"/> pixels, its glyph strip empty too: copies drawn from the old one are forgotten.</summary>
    private RenderTexture2D NewAtlas(int side)
    {
        var made = LoadColourTarget(side);
        Raylib.SetTextureFilter(made.Texture, TextureFilter.Bilinear);
        glyphSpace.Reset(GlyphRows);
        fonts.ForgetShared();
        return made;
    }

    /// <summary>
    /// A copy of <paramref name="font"/> whose glyphs are in the atlas (as far as its glyphs and
    /// their padding reach, with a clear texel around them, as the font's own texture has at its
    /// edges), or null when they do not fit there.
    /// </summary>
    private unsafe Font? ShareGlyphs(Font font)
    {
        var (w, h) = (0, 0);
        for (var g = 0; g < font.GlyphCount; g++)
        {
            var r = font.Recs[g];
            w = Math.Max(w, (int)MathF.Ceiling(r.X + r.Width) + font.GlyphPadding + 1);
            h = Math.Max(h, (int)MathF.Ceiling(r.Y + r.Height) + font.GlyphPadding + 1);
        }

        (w, h) = (Math.Min(w, font.Texture.Width), Math.Min(h, font.Texture.Height));
        var target = Atlas.Texture;
        if (!glyphSpace.TryPlace(w + 2, h + 2, out var room))
        {
            return null;
        }

        var image = Raylib.LoadImageFromTexture(font.Texture);
        try
        {
            if (image.Format != PixelFormat.UncompressedGrayAlpha)
            {
                return null;
            }

            Raylib.ImageCrop(&image, new Rectangle(0, 0, w, h));
            Raylib.ImageFormat(&image, PixelFormat.UncompressedR8G8B8A8);
            Raylib.ImageResizeCanvas(&image, w + 2, h + 2, 1, 1, Color.Blank);

            // The strip's rows are the texture's first: the tiles' square is drawn above them.
            Rlgl.UpdateTexture(target.Id, (int)room.X, (int)room.Y, w + 2, h + 2, PixelFormat.UncompressedR8G8B8A8, image.Data);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }

        var recs = (Rectangle*)NativeMemory.Alloc((nuint)font.GlyphCount, (nuint)sizeof(Rectangle));
        for (var g = 0; g < font.GlyphCount; g++)
        {
            var r = font.Recs[g];
            recs[g] = new Rectangle(r.X + room.X + 1, r.Y + room.Y + 1, r.Width, r.Height);
        }

        return font with { Texture = target, Recs = recs };
    }
}
