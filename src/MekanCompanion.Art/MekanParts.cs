using MekanCompanion.Platform.Ble;
using MekanCompanion.Platform.Render;

namespace MekanCompanion.Art;

/// <summary>
/// The heads and bodies of both series: how many, what they are called, and the names of
/// their pictures and 3D models ("T.Dome.2", "KX.Body.0", ...). A picture and its model share a name.
/// </summary>
public static class MekanParts
{
    private static readonly string[] TDomeTitles = ["Beacon", "Visor", "Turret", "Crown"];
    private static readonly string[] TBodyTitles = ["Drum", "Crate", "Capsule"];
    private static readonly string[] KXHeadTitles = ["Pod", "Wedge", "Lantern", "Horns"];
    private static readonly string[] KXBodyTitles = ["Orbit", "Petal", "Hexa"];

    private static readonly Rgba[] TDomeColors = [ArtPalette.Teal, ArtPalette.Tangerine, ArtPalette.Leaf, ArtPalette.Violet];
    private static readonly Rgba[] TBodyColors = [ArtPalette.Cobalt, ArtPalette.Saffron, ArtPalette.Rose];
    private static readonly Rgba[] KXHeadColors = [ArtPalette.Gold, ArtPalette.Coral, ArtPalette.Sky, ArtPalette.Graphite];
    private static readonly Rgba[] KXBodyColors = [ArtPalette.Mint, ArtPalette.Tangerine, ArtPalette.Violet];

    public static int HeadCount(MekanSeries series) => series == MekanSeries.T ? TDomeTitles.Length : KXHeadTitles.Length;

    public static int BodyCount(MekanSeries series) => series == MekanSeries.T ? TBodyTitles.Length : KXBodyTitles.Length;

    /// <summary>A person-facing name of a head, such as "Beacon".</summary>
    public static string HeadTitle(MekanSeries series, int id) =>
        series == MekanSeries.T ? TDomeTitles[Wrap(id, TDomeTitles.Length)] : KXHeadTitles[Wrap(id, KXHeadTitles.Length)];

    public static string BodyTitle(MekanSeries series, int id) =>
        series == MekanSeries.T ? TBodyTitles[Wrap(id, TBodyTitles.Length)] : KXBodyTitles[Wrap(id, KXBodyTitles.Length)];

    /// <summary>The main colour of a head; ids wrap.</summary>
    public static Rgba HeadColor(MekanSeries series, int id) =>
        series == MekanSeries.T ? TDomeColors[Wrap(id, TDomeColors.Length)] : KXHeadColors[Wrap(id, KXHeadColors.Length)];

    public static Rgba BodyColor(MekanSeries series, int id) =>
        series == MekanSeries.T ? TBodyColors[Wrap(id, TBodyColors.Length)] : KXBodyColors[Wrap(id, KXBodyColors.Length)];

    /// <summary>Picture and model name of a head: "T.Dome.n" or "KX.Head.n".</summary>
    public static string HeadName(MekanSeries series, int id) =>
        (series == MekanSeries.T ? "T.Dome." : "KX.Head.") + Wrap(id, HeadCount(series));

    /// <summary>Picture and model name of a body: "T.Body.n" or "KX.Body.n".</summary>
    public static string BodyName(MekanSeries series, int id) =>
        (series == MekanSeries.T ? "T.Body." : "KX.Body.") + Wrap(id, BodyCount(series));

    /// <summary>Picture name of a whole mekan: "Mekan.T.head.body" or "Mekan.KX.head.body".</summary>
    public static string MekanName(MekanLook look) =>
        "Mekan." + (look.Series == MekanSeries.T ? "T." : "KX.") + look.HeadIndex + "." + look.BodyIndex;

    /// <summary>Every head and body name of both series.</summary>
    public static IReadOnlyList<string> AllPartNames { get; } = BuildPartNames();

    internal static int Wrap(int id, int count) => ((id % count) + count) % count;

    private static string[] BuildPartNames()
    {
        var names = new List<string>();
        foreach (var s in new[] { MekanSeries.T, MekanSeries.KX })
        {
            for (var i = 0; i < HeadCount(s); i++)
            {
                names.Add(HeadName(s, i));
            }

            for (var i = 0; i < BodyCount(s); i++)
            {
                names.Add(BodyName(s, i));
            }
        }

        return [.. names];
    }
}
