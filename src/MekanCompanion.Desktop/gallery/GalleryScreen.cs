/*
 * Builds a fixed layout in its constructor: a heading, then bands of pictures, turning part models
 * and sound buttons, each band divided into cells by Grid. SoundButtons supplies a label, a tune
 * flag and a function naming the clip to play, and the flag decides whether a click goes to
 * ToggleTune or PlayOnce. Tunes share one audio player, so starting one stops the one before, and
 * playingTune records the current choice even while its clip is loading. Hiding the screen stops
 * the tune.
 */
using System.Numerics;
using MekanCompanion.Art;
using MekanCompanion.Platform;
using MekanCompanion.Platform.Render;
using MekanCompanion.Platform.Ui;
using MekanCompanion.Playroom;

namespace MekanCompanion.Desktop.Gallery;

/// <summary>
/// Everything the art library makes, on one screen: every sprite of the catalog with its name,
/// every part model turning in 3D, and a button for every sound (tunes play until clicked again;
/// effects, the mekans' sound groups and the quib's voice play once, the next sound each click).
/// </summary>
public sealed class GalleryScreen : UiScreen
{
    public const string TITLE = "Art gallery";

    private const float Margin = 24f;
    private const float NameSize = 12f;

    private static readonly Rgba Backdrop = ArtPalette.Paper;
    private static readonly Rgba CellColor = Rgba.FromHex(0xF3EADB);

    private readonly List<UiButton> tuneButtons = [];
    private AudioPlayer? music;
    private string? playingTune;

    public GalleryScreen(UiRoot ui)
        : base("Gallery", ui)
    {
        var backdrop = new UiPanel("Backdrop") { Color = Backdrop };
        backdrop.Stretch();
        Root.Add(backdrop);

        var size = ui.ReferenceSize;
        var width = size.X - (2 * Margin);
        var sprites = SpriteLibrary.Catalog;
        var models = PartModelLibrary.Names;
        // Turned into an array once, because the sequence is lazy and its click functions hold
        // their own counters; the layout also needs the count before it places anything.
        var sounds = SoundButtons().ToArray();
        Label(
            TITLE + "  ·  " + sprites.Count + " pictures, " + models.Count + " part models, " + sounds.Length + " sounds (click one to hear it)",
            new RectF(Margin, 14, width, 36),
            30,
            ArtPalette.Ink);

        // Thirteen to a row only sets the height reserved for this band: 30 sounds give 3 rows and
        // 156 units. Grid picks the real number of columns later.
        var soundRows = (int)Math.Ceiling(sounds.Length / 13f);
        var soundsHeight = soundRows * 52f;
        var modelsHeight = 170f;
        var spritesTop = 62f;
        // The pictures take the height the other bands leave over. The three margins lie under the
        // pictures, under the models and under the sounds.
        var spritesHeight = size.Y - spritesTop - modelsHeight - soundsHeight - (3 * Margin);
        Grid(new RectF(Margin, spritesTop, width, spritesHeight), sprites.Count, 1.25f, (i, cell) =>
        {
            Cell(cell);
            // The square picture has to leave room for the name below it: a cell of 100 by 125
            // gives min(100, 107) - 8 = 92.
            var pictureSize = MathF.Min(cell.Width, cell.Height - NameSize - 6) - 8;
            Place(new UiPicture("Sprite " + sprites[i], sprites[i]), new RectF(cell.Center.X - (pictureSize / 2), cell.Y + 4, pictureSize, pictureSize));
            // Fit shrinks only long names: in a cell 96 wide, 20 letters get 90 / 12 = 7.5, while
            // 5 letters would get 30 and are held to NameSize.
            Label(sprites[i], new RectF(cell.X, cell.Bottom - NameSize - 4, cell.Width, NameSize + 2), Fit(sprites[i], cell.Width), ArtPalette.InkSoft);
        });

        var modelsTop = spritesTop + spritesHeight + Margin;
        // This shape is exactly that of a cell when all models stand side by side, so Grid finds
        // its widest cell with a single row.
        Grid(new RectF(Margin, modelsTop, width, modelsHeight), models.Count, modelsHeight / (width / models.Count), (i, cell) =>
        {
            Cell(cell);
            Place(new UiPartModel("Model " + models[i], models[i]) { SpinSpeed = 30, Spin = i * 25 }, new RectF(cell.X + 4, cell.Y + 4, cell.Width - 8, cell.Height - NameSize - 14));
            Label(models[i], new RectF(cell.X, cell.Bottom - NameSize - 6, cell.Width, NameSize + 2), Fit(models[i], cell.Width), ArtPalette.InkSoft);
        });

        var soundsTop = modelsTop + modelsHeight + Margin;
        Grid(new RectF(Margin, soundsTop, width, soundsHeight), sounds.Length, 0.3f, (i, cell) =>
        {
            var (label, tune, next) = sounds[i];
            var button = Place(
                new UiButton("Sound " + label) { Color = tune ? ArtPalette.Sky : ArtPalette.Rose, OutlineColor = ArtPalette.Ink, CornerRadius = 14 },
                new RectF(cell.X + 3, cell.Y + 3, cell.Width - 6, cell.Height - 6));
            var text = button.SetLabel(label, 18);
            text.Color = ArtPalette.Ink;
            if (tune)
            {
                tuneButtons.Add(button);
                // A tune's label is also its clip name and part of its button's name, so
                // ToggleTune can load it and Mark can find it from this one string.
                button.Clicked += () => ToggleTune(label);
            }
            else
            {
                // The name is asked for at each click, not here, which is what moves a group on to
                // its next sound.
                button.Clicked += () => PlayOnce(next());
            }
        });
    }

    /// <summary>The tune playing now, or null.</summary>
    public string? PlayingTune => playingTune;

    /// <summary>
    /// Until this runs music is null, which is why StopTune and the load callback both check for
    /// it.
    /// </summary>
    protected override void Awake() => music = Engine.Audio.CreatePlayer();

    protected override void OnHidden() => StopTune();

    /// <summary>Lays out <paramref name="count"/> cells of the given height-to-width shape as large as they fit in <paramref name="area"/>.</summary>
    internal static void Grid(RectF area, int count, float shape, Action<int, RectF> cell)
    {
        if (count == 0)
        {
            return;
        }

        // Tries every column count and keeps the one with the widest cell; a tie keeps the fewer
        // columns. Six cells of shape 1 in 300 by 100 reach a width of 50 at 3, 4, 5 and 6
        // columns, so 3 wins.
        var best = (Cols: 1, Width: 0f);
        for (var cols = 1; cols <= count; cols++)
        {
            var rows = (int)Math.Ceiling(count / (float)cols);
            var w = MathF.Min(area.Width / cols, area.Height / rows / shape);
            if (w > best.Width)
            {
                best = (cols, w);
            }
        }

        // Columns are spread over the full width, so cells may come out wider than the shape asks:
        // in that example each is 100 by 50.
        var cw = area.Width / best.Cols;
        var rowsUsed = (int)Math.Ceiling(count / (float)best.Cols);
        var ch = MathF.Min(best.Width * shape, area.Height / rowsUsed);
        for (var i = 0; i < count; i++)
        {
            cell(i, new RectF(area.X + (i % best.Cols * cw), area.Y + (i / best.Cols * ch), cw, ch));
        }
    }

    private static IEnumerable<(string Label, bool Tune, Func<string> Next)> SoundButtons()
    {
        foreach (var song in SoundLibrary.Songs)
        {
            yield return (song.Name, true, () => song.Name);
        }

        foreach (var name in SoundLibrary.Names.Where(n => SoundLibrary.Song(n) is null))
        {
            yield return (name, false, () => name);
        }

        for (var g = 0; g < SoundGroups.COUNT; g++)
        {
            // Each button needs its own copies: the lambda would otherwise share the loop's g,
            // which has moved on by the time of a click. The counter starts at 0 and wraps after
            // SOUNDS_PER_GROUP clicks.
            var (group, turn) = (g, 0);
            yield return ("♪ " + SoundGroups.Title(g), false, () => ClipNames.MekanGroup(group, turn++ % VirtualMekan.SOUNDS_PER_GROUP));
        }

        var quib = 0;
        yield return ("♪ Quib", false, () => ClipNames.QuibSound(quib++ % 256));
    }

    private void ToggleTune(string name)
    {
        if (playingTune == name)
        {
            StopTune();
            return;
        }

        StopTune();
        playingTune = name;
        Mark(name, true);
        // The choice is recorded before loading so the callback can tell whether it still holds.
        // If A is clicked and then B before A has loaded, A's callback finds B in playingTune and
        // leaves the player alone.
        Engine.Audio.LoadAsync(name, clip =>
        {
            if (clip is null || music is null || playingTune != name)
            {
                return;
            }

            music.Clip = clip;
            music.Loop = true;
            music.Play();
        });
    }

    private void StopTune()
    {
        // With no tune chosen this only stops the player. The button is repainted before
        // playingTune is cleared, since Mark needs the name.
        music?.Stop();
        if (playingTune is { } t)
        {
            Mark(t, false);
        }

        playingTune = null;
    }

    private void Mark(string tune, bool playing)
    {
        foreach (var b in tuneButtons)
        {
            // Compares the button's name rather than its label, because the label changes while
            // the tune plays.
            if (b.Name == "Sound " + tune)
            {
                b.Color = playing ? ArtPalette.Saffron : ArtPalette.Sky;
                b.SetLabel(playing ? "■ " + tune : tune);
            }
        }
    }

    private static void PlayOnce(string name) =>
        Engine.Audio.LoadAsync(name, clip => Engine.Audio.PlayOneShot(clip));

    /// <summary>The name size that keeps a long name inside its cell (about 0.6 of the size per letter).</summary>
    private static float Fit(string name, float width) => MathF.Min(NameSize, (width - 6) / (name.Length * 0.6f));

    private void Cell(RectF cell) =>
        Place(new UiPanel("Cell") { Color = CellColor, CornerRadius = 10, ReceivesHits = false }, cell.Inset(3));

    private void Label(string text, RectF box, float size, Rgba color) =>
        Place(new UiText("Label", text, size) { Align = TextAlign.Center, Color = color, Wrap = false }, box);

    private T Place<T>(T element, RectF rect)
        where T : UiElement
    {
        // With anchors and pivot all at zero, the rectangle's position and size can be copied over
        // unchanged.
        element.AnchorMin = Vector2.Zero;
        element.AnchorMax = Vector2.Zero;
        element.Pivot = Vector2.Zero;
        element.AnchoredPosition = rect.Position;
        element.SizeDelta = rect.Size;
        return Root.Add(element);
    }
}
