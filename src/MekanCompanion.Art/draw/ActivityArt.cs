/*
 * Draws the activity pictures in a space of 100 by 100 units, starting with a coloured ball and
 * layering symbols over it. Register only hands over the methods; they run when the sprite library
 * is asked for a picture. Symbols come from Ink shapes, from other sprites looked up through Mini,
 * or straight from the mekan and quib painters. Later shapes cover earlier ones, so the order of
 * calls within a method matters.
 */
using MekanCompanion.Platform.Ble;
using MekanCompanion.Platform.Render;
using static MekanCompanion.Art.Draw.Ink;

namespace MekanCompanion.Art.Draw;

/// <summary>Menu pictures of the hub's activities, each on a round tile of its own colour.</summary>
internal static class ActivityArt
{
    public static void Register(Action<string, Action<Ink>> add)
    {
        add(SpriteNames.ActivityRemote, Remote);
        add(SpriteNames.ActivityDance, Dance);
        add(SpriteNames.ActivityRace, Race);
        add(SpriteNames.ActivityTicTacToe, TicTacToe);
        add(SpriteNames.ActivityMemory, Memory);
        add(SpriteNames.ActivityBuild, Build);
        add(SpriteNames.ActivityProfile, Profile);
        add(SpriteNames.ActivityQuib, Quib);
    }

    /// <summary>
    /// Reaches from 6 to 94 on both axes, so symbols should stay well inside that circle.
    /// </summary>
    private static void Tile(Ink ink, Rgba color) => ink.Ball(V(50, 50), 44, color);

    /// <summary>
    /// The rectangle is in the tile's own units, so this relies on the tile's Ink still being open
    /// on the renderer. The tint is handed on because the library starts a separate Ink for the
    /// nested sprite.
    /// </summary>
    private static void Mini(Ink ink, string sprite, RectF rect) =>
        SpriteLibrary.Shared.Draw(ink.R, sprite, rect, ink.Tint);

    private static void Remote(Ink ink)
    {
        Tile(ink, ArtPalette.Teal);
        ink.OutlinedRect(new RectF(20, 28, 60, 44), 20, ArtPalette.Shell);
        Mini(ink, SpriteNames.IconForward, new RectF(26, 34, 16, 16));
        Mini(ink, SpriteNames.IconBack, new RectF(26, 50, 16, 16));
        ink.OutlinedCircle(V(64, 44), 5, ArtPalette.Coral);
        ink.OutlinedCircle(V(64, 58), 5, ArtPalette.Cobalt);
    }

    private static void Dance(Ink ink)
    {
        Tile(ink, ArtPalette.Rose);
        ink.OutlinedEllipse(V(34, 70), 9, 7, ArtPalette.Ink);
        ink.OutlinedEllipse(V(66, 62), 9, 7, ArtPalette.Ink);
        ink.Stroke(V(42, 70), V(42, 28), 5, ArtPalette.Ink);
        ink.Stroke(V(74, 62), V(74, 22), 5, ArtPalette.Ink);
        // The slanted beam goes last to cover the tops of both stems, which end inside it at y 28
        // and 22.
        ink.Poly([V(40, 26), V(76, 18), V(76, 30), V(40, 38)], ArtPalette.Ink);
    }

    private static void Race(Ink ink)
    {
        Tile(ink, ArtPalette.Leaf);
        // The wider dark stroke goes first, leaving a rim of Weight on either side of the steel
        // pole.
        ink.Stroke(V(32, 20), V(32, 84), 5 + (Weight * 2), ArtPalette.Ink);
        ink.Stroke(V(32, 20), V(32, 84), 5, ArtPalette.Steel);
        ink.OutlinedRect(new RectF(34, 22, 40, 28), 2, ArtPalette.Paper);
        for (var y = 0; y < 4; y++)
        {
            for (var x = 0; x < 5; x++)
            {
                // Paints only the dark squares; the paper flag shows through as the light ones.
                // Five columns of 8 and four rows of 7 fill its 40 by 28 exactly.
                if ((x + y) % 2 == 0)
                {
                    ink.Rect(new RectF(34 + (x * 8), 22 + (y * 7), 8, 7), 0, ArtPalette.Ink);
                }
            }
        }
    }

    private static void TicTacToe(Ink ink)
    {
        Tile(ink, ArtPalette.Saffron);
        Mini(ink, SpriteNames.TicTacToeX, new RectF(16, 26, 34, 34));
        Mini(ink, SpriteNames.TicTacToeO, new RectF(48, 42, 36, 36));
    }

    private static void Memory(Ink ink)
    {
        Tile(ink, ArtPalette.Graphite);
        Mini(ink, SpriteNames.MemoryRed, new RectF(14, 36, 26, 26));
        Mini(ink, SpriteNames.MemoryBlue, new RectF(37, 36, 26, 26));
        Mini(ink, SpriteNames.MemoryBoth, new RectF(60, 36, 26, 26));
    }

    private static void Build(Ink ink)
    {
        Tile(ink, ArtPalette.Tangerine);
        IconArt.MiniDome(ink, V(44, 70), 22, -0.3f);
        // Moves the origin to the spanner's neck and turns it by 45 degrees, so its parts are
        // placed upright around zero.
        ink.Push(V(64, 40), 45);
        ink.OutlinedRect(new RectF(-4, -4, 8, 34), 3, ArtPalette.Steel);
        ink.OutlinedCircle(V(0, -8), 9, ArtPalette.Steel);
        // The gap in the jaw is a patch in the tile's colour, not a hole, so it has to change
        // together with the Tile call above.
        ink.Rect(new RectF(-3.5f, -20, 7, 12), 1, ArtPalette.Tangerine);
        ink.Pop();
    }

    private static void Profile(Ink ink)
    {
        Tile(ink, ArtPalette.Cobalt);
        ink.OutlinedRect(new RectF(18, 28, 64, 44), 6, ArtPalette.Paper);
        MekanPainter.DrawHead(ink.R, new RectF(22, 34, 26, 26), MekanSeries.KX, 0, null, ink.Tint);
        for (var i = 0; i < 3; i++)
        {
            // Lines get shorter downwards: 24, 19 and 14 wide, at y 38, 47 and 56.
            ink.Rect(new RectF(52, 38 + (i * 9), 24 - (i * 5), 4), 2, ArtPalette.ShellShade);
        }
    }

    private static void Quib(Ink ink)
    {
        Tile(ink, ArtPalette.Sky);
        QuibPainter.Draw(ink.R, new RectF(20, 20, 60, 60), new QuibPose(Eyes: QuibEyes.Happy), ink.Tint);
    }
}
