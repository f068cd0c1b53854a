using MekanCompanion.Platform.Ble;

namespace MekanCompanion.Playroom;

/// <summary>The beacon record a toy puts in its advertising data: company identifier, then one identity packlet.</summary>
internal static class BeaconRecord
{
    public const ushort CompanyId = BleContract.VBEACON_COMPANY_ID;

    private const byte DevicePacklet = 3;
    private const byte IdentityBodyLength = 4;

    public static byte[] Build(BeaconIdentity id)
    {
        id.Validate();
        return
        [
            CompanyId & 0xFF,
            CompanyId >> 8,
            DevicePacklet,
            IdentityBodyLength,
            (byte)((id.AdvertisingOnly ? 0x80 : 0) | id.Character),
            (byte)((id.Owned ? 0x80 : 0) | id.A),
            (byte)((id.B << 1) | ((id.C >> 8) & 1)),
            (byte)id.C,
        ];
    }
}
