/*
 * Checks that frames sent through a real BLE slot into a simulated plugin keep their bytes when
 * the next command patches the same template. The constructor replaces the log sink, the BLE
 * singleton and the installed plugin, which are process-wide, and Dispose undoes that. The test
 * connects first, as the slot is then built by hand in the connected state.
 */
using MekanCompanion.Ble;
using MekanCompanion.Platform;
using MekanCompanion.Platform.Ble;
using MekanCompanion.Playroom;

namespace MekanCompanion.Tests.Toy;

public sealed class SharedTemplateOverBleTests : IDisposable
{
    private const string Address = "C0:FF:EE:00:00:07";

    private readonly CapturingLogSink log = new();
    private readonly ILogSink previousSink = Log.Sink;
    private readonly SimulatedBlePlugin sim = new();
    private readonly ScriptedPeripheral toy = new(Address, "QMZ-05-A-B-514");

    public SharedTemplateOverBleTests()
    {
        Log.Sink = log;
        _ = new HeadlessHost(Path.GetTempPath());
        BLEAPI.ResetInstance();
        BlePluginRegistry.Install(sim);
        sim.AddPeripheral(toy);
    }

    public void Dispose()
    {
        sim.Dispose();
        BlePluginRegistry.Install(null);
        BLEAPI.ResetInstance();
        Log.Sink = previousSink;
    }

    [Fact]
    public void FramesSentThroughAConnectedSlotIntoTheSimulatedPluginSurviveTheNextCommand()
    {
        var api = BLEAPI.instance;
        api.Initialize(asCentral: true, asPeripheral: false);
        api.ConnectToPeripheral(Address);
        sim.Step(5f);
        Assert.True(toy.Connected);
        var slot = new BLEConnection { Name = "Mekan0", device_UUID = Address, bleAPI = api, state = BLEProtocol.BLE_STATE.CONNECTED };

        Assert.True(SharedTemplateCheck.SentFramesSurviveTheNextCommand(slot, Delivered));

        // The check calls this once before its two commands and once after both, so a plugin
        // holding the array itself would show the second colour twice.
        IReadOnlyList<byte[]> Delivered()
        {
            sim.Step(0f);
            return toy.Writes.Select(w => w.Data).ToList();
        }
    }
}
