namespace MekanCompanion.Platform.Ble;

/// <summary>
/// The two mekan series, shared by the app, the art and the playroom's virtual toys; the values are
/// the registry's series numbers.
/// </summary>
public enum MekanSeries
{
    /// <summary>Dome-headed mekans on a drum body.</summary>
    T = 0,

    /// <summary>Ball-bodied mekans with a head riding on the ball.</summary>
    KX = 1,
}
