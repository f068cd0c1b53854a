using MekanCompanion.Platform.Ble;
using MekanCompanion.Playroom;

namespace MekanCompanion.Desktop.Panel;

/// <summary>
/// Short names for the playroom's toys, counted per kind in roster order: T-series mekans "T1",
/// "T2", KX-series mekans "KX1", quibs "Q1", "Q2". A toy is found by that name or its address,
/// in any case. The playroom's devices (classic serial modules, motion sensors) follow the toys,
/// under their own names.
/// </summary>
public sealed class ToyDirectory
{
    public ToyDirectory(Roster roster, IReadOnlyList<VirtualClassicDevice>? modules = null)
    {
        ArgumentNullException.ThrowIfNull(roster);
        Modules = modules ?? [];
        Devices = [.. Modules, .. roster.Sensors];
        var counts = new Dictionary<string, int>(StringComparer.Ordinal);
        var toys = new List<NamedToy>();
        foreach (var toy in roster.Toys.OrderBy(t => t is VirtualQuib))
        {
            var prefix = toy switch
            {
                VirtualMekan { Series: MekanSeries.T } => "T",
                VirtualMekan => "KX",
                _ => "Q",
            };
            var n = counts[prefix] = counts.GetValueOrDefault(prefix) + 1;
            toys.Add(new NamedToy(prefix + n, toy) { Number = n });
        }

        Toys = toys;
    }

    /// <summary>The classic serial modules in range, shown after the toys.</summary>
    public IReadOnlyList<VirtualClassicDevice> Modules { get; }

    /// <summary>The classic serial modules, then the motion sensors: the rows after the toys.</summary>
    public IReadOnlyList<IPoweredDevice> Devices { get; }

    /// <summary>Mekans first, then quibs, each kind in roster order.</summary>
    public IReadOnlyList<NamedToy> Toys { get; }

    /// <summary>The names in order, for messages: "T1, KX1, Q1, Q2".</summary>
    public string Names => Toys.Count == 0 ? "none" : string.Join(", ", Toys.Select(t => t.Name));

    /// <summary>The toy with this short name or address, or null.</summary>
    public NamedToy? Find(string nameOrAddress)
    {
        foreach (var t in Toys)
        {
            if (string.Equals(t.Name, nameOrAddress, StringComparison.OrdinalIgnoreCase)
                || string.Equals(t.Toy.Address, nameOrAddress, StringComparison.OrdinalIgnoreCase))
            {
                return t;
            }
        }

        return null;
    }
}
