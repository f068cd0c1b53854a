namespace MekanCompanion.Playroom;

/// <summary>The two kinds of mekan.</summary>
public enum MekanSeries
{
    /// <summary>The dome-headed series.</summary>
    TSeries,

    /// <summary>The ball-bodied series.</summary>
    KXSeries,
}
