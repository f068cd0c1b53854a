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

    /// <summary>What each part is called on screen, by part number.</summary>
    public static readonly string[] TDomeTitles = ["Beacon", "Visor", "Turret", "Crown"];
    public static readonly string[] TBodyTitles = ["Drum", "Crate", "Capsule"];
    public static readonly string[] KXHeadTitles = ["Pod", "Wedge", "Lantern", "Horns"];
    public static readonly string[] KXBodyTitles = ["Orbit", "Petal", "Hexa"];

    /// <summary>A mekan by its parts, as a person would name it: "Lantern on Petal"; a part number outside the series names nothing.</summary>
    public static string Describe(int series, int headId, int bodyId)
    {
        var (heads, bodies) = series == 0 ? (TDomeTitles, TBodyTitles) : (KXHeadTitles, KXBodyTitles);
        var head = headId >= 0 && headId < heads.Length ? heads[headId] : "?";
        var body = bodyId >= 0 && bodyId < bodies.Length ? bodies[bodyId] : "?";
        return head + " on " + body;
    }

    private static string[] Names(string prefix, int count) =>
        [.. Enumerable.Range(0, count).Select(i => prefix + i.ToString(CultureInfo.InvariantCulture))];
}
