/*
 * Holds a characteristic's UUID and replaceable value beside a fixed property mask, which the
 * capability checks test on each read.
 */
using MekanCompanion.Platform.Ble;

namespace MekanCompanion.Playroom;

/// <summary>A characteristic the app offers in the peripheral role, with its current value.</summary>
internal sealed class LocalCharacteristic(string uuid, int properties, byte[] value)
{
    /// <summary>
    /// Either bit is enough, so a characteristic offering only write without response still counts
    /// as writable.
    /// </summary>
    private const int WRITABLE =
        (int)(CBCharacteristicProperties.CBCharacteristicPropertyWrite | CBCharacteristicProperties.CBCharacteristicPropertyWriteWithoutResponse);

    private const int NOTIFYING =
        (int)(CBCharacteristicProperties.CBCharacteristicPropertyNotify | CBCharacteristicProperties.CBCharacteristicPropertyIndicate);

    public string Uuid { get; } = uuid;

    public byte[] Value { get; set; } = value;

    public bool Writable => (properties & WRITABLE) != 0;

    public bool Notifies => (properties & NOTIFYING) != 0;

    /// <summary>
    /// Ignores case, so a UUID matches however either side spells its hex digits.
    /// </summary>
    public bool Is(string otherUuid) => string.Equals(Uuid, otherUuid, StringComparison.OrdinalIgnoreCase);
}
