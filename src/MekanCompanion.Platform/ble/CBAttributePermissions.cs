namespace MekanCompanion.Platform.Ble;

/// <summary>GATT attribute permissions of a characteristic the app offers in the peripheral role.</summary>
[Flags]
public enum CBAttributePermissions
{
    CBAttributePermissionsReadable = 1,
    CBAttributePermissionsReadEncryptionRequired = 2,
    CBAttributePermissionsReadEncryptedMITM = 4,
    CBAttributePermissionsWriteable = 16,
    CBAttributePermissionsWriteEncryptionRequired = 32,
    CBAttributePermissionsWriteEncryptedMITM = 64,
}
