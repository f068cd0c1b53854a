namespace MekanCompanion.App.Screens;

/// <summary>
/// The tables a mekan's identity numbers index: the names the name picker offers, and the type and
/// affiliation names. Entry 0 of the type and affiliation tables is what a number outside the table
/// shows (a mekan whose type was taken from its device name may hold one); it is never offered.
/// </summary>
public static class MekanIdentities
{
    public const string NOT_CHOSEN = "Not chosen yet";

    public static readonly string[] Names =
    [
        "Bixel", "Cobbin", "Fizzwick", "Gubbo", "Hoppel", "Jinkle", "Korrow", "Lumbit",
        "Mizzle", "Nubbin", "Orbel", "Pimbo", "Quazzle", "Rivvet", "Sprindle", "Tokket",
        "Umbry", "Vantle", "Wibbet", "Yoffel", "Zumple", "Brisko", "Clemmo", "Drubble",
        "Fennick", "Glimmo", "Ibbit", "Jorvel", "Kettlo", "Lorrin", "Mobbet", "Nerrit",
        "Oskel", "Pellor", "Rondle", "Skippel", "Tobbel", "Ulvin", "Vossel", "Wendle",
        "Yarrick", "Zobbin", "Bramlet", "Cuzzle", "Dappel", "Frinket", "Gozzle", "Humbit",
    ];

    public static readonly string[] Types =
    [
        NOT_CHOSEN, "Tinkerer", "Lookout", "Courier", "Stargazer", "Chatterbox", "Puzzler", "Dancer", "Helper",
    ];

    public static readonly string[] Affiliations =
    [
        NOT_CHOSEN, "Copperleaf Guild", "Puddle Patrol", "Moonmill Crew", "Lantern Row",
        "Driftwood Circle", "Pebblebrook Band", "Thistle Works", "Kite Hill Club",
    ];

    /// <summary>Every type but the placeholder, in table order.</summary>
    public static int[] OfferedTypes => Offered(Types);

    /// <summary>Every affiliation but the placeholder, in table order.</summary>
    public static int[] OfferedAffiliations => Offered(Affiliations);

    private static int[] Offered(string[] table) => [.. Enumerable.Range(1, table.Length - 1)];
}
