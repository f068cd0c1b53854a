using System.Collections.Concurrent;
using MekanCompanion.BlueZ;
using Tmds.DBus.Protocol;

namespace MekanCompanion.Tests.BlueZ;

/// <summary>
/// Plays the Bluetooth daemon on a private bus: one powered adapter, and one toy that is heard as
/// soon as a scan starts, offers the UART service once connected and notifies one value when
/// subscribed. It records what it was asked.
/// </summary>
public sealed class FakeBluetoothDaemon : IPathMethodHandler, IDisposable
{
    public const string ADAPTER = "/org/bluez/hci0";
    public const string DEVICE = ADAPTER + "/dev_AA_BB_CC_DD_EE_0F";
    public const string SERVICE = DEVICE + "/service000c";
    public const string TX = SERVICE + "/char000d";
    public const string RX = SERVICE + "/char000f";
    public const string UART = "6e400001-b5a3-f393-e0a9-e50e24dcca9e";

    private readonly DBusConnection connection;

    private FakeBluetoothDaemon(DBusConnection connection) => this.connection = connection;

    public string Path => "/";

    public bool HandlesChildPaths => true;

    /// <summary>Every call, as "interface.member path".</summary>
    public ConcurrentQueue<string> Calls { get; } = new();

    public ConcurrentQueue<(byte[] Value, string Type)> Writes { get; } = new();

    public Dictionary<string, VariantValue>? DiscoveryFilter { get; private set; }

    public static async Task<FakeBluetoothDaemon> StartAsync(string address)
    {
        var connection = new DBusConnection(address);
        await connection.ConnectAsync();
        var daemon = new FakeBluetoothDaemon(connection);
        connection.AddMethodHandler(daemon);
        await connection.RequestNameAsync(BlueZInterfaces.SERVICE, RequestNameOptions.None);
        return daemon;
    }

    public ValueTask HandleMethodAsync(MethodContext context)
    {
        var request = context.Request;
        var member = request.MemberAsString ?? string.Empty;
        var path = request.PathAsString ?? string.Empty;
        Calls.Enqueue(request.InterfaceAsString + "." + member + " " + path);
        switch (member)
        {
            case "GetManagedObjects":
                ReplyManagedObjects(context);
                return ValueTask.CompletedTask;
            case "SetDiscoveryFilter":
                DiscoveryFilter = request.GetBodyReader().ReadDictionaryOfStringToVariantValue();
                break;
            case "WriteValue":
                var reader = request.GetBodyReader();
                var value = reader.ReadArrayOfByte();
                var options = reader.ReadDictionaryOfStringToVariantValue();
                Writes.Enqueue((value, options["type"].GetString()));
                break;
        }

        ReplyEmpty(context);
        switch (member)
        {
            case "StartDiscovery":
                InterfacesAdded(DEVICE, BlueZInterfaces.DEVICE, new()
                {
                    ["Address"] = "AA:BB:CC:DD:EE:0F",
                    ["Name"] = "Mekan T",
                    ["RSSI"] = VariantValue.Int16(-58),
                    ["ManufacturerData"] = new Dict<ushort, VariantValue> { { 0xFFFF, VariantValue.Array(new byte[] { 0x03, 0x04, 0xD1, 0x85, 0x07, 0x2C }) } },
                    ["Connected"] = false,
                });
                break;
            case "Connect":
                InterfacesAdded(SERVICE, BlueZInterfaces.GATT_SERVICE, new() { ["UUID"] = UART, ["Device"] = VariantValue.ObjectPath(DEVICE) });
                InterfacesAdded(TX, BlueZInterfaces.GATT_CHARACTERISTIC, new() { ["UUID"] = "6e400002-b5a3-f393-e0a9-e50e24dcca9e", ["Service"] = VariantValue.ObjectPath(SERVICE) });
                InterfacesAdded(RX, BlueZInterfaces.GATT_CHARACTERISTIC, new() { ["UUID"] = "6e400003-b5a3-f393-e0a9-e50e24dcca9e", ["Service"] = VariantValue.ObjectPath(SERVICE) });
                PropertiesChanged(DEVICE, BlueZInterfaces.DEVICE, new() { ["Connected"] = true, ["ServicesResolved"] = true });
                break;
            case "StartNotify":
                PropertiesChanged(path, BlueZInterfaces.GATT_CHARACTERISTIC, new() { ["Value"] = VariantValue.Array(new byte[] { 0x80, 0x01, 0xFF }) });
                break;
            case "Disconnect":
                PropertiesChanged(DEVICE, BlueZInterfaces.DEVICE, new() { ["ServicesResolved"] = false, ["Connected"] = false });
                break;
        }

        return ValueTask.CompletedTask;
    }

    public void Dispose() => connection.Dispose();

    private static void ReplyEmpty(MethodContext context)
    {
        using var writer = context.CreateReplyWriter(null);
        context.Reply(writer.CreateMessage());
    }

    private static void ReplyManagedObjects(MethodContext context)
    {
        using var writer = context.CreateReplyWriter("a{oa{sa{sv}}}");
        var objects = writer.WriteDictionaryStart();
        writer.WriteDictionaryEntryStart();
        writer.WriteObjectPath(ADAPTER);
        var interfaces = writer.WriteDictionaryStart();
        writer.WriteDictionaryEntryStart();
        writer.WriteString(BlueZInterfaces.ADAPTER);
        writer.WriteDictionary(new Dictionary<string, VariantValue>(StringComparer.Ordinal) { ["Powered"] = true, ["Address"] = "00:11:22:33:44:55" });
        writer.WriteDictionaryEnd(interfaces);
        writer.WriteDictionaryEnd(objects);
        context.Reply(writer.CreateMessage());
    }

    private void InterfacesAdded(string path, string iface, Dictionary<string, VariantValue> props)
    {
        using var writer = connection.GetMessageWriter();
        writer.WriteSignalHeader(null, "/", BlueZInterfaces.OBJECT_MANAGER, "InterfacesAdded", "oa{sa{sv}}");
        writer.WriteObjectPath(path);
        var interfaces = writer.WriteDictionaryStart();
        writer.WriteDictionaryEntryStart();
        writer.WriteString(iface);
        writer.WriteDictionary(props);
        writer.WriteDictionaryEnd(interfaces);
        connection.TrySendMessage(writer.CreateMessage());
    }

    private void PropertiesChanged(string path, string iface, Dictionary<string, VariantValue> changed)
    {
        using var writer = connection.GetMessageWriter();
        writer.WriteSignalHeader(null, path, BlueZInterfaces.PROPERTIES, "PropertiesChanged", "sa{sv}as");
        writer.WriteString(iface);
        writer.WriteDictionary(changed);
        writer.WriteArray(Array.Empty<string>());
        connection.TrySendMessage(writer.CreateMessage());
    }
}
