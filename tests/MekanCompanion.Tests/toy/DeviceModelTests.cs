/*
 * Covers the device objects that wrap a connection: which connections can be wrapped, the shake,
 * button and battery state, the text commands of the plain BLE variant, and signal strength
 * smoothing. Most tests work on a bare device with a recording connection and need no host. The
 * log sink and the pairing identity are static, so they are saved when the test object is created
 * and put back in Dispose. The signal test also installs a plugin for the shared BLE interface and
 * removes it itself.
 */
using System.Text;
using MekanCompanion.Ble;
using MekanCompanion.Platform;
using MekanCompanion.Platform.Ble;
using MekanCompanion.Tests.Ble;
using MekanCompanion.Toy;

namespace MekanCompanion.Tests.Toy;

public sealed class DeviceModelTests : IDisposable
{
    private readonly CapturingLogSink log = new();
    /// <summary>
    /// Saved by the field initialiser, which runs before the constructor replaces the sink.
    /// </summary>
    private readonly ILogSink previousSink = Log.Sink;
    private readonly Guid previousGuid = BTDevice.PairingGUID;
    private readonly RecordingConnection conn = new();

    public DeviceModelTests() => Log.Sink = log;

    public void Dispose()
    {
        Log.Sink = previousSink;
        BTDevice.PairingGUID = previousGuid;
    }

    [Fact]
    public void OnlyABleConnectionIsWrappedAndItBecomesAToyOfUnknownBattery()
    {
        Assert.Null(BTDevice.wrapConnection(null));
        // A connection of another kind is treated like null: there is no wrapper and no exception.
        Assert.Null(BTDevice.wrapConnection(conn));

        var ble = new BLEConnection { Name = "mekan0" };
        var device = BTDevice.wrapConnection(ble);

        Assert.NotNull(device);
        Assert.Same(ble, device.c);
        Assert.Equal(DeviceBatteryStatus.DBS_UNKNOWN, device.batteryStatus);
        Assert.Equal(-1, (int)device.batteryStatus);
        Assert.Equal(BTDevice.INITIALIZATION_STATE_READY, device.initializationState);
        // Wrappers are not cached, so state kept on one, such as battery or shake, is not shared
        // with the next.
        Assert.NotSame(device, BTDevice.wrapConnection(ble));
    }

    [Fact]
    public void ThePairingIdentityIsMadeOnceAndCanBeSet()
    {
        // The empty identity means not made yet: the next read creates one, and later reads return
        // that same one.
        BTDevice.PairingGUID = Guid.Empty;
        var first = BTDevice.PairingGUID;

        Assert.NotEqual(Guid.Empty, first);
        Assert.Equal(first, BTDevice.PairingGUID);

        var chosen = new Guid("0f1e2d3c-4b5a-6978-8796-a5b4c3d2e1f0");
        BTDevice.PairingGUID = chosen;
        Assert.Equal(chosen, BTDevice.PairingGUID);
    }

    /// <summary>
    /// The comparison is strict: with a shake the limit lies at 20, which fails at 20 and passes at
    /// 19.9. Without one it lies at 9.8.
    /// </summary>
    [Theory]
    [InlineData(true, 20f, false)]
    [InlineData(true, 19.9f, true)]
    [InlineData(false, 9.8f, false)]
    [InlineData(false, 9.7f, true)]
    public void AShakeCountsOnlyAboveTheThreshold(bool shook, float threshold, bool expected)
    {
        var device = new ToyDevice { shook = shook };
        Assert.Equal(expected, device.didShake(threshold));
    }

    [Fact]
    public void SettingTheShakeLogsIt()
    {
        var device = new ToyDevice { shake = 3.5f };
        Assert.Equal(3.5f, device.shake);
        Assert.True(log.Has("Set shake to 3.5"));
    }

    [Fact]
    public void ButtonLatchBatteryAndTheInertMembers()
    {
        var device = new ToyDevice();
        Assert.False(device.isButtonSet);
        device.setButton();
        device.setButton();
        Assert.True(device.isButtonSet);
        // The button is a latch and not a counter, so one reset clears two presses.
        device.resetButton();
        Assert.False(device.isButtonSet);

        device.batteryUpdate(DeviceBatteryStatus.DBS_LOW, 17, 600);
        Assert.Equal((DeviceBatteryStatus.DBS_LOW, 17, 600), (device.batteryStatus, device.batteryLevel, device.batterySeconds));

        // These calls must leave no trace: with a connection present, gestures, steps and audio
        // neither change state nor send anything.
        device.c = conn;
        device.enableGesture(1, true);
        device.startSteps();
        device.addSteps(5);
        device.endSteps();
        device.playAudio([1, 2], 63, 100, 100);
        Assert.Equal(-1, device.curGesture);
        Assert.False(device.gestureDetected(1, 0f));
        Assert.Equal(0, device.stepCount);
        Assert.Equal(0f, device.init());
        Assert.Empty(conn.Sent);
    }

    [Fact]
    public void ThePlainBleEncodingSendsTextCommands()
    {
        var device = new BTBLEDevice { c = conn, curShake = 5 };

        device.setLED(1, 2, 300);
        device.setMotor(-5);
        device.enableAccel(true);
        Assert.Equal(0f, device.curShake);
        device.stop(false);
        device.stop(true);

        // The colour arguments go out in reverse order and are not limited to a byte, so 1, 2, 300
        // becomes C300,2,1. Both stops send M0 and C0,0,0, and only stop(true) adds A0 to turn the
        // accelerometer off.
        Assert.Equal(
            ["C300,2,1!", "M-5!", "A10!", "M0!", "C0,0,0!", "M0!", "C0,0,0!", "A0!"],
            conn.Sent.Select(b => Encoding.UTF8.GetString(b)));
    }

    [Fact]
    public void SignalStrengthIsSmoothedFromTheLinksReadingsAndAFreshOneIsAskedFor()
    {
        var plugin = new RecordingBlePlugin();
        BlePluginRegistry.Install(plugin);
        // Reset after the plugin is installed, so that the instance used below is a new one that
        // works with this plugin.
        BLEAPI.ResetInstance();
        try
        {
            BLEAPI.instance.Initialize(true, false);
            var ble = new BLEConnection { Name = "mekan0", device_UUID = "AA:BB:CC:DD:EE:FF", bleAPI = BLEAPI.instance };
            var device = BTDevice.wrapConnection(ble)!;

            ble.rssi = -60;
            Assert.Equal(-60, device.rssi());
            ble.rssi = -70;
            // The first reading is taken as it is. After that the old value weighs 0.7 and the new
            // one 0.3: -42 - 21 = -63.
            Assert.Equal(-63, device.rssi());

            Assert.Equal(-63f, device.curRssi, 0.0001f);
            Assert.Equal(["Got rssi val of -60 set to -60", "Got rssi val of -70 set to -63"], log.Texts.Where(t => t.StartsWith("Got rssi", StringComparison.Ordinal)));
            // Each call to rssi uses the reading at hand and requests another from the link, hence
            // two requests.
            Assert.Equal(2, plugin.Calls.Count(c => c == "bleReadRSSI AA:BB:CC:DD:EE:FF"));
        }
        finally
        {
            // Both are shared by the whole process, so they are cleared even if an assertion
            // fails.
            BlePluginRegistry.Install(null);
            BLEAPI.ResetInstance();
        }
    }

    [Fact]
    public void SignalStrengthOfALinkThatIsNotBleIsZero()
    {
        var device = new BTBLEDevice { c = conn };
        // The recording connection has no signal reading, so the result is 0, the smoothed value
        // stays untouched and nothing is logged.
        Assert.Equal(0, device.rssi());
        Assert.Equal(0f, device.curRssi);
        Assert.Empty(log.Lines);
    }

    /// <summary>
    /// Eight digits plus 56 zeros are 64 hex digits, so the comparison also fixes the length at 32
    /// bytes.
    /// </summary>
    [Fact]
    public void TheWatchListHasItsInitialBytes() =>
        Assert.Equal("00040004" + new string('0', 56), Convert.ToHexString(VBeaconWatchList.watchList));
}
