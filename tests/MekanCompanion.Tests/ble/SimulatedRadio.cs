using MekanCompanion.Ble;
using MekanCompanion.Playroom;

namespace MekanCompanion.Tests.Ble;

/// <summary>
/// The app with the playroom's simulated radio behind the wrapper: every frame first steps the
/// radio (which delivers its callbacks on the listener route, on this thread), then the app.
/// </summary>
internal sealed class SimulatedRadio : IDisposable
{
    public SimulatedRadio(float frameSeconds = 0.25f)
    {
        Fx = new BleFixture(Plugin);
        Fx.Host.DefaultFrameSeconds = frameSeconds;
    }

    public SimulatedBlePlugin Plugin { get; } = new();

    public BleFixture Fx { get; }

    public BLEProtocol Proto => Fx.Proto;

    public float FrameSeconds => Fx.Host.DefaultFrameSeconds;

    /// <summary>A toy advertising <paramref name="data"/>, put within range.</summary>
    public ScriptedPeripheral Toy(string address, string name, byte[]? data)
    {
        var toy = new ScriptedPeripheral(address, name, data);
        Plugin.AddPeripheral(toy);
        return toy;
    }

    public void Frame()
    {
        Plugin.Step(FrameSeconds);
        Fx.Host.Step();
    }

    public void Frames(int n)
    {
        for (var i = 0; i < n; i++)
        {
            Frame();
        }
    }

    /// <summary>Runs frames until <paramref name="condition"/> holds; fails after <paramref name="maxFrames"/>.</summary>
    public void Until(Func<bool> condition, string what, int maxFrames = 2000)
    {
        for (var i = 0; i < maxFrames && !condition(); i++)
        {
            Frame();
        }

        Assert.True(condition(), "Gave up waiting for " + what);
    }

    /// <summary>Start-up: the first frame, then frames until the plugin is ready.</summary>
    public void Start()
    {
        Fx.Start();
        Until(() => Proto.state == BLEProtocol.BLE_STATE.INITIALIZED, "the plugin to be ready");
    }

    public void Dispose()
    {
        Plugin.Dispose();
        Fx.Dispose();
    }
}
