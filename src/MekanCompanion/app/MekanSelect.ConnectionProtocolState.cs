namespace MekanCompanion.App;

public sealed partial class MekanSelect
{
    /// <summary>The steps from app start to a connected mekan; the values index <see cref="stateTextString"/>.</summary>
    public enum ConnectionProtocolState
    {
        LOGOS = -1,
        STARTUP = 0,
        MODE_SELECT = 1,
        REMOTE_WARNING = 2,
        VBEACON_DETECT = 3,
        VBEACON_DETECTED = 4,
        VBEACON_DETECT_BREAK = 5,
        MEKAN_DETECT = 6,
        MEKAN_PAIR_QUERY = 7,
        MEKAN_PAIR_WAIT_OFF = 8,
        MEKAN_PAIR_WANT_OFF = 9,
        MEKAN_PAIR_WAIT_ON = 10,
        MEKAN_PAIR_WANT_ON = 11,
        MEKAN_PAIR_CONFIRM = 12,
        MEKAN_CONNECT = 13,
        VBEACON_WATCH = 14,
    }
}
