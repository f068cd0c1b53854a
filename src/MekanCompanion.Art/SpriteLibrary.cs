using MekanCompanion.Art.Draw;
using MekanCompanion.Platform.Ble;
using MekanCompanion.Platform.Render;

namespace MekanCompanion.Art;

/// <summary>
/// Every named picture of the app, drawn procedurally at any size. Pictures keep their
/// proportions and are centred in the rectangle they are given; the tint multiplies every colour.
/// An unknown name draws a plain question-mark card, so a misspelt name shows instead of vanishing.
/// </summary>
public sealed class SpriteLibrary : ISpriteLibrary
{
    /// <summary>
    /// Build sets both fields, so CatalogOrder must stay without an initialiser: static
    /// initialisers run in textual order, and one there would replace the list Build had just
    /// stored.
    /// </summary>
    private static readonly Dictionary<string, Action<IRenderer, RectF, Rgba>> Sprites = Build(out CatalogOrder);
    private static readonly List<string> CatalogOrder;

    /// <summary>One library is enough for the whole app; it holds no state.</summary>
    public static SpriteLibrary Shared { get; } = new();

    /// <summary>Every sprite name, in gallery order.</summary>
    public static IReadOnlyList<string> Catalog => CatalogOrder;

    public bool Has(string name) => Sprites.ContainsKey(name);

    public void Draw(IRenderer renderer, string name, RectF rect, Rgba tint)
    {
        if (rect.Width <= 0 || rect.Height <= 0)
        {
            return;
        }

        if (!Sprites.TryGetValue(name, out var draw))
        {
            Missing(renderer, rect, tint);
        }
        else if (renderer is not IPictureCache cache)
        {
            draw(renderer, rect, tint);
        }
        else if (cache.BeginPicture(Ink.OriginFor(rect), PictureKey.For("Sprite").With(name).With(rect.Size).With(tint)))
        {
            // One picture, known by the sprite's name, size and tint: once kept, it is not painted again.
            draw(renderer, rect, tint);
            cache.EndPicture();
        }
    }

    private static void Missing(IRenderer renderer, RectF rect, Rgba tint)
    {
        var ink = Ink.Begin(renderer, rect, tint);
        ink.Rect(new RectF(10, 10, 80, 80), 12, ArtPalette.ShellShade.Fade(0.6f));
        ink.Text("?", new(50, 50), 48, ArtPalette.InkSoft);
        ink.End();
    }

    private static Dictionary<string, Action<IRenderer, RectF, Rgba>> Build(out List<string> order)
    {
        var sprites = new Dictionary<string, Action<IRenderer, RectF, Rgba>>(StringComparer.Ordinal);
        var names = new List<string>();
        // Dictionary.Add throws on a repeated name, which makes the type fail to initialise. The
        // name joins the list only after that call succeeds, so both collections hold the same
        // names.
        void AddDirect(string name, Action<IRenderer, RectF, Rgba> draw)
        {
            sprites.Add(name, draw);
            names.Add(name);
        }

        void Add(string name, Action<Ink> draw) => AddDirect(name, (r, rect, tint) =>
        {
            var ink = Ink.Begin(r, rect, tint);
            draw(ink);
            ink.End();
        });

        foreach (var series in new[] { MekanSeries.T, MekanSeries.KX })
        {
            for (var h = 0; h < MekanParts.HeadCount(series); h++)
            {
                // A for loop shares one variable between its passes, so the lambda captures
                // copies. Capturing h itself would leave it at HeadCount by the time anything is
                // drawn.
                var (s, id) = (series, h);
                AddDirect(MekanParts.HeadName(s, id), (r, rect, tint) => MekanPainter.DrawHead(r, rect, s, id, null, tint));
            }

            for (var b = 0; b < MekanParts.BodyCount(series); b++)
            {
                var (s, id) = (series, b);
                AddDirect(MekanParts.BodyName(s, id), (r, rect, tint) => MekanPainter.DrawBody(r, rect, s, id, null, tint));
            }
        }

        // A second pass over the series puts whole mekans after the loose parts in the gallery.
        // Heads pair only with bodies of their own series: 3 heads and 2 bodies would give 6
        // pictures.
        foreach (var series in new[] { MekanSeries.T, MekanSeries.KX })
        {
            for (var h = 0; h < MekanParts.HeadCount(series); h++)
            {
                for (var b = 0; b < MekanParts.BodyCount(series); b++)
                {
                    var look = new MekanLook(series, h, b);
                    AddDirect(MekanParts.MekanName(look), (r, rect, tint) => MekanPainter.Draw(r, rect, look, null, tint));
                }
            }
        }

        QuibArt.Register(AddDirect);
        IconArt.Register(Add);
        GroupArt.Register(Add);
        ActivityArt.Register(Add);
        LogoArt.Register(Add);
        GameArt.Register(Add, AddDirect);
        DanceArt.Register(Add);
        EffectArt.Register(Add);
        order = names;
        return sprites;
    }
}
