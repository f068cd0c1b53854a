/*
 * Drives the memory game through the real menu and hub screens: clicks on the menu tile, the hub's
 * menu button and the Escape key must each switch screens and hand the music over. ScreensFixture
 * supplies the scene and input, and the game is looked up in that scene while still hidden.
 */
using MekanCompanion.Activities;
using MekanCompanion.App.Screens;
using MekanCompanion.Platform;
using MekanCompanion.Tests.App.Screens;

namespace MekanCompanion.Tests.Activities;

public sealed class MemoryMenuTests
{
    /// <summary>
    /// An all-zero buffer gives each requested name a real clip, so IsPlaying can be checked
    /// without sound files.
    /// </summary>
    private static AudioClip? Sounds(string name) => new(name, new float[1000], 1000);

    [Fact]
    public void TheMenusMemoryTileOpensTheGameAndTheMenuButtonAndTheBackKeyLeadBack()
    {
        using var f = new ScreensFixture(sounds: Sounds);
        var hub = f.Hub.Hub;
        var game = f.Hub.Host.Scene.Find<MemoryGame>()!;
        Assert.False(game.IsShown);
        f.Hub.Host.Run(2);
        Assert.True(hub.mainMusic.IsPlaying);

        f.Click(f.Menu.MemoryButton);
        Assert.True(game.IsShown);
        Assert.True(game.ShowingSequence);
        Assert.False(f.Menu.IsShown);
        Assert.False(hub.mainMusic.IsPlaying);
        var menuButton = Assert.IsType<MainMenuButtonScreen>(hub.mainMenuButton);
        Assert.Same(menuButton.Button, f.Ui.HitTest(f.At(menuButton.Button)));

        f.Click(menuButton.Button);
        Assert.True(f.Menu.IsShown);
        Assert.False(game.IsShown);
        Assert.False(game.ShowingSequence);
        Assert.Equal(0, f.Hub.Host.Scene.RunningRoutines(game));
        Assert.True(hub.mainMusic.IsPlaying);

        // The second visit leaves from the test stage, where a timer sound runs; the 1.2 second
        // wait then catches test music that would start or linger after the screen has closed.
        f.Click(f.Menu.MemoryButton);
        f.Hub.Host.RunFor(14);
        game.StartTest();
        f.KeyDown(Key.Escape);
        Assert.True(f.Menu.IsShown);
        Assert.False(game.IsShown);
        Assert.False(game.timerSfx.IsPlaying);
        f.Hub.Host.RunFor(1.2f);
        Assert.False(game.testMusic.IsPlaying);
    }

    [Fact]
    public void TheMemoryTileNeedsNoMekan()
    {
        using var f = new ScreensFixture(mekansConnected: false);
        Assert.Equal(MemoryArt.Logo, f.Menu.MemoryButton.Icon.Sprite);
        f.Click(f.Menu.MemoryButton);
        Assert.True(f.Hub.Host.Scene.Find<MemoryGame>()!.IsShown);
        Assert.False(f.Hub.Hub.alert!.IsShown);
    }
}
