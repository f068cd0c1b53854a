/*
 * Converts one dictionary holding the kinds of variant a device or characteristic carries and
 * checks the plain .NET type of each result. The object tree takes these plain values, so a wrong
 * type here would reach it unnoticed by the compiler.
 */
using MekanCompanion.BlueZ;
using Tmds.DBus.Protocol;

namespace MekanCompanion.Tests.BlueZ;

/// <summary>The daemon's variants become the plain values the object tree reads.</summary>
public sealed class DBusValuesTests
{
    [Fact]
    public void TheDevicePropertiesTheTreeReadsComeOutPlain()
    {
        // A dictionary whose values are themselves variants, as the daemon sends manufacturer
        // data: the conversion has to unwrap two levels.
        var manufacturer = new Dict<ushort, VariantValue> { { 0xFFFF, VariantValue.Array(new byte[] { 3, 4 }) } };
        var plain = DBusValues.Properties(new Dictionary<string, VariantValue>(StringComparer.Ordinal)
        {
            ["Address"] = "AA:BB:CC:DD:EE:FF",
            ["RSSI"] = VariantValue.Int16(-67),
            ["Connected"] = true,
            ["Service"] = VariantValue.ObjectPath("/org/bluez/hci0/dev_AA/service0001"),
            ["UUIDs"] = VariantValue.Array(new[] { "6e400001-b5a3-f393-e0a9-e50e24dcca9e" }),
            ["ManufacturerData"] = manufacturer,
            ["TxPower"] = VariantValue.Double(1.5),
        });

        Assert.Equal("AA:BB:CC:DD:EE:FF", plain["Address"]);
        // Stays a 16-bit number, the type the tree's own tests use for RSSI.
        Assert.Equal((short)-67, plain["RSSI"]);
        Assert.Equal(true, plain["Connected"]);
        // An object path becomes an ordinary string.
        Assert.Equal("/org/bluez/hci0/dev_AA/service0001", plain["Service"]);
        Assert.Equal(new[] { "6e400001-b5a3-f393-e0a9-e50e24dcca9e" }, plain["UUIDs"]);
        var data = Assert.IsAssignableFrom<IReadOnlyDictionary<ushort, byte[]>>(plain["ManufacturerData"]);
        Assert.Equal(new byte[] { 3, 4 }, data[0xFFFF]);
        // A double is not among the converted kinds, and its key is dropped instead of failing the
        // whole dictionary.
        Assert.False(plain.ContainsKey("TxPower"));
    }
}
