using System.Numerics;
using MekanCompanion.Platform;
using MekanCompanion.Platform.Render;
using Raylib_cs;

namespace MekanCompanion.Desktop.Render;

/// <summary>
/// Making tiles: each is drawn at twice its size on a drawing surface, beside the others of its
/// batch, and the batch is filtered down into the atlas at once. The software GL finishes what a
/// frame drew so far every time drawing moves to another surface, so a batch switches twice
/// however many tiles it holds.
/// </summary>
public sealed partial class RaylibRenderer
{
    private readonly ShelfPacker surfaceSpace = new(0);
    private readonly List<(RectF From, RectF To)> drawnOnSurface = [];
    private RenderTexture2D atlas;
    private RenderTexture2D supersampled;
    private RectF tileTarget;
    private RectF tileOnSurface;
    private bool inTile;
    private bool makingTiles;
    private (RectF[] Clips, Matrix3x2[] Transforms, Matrix3x2 Current) beforeTiles;

    public void BeginTile(RectF tile)
    {
        if (inTile)
        {
            throw new InvalidOperationException("A tile is already being drawn.");
        }

        _ = Atlas;
        var (w, h) = ((int)tile.Width * Supersample, (int)tile.Height * Supersample);
        if (!makingTiles)
        {
            // Set the frame's clips and transforms aside; tiles are drawn from their own corners.
            Rlgl.DrawRenderBatchActive();
            beforeTiles = ([.. clips], [.. transforms], current);
            LeaveClipsAndTransforms();
            makingTiles = true;
            OpenSurface(Math.Max(w, h));
        }

        if (!surfaceSpace.TryPlace(w, h, out tileOnSurface))
        {
            DownIntoAtlas();
            OpenSurface(Math.Max(w, h));
            surfaceSpace.TryPlace(w, h, out tileOnSurface);
        }

        inTile = true;
        tileTarget = tile;
        var on = tileOnSurface;
        Raylib.BeginScissorMode((int)on.X, (int)on.Y, (int)on.Width, (int)on.Height);
        Raylib.ClearBackground(Color.Blank);
        PushTransform(on.Position, 0, Supersample);
    }

    public void EndTile()
    {
        if (!inTile)
        {
            return;
        }

        while (transforms.Count > 0)
        {
            PopTransform();
        }

        while (clips.Count > 0)
        {
            PopClip();
        }

        // The tile's own scissor keeps what spills over its edge off its neighbours.
        Raylib.EndScissorMode();
        drawnOnSurface.Add((tileOnSurface, tileTarget));
        inTile = false;
    }

    public void FinishTiles()
    {
        if (!makingTiles)
        {
            return;
        }

        DownIntoAtlas();
        makingTiles = false;
        (var savedClips, var savedTransforms, current) = beforeTiles;
        clips.AddRange(savedClips);
        transforms.AddRange(savedTransforms);
        if (clips.Count > 0)
        {
            Scissor(clips[^1]);
        }

        if (transforms.Count > 0)
        {
            Rlgl.PushMatrix();
            LoadCurrent();
        }
        else
        {
            currentScale = 1f;
        }
    }

    public bool GrowAtlas()
    {
        if (AtlasSize >= ATLAS_SIZE)
        {
            return false;
        }

        if (atlas.Id != 0)
        {
            // The tiles so far, copied pixel for pixel into the top left of the larger atlas.
            var grown = NewAtlas(AtlasSize * 2);
            Rlgl.DrawRenderBatchActive();
            Raylib.BeginTextureMode(grown);
            Rlgl.SetBlendFactors(GlOne, GlZero, GlFuncAdd);
            Rlgl.SetBlendMode(BlendMode.Custom);
            var all = new RectF(0, 0, AtlasSize, AtlasSize);
            TexturedQuad(atlas.Texture, all, all, Color.White);
            Rlgl.DrawRenderBatchActive();
            Raylib.EndTextureMode();
            Rlgl.SetBlendMode(BlendMode.AlphaPremultiply);
            Raylib.UnloadRenderTexture(atlas);
            atlas = grown;
        }

        AtlasSize *= 2;
        return true;
    }

    /// <summary>Starts drawing on the supersampled surface, empty, made larger first if a tile of <paramref name="need"/> pixels would not fit.</summary>
    private void OpenSurface(int need)
    {
        if (supersampled.Texture.Width < need)
        {
            if (supersampled.Id != 0)
            {
                Raylib.UnloadRenderTexture(supersampled);
            }

            // Room for a few tiles of the usual sizes beside each other.
            var side = Math.Min((int)BitOperations.RoundUpToPowerOf2((uint)Math.Max(need, 512)), PictureCache.MAX_TILE * Supersample);
            supersampled = Raylib.LoadRenderTexture(side, side);
            Raylib.SetTextureFilter(supersampled.Texture, TextureFilter.Bilinear);
        }

        surfaceSpace.Reset(supersampled.Texture.Width);
        Raylib.BeginTextureMode(supersampled);
    }

    /// <summary>Down to the tiles' size: each pixel the average of its four samples, written as it is.</summary>
    private void DownIntoAtlas()
    {
        Rlgl.DrawRenderBatchActive();
        Raylib.EndTextureMode();
        Raylib.BeginTextureMode(atlas);
        Rlgl.SetBlendFactors(GlOne, GlZero, GlFuncAdd);
        Rlgl.SetBlendMode(BlendMode.Custom);
        foreach (var (from, to) in drawnOnSurface)
        {
            TexturedQuad(supersampled.Texture, from, to, Color.White);
        }

        Rlgl.DrawRenderBatchActive();
        Raylib.EndTextureMode();
        Rlgl.SetBlendMode(BlendMode.AlphaPremultiply);
        drawnOnSurface.Clear();
    }

    /// <summary>
    /// A render texture without the depth buffer Raylib gives one: the atlas only receives flat
    /// quads, and the software GL keeps every buffer in the process's memory. Its tiles' square
    /// of <paramref name="side"/> pixels is drawn above the strip of glyphs.
    /// </summary>
    private static unsafe RenderTexture2D LoadColourTarget(int side)
    {
        var target = new RenderTexture2D { Id = Rlgl.LoadFramebuffer() };
        Rlgl.EnableFramebuffer(target.Id);
        target.Texture = new Texture2D
        {
            Id = Rlgl.LoadTexture(null, side, side + GlyphRows, PixelFormat.UncompressedR8G8B8A8, 1),
            Width = side,
            Height = side + GlyphRows,
            Mipmaps = 1,
            Format = PixelFormat.UncompressedR8G8B8A8,
        };
        Rlgl.FramebufferAttach(target.Id, target.Texture.Id, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        if (!Rlgl.FramebufferComplete(target.Id))
        {
            Log.Warning("The tile atlas's framebuffer is incomplete; pictures may not show");
        }

        Rlgl.DisableFramebuffer();
        return target;
    }
}
