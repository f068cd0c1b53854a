namespace MekanCompanion.Playroom;

/// <summary>The beacon record a toy puts in its advertising data: company identifier, then one identity packlet.</summary>
internal static class BeaconRecord
{
    // Placeholder until the shared build constant lands; 0xFFFF is the identifier reserved for testing.
    public const ushort CompanyId = 0xFFFF;

    private const byte DevicePacklet = 3;
    private const byte IdentityBodyLength = 4;

    public static byte[] Build(BeaconIdentity id)
    {
        id.Validate();
        return
        [
            unchecked((byte)CompanyId),
            (byte)(CompanyId >> 8),
            DevicePacklet,
            IdentityBodyLength,
            (byte)((id.AdvertisingOnly ? 0x80 : 0) | id.Character),
            (byte)((id.Owned ? 0x80 : 0) | id.A),
            (byte)((id.B << 1) | ((id.C >> 8) & 1)),
            (byte)id.C,
        ];
    }
}
