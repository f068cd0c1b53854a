using System.Globalization;

namespace MekanCompanion.Style;

/// <summary>
/// The names of the heads and bodies of both series in the art's library; a part's picture and its
/// 3D model share the name ("T.Dome.2", "KX.Body.0"). The system library cannot see the art, so the
/// names are written here and a test holds them to the library.
/// </summary>
public static class MekanPartNames
{
    public const int T_DOMES = 4;
    public const int T_BODIES = 3;
    public const int KX_HEADS = 4;
    public const int KX_BODIES = 3;

    public static string[] TDomes => Names("T.Dome.", T_DOMES);

    public static string[] TBodies => Names("T.Body.", T_BODIES);

    public static string[] KXHeads => Names("KX.Head.", KX_HEADS);

    public static string[] KXBodies => Names("KX.Body.", KX_BODIES);

    private static string[] Names(string prefix, int count) =>
        [.. Enumerable.Range(0, count).Select(i => prefix + i.ToString(CultureInfo.InvariantCulture))];
}
