using MekanCompanion.Platform.Ble;
using MekanCompanion.Playroom;

namespace MekanCompanion.Desktop;

/// <summary>
/// The playroom behind the simulated BLE plugin, running live: the roster's toys in range of a
/// software radio that steps in real time on its own thread and hands its callbacks to the app as
/// engine messages, so they are handled on the frame thread.
/// </summary>
internal sealed class DesktopPlayroom : IDisposable
{
    public DesktopPlayroom(Roster roster)
    {
        Roster = roster;
        Radio = new SimulatedBlePlugin { Delivery = BleDelivery.EngineMessages };
        roster.AddTo(Radio);
        BlePluginRegistry.Install(Radio);
        Radio.StartLive();
    }

    public Roster Roster { get; }

    public SimulatedBlePlugin Radio { get; }

    public void Dispose()
    {
        Radio.Dispose();
        BlePluginRegistry.Install(null);
    }
}
