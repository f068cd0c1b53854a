namespace MekanCompanion.App;

public sealed partial class MekanSelect
{
    /// <summary>A mekan the user put together in the build activity.</summary>
    public sealed class VirtualMekanInfo(int nameId, int series, int headId, int bodyId)
    {
        public int nameId = nameId;
        public int series = series;
        public int headId = headId;
        public int bodyId = bodyId;
    }
}
