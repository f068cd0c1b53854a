using MekanCompanion.Style;
using System.Numerics;
using MekanCompanion.Activities;
using MekanCompanion.Platform;
using MekanCompanion.Platform.Ui;
using MekanCompanion.Tests.App;
using MekanCompanion.Tests.App.Screens;
using MekanCompanion.Tests.Quib;

namespace MekanCompanion.Tests.Activities;

/// <summary>
/// The hub's real screens on recording BLE slots (two mekans, quibs as asked) with the dance screen
/// the hub shows, songs that count their loads, and a pointer to drag with.
/// </summary>
internal sealed class DanceFixture : IDisposable
{
    public const float SONG_SECONDS = 8f;

    public DanceFixture(int quibsConnected = 0, float frameSeconds = 1f / 30f)
    {
        Screens = new ScreensFixture(quibsConnected: quibsConnected, sounds: Sound);
        Host.DefaultFrameSeconds = frameSeconds;
        Game = Host.Scene.Find<DanceGame>() ?? throw new InvalidOperationException("The hub has no dance screen.");
    }

    public ScreensFixture Screens { get; }

    public HubFixture Hub => Screens.Hub;

    public HeadlessHost Host => Hub.Host;

    public DanceGame Game { get; }

    public Dictionary<string, int> Loads { get; } = [];

    public long FrameCount => Host.Clock.FrameCount;

    public UiElement Tile(int move) => Game.View.sourceObjects[move];

    public UiElement Slot(int slot) => Game.View.destObjects[slot];

    public UiElement? Placed(int slot) => Game.danceSequence[slot];

    public void Dispose() => Screens.Dispose();

    /// <summary>Opens the dance screen from the menu's tile.</summary>
    public void Open()
    {
        Screens.Click(ScreensFixture.Named<MekanCompanion.Style.IconButton>(Screens.Menu.Tiles, "Dance"));
        Assert.True(Game.IsShown);
    }

    /// <summary>Opens the screen, picks <paramref name="song"/> and goes on to the dance face.</summary>
    public void OpenDanceFace(int song = 0)
    {
        Open();
        ChooseSong(song);
        Screens.Click(Game.View.startButton);
        Assert.False(Game.OnMusicFace);
    }

    public void ChooseSong(int song)
    {
        Screens.Click(ScreensFixture.Named<UiButton>(Game.Root, "Song" + song));
        Frame();
    }

    public void Frame() => Screens.Frame();

    public void Frames(int n)
    {
        for (var i = 0; i < n; i++)
        {
            Frame();
        }
    }

    /// <summary>Presses on <paramref name="from"/>, drags over the screen to <paramref name="to"/> and lets go there; the drop is done.</summary>
    public void Drag(UiElement from, Vector2 to)
    {
        var start = Screens.At(from);
        Screens.Down(start);
        Screens.Hold(Vector2.Lerp(start, to, 0.5f));
        Screens.Hold(to);
        Screens.Up(to);
        Frame();
    }

    public void Drag(UiElement from, UiElement to) => Drag(from, Screens.At(to));

    /// <summary>Presses and lets go on <paramref name="e"/>, without moving; the drop is done.</summary>
    public void Tap(UiElement e)
    {
        Screens.Down(e);
        Screens.Up(Screens.At(e));
        Frame();
    }

    /// <summary>Places the tile of <paramref name="move"/> in <paramref name="slot"/> with the pointer.</summary>
    public UiElement Place(int move, int slot)
    {
        Drag(Tile(move), Slot(slot));
        return Placed(slot) ?? throw new InvalidOperationException("Nothing was placed in slot " + slot);
    }

    /// <summary>The window pixel of a canvas point.</summary>
    public Vector2 Window(Vector2 canvas) => Screens.Ui.CanvasToWindow(canvas);

    /// <summary>Every mekan frame sent since the last clear: (frame, mekan index, hex).</summary>
    public List<(long Frame, int Mekan, string Hex)> MekanFrames() =>
        [.. Hub.Mekans.SelectMany((c, i) => c.Sent.Select(s => (s.Frame, i, Convert.ToHexString(s.Bytes))))];

    public List<(long Frame, int Quib, string Hex)> QuibFrames() =>
        [.. Hub.Quibs.SelectMany((c, i) => c.Sent.Select(s => (s.Frame, i, Convert.ToHexString(s.Bytes))))];

    private AudioClip? Sound(string name)
    {
        Loads[name] = Loads.GetValueOrDefault(name) + 1;
        return name.StartsWith(DanceCatalog.SONG_RESOURCE, StringComparison.Ordinal)
            ? new AudioClip(name, new float[(int)(1000 * SONG_SECONDS)], 1000, loop: true)
            : null;
    }
}
