/*
 * Draws the motion board at rest and after a quarter turn about the X axis, and compares the
 * filled polygons of the two frames.
 */
using System.Numerics;
using MekanCompanion.Platform.Render;
using MekanCompanion.Style;
using MekanCompanion.Tests.Platform.Ui;

namespace MekanCompanion.Tests.App.Screens;

public sealed class MotionBodyViewTests
{
    [Fact]
    public void TheBoardIsDrawnInsideItsBoxAndTurnsWithItsOrientation()
    {
        var f = new UiFixture();
        var view = f.Canvas.Add(new MotionBodyView("Board"));
        view.Place(new Vector2(0.5f), new Vector2(400, 400));
        f.Frame();
        // Faces copies the calls into a new list, so the next frame cannot change this one.
        var resting = Faces(f);

        view.Orientation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2);
        f.Frame();
        var turned = Faces(f);

        Assert.InRange(resting.Count, 3, 3 + 1); // the top, the front and a side, and the chip
        // The box is 400 square around (960, 540), so it starts at 760 and 340. Only the centre of
        // each polygon has to lie inside.
        Assert.All(resting.Concat(turned), p => Assert.True(new RectF(760, 340, 400, 400).Contains(p.Rect.Center), "drawn outside its box: " + p.Rect));
        Assert.NotEqual(resting.Select(p => p.Rect), turned.Select(p => p.Rect));
    }

    private static List<RenderCall> Faces(UiFixture f) => [.. f.Renderer.Calls.Where(c => c.Kind == RenderCallKind.FillPolygon)];
}
