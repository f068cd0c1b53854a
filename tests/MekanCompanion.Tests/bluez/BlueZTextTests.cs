/*
 * Checks the pure text functions that turn the daemon's values into what the app reads.
 * AdvertBytes flattens the manufacturer dictionary to bytes, Discovered puts those bytes with
 * address, name and signal into one line separated by "~", and BlueZErrors turns D-Bus error names
 * into sentences.
 */
using MekanCompanion.Ble;
using MekanCompanion.BlueZ;
using MekanCompanion.Platform.Ble;

namespace MekanCompanion.Tests.BlueZ;

/// <summary>Manufacturer data into advert bytes, and the exact texts of an advert and of errors.</summary>
public sealed class BlueZTextTests
{
    /// <summary>
    /// Null and empty both give no bytes, while an id with empty data still gives its two id bytes.
    /// With several entries one is chosen: 0xFFFF ahead of 0x0900, and without 0xFFFF the lower id,
    /// so 0x0059 wins although 0x0900 was added first.
    /// </summary>
    public static TheoryData<Dictionary<ushort, byte[]>?, byte[]> Adverts => new()
    {
        { null, [] },
        { new Dictionary<ushort, byte[]>(), [] },
        { new() { [0x004C] = [1, 2] }, [0x4C, 0x00, 1, 2] },
        { new() { [0x1234] = [] }, [0x34, 0x12] },
        { new() { [0x0900] = [9], [0xFFFF] = [7, 8] }, [0xFF, 0xFF, 7, 8] },
        { new() { [0x0900] = [9], [0x0059] = [5] }, [0x59, 0x00, 5] },
    };

    [Theory]
    [MemberData(nameof(Adverts))]
    public void ManufacturerDataBecomesCompanyLowByteFirstThenItsBytes(Dictionary<ushort, byte[]>? data, byte[] expected) =>
        Assert.Equal(expected, BlueZText.AdvertBytes(data));

    [Fact]
    public void AToysBeaconSurvivesTheTripThroughTheDaemonsDictionary()
    {
        var record = VBeacon.BuildIdentityRecord('Q', 5, 3, 300, owned: true, advertisingOnly: false);
        // The first two bytes of the record are the company id, which the daemon keeps as the
        // dictionary key. They are cut off here, and AdvertBytes has to put them back in the same
        // order.
        var bytes = BlueZText.AdvertBytes(new Dictionary<ushort, byte[]> { [BleContract.VBEACON_COMPANY_ID] = record[2..] });
        Assert.Equal(record, bytes);
        Assert.True(VBeacon.TryReadIdentity(bytes, out var suffix, out var owned, out _));
        Assert.Equal("-Q-5-3-300", suffix);
        Assert.True(owned);
    }

    [Fact]
    public void AnAdvertNamesTheDeviceInUpperCaseWithItsSignalAndBase64Data()
    {
        // The "~" in the name would read as a field separator, so it comes out as "-". The bytes
        // FF FF 03 00 give "//8DAA==".
        var c = BlueZText.Discovered("aa:bb:cc:0d:ee:f1", "KX~7", -61, new Dictionary<ushort, byte[]> { [0xFFFF] = [0x03, 0x00] });
        Assert.False(c.IsData);
        Assert.Equal(BleMessageCodes.DISCOVERED_PERIPHERAL, c.Mtype);
        Assert.Equal("DiscoveredPeripheral~AA:BB:CC:0D:EE:F1~KX-7~-61~//8DAA==", c.Text);
    }

    [Fact]
    public void ADeviceWithoutNameOrDataStillHasEveryField() =>
        Assert.Equal("DiscoveredPeripheral~00:11:22:33:44:55~~0~", BlueZText.Discovered("00:11:22:33:44:55", null, 0, null).Text);

    [Fact]
    public void TheDevicePathFollowsTheDaemonsNaming() =>
        Assert.Equal("/org/bluez/hci0/dev_AA_BB_CC_DD_EE_0F", BlueZText.DevicePath("/org/bluez/hci0", "aa:bb:cc:dd:ee:0f"));

    /// <summary>
    /// Known names give a fixed sentence whatever the detail says, as AccessDenied with "Rejected
    /// send message" shows. Others name the failed action, followed by an explanation, the daemon's
    /// detail, or the bare error name when the detail is empty.
    /// </summary>
    [Theory]
    [InlineData("org.freedesktop.DBus.Error.ServiceUnknown", "", BlueZErrors.NOT_RUNNING)]
    [InlineData("org.freedesktop.DBus.Error.AccessDenied", "Rejected send message", BlueZErrors.PERMISSION_DENIED)]
    [InlineData("org.bluez.Error.NotPermitted", "", BlueZErrors.PERMISSION_DENIED)]
    [InlineData("org.bluez.Error.NotReady", "Resource Not Ready", BlueZErrors.ADAPTER_OFF)]
    [InlineData("org.bluez.Error.Failed", "le-connection-abort-by-local", "Cannot connect to X: le-connection-abort-by-local")]
    [InlineData("org.freedesktop.DBus.Error.NoReply", "", "Cannot connect to X: the Bluetooth service did not answer in time.")]
    [InlineData("org.freedesktop.DBus.Error.UnknownObject", "", "Cannot connect to X: the device or characteristic is gone (out of range or removed).")]
    [InlineData("org.example.Odd", "", "Cannot connect to X: org.example.Odd")]
    public void DaemonErrorsReadAsSentences(string name, string detail, string expected) =>
        Assert.Equal(expected, BlueZErrors.Describe("connect to X", name, detail));
}
