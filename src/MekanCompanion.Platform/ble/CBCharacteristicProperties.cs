namespace MekanCompanion.Platform.Ble;

/// <summary>GATT characteristic properties of a characteristic the app offers in the peripheral role.</summary>
[Flags]
public enum CBCharacteristicProperties
{
    CBCharacteristicPropertyBroadcast = 1,
    CBCharacteristicPropertyRead = 2,
    CBCharacteristicPropertyWriteWithoutResponse = 4,
    CBCharacteristicPropertyWrite = 8,
    CBCharacteristicPropertyNotify = 16,
    CBCharacteristicPropertyIndicate = 32,
    CBCharacteristicPropertyAuthenticatedSignedWrites = 64,
    CBCharacteristicPropertyExtendedProperties = 128,
    CBCharacteristicPropertyNotifyEncryptionRequired = 256,
    CBCharacteristicPropertyIndicateEncryptionRequired = 512,
}
