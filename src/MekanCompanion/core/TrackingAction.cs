namespace MekanCompanion.Core;

/// <summary>The usage events the app logs.</summary>
public enum TrackingAction
{
    APP_START = 0,
    SESSION_TIME = 1,
    TIME_IN_STRATEGY = 2,
    TIME_IN_MANEUVERING = 3,
    TIME_IN_BUILD = 4,
    TIME_IN_DANCE = 5,
    MEKAN_CONNECTED = 6,
    BUILT_VIRTUAL_MEKAN = 7,
}
