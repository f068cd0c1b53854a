namespace MekanCompanion.Tests.App;

/// <summary>The frames the hub sends a mekan, as hex.</summary>
internal static class HubFrames
{
    public const string CENTER = "27420F4444016000";

    /// <summary>A long motor frame with no kill time.</summary>
    public static string Motor(int id, int strength, int ramp, bool reverse) =>
        "29420546" + (id | (reverse ? 0x80 : 0)).ToString("X2") + strength.ToString("X2") + ramp.ToString("X4") + "0000";
}
