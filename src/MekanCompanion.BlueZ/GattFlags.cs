/*
 * Translates the app's numeric property and permission masks into the flag strings the daemon
 * understands, and answers what such a set of strings permits. Of builds the strings from the two
 * tables, and the three predicates work on the strings alone, so GattApplication can check a call
 * without the original masks. A flag added to a table may also need adding to the predicates.
 */
using MekanCompanion.Platform.Ble;

namespace MekanCompanion.BlueZ;

/// <summary>The daemon's characteristic flags for the properties and permissions the app gives a characteristic it offers.</summary>
public static class GattFlags
{
    /// <summary>
    /// The order here is the order of the flags in the result of Of.
    /// </summary>
    private static readonly (CBCharacteristicProperties Property, string Flag)[] Properties =
    [
        (CBCharacteristicProperties.CBCharacteristicPropertyBroadcast, "broadcast"),
        (CBCharacteristicProperties.CBCharacteristicPropertyRead, "read"),
        (CBCharacteristicProperties.CBCharacteristicPropertyWriteWithoutResponse, "write-without-response"),
        (CBCharacteristicProperties.CBCharacteristicPropertyWrite, "write"),
        (CBCharacteristicProperties.CBCharacteristicPropertyNotify, "notify"),
        (CBCharacteristicProperties.CBCharacteristicPropertyIndicate, "indicate"),
        (CBCharacteristicProperties.CBCharacteristicPropertyAuthenticatedSignedWrites, "authenticated-signed-writes"),
        (CBCharacteristicProperties.CBCharacteristicPropertyExtendedProperties, "extended-properties"),
        (CBCharacteristicProperties.CBCharacteristicPropertyNotifyEncryptionRequired, "encrypt-notify"),
        (CBCharacteristicProperties.CBCharacteristicPropertyIndicateEncryptionRequired, "encrypt-indicate"),
    ];

    private static readonly (CBAttributePermissions Permission, string Flag)[] Permissions =
    [
        (CBAttributePermissions.CBAttributePermissionsReadEncryptionRequired, "encrypt-read"),
        (CBAttributePermissions.CBAttributePermissionsReadEncryptedMITM, "encrypt-authenticated-read"),
        (CBAttributePermissions.CBAttributePermissionsWriteEncryptionRequired, "encrypt-write"),
        (CBAttributePermissions.CBAttributePermissionsWriteEncryptedMITM, "encrypt-authenticated-write"),
    ];

    /// <summary>
    /// Bits without a table row are ignored, and two zero masks give an empty array. The read and
    /// notify bits with no permissions give "read", "notify"; adding the encrypted read permission
    /// appends "encrypt-read".
    /// </summary>
    public static string[] Of(int properties, int permissions) =>
    [
        .. Properties.Where(p => (properties & (int)p.Property) != 0).Select(p => p.Flag),
        .. Permissions.Where(p => (permissions & (int)p.Permission) != 0).Select(p => p.Flag),
    ];

    /// <summary>Whether a central may read a characteristic with these flags.</summary>
    public static bool Readable(IReadOnlyCollection<string> flags) => flags.Any(f => f.Contains("read", StringComparison.Ordinal));

    /// <summary>Whether a central may write a characteristic with these flags.</summary>
    public static bool Writable(IReadOnlyCollection<string> flags) => flags.Any(f => f is "write" or "write-without-response" or "authenticated-signed-writes" or "encrypt-write" or "encrypt-authenticated-write");

    /// <summary>
    /// Whether a central may subscribe. One matching flag is enough, and indications count the same
    /// as notifications.
    /// </summary>
    public static bool Notifies(IReadOnlyCollection<string> flags) => flags.Any(f => f is "notify" or "indicate" or "encrypt-notify" or "encrypt-indicate");
}
