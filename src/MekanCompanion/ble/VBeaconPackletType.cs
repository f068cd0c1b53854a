namespace MekanCompanion.Ble;

/// <summary>Packlet types of the beacon record. The identity packlet is read from type 2 or 3.</summary>
public enum VBeaconPackletType : byte
{
    VBPT_Location = 1,
    VBPT_Device = 3,
}
