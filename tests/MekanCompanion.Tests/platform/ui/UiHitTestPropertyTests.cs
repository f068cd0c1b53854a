/*
 * Checks hit testing against a plain reference on random element trees. A sample builds a tree
 * under the canvas, brings one element to the front, then compares HitTestCanvas with
 * LastDrawnUnder, which walks the tree in drawing order and keeps the last covering element. The
 * two must give the same instance, or both null.
 */
using System.Numerics;
using CsCheck;
using MekanCompanion.Platform.Ui;

namespace MekanCompanion.Tests.Platform.Ui;

public sealed class UiHitTestPropertyTests
{
    // An element: index of its parent among those made before it (0 is the canvas), a box on the
    // canvas grid, whether it takes hits and whether it is shown.
    private static readonly Gen<(int Parent, int X, int Y, int W, int H, bool Hits, bool Shown)> ElementShape =
        Gen.Select(Gen.Int[0, 30], Gen.Int[0, 18], Gen.Int[0, 10], Gen.Int[1, 8], Gen.Int[1, 8], Gen.Bool, Gen.Int[0, 9].Select(n => n > 0));

    /// <summary>
    /// The half-pixel shift keeps the point off box edges, which are set in whole hundreds, so edge
    /// rules play no part.
    /// </summary>
    private static readonly Gen<((int Parent, int X, int Y, int W, int H, bool Hits, bool Shown)[] Specs, Vector2 Point, int Front)> Case =
        Gen.Select(ElementShape.Array[1, 30], Gen.Int[0, 1919], Gen.Int[0, 1079], Gen.Int[0, 29], (s, x, y, f) => (s, new Vector2(x + 0.5f, y + 0.5f), f));

    [Fact]
    public void TheElementHitIsTheLastOneDrawnThatCoversThePoint()
    {
        Case.SampleSeeded(c =>
        {
            var ui = new UiRoot();
            var made = new List<UiElement> { ui.Canvas };
            foreach (var s in c.Specs)
            {
                // The modulo turns the random number into an element already made, so the tree has
                // no cycles: 30 with 4 made gives element 2.
                var parent = made[s.Parent % made.Count];
                var e = parent.Add(new UiPanel("e" + made.Count) { ReceivesHits = s.Hits });
                e.WorldPosition = Vector2.Zero;
                e.Size = new Vector2(s.W * 100, s.H * 100);
                e.WorldPosition = new Vector2((s.X * 100) + (e.Size.X / 2), (s.Y * 100) + (e.Size.Y / 2));
                e.SetActive(s.Shown);
                made.Add(e);
            }

            // Skips the canvas at index 0. With 3 specs and Front 29, 1 + 29 % 3 picks element 3;
            // one spec at least keeps the divisor above zero.
            made[1 + (c.Front % (made.Count - 1))].BringToFront();

            Assert.Same(LastDrawnUnder(ui.Canvas, c.Point), ui.HitTestCanvas(c.Point));
        });
    }

    private static UiElement? LastDrawnUnder(UiElement root, Vector2 p)
    {
        UiElement? last = null;
        Walk(root);
        return last;

        void Walk(UiElement e)
        {
            // Returning here leaves out the whole subtree, shown children included.
            if (!e.ActiveSelf)
            {
                return;
            }

            if (e.ReceivesHits && e.WorldRect.Contains(p))
            {
                last = e;
            }

            // Children come after their parent and later siblings after earlier ones, so a later
            // match overwrites.
            foreach (var child in e.Children)
            {
                Walk(child);
            }
        }
    }
}
