namespace MekanCompanion.Toy;

/// <summary>The beacon watch list a toy could be given; kept in its initial form.</summary>
public static class VBeaconWatchList
{
    public static readonly byte[] watchList = Create();

    private static byte[] Create()
    {
        var list = new byte[32];
        list[1] = 4;
        list[3] = 4;
        return list;
    }
}
