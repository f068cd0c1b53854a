using MekanCompanion.Platform;
using MekanCompanion.Platform.Classic;
using MekanCompanion.Playroom;
using MekanCompanion.Tests.App;
using MekanCompanion.Toy;

namespace MekanCompanion.Tests.Classic;

/// <summary>
/// A headless scene holding one <see cref="BTControl"/>, with a plugin installed (or none) and the
/// log captured. <see cref="Tick"/> steps the plugin, then runs a frame, both on the test thread.
/// </summary>
internal sealed class ClassicFixture : IDisposable
{
    private readonly TempFolder folder = new();
    private readonly ILogSink previousSink = MekanCompanion.Platform.Log.Sink;

    public ClassicFixture(IClassicBluetoothPlugin? plugin, string deviceName = VirtualClassicDevice.DEFAULT_NAME)
    {
        BTControl.ResetShared();
        ClassicPluginRegistry.Install(plugin);
        MekanCompanion.Platform.Log.Sink = Log;
        Host = new HeadlessHost(folder.Path);
        Control = Host.Scene.Add(new BTControl { deviceName = deviceName });
        Control.StatusShown += Shown.Add;
    }

    /// <summary>A fixture with the playroom's radio and one module called <see cref="VirtualClassicDevice.DEFAULT_NAME"/>.</summary>
    public static ClassicFixture WithPlayroom(out SimulatedClassicPlugin radio, out VirtualClassicDevice device)
    {
        radio = new SimulatedClassicPlugin();
        device = new VirtualClassicDevice();
        radio.AddDevice(device);
        return new ClassicFixture(radio);
    }

    public HeadlessHost Host { get; }

    public BTControl Control { get; }

    public CapturingLogSink Log { get; } = new();

    /// <summary>Every text the status showed, oldest first.</summary>
    public List<string> Shown { get; } = [];

    public SimulatedClassicPlugin Radio => (SimulatedClassicPlugin)ClassicPluginRegistry.getInstance()!;

    /// <summary>One frame of the app, the radio stepped by the frame's length first.</summary>
    public void Tick()
    {
        Radio.Step(Host.DefaultFrameSeconds);
        Host.Step();
    }

    /// <summary>Ticks until the status is <paramref name="status"/>; fails after two seconds of frames.</summary>
    public void TickUntil(string status)
    {
        for (var i = 0; i < 60 && Control.Status != status; i++)
        {
            Tick();
        }

        Assert.Equal(status, Control.Status);
    }

    /// <summary>
    /// Runs frames until <paramref name="done"/> holds, waiting on a plugin's own threads for up to
    /// ten seconds; fails with <paramref name="what"/> when it does not.
    /// </summary>
    public void StepUntil(Func<bool> done, string what)
    {
        var deadline = Environment.TickCount64 + 10_000;
        while (!done() && Environment.TickCount64 < deadline)
        {
            Host.Step();
            Thread.Yield();
        }

        Assert.True(done(), "Gave up waiting for " + what + "; the status showed: " + string.Join(" | ", Shown));
    }

    public void StepUntil(string status) => StepUntil(() => Control.Status == status, "the status \"" + status + "\"");

    public void Dispose()
    {
        (ClassicPluginRegistry.getInstance() as IDisposable)?.Dispose();
        ClassicPluginRegistry.Install(null);
        BTControl.ResetShared();
        MekanCompanion.Platform.Log.Sink = previousSink;
        folder.Dispose();
    }
}
