using MekanCompanion.Style;
using System.Globalization;
using System.Numerics;
using MekanCompanion.Platform;
using MekanCompanion.Platform.Render;
using MekanCompanion.Platform.Ui;

namespace MekanCompanion.Activities;

/// <summary>
/// The dance screen's layout, in the hub's look: the music face with its three song cards, and the
/// dance face with the move palette above the row of slots, the clear, start and stop buttons
/// below. Both faces fill a 1920 x 1080 stage kept in the middle of the canvas, whatever shape the
/// window gives the canvas; tiles and slots sit right under the dance face and are laid out by
/// fractions of it, as the screen's set-up expects.
/// </summary>
public static class DanceLayout
{
    /// <summary>
    /// Also the length of the dance, since the screen sizes its sequence from the slots it is
    /// given. Eight slots need 8 * 192 + 7 * 14 = 1634 of the card's 1740 units; nine would need
    /// 1840 and stick out at both ends.
    /// </summary>
    public const int SLOT_COUNT = 8;
    public const string MUSIC_PROMPT = "Pick a song for your mekan to dance to";
    public const string PLAYING_HINT = "Playing — press Stop to end";
    public const string DANCE_PROMPT = "Drag moves into the slots, then press Dance! Tap a move to see it first.";
    public const string CLEAR_ICON = "Icon.Close";
    public const string SONG_ICON = "Icon.Sound";

    private const float Width = 1920f;
    private const float Height = 1080f;
    private const float TileWidth = 180f;
    private const float TileHeight = 226f;
    private const float CaptionHeight = 40f;
    private const float SlotWidth = 192f;
    private const float SlotHeight = 240f;
    private const float SongWidth = 480f;
    private const float SongHeight = 560f;
    private const float SongGap = 120f;
    private const int BarCount = 5;

    /// <summary>
    /// Indexed by song number, like the titles, moods and tempos in the catalog, so a further song
    /// needs a colour here too or building its card throws.
    /// </summary>
    private static readonly Rgba[] SongColors = [Rgba.FromHex(0xFFC94D), Rgba.FromHex(0x8E6CEF), Rgba.FromHex(0x4DC2A8)];

    /// <summary>Builds the dance screen into the scene, hidden until the hub shows it.</summary>
    public static DanceGame Build(Scene scene, UiRoot ui, IMekanHub hub)
    {
        ArgumentNullException.ThrowIfNull(scene);
        return scene.Add(new DanceGame(ui, hub, game => View(game, hub)));
    }

    private static DanceView View(DanceGame game, IMekanHub hub)
    {
        HubStyle.Backdrop(game.Root);
        var root = game.Root.Add(new UiElement("Stage"));
        root.Place(new Vector2(0.5f), new Vector2(Width, Height));
        var title = HubStyle.TopLeft(HubStyle.Text(root, "Title", "Dance", HubStyle.TITLE, HubStyle.Ink, TextAlign.Center), 560, 30, 800, 80);
        title.VerticalAlign = TextVerticalAlign.Middle;

        var musicScreen = root.Add(new UiElement("MusicFace"));
        musicScreen.Stretch();
        var (marks, bars) = BuildMusicFace(game, musicScreen, hub);

        var danceScreen = root.Add(new UiElement("DanceFace"));
        danceScreen.Stretch();
        var dance = BuildDanceFace(game, danceScreen, hub);

        // The buttons that come and go have no shadow: a shadow would stay behind when they go.
        var start = new IconButton("Start", DanceGame.START_SONG_LABEL, DanceGame.START_SONG_ICON, stacked: false, fontSize: HubStyle.HEADING, iconWidth: 60).Fill(HubStyle.Accent);
        root.Add(HubStyle.TopLeft(HubStyle.OnClick(start, hub.ButtonClickSFX, game.OnInitiate), 1470, 930, 360, 110));
        return new DanceView(
            musicScreen, danceScreen, dance.Tiles, dance.Slots, start, dance.Clear, dance.Stop, dance.Hint, dance.Song, marks, bars, dance.Glow);
    }

    private static (UiElement[] Marks, UiElement[] Bars) BuildMusicFace(DanceGame game, UiElement face, IMekanHub hub)
    {
        Prompt(face, MUSIC_PROMPT);
        var marks = new List<UiElement>();
        var bars = new List<UiElement>();
        var row = face.Add(HubStyle.TopLeft(new UiStack("Songs", UiDirection.Horizontal, SongGap) { MainAlign = UiAlign.Center }, 0, 250, Width, SongHeight));
        for (var i = 0; i < DanceCatalog.SONG_COUNT; i++)
        {
            var song = i;
            var name = "Song" + song.ToString(CultureInfo.InvariantCulture);
            var card = new UiButton(name)
            {
                Color = HubStyle.CardFill,
                OutlineColor = HubStyle.CardOutline,
                OutlineThickness = 2.5f,
                CornerRadius = HubStyle.CARD_RADIUS,
                HoverTint = HubStyle.HoverTint,
                PressedTint = HubStyle.PressedTint,
            };
            var place = row.Add(new UiElement(name + "Place") { SizeDelta = new(SongWidth, SongHeight) });
            HubStyle.Raised(place, HubStyle.OnClick(card, hub.ButtonClickSFX, () => game.OnChooseSong(song)), 0, 0, SongWidth, SongHeight);
            SongCard(card, song, marks, bars);
        }

        return ([.. marks], [.. bars]);
    }

    private static void SongCard(UiButton card, int song, List<UiElement> marks, List<UiElement> bars)
    {
        var band = card.Add(HubStyle.TopLeft(new UiPanel("Band") { Color = SongColors[song], CornerRadius = HubStyle.CARD_RADIUS, ReceivesHits = false }, 14, 14, SongWidth - 28, 250));
        band.Add(HubStyle.TopLeft(new UiPicture("Icon", SONG_ICON) { ReceivesHits = false }, 40, 55, 140, 140));
        Line(card, "Title", DanceCatalog.SongTitles[song], HubStyle.HEADING, HubStyle.Ink, 290);
        Line(card, "Mood", DanceCatalog.SongMoods[song], HubStyle.LABEL, HubStyle.InkSoft, 350);
        var bpm = DanceCatalog.SongBeatsPerMinute[song].ToString("0", CultureInfo.InvariantCulture);
        Line(card, "Tempo", bpm + " beats a minute", HubStyle.SMALL, HubStyle.Muted, 400);
        Line(card, "Hint", "Tap to listen", HubStyle.SMALL, HubStyle.Accent, 470);

        // The chosen song: a bold ring, level bars that keep the beat, and a "Now playing" chip over the hint.
        var mark = card.Add(new UiElement("Chosen"));
        mark.Stretch();
        mark.Add(new UiPanel("Ring") { Color = Rgba.Transparent, OutlineColor = HubStyle.Accent, OutlineThickness = 8, CornerRadius = HubStyle.CARD_RADIUS + 6, ReceivesHits = false }).Stretch(-6);
        var barRow = mark.Add(HubStyle.TopLeft(new UiStack("Bars", UiDirection.Horizontal, spacing: 12), 254, 84, 168, 130));
        for (var b = 0; b < BarCount; b++)
        {
            // Each bar grows up from its foot.
            var bar = barRow.Add(new UiPanel("Bar" + b.ToString(CultureInfo.InvariantCulture)) { Color = Rgba.White.Fade(0.9f), CornerRadius = 8, ReceivesHits = false });
            bar.Pivot = new Vector2(0.5f, 1);
            bar.SizeDelta = new Vector2(24, 0);
            bars.Add(bar);
        }

        var chip = mark.Add(new UiPanel("Playing") { Color = HubStyle.Accent, CornerRadius = 26, ReceivesHits = false, Pivot = new Vector2(0.5f, 0) });
        chip.Place(new Vector2(0.5f, 0), new Vector2(260, 56), new Vector2(0, 460));
        var playing = chip.Add(new UiText("Text", "Now playing", HubStyle.SMALL) { Color = Rgba.White, Align = TextAlign.Center, VerticalAlign = TextVerticalAlign.Middle });
        playing.Stretch();
        mark.SetActive(false);
        marks.Add(mark);
    }

    private static (UiElement[] Tiles, UiElement[] Slots, UiElement Glow, UiButton Clear, UiButton Stop, UiElement Hint, UiText Song) BuildDanceFace(
        DanceGame game, UiElement face, IMekanHub hub)
    {
        Prompt(face, DANCE_PROMPT);
        var cards = face.Add(HubStyle.TopLeft(new UiStack("Cards", UiDirection.Vertical, spacing: 40), 90, 190, 1740, 720));
        var tileSpots = Spots("TileSpots", DanceCatalog.MOVE_COUNT, TileWidth, 48);
        Card(cards, "Palette", "Moves", 330, 50, TileHeight, tileSpots);
        var slotSpots = Spots("SlotSpots", SLOT_COUNT, SlotWidth, 14);
        var slotsCard = Card(cards, "Dance", "Your dance", 350, 48, SlotHeight, slotSpots);
        var song = HubStyle.Text(slotsCard, "Song", string.Empty, HubStyle.SMALL, HubStyle.Muted, TextAlign.Right);
        song.Pivot = new Vector2(1, 0);
        song.Place(new Vector2(1, 0), new Vector2(812, 40), new Vector2(0, 2));

        // Tiles, slots and placed moves are moved about the face, so they are the face's own,
        // laid out over the spots the cards keep for them.
        var slots = new UiElement[SLOT_COUNT];
        for (var i = 0; i < SLOT_COUNT; i++)
        {
            slots[i] = face.Add(Over(Slot(i), slotSpots.Children[i], face));
        }

        // Behind the placed moves, above the slots.
        var glow = face.Add(new UiPanel("Dancing") { Color = HubStyle.Accent.Fade(0.3f), OutlineColor = HubStyle.Accent, OutlineThickness = 6, CornerRadius = 34, ReceivesHits = false });
        glow.Place(new Vector2(0.5f), new Vector2(TileWidth * DanceGame.PERFORMING_SCALE, TileHeight * DanceGame.PERFORMING_SCALE) + new Vector2(28));
        glow.SetActive(false);

        var tiles = new UiElement[DanceCatalog.MOVE_COUNT];
        for (var i = 0; i < DanceCatalog.MOVE_COUNT; i++)
        {
            tiles[i] = face.Add(Over(Tile(i), tileSpots.Children[i], face));
        }

        var clear = face.Add(HubStyle.TopLeft(HubStyle.OnClick(new IconButton("Clear", "Clear", CLEAR_ICON, stacked: false, iconWidth: 52), hub.ButtonClickSFX, game.ClearDance), 90, 940, 300, 100));
        var stop = new IconButton("Stop", "Stop", HubSprites.Stop, stacked: false, fontSize: HubStyle.HEADING, iconWidth: 60).Fill(HubStyle.Bad);
        // Placed by its middle, which it pulses about.
        stop.Place(Vector2.Zero, new Vector2(360, 110), new Vector2(960, 985));
        face.Add(HubStyle.OnClick(stop, hub.ButtonClickSFX, game.OnDiscontinue));
        stop.SetActive(false);
        var hint = HubStyle.TopLeft(HubStyle.Text(face, "PlayingHint", PLAYING_HINT, HubStyle.LABEL, HubStyle.InkSoft), 1170, 955, 680, 60);
        hint.VerticalAlign = TextVerticalAlign.Middle;
        hint.ReceivesHits = false;
        hint.SetActive(false);
        return (tiles, slots, glow, clear, stop, hint, song);
    }

    /// <summary>A card at the end of <paramref name="cards"/>: its heading over <paramref name="body"/>, whose top is <paramref name="bodyTop"/> below the heading's.</summary>
    private static UiCard Card(UiStack cards, string name, string heading, float height, float bodyTop, float bodyHeight, UiElement body)
    {
        var card = cards.Add(HubStyle.Card(name));
        card.SizeDelta = new(0, height);
        var grid = card.Add(new UiGrid(name + "Grid") { Rows = [UiTrack.Fixed(bodyTop), UiTrack.Fixed(bodyHeight)] });
        grid.Stretch();
        grid.Put(HubStyle.CardHeading(heading, HubStyle.LABEL), 0, 0);
        grid.Put(body, 0, 1);
        return card;
    }

    /// <summary>A centred row of <paramref name="count"/> empty spots of the given size.</summary>
    private static UiStack Spots(string name, int count, float width, float spacing)
    {
        var row = new UiStack(name, UiDirection.Horizontal, spacing) { MainAlign = UiAlign.Center };
        for (var i = 0; i < count; i++)
        {
            row.Add(new UiElement("Spot" + i.ToString(CultureInfo.InvariantCulture)) { SizeDelta = new(width, 0) });
        }

        return row;
    }

    private static UiPanel Slot(int i)
    {
        var slot = new UiPanel("Slot" + (i + 1).ToString(CultureInfo.InvariantCulture))
        {
            Color = HubStyle.Sky.Fade(0.6f),
            OutlineColor = HubStyle.CardOutline,
            OutlineThickness = 3,
            CornerRadius = 22,
        };
        var number = slot.Add(new UiText("Number", (i + 1).ToString(CultureInfo.InvariantCulture), 72) { Color = HubStyle.CardOutline, Align = TextAlign.Center, VerticalAlign = TextVerticalAlign.Middle });
        number.Stretch();
        return slot;
    }

    /// <summary>A palette tile: the move's picture with its name under it; the tile is named after the picture.</summary>
    private static UiElement Tile(int move)
    {
        var sprite = DanceCatalog.MoveTiles[move];
        // The name doubles as the move's identity in sourceOffset, which returns the first match,
        // so two moves sharing a picture would both play the earlier one. The tile takes the hits
        // and its children do not, so a point over the picture finds the tile itself.
        var tile = new UiElement(sprite) { ReceivesHits = true };
        var picture = tile.Add(new UiPicture("Picture", sprite) { ReceivesHits = false });
        picture.Stretch();
        // Stops the picture short of the caption strip, leaving it 180 by 186.
        picture.OffsetMax = new Vector2(0, -CaptionHeight);
        var caption = tile.Add(new UiText("Caption", DanceCatalog.MoveTitles[move], 27) { Color = HubStyle.Ink, Align = TextAlign.Center, VerticalAlign = TextVerticalAlign.Middle, Wrap = false });
        caption.AnchorMin = new Vector2(0, 1);
        caption.AnchorMax = Vector2.One;
        // The caption may run 20 units past the tile on either side to fit longer names on one
        // line; with tiles 48 apart, neighbouring captions still keep 8 between them.
        caption.OffsetMin = new Vector2(-20, -CaptionHeight);
        caption.OffsetMax = new Vector2(20, 0);
        return tile;
    }

    /// <summary>Lays an element of <paramref name="face"/> out over <paramref name="spot"/>, by an anchor box in fractions of the face.</summary>
    private static T Over<T>(T e, UiElement spot, UiElement face)
        where T : UiElement
    {
        var r = spot.Rect;
        var f = face.Rect;
        e.AnchorMin = new Vector2((r.X - f.X) / f.Width, (r.Y - f.Y) / f.Height);
        e.AnchorMax = new Vector2((r.Right - f.X) / f.Width, (r.Bottom - f.Y) / f.Height);
        e.SizeDelta = Vector2.Zero;
        e.AnchoredPosition = Vector2.Zero;
        return e;
    }

    private static void Prompt(UiElement face, string text)
    {
        var t = HubStyle.TopLeft(HubStyle.Text(face, "Prompt", text, HubStyle.LABEL, HubStyle.InkSoft, TextAlign.Center), 160, 118, 1600, 52);
        t.VerticalAlign = TextVerticalAlign.Middle;
    }

    private static void Line(UiElement card, string name, string text, float size, Rgba color, float y)
    {
        // The height follows the font size, so the middle alignment below centres the text in a
        // box a little taller than one line, starting at y.
        var t = HubStyle.TopLeft(HubStyle.Text(card, name, text, size, color, TextAlign.Center), 20, y, SongWidth - 40, size * 1.4f);
        t.VerticalAlign = TextVerticalAlign.Middle;
        t.ReceivesHits = false;
    }
}
