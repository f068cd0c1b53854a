using BenchmarkDotNet.Attributes;
using MekanCompanion.Ble;
using MekanCompanion.Platform;
using MekanCompanion.Platform.Ble;
using MekanCompanion.Playroom;
using MekanCompanion.Toy;

namespace MekanCompanion.Benchmarks.Toy;

/// <summary>
/// Toy commands through a connected BLE slot and the wrapper into a plugin: one that keeps a copy
/// in a fixed buffer (the app's own path) and the simulated one (which copies each write and queues
/// it for its radio step, as the shared templates require).
/// </summary>
[MemoryDiagnoser]
[InvocationCount(100_000)]
public class ToyCommandOverBleBenchmarks
{
    private const string Address = "C0:FF:EE:00:00:01";

    private SimulatedBlePlugin? sim;
    private ToyDevice device = null!;

    [Params("null", "simulated")]
    public string Plugin { get; set; } = "null";

    [GlobalSetup]
    public void Setup()
    {
        Log.MinimumLevel = LogLevel.Warning;
        IBlePlugin plugin = new NullBlePlugin();
        if (Plugin == "simulated")
        {
            sim = new SimulatedBlePlugin();
            sim.AddPeripheral(new ScriptedPeripheral(Address, "QMZ-05-A-B-514"));
            plugin = sim;
        }

        BlePluginRegistry.Install(plugin);
        var api = BLEAPI.instance;
        api.Initialize(asCentral: true, asPeripheral: false);
        api.ConnectToPeripheral(Address);
        sim?.Step(5f);
        if (sim is not null && !sim.IsConnected(Address))
        {
            throw new InvalidOperationException("The simulated toy did not link.");
        }

        var slot = new BLEConnection
        {
            Name = "Mekan0",
            device_UUID = Address,
            bleAPI = api,
            state = BLEProtocol.BLE_STATE.CONNECTED,
        };
        device = BTDevice.wrapConnection(slot)!;
    }

    // The simulated radio delivers the writes queued during the iteration.
    [IterationCleanup]
    public void Deliver() => sim?.Step(0f);

    [GlobalCleanup]
    public void Cleanup() => sim?.Dispose();

    [Benchmark]
    public void setMotorLong() => device.setMotor(160, 300, 2000, 2, true);

    [Benchmark]
    public void setLED() => device.setLED(255, 105, 180);

    [Benchmark]
    public void playOneAudio() => device.playOneAudio(12, 63);

    [Benchmark]
    public void ping() => device.ping(false);
}
