/*
 * Checks the plugin call that each BLEAPI operation makes, and what happens when no plugin is
 * installed. Operations pairs an operation name with its expected calls, Run turns the name into
 * the API call, and RecordingBlePlugin keeps the calls as text in order. BLEAPI.instance and
 * BlePluginRegistry are static, so the constructor and Dispose both clear them. A test that wants
 * a plugin installs one before it calls Initialize.
 */
using MekanCompanion.Ble;
using MekanCompanion.Platform;
using MekanCompanion.Platform.Ble;

namespace MekanCompanion.Tests.Ble;

public sealed class BLEAPIOutboundTests : IDisposable
{
    /// <summary>
    /// Combined, the two flags give the 18 expected in the "characteristic" row.
    /// </summary>
    private const CBCharacteristicProperties READ_NOTIFY =
        CBCharacteristicProperties.CBCharacteristicPropertyRead | CBCharacteristicProperties.CBCharacteristicPropertyNotify;

    private readonly HeadlessHost host = new(Path.GetTempPath());
    private readonly CapturingLogSink log = new();
    private readonly ILogSink previousSink = Log.Sink;

    /// <summary>
    /// Each test starts with no plugin installed, and the ones without a plugin rely on that.
    /// </summary>
    public BLEAPIOutboundTests()
    {
        Log.Sink = log;
        BLEAPI.ResetInstance();
        BlePluginRegistry.Install(null);
    }

    /// <summary>
    /// An empty list and a null list of services are both recorded as []. The two plural remove
    /// operations expect no plugin call at all. In the "write" row the count 2 is recorded beside
    /// all three bytes, so the array is handed over uncut.
    /// </summary>
    public static TheoryData<string, string[]> Operations() => new()
    {
        { "scan any", ["bleScanForPeripheralsWithServices []"] },
        { "scan none", ["bleScanForPeripheralsWithServices []"] },
        { "scan two", ["bleScanForPeripheralsWithServices [A|B]"] },
        { "stop scan", ["bleStopScan"] },
        { "connect", ["bleConnectToPeripheral AA:BB"] },
        { "disconnect", ["bleDisconnectPeripheral AA:BB"] },
        { "rssi", ["bleReadRSSI AA:BB"] },
        { "read", ["androidReadCharacteristic AA:BB S C"] },
        { "write", ["androidWriteCharacteristic AA:BB S C 0A0B0C 2 True"] },
        { "subscribe", ["androidSubscribeCharacteristic AA:BB S C"] },
        { "unsubscribe", ["androidUnsubscribeCharacteristic AA:BB S C"] },
        { "name", ["blePeripheralName QUIB1"] },
        { "service", ["bleCreateService S True"] },
        { "remove service", ["bleRemoveService S"] },
        { "remove services", [] },
        { "characteristic", ["bleCreateCharacteristic C 18 1 none 0"] },
        { "remove characteristic", ["bleRemoveCharacteristic C"] },
        { "remove characteristics", [] },
        { "advertise", ["bleStartAdvertising"] },
        { "stop advertising", ["bleStopAdvertising"] },
        { "update", ["bleUpdateCharacteristicValue C 0A0B0C"] },
        { "terminate", ["bleDeInitialize"] },
        { "receiver", ["setReceiverObject NetControl"] },
    };

    [Theory]
    [MemberData(nameof(Operations))]
    public void EachOperationMakesItsPluginCall(string operation, string[] expected)
    {
        var plugin = new RecordingBlePlugin();
        BlePluginRegistry.Install(plugin);
        var api = BLEAPI.instance;
        api.Initialize(asCentral: true, asPeripheral: true);
        // Initialize makes calls of its own. Remembering the count here leaves just the
        // operation's calls to compare.
        var before = plugin.Calls.Count;

        Run(api, operation);

        Assert.Equal(expected, plugin.Calls.Skip(before));
    }

    /// <summary>
    /// Derived from Operations, so a new row is also tested without a plugin. It needs a matching
    /// case in Run.
    /// </summary>
    public static TheoryData<string> OperationNames() => new(Operations().Select(row => (string)row[0]));

    [Theory]
    [MemberData(nameof(OperationNames))]
    public void WithoutAPluginEveryOperationIsSkipped(string operation)
    {
        var api = BLEAPI.instance;
        api.Initialize(asCentral: true, asPeripheral: false);
        Run(api, operation);

        Assert.False(api.HasPlugin);
        // One "no android" line is expected for Initialize and the operation together, so a
        // skipped operation doesn't add a line each time.
        Assert.Equal(["no android"], log.Texts);
    }

    /// <summary>
    /// The receiver name is set while no plugin exists, so the API has to remember it and pass it
    /// on during Initialize, before bleInitialize. The second Initialize repeats the whole
    /// hand-over because Terminate came between.
    /// </summary>
    [Fact]
    public void InitializeHandsOverTheReceiverNamedBeforeAndReusesThePlugin()
    {
        var plugin = new RecordingBlePlugin();
        var api = BLEAPI.instance;
        api.SetReceiverObject("NetControl");
        BlePluginRegistry.Install(plugin);

        api.Initialize(asCentral: true, asPeripheral: false);
        api.Terminate();
        // Registering another plugin now has no effect on this instance. The second round of calls
        // is still expected on the first plugin.
        BlePluginRegistry.Install(new RecordingBlePlugin());
        api.Initialize(asCentral: false, asPeripheral: true);

        Assert.Equal(
            [
                "setReceiverObject NetControl", "setListener", "bleInitialize True False",
                "bleDeInitialize",
                "setReceiverObject NetControl", "setListener", "bleInitialize False True",
            ],
            plugin.Calls);
        Assert.Same(api.Listener, plugin.Listener);
    }

    [Fact]
    public void TerminateTellsSubscribersBeforeThePluginGoesDown()
    {
        var plugin = new RecordingBlePlugin();
        BlePluginRegistry.Install(plugin);
        var api = BLEAPI.instance;
        api.Initialize(asCentral: true, asPeripheral: false);
        // Starts at -1 so that a handler that never runs can't pass. If n calls were recorded
        // before Terminate, the handler sees n and the list ends at n + 1, the extra one being
        // bleDeInitialize. Telling subscribers after the plugin call would make both numbers
        // equal.
        var callsAtTerminate = -1;
        api.bleTerminateDelegate += () => callsAtTerminate = plugin.Calls.Count;

        api.Terminate();

        Assert.Equal(plugin.Calls.Count - 1, callsAtTerminate);
        Assert.Equal("bleDeInitialize", plugin.Calls[^1]);
    }

    [Fact]
    public void TheInstanceIsOnePerProcessUntilReset()
    {
        var first = BLEAPI.instance;
        Assert.Same(first, BLEAPI.instance);
        // The tests depend on this reset for isolation, since handlers and the remembered receiver
        // name live on the instance.
        BLEAPI.ResetInstance();
        Assert.NotSame(first, BLEAPI.instance);
    }

    public void Dispose()
    {
        Log.Sink = previousSink;
        BlePluginRegistry.Install(null);
        BLEAPI.ResetInstance();
    }

    /// <summary>
    /// The names must match the keys in Operations. A row without a case here throws, so it can't
    /// pass as an operation that makes no call.
    /// </summary>
    private static void Run(BLEAPI api, string operation)
    {
        byte[] bytes = [0x0A, 0x0B, 0x0C];
        switch (operation)
        {
            case "scan any": api.ScanForPeripheralsWithServices([], allowDuplicates: true); break;
            case "scan none": api.ScanForPeripheralsWithServices(null, allowDuplicates: false); break;
            case "scan two": api.ScanForPeripheralsWithServices(["A", "B"], allowDuplicates: false); break;
            case "stop scan": api.StopScan(); break;
            case "connect": api.ConnectToPeripheral("AA:BB"); break;
            case "disconnect": api.DisconnectPeripheral("AA:BB"); break;
            case "rssi": api.ReadRSSI("AA:BB"); break;
            case "read": api.ReadCharacteristic("AA:BB", "S", "C"); break;
            case "write": api.WriteCharacteristic("AA:BB", "S", "C", bytes, 2, withResponse: true); break;
            case "subscribe": api.SubscribeCharacteristic("AA:BB", "S", "C"); break;
            case "unsubscribe": api.UnSubscribeCharacteristic("AA:BB", "S", "C"); break;
            case "name": api.PeripheralName("QUIB1"); break;
            case "service": api.CreateService("S", primary: true); break;
            case "remove service": api.RemoveService("S"); break;
            case "remove services": api.RemoveServices(); break;
            case "characteristic": api.CreateCharacteristic("C", READ_NOTIFY, CBAttributePermissions.CBAttributePermissionsReadable, null, 0); break;
            case "remove characteristic": api.RemoveCharacteristic("C"); break;
            case "remove characteristics": api.RemoveCharacteristics(); break;
            case "advertise": api.StartAdvertising("S"); break;
            case "stop advertising": api.StopAdvertising(); break;
            case "update": api.UpdateCharacteristicValue("C", bytes, 2); break;
            case "terminate": api.Terminate(); break;
            case "receiver": api.SetReceiverObject("NetControl"); break;
            default: throw new ArgumentOutOfRangeException(nameof(operation), operation);
        }
    }
}
