using MekanCompanion.Platform.Ble;

namespace MekanCompanion.Art;

/// <summary>Which parts a mekan is built from. Ids outside a series' range wrap around.</summary>
public readonly record struct MekanLook(MekanSeries Series, int HeadId, int BodyId)
{
    /// <summary>The look for a registry series number: 0 is the dome series, anything else the ball series.</summary>
    public static MekanLook FromRegistry(int series, int headId, int bodyId) =>
        new(series == (int)MekanSeries.T ? MekanSeries.T : MekanSeries.KX, headId, bodyId);

    public int HeadIndex => MekanParts.Wrap(HeadId, MekanParts.HeadCount(Series));

    public int BodyIndex => MekanParts.Wrap(BodyId, MekanParts.BodyCount(Series));
}
