using System.Globalization;
using System.Text;
using MekanCompanion.Platform.Ble;

namespace MekanCompanion.BlueZ;

/// <summary>
/// Turns what the Bluetooth daemon reports (addresses, UUIDs, signal strength, manufacturer data)
/// into the plugin's callback texts.
/// </summary>
public static class BlueZText
{
    /// <summary>The company identifier the app's toys advertise under; preferred when a device sends several.</summary>
    private const ushort PreferredCompany = BleContract.VBEACON_COMPANY_ID;

    public static string Address(string address) => address.ToUpperInvariant();

    public static string Uuid(string uuid) => uuid.ToUpperInvariant();

    /// <summary>A message: the tag (unread by the app) followed by the fields, each joined by "~".</summary>
    public static string Fields(string tag, params ReadOnlySpan<string> fields)
    {
        var text = new StringBuilder(tag);
        foreach (var f in fields)
        {
            // A field can never carry the separator, or every field after it would shift.
            text.Append(BleMessageCodes.FIELD_SEPARATOR).Append(f.Replace(BleMessageCodes.FIELD_SEPARATOR, '-'));
        }

        return text.ToString();
    }

    /// <summary>
    /// The advert bytes the app parses: the company identifier low byte first, then its data. The
    /// app's own company is taken when present, otherwise the lowest identifier; none gives no bytes.
    /// </summary>
    public static byte[] AdvertBytes(IReadOnlyDictionary<ushort, byte[]>? manufacturerData)
    {
        if (manufacturerData is null || manufacturerData.Count == 0)
        {
            return [];
        }

        var company = manufacturerData.ContainsKey(PreferredCompany) ? PreferredCompany : manufacturerData.Keys.Min();
        var body = manufacturerData[company];
        var bytes = new byte[2 + body.Length];
        bytes[0] = (byte)(company & 0xFF);
        bytes[1] = (byte)(company >> 8);
        body.CopyTo(bytes, 2);
        return bytes;
    }

    /// <summary>Message 7 for a device heard while scanning.</summary>
    public static BlueZCallback Discovered(string address, string? name, short rssi, IReadOnlyDictionary<ushort, byte[]>? manufacturerData) =>
        BlueZCallback.Message(
            BleMessageCodes.DISCOVERED_PERIPHERAL,
            Fields(
                "DiscoveredPeripheral",
                Address(address),
                name ?? string.Empty,
                rssi.ToString(CultureInfo.InvariantCulture),
                Convert.ToBase64String(AdvertBytes(manufacturerData))));

    public static BlueZCallback Error(string text) => BlueZCallback.Message(BleMessageCodes.ERROR, Fields("Error", text));

    /// <summary>The daemon's object path of a device of <paramref name="adapterPath"/>, from its address.</summary>
    public static string DevicePath(string adapterPath, string address) =>
        adapterPath + "/dev_" + Address(address).Replace(':', '_');
}
