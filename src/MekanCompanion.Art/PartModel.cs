using MekanCompanion.Platform.Ble;
using System.Numerics;

namespace MekanCompanion.Art;

/// <summary>
/// A mekan head or body as 3D data for hosts to draw with their own solids. Every part sits
/// where it belongs on an assembled mekan, so a head and a body drawn with the same camera fit together.
/// </summary>
public sealed class PartModel
{
    public PartModel(string name, MekanSeries series, bool isHead, IReadOnlyList<PartPrimitive> primitives)
    {
        Name = name;
        Series = series;
        IsHead = isHead;
        Primitives = primitives;
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var p in primitives)
        {
            // The half diagonal bounds the solid whatever its rotation.
            var reach = new Vector3(p.Size.Length() / 2);
            min = Vector3.Min(min, p.Center - reach);
            max = Vector3.Max(max, p.Center + reach);
        }

        BoundsMin = min;
        BoundsMax = max;
    }

    /// <summary>The same name as the part's picture: "T.Dome.0", "KX.Body.2", ...</summary>
    public string Name { get; }

    public MekanSeries Series { get; }

    public bool IsHead { get; }

    public IReadOnlyList<PartPrimitive> Primitives { get; }

    /// <summary>A box that holds every primitive (loose for turned solids).</summary>
    public Vector3 BoundsMin { get; }

    public Vector3 BoundsMax { get; }
}
