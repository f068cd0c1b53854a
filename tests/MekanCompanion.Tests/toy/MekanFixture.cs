using MekanCompanion.Core;
using MekanCompanion.Platform;

namespace MekanCompanion.Tests.Toy;

/// <summary>A headless scene with a network manager holding one mekan slot and a controller configured for it.</summary>
internal sealed class MekanFixture : IDisposable
{
    private readonly ILogSink previousSink = Log.Sink;

    public MekanFixture(string connectionName = "Mekan0")
    {
        NetworkManager.ResetForTests();
        Host = new HeadlessHost(Path.GetTempPath());
        Log.Sink = LogLines;
        Manager = new NetworkManager();
        Manager.bleProto.enabled = false;
        Manager.bleConnections.Add(Slot);
        Host.Scene.Add(Manager);
        Controller = Host.Scene.Add(new SensorRecordingController("DevController0", connectionName));
    }

    public HeadlessHost Host { get; }

    public NetworkManager Manager { get; }

    public RecordingBleConnection Slot { get; } = new("Mekan0");

    public SensorRecordingController Controller { get; }

    public CapturingLogSink LogLines { get; } = new();

    /// <summary>Runs the frames in which the controller binds.</summary>
    public MekanFixture Bound()
    {
        Host.Run(2);
        return this;
    }

    public void Dispose()
    {
        Log.Sink = previousSink;
        NetworkManager.ResetForTests();
    }
}
