/*
 * Checks how a Thumbstick sizes itself on a 1920 x 1080 canvas. Both pictures start with stretched
 * anchors, and adding the stick to the running scene must turn them into fixed boxes and set its
 * radius.
 */
using System.Numerics;
using MekanCompanion.Activities;
using MekanCompanion.Platform;
using MekanCompanion.Platform.Ui;
using MekanCompanion.Tests.Platform.Ui;

namespace MekanCompanion.Tests.Activities;

public sealed class ThumbstickLayoutTests
{
    [Fact]
    public void TheLayoutBecomesFixedBoxesOnceAndTheRadiusIsTheTighterSidesRoom()
    {
        var host = new HeadlessHost(Path.GetTempPath());
        var ui = new UiRoot { WindowSize = new(1920, 1080) };
        host.Scene.Ui = ui;
        host.Scene.Begin();
        var area = ui.Canvas.Add(new UiPicture("Area") { AnchorMin = new(0.1f, 0.4f), AnchorMax = new(0.35f, 0.9f), SizeDelta = Vector2.Zero });
        var knob = area.Add(new UiPicture("Knob") { AnchorMin = new(0.25f, 0.3f), AnchorMax = new(0.75f, 0.7f), SizeDelta = Vector2.Zero });
        var stick = host.Scene.Add(new Thumbstick("Stick", area, knob));

        // 480 x 540 with a knob of 240 x 216: the width leaves 240 - 120, the height 270 - 108.
        UiFixture.Near(new Vector2(480, 540), area.Size);
        // The left anchor is 0.1 x 1920 = 192 and the lower-valued vertical one 0.4 x 1080 = 432.
        // Adding half the size and subtracting half the canvas gives a centre of (-528, 162).
        UiFixture.Near(new Vector2((480 * 0.5f) + 192 - 960, (540 * 0.5f) + 432 - 540), area.LocalPosition);
        UiFixture.Near(new Vector2(240, 216), knob.Size);
        Assert.Equal(120f, stick.Radius, 3);
        Assert.Equal(new Vector2(0.5f), knob.AnchorMin);

        // Later changes of the screen are not followed.
        ui.ReferenceSize = new Vector2(2560, 1440);
        UiFixture.Near(new Vector2(480, 540), area.Size);
        Assert.Equal(120f, stick.Radius, 3);
    }
}
