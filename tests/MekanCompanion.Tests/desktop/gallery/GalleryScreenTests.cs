/*
 * Drives GalleryScreen in a headless host and checks what it draws and plays. The constructor puts
 * a UiRoot over a recording renderer and the Watched sprites into the host's scene, then adds the
 * gallery. Each host.Step runs a frame, after which the tests read the recorded calls, the sprite
 * names and the audio players. Click turns a button's name into pointer input spread over several
 * frames.
 */
using MekanCompanion.Art;
using MekanCompanion.Desktop.Gallery;
using MekanCompanion.Platform;
using MekanCompanion.Platform.Render;
using MekanCompanion.Platform.Ui;

namespace MekanCompanion.Tests.Desktop.Gallery;

/// <summary>The art gallery: every sprite with its name, every part model, a button for every sound.</summary>
public sealed class GalleryScreenTests
{
    /// <summary>The shared sprites, noting which were drawn.</summary>
    private sealed class Watched : ISpriteLibrary
    {
        public HashSet<string> Drawn { get; } = [];

        public bool Has(string name) => SpriteLibrary.Shared.Has(name);

        public void Draw(IRenderer renderer, string name, RectF rect, Rgba tint)
        {
            // The name is noted and the call passed on, so the recording renderer still receives
            // what the shared library draws.
            Drawn.Add(name);
            SpriteLibrary.Shared.Draw(renderer, name, rect, tint);
        }
    }

    private readonly HeadlessHost host = new(Path.GetTempPath());
    private readonly RecordingRenderer window = new(1280, 720);
    private readonly Watched sprites = new();
    private readonly UiRoot ui;
    private readonly GalleryScreen gallery;

    public GalleryScreenTests()
    {
        host.Audio.ResourceProvider = SoundLibrary.Provider;
        // The gallery takes this UiRoot in its constructor and Click searches the same one, so it
        // must exist and be the scene's Ui first.
        ui = new UiRoot(window, sprites);
        host.Scene.Ui = ui;
        gallery = host.Scene.Add(new GalleryScreen(ui));
    }

    [Fact]
    public void EverySpriteAndPartModelIsDrawnWithItsNameInsideTheWindow()
    {
        host.Step();

        // Equal sets mean that a sprite missing from the screen fails, and so does a drawn name
        // outside the catalogue. The texts below need only contain the names, as the screen may
        // write other words too.
        Assert.Equal(SpriteLibrary.Catalog.ToHashSet(), sprites.Drawn);
        var texts = window.Texts.ToHashSet();
        Assert.Superset(SpriteLibrary.Catalog.ToHashSet(), texts);
        Assert.Superset(PartModelLibrary.Names.ToHashSet(), texts);
        var models = window.Calls.Where(c => c.Kind == RenderCallKind.DrawPartModel).ToList();
        Assert.Equal(PartModelLibrary.Names.ToHashSet(), models.Select(c => c.Text!).ToHashSet());
        // The pattern binds tighter than &&, so the depth condition holds for texts and part
        // models alike. The extra half pixel at the bottom allows for rounding.
        Assert.All(window.Calls.Where(c => c.Kind is RenderCallKind.DrawText or RenderCallKind.DrawPartModel && c.Depth == 0), c =>
            Assert.True(c.Rect.X >= 0 && c.Rect.Y >= 0 && c.Rect.Bottom <= 720.5f, c.Text + " is drawn outside the window at " + c.Rect));
    }

    [Fact]
    public void EffectsAndVoicesPlayOnceAndTunesPlayUntilClickedAgain()
    {
        // The buttons have to be laid out by a first frame before Click can aim at them.
        host.Step();
        Click("Sound " + ClipNames.CoinFlip);
        // The group's button is pressed twice on purpose: the second press must move on to the
        // group's next clip, which the list below shows as (3, 0) and then (3, 1).
        Click("Sound ♪ " + SoundGroups.Title(3));
        Click("Sound ♪ " + SoundGroups.Title(3));
        Click("Sound ♪ Quib");
        Assert.Equal([ClipNames.CoinFlip, ClipNames.MekanGroup(3, 0), ClipNames.MekanGroup(3, 1), ClipNames.QuibSound(0)], host.AudioBackend.OneShots);

        Click("Sound " + ClipNames.MainMusic);
        Assert.Equal(ClipNames.MainMusic, gallery.PlayingTune);
        Assert.Contains(host.Audio.Players, p => p.IsPlaying && p.Clip?.Name == ClipNames.MainMusic);
        // Starting a second tune has to stop the first, so just one player may still be playing.
        Click("Sound " + ClipNames.DanceTrack1);
        Assert.Equal(ClipNames.DanceTrack1, gallery.PlayingTune);
        Assert.Single(host.Audio.Players, p => p.IsPlaying);
        Click("Sound " + ClipNames.DanceTrack1);
        Assert.Null(gallery.PlayingTune);
        Assert.DoesNotContain(host.Audio.Players, p => p.IsPlaying);
    }

    private void Click(string button)
    {
        var b = (UiButton)(ui.Canvas.Find(button) ?? throw new ArgumentException("no button " + button));
        // The button's rectangle is in canvas units and the pointer in window pixels, so the
        // centre is converted.
        var at = ui.CanvasToWindow(b.WorldRect.Center);
        host.BeforeFrame = i => (i.PointerPosition, i.PointerDown, i.PointerHeld) = (at, true, true);
        host.Step();
        // The release needs a frame of its own, since the press and the release are separate input
        // events. The hook is cleared afterwards, or the next frame would report the release
        // again.
        host.BeforeFrame = i => (i.PointerHeld, i.PointerUp) = (false, true);
        host.Step();
        host.BeforeFrame = null;

        // Sounds load off the frame and are handed back on the next one.
        host.Step();
    }
}
