using MekanCompanion.Ble;
using MekanCompanion.Core;
using MekanCompanion.Platform;

namespace MekanCompanion.Tests.Ble;

/// <summary>
/// Puts the app's receiver of the plugin's engine messages, the network manager, into a host's
/// scene, with a BLE protocol that stays out of the way: the wrapper's callbacks reach only what a
/// test subscribes. Start the host's first frame after the wrapper instance the test uses exists.
/// </summary>
internal sealed class EngineRouteReceiver : IDisposable
{
    public EngineRouteReceiver(HeadlessHost host)
    {
        NetworkManager.ResetForTests();
        Manager = new NetworkManager { bleProto = new InertBleProtocol() };
        host.Scene.Add(Manager);
    }

    public NetworkManager Manager { get; }

    public void Dispose() => NetworkManager.ResetForTests();

    /// <summary>Enabled, so the manager takes the wrapper and names itself as receiver, but inert.</summary>
    private sealed class InertBleProtocol : BLEProtocol
    {
        public override void init()
        {
        }

        public override void takeTime()
        {
        }

        public override void kill()
        {
        }
    }
}
