/*
 * Tests the simulated BLE plugin through the BLEAPI that the app uses, with scripted toys and
 * centrals on the far side. A call on api only queues work; Pump steps the radio and returns the
 * callbacks recorded since the previous Pump, as text lines in order. Several tests run once per
 * delivery route and must see the same lines on each. The constructor replaces process-wide state
 * (log sink, plugin, BLEAPI instance), which Dispose puts back or clears.
 */
using MekanCompanion.Ble;
using MekanCompanion.Platform;
using MekanCompanion.Platform.Ble;
using MekanCompanion.Playroom;
using MekanCompanion.Tests.Ble;

namespace MekanCompanion.Tests.Playroom;

public sealed class SimulatedBlePluginTests : IDisposable
{
    private const string ADDR = "C0:FF:EE:00:00:01";
    private const string SVC = BleContract.UART_SERVICE_UUID;
    private const string TX = BleContract.UART_TX_CHARACTERISTIC_UUID;
    private const string RX = BleContract.UART_RX_CHARACTERISTIC_UUID;

    private static readonly byte[] Beacon = [0x34, 0x12, 0x03, 0x04, 0x51, 0x85, 0x07, 0x2C];

    private readonly HeadlessHost host = new(Path.GetTempPath());
    private readonly CapturingLogSink log = new();
    /// <summary>
    /// Field initialisers run before the constructor body, so this still sees the sink that was in
    /// place before the test.
    /// </summary>
    private readonly ILogSink previousSink = Log.Sink;
    private readonly SimulatedBlePlugin sim = new();
    private readonly ScriptedPeripheral toy = new(ADDR, "Mekan", Beacon, rssi: -58);
    private readonly BLEAPI api;
    private readonly BleCallbackRecorder seen;
    private readonly EngineRouteReceiver netControl;
    /// <summary>
    /// Number of lines in seen that Pump has already handed out.
    /// </summary>
    private int consumed;

    /// <summary>
    /// The singleton is reset and the plugin installed before BLEAPI.instance is read, so each test
    /// starts with a fresh api on top of its own sim.
    /// </summary>
    public SimulatedBlePluginTests()
    {
        Log.Sink = log;
        BLEAPI.ResetInstance();
        BlePluginRegistry.Install(sim);
        netControl = new EngineRouteReceiver(host);
        api = BLEAPI.instance;
        seen = new BleCallbackRecorder(api);
        sim.AddPeripheral(toy);
        host.Step();
    }

    /// <summary>
    /// Yields each BleRoute value, so a newly added route reaches Use and throws there until it is
    /// given a delivery.
    /// </summary>
    public static TheoryData<BleRoute> Routes() => new(Enum.GetValues<BleRoute>());

    [Theory]
    [MemberData(nameof(Routes))]
    public void AScriptedToyIsScannedConnectedDiscoveredSubscribedWrittenToAndDisconnected(BleRoute route)
    {
        Use(route);
        // The toy answers each write with 0x81 and the same bytes, so the write of 010203 below
        // comes back as 81010203.
        toy.Answer = written => [0x81, .. written];

        api.Initialize(asCentral: true, asPeripheral: false);
        Assert.Equal(["initialized"], Pump());
        Assert.True(api.IsInitialized);

        api.ScanForPeripheralsWithServices([SVC], allowDuplicates: false);
        var advert = $"found {ADDR} Mekan -58 {Convert.ToHexString(Beacon)}";
        Assert.Equal([advert], Pump());
        // The first advert comes with the scan itself and the next a quarter second later: nothing
        // after 0.2 s, then one when the further 0.05 s completes the interval.
        Assert.Empty(Pump(0.2f));
        Assert.Equal([advert], Pump(0.05f));
        api.StopScan();
        // Drains whatever was still under way when the scan stopped, so that the following second
        // has to be silent.
        Pump();
        Assert.Empty(Pump(1f));

        api.ConnectToPeripheral(ADDR);
        Assert.Equal(
            [
                "connected " + ADDR,
                $"service {ADDR} {SVC}",
                $"characteristic {ADDR} {SVC} {TX}",
                $"characteristic {ADDR} {SVC} {RX}",
            ],
            Pump());
        Assert.True(toy.Connected);

        api.SubscribeCharacteristic(ADDR, SVC, RX);
        // The array has four bytes but the length says three, so the trailing 0xFF must not reach
        // the toy.
        api.WriteCharacteristic(ADDR, SVC, TX, [0x01, 0x02, 0x03, 0xFF], 3, withResponse: false);
        Assert.Equal([$"value {ADDR} {RX} 81010203"], Pump());
        Assert.Equal([(TX, "010203")], toy.Writes.Select(w => (w.Characteristic, Convert.ToHexString(w.Data))));

        api.DisconnectPeripheral(ADDR);
        Assert.Equal(["disconnected " + ADDR], Pump());
        Assert.False(toy.Connected);
        Assert.Equal(1, toy.Disconnections);
        Assert.DoesNotContain(log.Lines, l => l.Level >= LogLevel.Warning);
    }

    [Theory]
    [MemberData(nameof(Routes))]
    public void NotificationsReachTheAppOnlyWhileSubscribedAndOnTheDataRouteWhenSoSet(BleRoute route)
    {
        Use(route);
        Connect();

        // Sent while connected but not yet subscribed, so it is dropped and does not turn up after
        // the later subscription.
        toy.Notify([0x10]);
        Assert.Empty(Pump());

        api.SubscribeCharacteristic(ADDR, SVC, RX);
        Pump();
        // Only the first of the two notifications is raised with the flag on; the app must see
        // both alike and in order.
        sim.ValuesOnDataRoute = true;
        toy.Notify([0x11]);
        sim.ValuesOnDataRoute = false;
        toy.Notify([0x12]);
        Assert.Equal([$"value {ADDR} {RX} 11", $"value {ADDR} {RX} 12"], Pump());

        api.UnSubscribeCharacteristic(ADDR, SVC, RX);
        Pump();
        toy.Notify([0x13]);
        Assert.Empty(Pump());
    }

    [Theory]
    [InlineData("switched off")]
    [InlineData("dropped")]
    public void AToyThatGoesAwayMidLinkReportsTheLinkDown(string how)
    {
        Connect();

        if (how == "switched off")
        {
            toy.PoweredOn = false;
        }
        else
        {
            toy.DropLink();
        }

        Assert.Equal(["disconnected " + ADDR], Pump());
        Assert.False(sim.IsConnected(ADDR));
        Assert.Equal(1, toy.Disconnections);
    }

    /// <summary>
    /// The timeout is 5 s, so the two rows lie just on either side of it. A toy switched on in time
    /// is linked without a second call; after the timeout the attempt has ended with a disconnected
    /// callback, and switching on no longer links.
    /// </summary>
    [Theory]
    [InlineData(4.9f, true)]
    [InlineData(5.1f, false)]
    public void AConnectWaitsForASwitchedOffToyUntilItsTimeout(float switchOnAfter, bool links)
    {
        sim.ConnectTimeout = 5f;
        toy.PoweredOn = false;
        Initialize();

        api.ConnectToPeripheral(ADDR);
        Assert.Empty(Pump());
        Assert.Equal(links ? [] : ["disconnected " + ADDR], Pump(switchOnAfter));
        toy.PoweredOn = true;
        var after = Pump(0.1f);

        Assert.Equal(links, after.Contains("connected " + ADDR));
        Assert.Equal(links, toy.Connected);
    }

    [Fact]
    public void ReportsRssiAndRefusesWhatTheToyCannotDo()
    {
        Initialize();
        api.WriteCharacteristic(ADDR, SVC, TX, [1], 1, withResponse: false);
        Assert.Equal(["error Cannot write: not connected to " + ADDR], Pump());

        Connect();
        api.ReadRSSI(ADDR);
        // One byte over the limit of 20. Each refusal comes back as an error callback, in the
        // order of the calls, with the link still up.
        api.WriteCharacteristic(ADDR, SVC, TX, new byte[21], 21, withResponse: false);
        api.WriteCharacteristic(ADDR, SVC, RX, [1], 1, withResponse: false);
        api.SubscribeCharacteristic(ADDR, SVC, TX);
        api.ReadCharacteristic(ADDR, SVC, RX);

        Assert.Equal(
            [
                $"rssi {ADDR} -58",
                $"error Cannot write 21 bytes to {ADDR}: at most 20 fit",
                $"error Cannot write: {ADDR} has no writable characteristic {RX}",
                $"error Cannot subscribe: {ADDR} does not notify on {TX}",
                $"error Characteristic {RX} of {ADDR} cannot be read",
            ],
            Pump());
        // None of the refused writes may have been passed on to the toy.
        Assert.Empty(toy.Writes);
    }

    [Fact]
    public void ScansFindOnlyAdvertisingToysOfferingTheWantedService()
    {
        var silent = new ScriptedPeripheral("C0:FF:EE:00:00:02", "Quiet") { RefusesAdverts = true };
        sim.AddPeripheral(silent);

        Initialize();
        // Terminating undoes the initialisation, so the scan that follows is refused with an error
        // and the test has to initialise again.
        api.Terminate();
        api.ScanForPeripheralsWithServices(null, allowDuplicates: false);
        Assert.Equal(["terminate", "error Cannot scan: not initialised"], Pump());

        Initialize();
        // Neither toy offers this service, so a full second of scanning finds nothing.
        api.ScanForPeripheralsWithServices(["0000180F-0000-1000-8000-00805F9B34FB"], allowDuplicates: false);
        Assert.Empty(Pump(1f));

        api.ScanForPeripheralsWithServices(null, allowDuplicates: false);
        // The second word of a found line is the address.
        Assert.Equal([ADDR], Pump().Select(l => l.Split(' ')[1]));
        silent.RefusesAdverts = false;
        // The next round of adverts, a quarter second on, reports both toys, including the one
        // already found.
        Assert.Equal([ADDR, silent.Address], Pump(0.25f).Select(l => l.Split(' ')[1]));
    }

    [Fact]
    public void CallbacksArriveOneLatencyAfterTheirCause()
    {
        sim.Latency = 0.5f;
        api.Initialize(asCentral: true, asPeripheral: false);
        api.ScanForPeripheralsWithServices(null, allowDuplicates: false);

        // Both calls are done at once; the first advert goes out a quarter second later, while scanning.
        Assert.Empty(Pump(0.25f));
        Assert.Equal(["initialized"], Pump(0.25f));
        // The advert leaves at 0.25 s and takes the 0.5 s latency, so it arrives at 0.75 s, in the
        // third quarter-second pump.
        Assert.Equal([$"found {ADDR} Mekan -58 {Convert.ToHexString(Beacon)}"], Pump(0.25f));
    }

    [Theory]
    [MemberData(nameof(Routes))]
    public void InThePeripheralRoleAVirtualCentralConnectsWritesAndIsNotified(BleRoute route)
    {
        Use(route);
        // The central looks for this name, so it has to match the PeripheralName set below. Its
        // subscription and writes are queued now and carried out once it has connected.
        var central = new ScriptedCentral("0A:0B:0C:0D:0E:0F", wantedName: "QUIB1");
        central.SubscribeOnConnect(RX);
        central.QueueWrite(TX, [0x42, 0x43]);
        // RX is created below with read and notify only, so this write must raise no callback and
        // show up just in the log.
        central.QueueWrite(RX, [0x99]);
        sim.AddCentral(central);

        api.Initialize(asCentral: false, asPeripheral: true);
        Pump();
        api.PeripheralName("QUIB1");
        api.CreateCharacteristic(
            RX,
            CBCharacteristicProperties.CBCharacteristicPropertyRead | CBCharacteristicProperties.CBCharacteristicPropertyNotify,
            CBAttributePermissions.CBAttributePermissionsReadable,
            null,
            0);
        api.CreateCharacteristic(
            TX,
            CBCharacteristicProperties.CBCharacteristicPropertyWriteWithoutResponse,
            CBAttributePermissions.CBAttributePermissionsWriteable,
            null,
            0);
        api.CreateService(SVC, primary: true);
        Assert.Equal(["added service " + SVC], Pump());
        // A published service is not enough; the central connects only once advertising has
        // started.
        Assert.False(central.Connected);

        api.StartAdvertising(SVC);
        Pump();
        Assert.True(central.Connected);
        Assert.True(api.centralConnected);
        // The accepted write arrives one pump after the connection, and the empty pump after it
        // shows that the write to RX was not delivered.
        Assert.Equal(["write " + TX + " 4243"], Pump());
        Assert.Empty(Pump());

        api.UpdateCharacteristicValue(RX, [0x07, 0x08], 2);
        api.StopAdvertising();
        Pump();
        Assert.Equal([(RX, "0708")], central.Notified.Select(n => (n.Characteristic, Convert.ToHexString(n.Data))));

        central.Leave();
        Pump();
        Assert.False(api.centralConnected);
        Assert.Equal(
            ["BLEDEBUG: 5, StartedAdvertising", "BLEDEBUG: 99, CentralConnected", "BLEDEBUG: 6, StoppedAdvertising", "BLEDEBUG: 99, CentralDisonnected"],
            log.Texts.Where(t => t.StartsWith("BLEDEBUG", StringComparison.Ordinal)));
        Assert.True(log.HasPart("Playroom: 0A:0B:0C:0D:0E:0F wrote to " + RX));
    }

    [Fact]
    public void TerminateDropsEveryLinkAndStopsTheRadio()
    {
        Connect();
        api.ScanForPeripheralsWithServices(null, allowDuplicates: false);
        Pump();

        // Called with a link up and a scan running; only the terminate callback may appear, with
        // no separate disconnected line for the toy.
        api.Terminate();
        Assert.Equal(["terminate"], Pump());
        Assert.False(api.IsInitialized);
        Assert.False(sim.Scanning);
        Assert.False(toy.Connected);
        Assert.Empty(Pump(1f));
    }

    [Fact]
    public void EngineMessagesWithoutAReceiverAreDroppedWithOneWarning()
    {
        sim.Delivery = BleDelivery.EngineMessages;
        // Drives the plugin directly, without api.Initialize, over the engine-message route. The
        // callbacks of both steps are lost, yet the warning is logged once rather than per
        // callback.
        sim.bleInitialize(asCentral: true, asPeripheral: false);
        sim.bleScanForPeripheralsWithServices(string.Empty);
        sim.Step(0);
        sim.Step(1);
        host.Step();

        Assert.Empty(seen.Lines);
        Assert.Equal(1, log.Texts.Count(t => t.Contains("callbacks are dropped", StringComparison.Ordinal)));
    }

    /// <summary>
    /// No Pump here: in live mode the plugin steps itself on its own thread, so the test polls with
    /// Until after each call whose result it needs.
    /// </summary>
    [Fact]
    public void InLiveModeTheListenerIsCalledOnThePluginsOwnThread()
    {
        toy.Answer = written => written;
        sim.StartLive();

        api.Initialize(asCentral: true, asPeripheral: false);
        Until(() => api.IsInitialized, "ready");
        api.ConnectToPeripheral(ADDR);
        Until(() => seen.Lines.Contains($"characteristic {ADDR} {SVC} {RX}"), "discovery");
        api.SubscribeCharacteristic(ADDR, SVC, RX);
        api.WriteCharacteristic(ADDR, SVC, TX, [0x05], 1, withResponse: false);
        Until(() => seen.Lines.Contains($"value {ADDR} {RX} 05"), "the echo");
        // Live mode ends before the recorded threads are examined. One distinct id that is not the
        // test's own shows that all callbacks came from the plugin's thread.
        sim.StopLive();

        var threads = seen.Threads.Distinct().ToArray();
        Assert.Single(threads);
        Assert.NotEqual(Environment.CurrentManagedThreadId, threads[0]);
    }

    /// <summary>
    /// Clears the process-wide sink, plugin and api instance; otherwise a later test would run
    /// against this one's disposed plugin.
    /// </summary>
    public void Dispose()
    {
        sim.Dispose();
        netControl.Dispose();
        Log.Sink = previousSink;
        BlePluginRegistry.Install(null);
        BLEAPI.ResetInstance();
    }

    /// <summary>
    /// Waits in real time, not simulated time; the 20 s only bound a failing test, as the wait ends
    /// when the condition holds.
    /// </summary>
    private static void Until(Func<bool> condition, string what) =>
        Assert.True(SpinWait.SpinUntil(condition, TimeSpan.FromSeconds(20)), "gave up waiting for " + what);

    private void Use(BleRoute route)
    {
        switch (route)
        {
            case BleRoute.Listener:
                sim.Delivery = BleDelivery.Listener;
                break;
            case BleRoute.EngineMessages:
                sim.Delivery = BleDelivery.EngineMessages;
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(route));
        }
    }

    /// <summary>
    /// The Pump result is discarded so that the initialized line does not appear in the caller's
    /// next assertion.
    /// </summary>
    private void Initialize()
    {
        api.Initialize(asCentral: true, asPeripheral: false);
        Pump();
    }

    /// <summary>
    /// Initialises and links the toy, discarding the connection and discovery lines, so the
    /// caller's next Pump holds only what it caused itself.
    /// </summary>
    private void Connect()
    {
        Initialize();
        api.ConnectToPeripheral(ADDR);
        Pump();
        Assert.True(toy.Connected);
    }

    /// <summary>Steps the radio (and a frame, for engine messages); returns the callbacks raised since the last pump.</summary>
    private List<string> Pump(float seconds = 0f)
    {
        sim.Step(seconds);
        // Engine messages are handed over during a host frame, so the frame must follow the radio
        // step; listener callbacks are recorded within sim.Step itself.
        if (sim.Delivery == BleDelivery.EngineMessages)
        {
            host.Step();
        }

        // Moving consumed forward means each line is returned once, and lines that a test ignores
        // are gone from later pumps.
        var lines = seen.Lines.Skip(consumed).ToList();
        consumed += lines.Count;
        return lines;
    }
}
