using MekanCompanion.Platform.Ble;
using MekanCompanion.Playroom;

namespace MekanCompanion.Desktop.Panel;

/// <summary>A playroom toy with the short name the panel shows and scripts use ("T1", "KX1", "Q2").</summary>
public readonly record struct NamedToy(string Name, VirtualToy Toy)
{
    public VirtualMekan? Mekan => Toy as VirtualMekan;

    public VirtualQuib? Quib => Toy as VirtualQuib;

    /// <summary>Counted from 1 within its kind: 2 for "Q2".</summary>
    public int Number { get; init; } = 1;

    /// <summary>What kind of toy it is, as a person says it.</summary>
    public string Kind => Toy switch
    {
        VirtualMekan { Series: MekanSeries.T } => "T-series mekan",
        VirtualMekan => "KX-series mekan",
        _ => "quib",
    };
}
