/*
 * Registers one tile per dance move and paints it from the move's number. Tile lays down the card
 * and a pale disc, poses a small mekan on them, then draws motion marks over it. The number alone
 * selects the card colour, the look, the pose and the marks, so the switches in Tile have to be
 * kept in step with the numbering in DanceMoves.
 */
using MekanCompanion.Platform.Ble;
using System.Numerics;
using MekanCompanion.Platform.Render;
using static MekanCompanion.Art.Draw.Ink;

namespace MekanCompanion.Art.Draw;

/// <summary>The dance palette's tiles: a coloured card with a little mekan and the move's motion marks.</summary>
internal static class DanceArt
{
    /// <summary>
    /// Indexed by move number, so a move beyond these seven needs its own colour; without one its
    /// tile registers but throws when drawn.
    /// </summary>
    private static readonly Rgba[] Cards =
    [
        ArtPalette.Sky, ArtPalette.Rose, ArtPalette.Saffron, ArtPalette.Mint, ArtPalette.Teal, ArtPalette.Tangerine, ArtPalette.Violet,
    ];

    public static void Register(Action<string, Action<Ink>> add)
    {
        for (var m = 0; m < DanceMoves.COUNT; m++)
        {
            // The lambda runs long after the loop, so it needs its own copy; m would by then equal
            // COUNT.
            var move = m;
            add(DanceMoves.TileName(m), ink => Tile(ink, move));
        }
    }

    private static void Tile(Ink ink, int move)
    {
        var card = Cards[move];
        ink.Panel(new RectF(6, 6, 88, 88), 16, ArtPalette.Light(card, 0.35f));
        ink.Circle(V(50, 52), 30, ArtPalette.Light(card, 0.6f));
        var head = move switch { 0 => 35f, 1 => -35f, 3 => 60f, 6 => 20f, _ => 0f };
        var lean = move switch { 4 => -10f, 5 => 10f, 6 => -6f, _ => 0f };
        // The remainders vary the figure from tile to tile: move 5 gets head 1 and body 2.
        MekanPainter.Draw(ink.R, new RectF(25, 22, 50, 64), new MekanLook(MekanSeries.T, move % 4, move % 3), new MekanPose(HeadAngleDeg: head, LeanDeg: lean), ink.Tint);
        var accent = ArtPalette.Shade(card, 0.35f);
        switch (move)
        {
            case 0:
                IconArt.CurvedArrow(ink, V(50, 58), 34, 20, 160, 6, ArtPalette.Paper);
                break;
            case 1:
                // Same arc as move 0 with the two angles swapped, which turns the arrow round.
                IconArt.CurvedArrow(ink, V(50, 58), 34, 160, 20, 6, ArtPalette.Paper);
                break;
            case 2:
                Arrowhead(ink, V(20, 30), 0, accent);
                Arrowhead(ink, V(20, 72), 180, accent);
                Arrowhead(ink, V(80, 30), 0, accent);
                Arrowhead(ink, V(80, 72), 180, accent);
                ink.Stroke(V(20, 36), V(20, 66), 4, accent);
                ink.Stroke(V(80, 36), V(80, 66), 4, accent);
                break;
            case 3:
                foreach (var side in Ink.Sides)
                {
                    for (var i = 0; i < 2; i++)
                    {
                        // Two arcs on either side of the head, at radii 24 to 27 and 31 to 34. The
                        // angles mirror each other about the vertical: 190 to 220 matches 350 to
                        // 320.
                        ink.Arc(V(50, 36), 24 + (i * 7), 27 + (i * 7), side < 0 ? 190 : 320, side < 0 ? 220 : 350, accent);
                    }
                }

                break;
            case 4:
            case 5:
                // The sign mirrors one bent arrow: move 4 runs from x 28 out to 16 and down, move
                // 5 from 72 to 84.
                var s = move == 4 ? -1f : 1f;
                ink.Stroke(V(50 + (s * 22), 26), V(50 + (s * 34), 26), 3.5f, accent);
                ink.Stroke(V(50 + (s * 34), 26), V(50 + (s * 34), 60), 3.5f, accent);
                Arrowhead(ink, V(50 + (s * 34), 66), 180, accent);
                break;
            default:
                foreach (var side in Ink.Sides)
                {
                    for (var i = 0; i < 4; i++)
                    {
                        // Four joined strokes form a zigzag. The offset from the centre alternates
                        // between 26 and 32, and x2 equals the next pass's x, so the ends meet.
                        var y = 34 + (i * 9);
                        var x = 50 + (side * (26 + ((i % 2) * 6)));
                        var x2 = 50 + (side * (26 + (((i + 1) % 2) * 6)));
                        ink.Stroke(V(x, y), V(x2, y + 9), 3, accent);
                    }
                }

                break;
        }
    }

    /// <summary>
    /// The triangle points up before turning, so 0 is up and 180 down. The given point is the
    /// pivot, and the apex lies 4 units beyond it.
    /// </summary>
    private static void Arrowhead(Ink ink, Vector2 tip, float deg, Rgba color)
    {
        ink.Push(tip, deg);
        ink.Tri(V(0, -4), V(6, 5), V(-6, 5), color);
        ink.Pop();
    }
}
