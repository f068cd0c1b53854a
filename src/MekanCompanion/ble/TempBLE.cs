namespace MekanCompanion.Ble;

/// <summary>A peripheral asked to connect but not yet matched to a slot.</summary>
public sealed class TempBLE
{
    public TempBLE(string uuid, string name, bool owned, int waitCount)
    {
        d_UUID = uuid;
        d_name = name;
        d_owned = owned;
        d_waitCount = waitCount;
    }

    /// <summary>The peripheral's address.</summary>
    public string d_UUID { get; }

    /// <summary>The advertised name with its identity suffix.</summary>
    public string d_name { get; }

    public bool d_owned { get; }

    /// <summary>Frames waited for the notification characteristic.</summary>
    public int d_waitCount { get; private set; }

    public void incr() => d_waitCount++;
}
