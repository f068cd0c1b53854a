namespace MekanCompanion.Toy;

/// <summary>Kinds of packlet in a beacon record.</summary>
public enum VBeaconPackletType
{
    VBPT_Location = 1,
    VBPT_Device = 3,
}
