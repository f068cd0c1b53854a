namespace MekanCompanion.Art;

/// <summary>The seven dance moves' tiles: sprite names (distinct, as the palette needs) and titles.</summary>
public static class DanceMoves
{
    public const int COUNT = 7;

    private static readonly string[] Titles = ["Twirl Left", "Twirl Right", "Shuffle", "Look Around", "Dip Left", "Dip Right", "Shimmy"];

    /// <summary>Sprite name of move <paramref name="move"/>'s tile, such as "Dance.Shuffle".</summary>
    public static string TileName(int move) => "Dance." + Title(move).Replace(" ", string.Empty, StringComparison.Ordinal);

    public static string Title(int move) => Titles[MekanParts.Wrap(move, COUNT)];
}
