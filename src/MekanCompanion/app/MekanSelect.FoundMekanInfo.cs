namespace MekanCompanion.App;

public sealed partial class MekanSelect
{
    /// <summary>A device heard while scanning: its UUID and the last signal strength reported for it.</summary>
    public sealed class FoundMekanInfo(string name, int RSSI)
    {
        /// <summary>The device UUID.</summary>
        public string name = name;

        public int RSSI = RSSI;
    }
}
