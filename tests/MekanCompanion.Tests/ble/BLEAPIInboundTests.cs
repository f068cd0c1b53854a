/*
 * Feeds plugin messages into BLEAPI and compares the callbacks raised, which BleCallbackRecorder
 * turns into text lines. Messages arrive by the plugin's listener, by engine messages sent to a
 * named object, or by a direct call to the API. The constructor installs the plugin, log sink and
 * API instance in static places, and Dispose has to undo that so later tests start fresh.
 */
using MekanCompanion.Ble;
using MekanCompanion.Platform;
using MekanCompanion.Platform.Ble;

namespace MekanCompanion.Tests.Ble;

public sealed class BLEAPIInboundTests : IDisposable
{
    private const string SVC = BleContract.UART_SERVICE_UUID;
    private const string RX = BleContract.UART_RX_CHARACTERISTIC_UUID;

    private readonly HeadlessHost host = new(Path.GetTempPath());
    private readonly CapturingLogSink log = new();
    /// <summary>
    /// Field initialisers run before the constructor body, so this still holds the earlier sink,
    /// which Dispose puts back.
    /// </summary>
    private readonly ILogSink previousSink = Log.Sink;
    private readonly RecordingBlePlugin plugin = new();
    private readonly BLEAPI api;
    private readonly BleCallbackRecorder seen;
    private readonly EngineRouteReceiver netControl;

    /// <summary>
    /// The sink is swapped first so that set-up lines land in the capture. The old instance is
    /// dropped and the plugin installed before Initialize, which gives the plugin its listener. The
    /// final Clear removes set-up lines, because some tests compare the whole log.
    /// </summary>
    public BLEAPIInboundTests()
    {
        Log.Sink = log;
        BLEAPI.ResetInstance();
        BlePluginRegistry.Install(plugin);
        netControl = new EngineRouteReceiver(host);
        api = BLEAPI.instance;
        host.Step();
        api.Initialize(asCentral: true, asPeripheral: false);
        seen = new BleCallbackRecorder(api);
        log.Clear();
    }

    /// <summary>
    /// Fields are split at "~". For type 7, "x~AA:BB~Toy~-61~AQI=" gives RSSI -61 and bytes 01 02.
    /// Without the fifth field the RSSI is reported as 0 and the data as none, while an empty fifth
    /// field keeps -61 and gives empty data. Numbers that don't parse become 0, and a message with
    /// too few fields raises nothing.
    /// </summary>
    public static TheoryData<BleRoute, int, string, string[]> Messages()
    {
        var cases = new (int, string, string[])[]
        {
            (1, "Initialized", ["initialized"]),
            (3, "Error~radio off", ["error radio off"]),
            (3, "Error", []),
            (4, "ServiceAdded~" + SVC, ["added service " + SVC]),
            (4, "ServiceAdded", []),
            (7, "x~AA:BB~Toy", ["found AA:BB Toy 0 none"]),
            (7, "x~AA:BB~Toy~-61", ["found AA:BB Toy 0 none"]),
            (7, "x~AA:BB~Toy~-61~AQI=", ["found AA:BB Toy -61 0102"]),
            (7, "x~AA:BB~Toy~loud~AQI=", ["found AA:BB Toy 0 0102"]),
            (7, "x~AA:BB~Toy~-61~", ["found AA:BB Toy -61 "]),
            (7, "x~AA:BB", []),
            (9, "x~6e400002-b5a3~QUJD", ["write 6e400002-b5a3 414243"]),
            (9, "x~6e400002-b5a3~", []),
            (9, "x~6e400002-b5a3", []),
            (10, "x~AA:BB", ["connected AA:BB"]),
            (10, "x~AA:BB~ignored", ["connected AA:BB"]),
            (10, "x", []),
            (11, "x~AA:BB", ["disconnected AA:BB"]),
            (11, "x", []),
            (12, "x~AA:BB~" + SVC, ["service AA:BB " + SVC]),
            (12, "x~AA:BB", []),
            (13, "x~AA:BB~" + SVC + "~" + RX, ["characteristic AA:BB " + SVC + " " + RX]),
            (13, "x~AA:BB~" + SVC, []),
            (14, "x~AA:BB~-70", ["rssi AA:BB -70"]),
            (14, "x~AA:BB~weak", ["rssi AA:BB 0"]),
            (14, "x~AA:BB", []),
            (16, "x~aa:bb~" + RX.ToLowerInvariant() + "~QUJD", ["value AA:BB " + RX + " 414243"]),
            (16, "x~AA:BB~" + RX + "~", []),
            (16, "x~AA:BB~" + RX, []),
            (5, "StartedAdvertising", []),
            (99, "anything", []),
        };
        var data = new TheoryData<BleRoute, int, string, string[]>();
        // Crosses each case with each route, so both ways in must give the same callbacks. A new
        // BleRoute value also needs a branch in Deliver, which otherwise throws.
        foreach (var route in Enum.GetValues<BleRoute>())
        {
            foreach (var (mtype, message, expected) in cases)
            {
                data.Add(route, mtype, message, expected);
            }
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Messages))]
    public void EachMessageRaisesItsCallbackWithItsFieldsOnTheDeliveringThread(BleRoute route, int mtype, string message, string[] expected)
    {
        var thread = Deliver(route, mtype, message);

        Assert.Equal(expected, seen.Lines);
        // Passes on an empty list, so for rows that expect no callback only the line comparison
        // above does any checking.
        Assert.All(seen.Threads, t => Assert.Equal(thread, t));
    }

    /// <summary>
    /// The payloads fail in different ways: "*" and "@" are outside the Base64 alphabet, and "QUJ"
    /// has three characters where a multiple of four is required.
    /// </summary>
    [Theory]
    [InlineData(7, "x~AA:BB~Toy~-61~not*base64")]
    [InlineData(9, "x~6E400002~QUJ")]
    [InlineData(16, "x~AA:BB~6E400003~@@@@")]
    public void MalformedBase64IsRejectedWithALogLineAndRaisesNothing(int mtype, string message)
    {
        Deliver(BleRoute.Listener, mtype, message);

        Assert.Empty(seen.Lines);
        Assert.True(log.HasPart("malformed Base64"), string.Join("\n", log.Texts));
    }

    [Theory]
    [InlineData(BleRoute.Listener)]
    [InlineData(BleRoute.EngineMessages)]
    public void TheDataRouteReportsUpperCaseAddressAndCharacteristicAndRejectsBadPayloads(BleRoute route)
    {
        // "AQI=" decodes to 01 02, the empty text carries no data, and "AQI" lacks its padding.
        // Only the first may raise a callback.
        foreach (var data in new[] { "AQI=", "", "AQI" })
        {
            if (route == BleRoute.Listener)
            {
                plugin.Listener!.bleDataHandler("aa:bb:cc", "6e400003-b5a3", data);
            }
            else
            {
                Engine.Scene.SendEngineMessage("NetControl", BleEngineRoute.DATA_METHOD, BleEngineRoute.DataText("aa:bb:cc", "6e400003-b5a3", data));
            }
        }

        host.Step();
        // A null payload must be dropped without a log line, just like the empty one. The single
        // malformed line counted below therefore belongs to "AQI".
        api.BLEDataReceived("AA:BB:CC", "6E400003-B5A3", null);

        Assert.Equal(["value AA:BB:CC 6E400003-B5A3 0102"], seen.Lines);
        Assert.Equal(1, log.Texts.Count(t => t.Contains("malformed Base64", StringComparison.Ordinal)));
    }

    [Fact]
    public void ReadyAndStoppedSetAndClearTheInitializedFlag()
    {
        Assert.False(api.IsInitialized);
        api.BLEMessageReceived(1, "Initialized");
        Assert.True(api.IsInitialized);
        api.BLEMessageReceived(2, "DeInitialized");
        Assert.False(api.IsInitialized);
        // Only type 1 leaves a recorded callback. Type 2 clears the flag without adding a line.
        Assert.Equal(["initialized"], seen.Lines);
    }

    [Fact]
    public void AnAbsentMessageIsIgnored()
    {
        api.BLEMessageReceived(1, null);
        api.BLEMessageReceived(99, null);

        Assert.False(api.IsInitialized);
        Assert.Empty(seen.Lines);
        Assert.Empty(log.Texts);
    }

    /// <summary>
    /// The spelling "CentralDisonnected" is the text the API reacts to, so it must stay letter for
    /// letter. StartedAdvertising arrives twice, once while a central is connected and once after
    /// it has gone, yet only one stop call is expected over the whole sequence.
    /// </summary>
    [Fact]
    public void FreeTextsAreLoggedAndTrackTheCentralThatStopsAdvertising()
    {
        api.BLEMessageReceived(99, "CentralConnected");
        Assert.True(api.centralConnected);
        api.BLEMessageReceived(5, "StartedAdvertising");
        api.BLEMessageReceived(99, "CentralDisonnected");
        Assert.False(api.centralConnected);
        api.BLEMessageReceived(5, "StartedAdvertising");
        api.BLEMessageReceived(15, "x~AA:BB~6E400002");

        Assert.Equal(1, plugin.Calls.Count(c => c == "bleStopAdvertising"));
        Assert.Equal(
            [
                "BLEDEBUG: 99, CentralConnected",
                "BLEDEBUG: 5, StartedAdvertising",
                "BLEDEBUG: 99, CentralDisonnected",
                "BLEDEBUG: 5, StartedAdvertising",
                "BLEDEBUG: 15, x~AA:BB~6E400002",
            ],
            log.Texts);
    }

    [Fact]
    public void AnRssiReadWithoutAHandlerDoesNothing()
    {
        // A fresh instance has none of the recorder's handlers, so type 14 finds no subscriber.
        // The type 10 message that follows shows that dispatch still works afterwards.
        BLEAPI.ResetInstance();
        var bare = BLEAPI.instance;
        var others = new List<string>();
        bare.bleConnectedDelegate += others.Add;

        bare.BLEMessageReceived(14, "x~AA:BB~-70");
        bare.BLEMessageReceived(10, "x~AA:BB");

        Assert.Equal(["AA:BB"], others);
        Assert.Empty(log.Texts);
    }

    [Fact]
    public void HandlersCanBeRemoved()
    {
        var count = 0;
        void Handler(string device) => count++;
        api.bleConnectedDelegate += Handler;
        api.BLEMessageReceived(10, "x~AA");
        api.bleConnectedDelegate -= Handler;
        api.BLEMessageReceived(10, "x~AA");

        Assert.Equal(1, count);
    }

    /// <summary>
    /// The sink, the registered plugin and the API instance are static and would otherwise leak
    /// into the next test.
    /// </summary>
    public void Dispose()
    {
        netControl.Dispose();
        Log.Sink = previousSink;
        BlePluginRegistry.Install(null);
        BLEAPI.ResetInstance();
    }

    /// <summary>
    /// Returns the id of the thread on which callbacks are expected. The listener route calls the
    /// handler on a new thread and joins it, so callbacks made inside the handler have finished
    /// before the test asserts. The engine route runs a host frame on the calling thread, so the
    /// caller's own id is returned.
    /// </summary>
    private int Deliver(BleRoute route, int mtype, string message)
    {
        switch (route)
        {
            case BleRoute.Listener:
                var listener = plugin.Listener!;
                var pluginThread = new Thread(() => listener.bleMessageHandler(mtype, message));
                pluginThread.Start();
                pluginThread.Join();
                return pluginThread.ManagedThreadId;
            case BleRoute.EngineMessages:
                Engine.Scene.SendEngineMessage(netControl.Manager.bleReceiverObject, BleEngineRoute.MESSAGE_METHOD, BleEngineRoute.MessageText(mtype, message));
                host.Step();
                return Environment.CurrentManagedThreadId;
            default:
                throw new ArgumentOutOfRangeException(nameof(route));
        }
    }
}
