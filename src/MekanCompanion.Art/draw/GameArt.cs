/*
 * Registers the game pictures and holds the painters for those that need more than a line. Coins
 * and mekan heads go through addDirect, because their painters take the renderer and rectangle
 * themselves; the rest use add and draw on an Ink of 100 by 100 units. Register runs once while
 * the sprite library is being built, and its lambdas run later, whenever a picture is drawn.
 */
using MekanCompanion.Platform.Ble;
using System.Numerics;
using MekanCompanion.Platform.Render;
using static MekanCompanion.Art.Draw.Ink;

namespace MekanCompanion.Art.Draw;

/// <summary>Pictures of the games: coin faces and the coin's flip, tic-tac-toe marks, memory lamps, result marks, thumbstick, spinner.</summary>
internal static class GameArt
{
    public static void Register(Action<string, Action<Ink>> add, Action<string, Action<IRenderer, RectF, Rgba>> addDirect)
    {
        addDirect(SpriteNames.CoinMekan, (r, rect, tint) => CoinPainter.Draw(r, rect, 0, tint));
        addDirect(SpriteNames.CoinPlayer, (r, rect, tint) => CoinPainter.Draw(r, rect, 180, tint));
        // Leaves out both ends, because CoinFlip returns the two coin face names there and adding
        // those again would throw.
        for (var step = 1; step < CoinPainter.FLIP_STEPS; step++)
        {
            // Spreads the half turn evenly: with 6 steps, step 2 would be 60 degrees. Being
            // declared inside the loop, deg is a separate variable for each lambda.
            var deg = step * 180f / CoinPainter.FLIP_STEPS;
            addDirect(SpriteNames.CoinFlip(step), (r, rect, tint) => CoinPainter.Draw(r, rect, deg, tint));
        }

        add(SpriteNames.Spinner, ink => IconArt.Gear(ink, V(50, 50), 42, ArtPalette.Gold, 0));
        add(SpriteNames.TicTacToeX, ink => IconArt.Cross(ink, ArtPalette.Coral));
        add(SpriteNames.TicTacToeO, Ring);
        add(SpriteNames.TicTacToeCell, ink => ink.Panel(new RectF(6, 6, 88, 88), 14, ArtPalette.Shell));
        add(SpriteNames.TicTacToeBoard, Board);
        add(SpriteNames.MemoryRed, ink => MemoryLamp(ink, 1));
        add(SpriteNames.MemoryBlue, ink => MemoryLamp(ink, 2));
        add(SpriteNames.MemoryBoth, ink => MemoryLamp(ink, 3));
        add(SpriteNames.MemoryTimer, Timer);
        add(SpriteNames.MemoryTrail, Trail);
        add(SpriteNames.MarkCorrect, ink =>
        {
            ink.Ball(V(50, 50), 42, ArtPalette.Leaf);
            // Together the two pushes shrink the full-size icon about its centre: the outer one
            // places and scales the origin, the inner one moves the icon's middle onto it. At 0.7
            // the range 0 to 100 becomes 15 to 85. Each push needs its own pop.
            ink.Push(V(50, 50), 0, 0.7f);
            ink.Push(V(-50, -50));
            IconArt.Check(ink, ArtPalette.Paper);
            ink.Pop();
            ink.Pop();
        });
        add(SpriteNames.MarkWrong, ink =>
        {
            ink.Ball(V(50, 50), 42, ArtPalette.Coral);
            // Same centring as the check mark, but at 0.62, which maps 0 to 100 onto 19 to 81.
            ink.Push(V(50, 50), 0, 0.62f);
            ink.Push(V(-50, -50));
            IconArt.Cross(ink, ArtPalette.Paper);
            ink.Pop();
            ink.Pop();
        });
        add(SpriteNames.StickArea, StickArea);
        add(SpriteNames.StickKnob, ink =>
        {
            ink.Ball(V(50, 50), 40, ArtPalette.Gold);
            ink.OutlinedCircle(V(50, 50), 22, ArtPalette.GoldShade);
            // Shifted up and left by 2, so the darker disc below shows as a crescent, 6 wide at
            // the right and 2 at the left.
            ink.Circle(V(48, 48), 18, ArtPalette.Gold);
        });
        foreach (var series in new[] { MekanSeries.T, MekanSeries.KX })
        {
            for (var code = 1; code <= 3; code++)
            {
                // The lambda needs a copy of code, which the loop goes on changing; it would read
                // 4 afterwards. The value both picks the name and serves as the lamp mask.
                var (s, c) = (series, code);
                addDirect(SpriteNames.Memory(s, c), (r, rect, tint) => MekanPainter.DrawHead(r, rect, s, 0, new MekanPose(LitMask: c), tint));
            }
        }
    }

    private static void Ring(Ink ink)
    {
        ink.OutlinedArc(V(50, 50), 22, 38, 0, 360, ArtPalette.Cobalt);
        ink.Arc(V(50, 50), 23.5f, 36, 0, 360, ArtPalette.Cobalt);
        ink.Arc(V(50, 50), 30, 34, 200, 260, ArtPalette.Light(ArtPalette.Cobalt, 0.5f));
    }

    private static void Board(Ink ink)
    {
        ink.Panel(new RectF(4, 4, 92, 92), 12, ArtPalette.Paper);
        for (var i = 1; i < 3; i++)
        {
            // Divides the panel, which spans 4 to 96, into thirds: the lines fall at about 34.7
            // and 65.3.
            var p = 4 + (92 * i / 3f);
            ink.Stroke(V(p, 12), V(p, 88), 3.5f, ArtPalette.ShellShade);
            ink.Stroke(V(12, p), V(88, p), 3.5f, ArtPalette.ShellShade);
        }
    }

    /// <summary>
    /// Code 1 gives a red lamp and 2 a blue one; any other value falls to the split lamp, not only
    /// 3.
    /// </summary>
    private static void MemoryLamp(Ink ink, int code)
    {
        ink.Ball(V(50, 50), 44, ArtPalette.Graphite);
        ink.Circle(V(50, 50), 34 + Weight, ArtPalette.Ink);
        switch (code)
        {
            case 1:
                Glass(ink, ArtPalette.LampRed);
                break;
            case 2:
                Glass(ink, ArtPalette.LampBlue);
                break;
            default:
                ink.Arc(V(50, 50), 0, 34, 90, 270, ArtPalette.LampRed);
                // Running on to 450 keeps the right half a single sweep across the 0 degree
                // direction.
                ink.Arc(V(50, 50), 0, 34, 270, 450, ArtPalette.LampBlue);
                ink.Ellipse(V(36, 50), 9, 16, ArtPalette.Light(ArtPalette.LampRed, 0.6f));
                ink.Ellipse(V(64, 50), 9, 16, ArtPalette.Light(ArtPalette.LampBlue, 0.6f));
                // Drawn last to cover the seam between the halves; it stops a unit short of the
                // glass edge at both ends.
                ink.Stroke(V(50, 17), V(50, 83), Weight, ArtPalette.Ink);
                break;
        }
    }

    /// <summary>
    /// Smaller and paler discs on top of each other imitate a glow, so they must go from largest to
    /// smallest.
    /// </summary>
    private static void Glass(Ink ink, Rgba color)
    {
        ink.Circle(V(50, 50), 34, color);
        ink.Circle(V(50, 50), 24, ArtPalette.Light(color, 0.35f));
        ink.Circle(V(50, 50), 13, ArtPalette.Light(color, 0.75f));
        ink.Ellipse(V(38, 36), 9, 5, Rgba.White.Fade(0.6f));
    }

    private static void Timer(Ink ink)
    {
        ink.Ellipse(V(50, 94), 30, 4, ArtPalette.Ink.Fade(0.2f));
        ink.Ball(V(50, 56), 36, ArtPalette.Shell);
        ink.Arc(V(50, 56), 12, 20, 0, 360, ArtPalette.Mint);
        ink.Circle(V(50, 56), 8, ArtPalette.Teal);
        // The cap goes over the ball, whose top edge is at y 20, and the lamp over the cap.
        ink.ShadedDome(V(50, 22), 20, 15, ArtPalette.Gold);
        ink.Lamp(V(55, 12), 4, ArtPalette.Glass, false);
    }

    private static void Trail(Ink ink)
    {
        for (var i = 0; i < 6; i++)
        {
            // Six dashes, 10 wide with gaps of 6, grow stronger to the right: the fade factor
            // climbs from 0.25 to 0.9.
            ink.Rect(new RectF(4 + (i * 16), 44, 10, 12), 5, ArtPalette.Mint.Fade(0.25f + (i * 0.13f)));
        }
    }

    private static void StickArea(Ink ink)
    {
        ink.Circle(V(50, 50), 46 + Weight, ArtPalette.Ink.Fade(0.6f));
        ink.Circle(V(50, 50), 46, ArtPalette.Graphite.Fade(0.55f));
        ink.Arc(V(50, 50), 30, 31.5f, 0, 360, ArtPalette.Shell.Fade(0.4f));
        foreach (var deg in (ReadOnlySpan<float>)[0f, 90f, 180f, 270f])
        {
            // Turns one upward arrow to the four directions. The pop belongs inside the loop,
            // since turns left in place would add up.
            ink.Push(V(50, 50), deg);
            // The arrow spans 35 to 43 units from the centre, between the thin ring and the rim at
            // 46.
            ink.Tri(V(0, -43), V(7, -35), V(-7, -35), ArtPalette.Shell.Fade(0.8f));
            ink.Pop();
        }
    }
}
