/*
 * Draws a splash logo and its cover into a recording renderer, to check that the cover makes the
 * fade and not the sprite. The sprite is drawn at full alpha, and the cover lays the backdrop's
 * gradient over it at one minus the logo's alpha.
 */
using MekanCompanion.App;
using MekanCompanion.Platform.Render;
using MekanCompanion.Platform.Ui;
using MekanCompanion.Tests.Platform.Ui;

namespace MekanCompanion.Tests.App;

public sealed class SplashLogoTests
{
    [Fact]
    public void AFadingLogoIsDrawnOpaqueUnderACopyOfTheBackdropThatTakesTheOppositeAlpha()
    {
        var renderer = new RecordingRenderer();
        var sprites = new NamedSprites();
        var ui = new UiRoot(renderer, sprites);
        var top = new Rgba(250, 240, 230);
        var bottom = new Rgba(220, 230, 240);
        ui.Canvas.Add(new UiPanel("Background") { Color = top, BottomColor = bottom }).Stretch();
        var logo = ui.Canvas.Add(new SplashLogo("Logo", "coin"));
        logo.Place(new System.Numerics.Vector2(0.5f), new System.Numerics.Vector2(400));
        var hidden = ui.Canvas.Add(new SplashLogo("Other", "coin"));
        hidden.SetActive(false);
        ui.Canvas.Add(new SplashCover("Cover", top, bottom, [logo, hidden])).Stretch();

        logo.Alpha = 0.25f;
        ui.Draw();
        Assert.Equal(255, Assert.Single(sprites.Drawn).Tint.A);
        var gradients = renderer.Calls.Where(c => c.Kind == RenderCallKind.FillGradientRect).ToList();
        Assert.Equal(2, gradients.Count);
        // The background panel was added first and is gradient 0, so gradient 1 is the cover: a
        // logo at 0.25 puts it at 1 - 0.25 = 0.75.
        Assert.Equal(top.Fade(0.75f), gradients[1].Color);

        // With no logo on screen the cover draws nothing.
        logo.SetActive(false);
        renderer.Clear();
        ui.Draw();
        Assert.Single(renderer.Calls, c => c.Kind == RenderCallKind.FillGradientRect);
    }
}
