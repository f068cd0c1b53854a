using MekanCompanion.Platform.Ble;
using System.Numerics;
using MekanCompanion.Art.Models;

namespace MekanCompanion.Art;

/// <summary>
/// The 3D models of every head and body, named like their pictures. Heads and bodies share one
/// frame per series, so hosts draw a body and a head with the same camera and get a whole mekan.
/// </summary>
public static class PartModelLibrary
{
    private static readonly Dictionary<string, PartModel> Models = Build();

    /// <summary>Where a camera looking at an assembled mekan should aim.</summary>
    public static Vector3 ViewTarget { get; } = new(0, 0.95f, 0);

    /// <summary>Radius around <see cref="ViewTarget"/> that holds any assembled mekan.</summary>
    public static float ViewRadius { get; } = 1.28f;

    /// <summary>Every model name, heads and bodies of both series.</summary>
    public static IReadOnlyList<string> Names => MekanParts.AllPartNames;

    /// <summary>The model of this name, or null.</summary>
    public static PartModel? Get(string name) => Models.GetValueOrDefault(name);

    private static Dictionary<string, PartModel> Build()
    {
        var models = new Dictionary<string, PartModel>(StringComparer.Ordinal);
        void Add(MekanSeries series, bool head, int id, ModelBuilder b)
        {
            var name = head ? MekanParts.HeadName(series, id) : MekanParts.BodyName(series, id);
            models.Add(name, new PartModel(name, series, head, b.Parts));
        }

        for (var i = 0; i < MekanParts.HeadCount(MekanSeries.T); i++)
        {
            Add(MekanSeries.T, true, i, TModels.Dome(i));
        }

        for (var i = 0; i < MekanParts.BodyCount(MekanSeries.T); i++)
        {
            Add(MekanSeries.T, false, i, TModels.Body(i));
        }

        for (var i = 0; i < MekanParts.HeadCount(MekanSeries.KX); i++)
        {
            Add(MekanSeries.KX, true, i, KXModels.Head(i));
        }

        for (var i = 0; i < MekanParts.BodyCount(MekanSeries.KX); i++)
        {
            Add(MekanSeries.KX, false, i, KXModels.Body(i));
        }

        return models;
    }
}
