namespace MekanCompanion.Activities;

/// <summary>
/// What the dance screen offers: the seven moves' tiles (by their pictures' names in the art's
/// sprite library) and the three songs (by their app resource names, with their tempos). The system
/// library cannot see the art, so the names and tempos are written here and a test holds them to it.
/// </summary>
public static class DanceCatalog
{
    public const int MOVE_COUNT = 7;
    public const int SONG_COUNT = 3;

    /// <summary>Prefix of the songs' app resources: "DanceTrack0" to "DanceTrack2".</summary>
    public const string SONG_RESOURCE = "DanceTrack";

    /// <summary>Tile pictures, by move number; the tiles are named after them, so every name is distinct.</summary>
    public static IReadOnlyList<string> MoveTiles { get; } =
        ["Dance.TwirlLeft", "Dance.TwirlRight", "Dance.Shuffle", "Dance.LookAround", "Dance.DipLeft", "Dance.DipRight", "Dance.Shimmy"];

    public static IReadOnlyList<string> MoveTitles { get; } =
        ["Twirl Left", "Twirl Right", "Shuffle", "Look Around", "Dip Left", "Dip Right", "Shimmy"];

    public static IReadOnlyList<string> SongTitles { get; } = ["Funky Bounce", "Electro Rush", "Mellow Groove"];

    public static IReadOnlyList<string> SongMoods { get; } = ["A bouncy funk groove", "Fast and driving", "Slow and swung"];

    /// <summary>Each song's tempo; the screen beats its lights to it.</summary>
    public static IReadOnlyList<float> SongBeatsPerMinute { get; } = [116f, 136f, 88f];
}
