namespace MekanCompanion.App;

public sealed partial class MekanSelect
{
    /// <summary>
    /// A mekan this app has paired with, keyed by its BLE device UUID. Shared, not copied: the
    /// profile screen edits the live record and then asks for the known file to be rewritten.
    /// </summary>
    public sealed class KnownMekanInfo
    {
        public string duid;
        public int nameId;
        public int headId;
        public int bodyId;

        /// <summary>The date of pairing as display text; never parsed.</summary>
        public string birthday;

        /// <summary><see cref="T_SERIES"/> or <see cref="KX_SERIES"/>; any other value shows as the KX-series.</summary>
        public int series;

        /// <summary>Index into the profile's type names; -1 until chosen.</summary>
        public int mekanType;

        /// <summary>At most 4 characters, shown as name, "-", suffix; empty for none.</summary>
        public string nameSuffix;

        /// <summary>Index into the profile's affiliation names; -1 until chosen.</summary>
        public int mekanAffiliation;

        /// <summary>Takes the fields in the order of a line of the known file.</summary>
        public KnownMekanInfo(
            string duid,
            int nameId,
            int headId,
            int bodyId,
            string birthday,
            int series,
            string nameSuffix,
            int mekanType,
            int mekanAffiliation)
        {
            this.duid = duid;
            this.nameId = nameId;
            this.headId = headId;
            this.bodyId = bodyId;
            this.birthday = birthday;
            this.series = series;
            this.nameSuffix = nameSuffix;
            this.mekanType = mekanType;
            this.mekanAffiliation = mekanAffiliation;
        }
    }
}
