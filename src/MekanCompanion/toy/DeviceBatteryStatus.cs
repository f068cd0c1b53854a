namespace MekanCompanion.Toy;

/// <summary>Battery state a toy reports.</summary>
public enum DeviceBatteryStatus
{
    DBS_UNKNOWN = -1,
    DBS_OK = 0,
    DBS_LOW = 1,
    DBS_VERY_LOW = 2,
    DBS_HIGH = 3,
}
