using MekanCompanion.App;
using MekanCompanion.Ble;
using MekanCompanion.Core;
using MekanCompanion.Platform;
using MekanCompanion.Platform.Ble;
using MekanCompanion.Playroom;

namespace MekanCompanion.Tests.App;

/// <summary>
/// The whole app scene on a headless host with a playroom behind the simulated BLE plugin. Each
/// frame steps the radio (and with it the toys), then the app, on the test's thread.
/// </summary>
internal sealed class AppHarness : IDisposable
{
    public const float FRAME = 1f / 30f;

    private readonly ILogSink previousSink = Log.Sink;

    public AppHarness(string roster = Roster.DEFAULT, string? dataPath = null, BleDelivery delivery = BleDelivery.EngineMessages)
    {
        NetworkManager.ResetForTests();
        BLEAPI.ResetInstance();
        DataPath = dataPath ?? Path.Combine(Path.GetTempPath(), "mekan-app-" + Guid.NewGuid().ToString("N"));
        OwnsData = dataPath is null;
        Directory.CreateDirectory(DataPath);
        Radio = new SimulatedBlePlugin { Delivery = delivery };
        BlePluginRegistry.Install(Radio);
        Host = new HeadlessHost(DataPath);
        Log.Sink = LogLines;
        Roster = Roster.Parse(roster);
        Roster.AddTo(Radio);
        App = AppScene.Build(Host.Scene);

        // The roster's motion sensors: dialled on loopback, stepped with the frames like the toys.
        foreach (var sensor in Roster.Sensors)
        {
            AppNetwork.AddMotionSensor(App.Network, new MotionSensorAddress(sensor.Name, sensor.Reserve()));
            if (sensor.StartsOn)
            {
                sensor.SwitchOn();
            }
        }

        Host.BeforeFrame = _ =>
        {
            Radio.Step(FRAME);
            foreach (var sensor in Roster.Sensors)
            {
                sensor.Step(FRAME);
            }
        };
    }

    public SimulatedBlePlugin Radio { get; }

    public HeadlessHost Host { get; }

    public Roster Roster { get; }

    public AppScene App { get; }

    public string DataPath { get; }

    public CapturingLogSink LogLines { get; } = new();

    public OndrelGUI Hub => App.Hub;

    public VirtualMekan TSeries => Roster.Mekans.First(m => m.Series == MekanSeries.T);

    private bool OwnsData { get; }

    public void Run(float seconds) => Host.RunFor(seconds);

    /// <summary>Runs frames until <paramref name="condition"/> holds; fails after <paramref name="seconds"/> of app time.</summary>
    public void RunUntil(Func<bool> condition, float seconds, string what)
    {
        var end = Host.Clock.Time + seconds;
        while (!condition())
        {
            if (Host.Clock.Time >= end)
            {
                Assert.Fail("Gave up after " + seconds + " s waiting for " + what + ". Log:\n" + string.Join('\n', LogLines.Texts.TakeLast(40)));
            }

            Host.Step(FRAME);
        }
    }

    /// <summary>Runs until every mekan and quib controller of the roster's size is connected.</summary>
    public void ConnectAll(float seconds = 30)
    {
        var mekans = Math.Min(Roster.Mekans.Count, App.Mekans.Length);
        var quibs = Math.Min(Roster.Quibs.Count, App.Quibs.Length);
        RunUntil(
            () => App.Mekans.Count(m => m.Connected) == mekans && App.Quibs.Count(q => q.Connected) == quibs,
            seconds,
            "every toy to connect");
    }

    /// <summary>
    /// Runs frames until <paramref name="condition"/> holds, for what crosses real sockets: between
    /// frames it waits a moment for the transport's threads; fails after <paramref name="seconds"/>
    /// of app time or ten seconds of real time.
    /// </summary>
    public void RunUntilLinked(Func<bool> condition, float seconds, string what)
    {
        var end = Host.Clock.Time + seconds;
        var deadline = Environment.TickCount64 + 10_000;
        while (!condition())
        {
            if (Host.Clock.Time >= end || Environment.TickCount64 > deadline)
            {
                Assert.Fail("Gave up waiting for " + what + ". Log:\n" + string.Join('\n', LogLines.Texts.TakeLast(40)));
            }

            Host.Step(FRAME);
            SpinWait.SpinUntil(condition, 2);
        }
    }

    public void Dispose()
    {
        App.Network.kill();
        foreach (var sensor in Roster.Sensors)
        {
            sensor.Dispose();
        }

        Radio.Dispose();
        Log.Sink = previousSink;
        BlePluginRegistry.Install(null);
        BLEAPI.ResetInstance();
        NetworkManager.ResetForTests();
        if (OwnsData)
        {
            Directory.Delete(DataPath, recursive: true);
        }
    }
}
