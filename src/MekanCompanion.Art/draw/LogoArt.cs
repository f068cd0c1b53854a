/*
 * Supplies three drawings, two splash logos and a textless icon, through the callback given to
 * Register. Register paints nothing itself; it hands over one method per sprite name, each taking
 * the Ink to draw on. The layouts are centred on x 50, and later shapes cover earlier ones.
 */
using MekanCompanion.Platform.Ble;
using MekanCompanion.Platform.Render;
using static MekanCompanion.Art.Draw.Ink;

namespace MekanCompanion.Art.Draw;

/// <summary>The two splash logos: the toy maker's and the app's own.</summary>
internal static class LogoArt
{
    public static void Register(Action<string, Action<Ink>> add)
    {
        add(SpriteNames.LogoMaker, Maker);
        add(SpriteNames.LogoApp, App);
        add(SpriteNames.LogoIcon, Icon);
    }

    private static void Maker(Ink ink)
    {
        IconArt.Gear(ink, V(50, 38), 28, ArtPalette.Teal, 11);
        // Moves the origin to the gear's centre and tilts it, so the leaf and its vein can be laid
        // out upright around zero. The Pop must precede the text, or the words would be tilted
        // too.
        ink.Push(V(50, 38), -30);
        ink.Ellipse(V(0, 0), 7 + Weight, 13 + Weight, ArtPalette.Ink);
        ink.Ellipse(V(0, 0), 7, 13, ArtPalette.Leaf);
        ink.Stroke(V(0, -10), V(0, 12), 1.6f, ArtPalette.Shade(ArtPalette.Leaf, 0.4f));
        ink.Pop();
        ink.Text("SPROCKETFEN", V(50, 78), 13, ArtPalette.Ink);
        ink.Text("TOYWORKS", V(50, 91), 7, ArtPalette.Teal);
    }

    private static void App(Ink ink)
    {
        ink.Circle(V(50, 38), 34, ArtPalette.Gold.Fade(0.25f));
        ink.Circle(V(50, 38), 27, ArtPalette.Gold.Fade(0.35f));
        // The painters take the renderer rather than the ink, so the tint has to be passed on by
        // hand. LitMask 7 sets the three lowest bits.
        MekanPainter.Draw(ink.R, new RectF(24, 6, 40, 58), new MekanLook(MekanSeries.T, 0, 0), new MekanPose(HeadAngleDeg: 18, LightColor: ArtPalette.Mint, LitMask: 7), ink.Tint);
        QuibPainter.Draw(ink.R, new RectF(56, 36, 26, 26), new QuibPose(Eyes: QuibEyes.Happy), ink.Tint);
        ink.Text("MEKAN", V(50, 76), 16, ArtPalette.Ink);
        ink.Text("COMPANION", V(50, 91), 8, ArtPalette.Tangerine);
    }

    // Text is unreadable at menu sizes, so the icon is the emblem alone on a solid disc.
    private static void Icon(Ink ink)
    {
        // Discs of 48 and 45 leave a dark rim three units wide.
        ink.Circle(V(50, 50), 48, ArtPalette.Ink);
        ink.Circle(V(50, 50), 45, ArtPalette.Paper);
        ink.Circle(V(50, 50), 36, ArtPalette.Gold.Fade(0.35f));
        MekanPainter.Draw(ink.R, new RectF(14, 12, 52, 76), new MekanLook(MekanSeries.T, 0, 0), new MekanPose(HeadAngleDeg: 18, LightColor: ArtPalette.Mint, LitMask: 7), ink.Tint);
        QuibPainter.Draw(ink.R, new RectF(51, 51, 32, 32), new QuibPose(Eyes: QuibEyes.Happy), ink.Tint);
    }
}
