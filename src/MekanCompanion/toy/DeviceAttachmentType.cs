namespace MekanCompanion.Toy;

/// <summary>What is attached to a toy.</summary>
public enum DeviceAttachmentType
{
    DAT_NONE = 0,
    DAT_EMOJI = 1,
}
