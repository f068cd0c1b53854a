using MekanCompanion.Ble;
using MekanCompanion.Core;
using MekanCompanion.Platform;
using MekanCompanion.Platform.Ble;
using MekanCompanion.Playroom;

namespace MekanCompanion.Tests;

/// <summary>
/// A headless host with the playroom's toys behind the simulated BLE plugin, on the test's thread:
/// the process-wide network and BLE singletons fresh, the log captured, a data folder of its own
/// unless one is given. Every frame runs the scene, then steps the radio (and with it the toys) at
/// the frame's end, however the frame is run (<see cref="Step"/> or the host's own): what the app
/// sent in a frame reaches the toys before the test looks. Everything is put back on
/// <see cref="Dispose"/>. The app, selection and playroom fixtures build their scenes on it.
/// </summary>
internal class PlayroomSession : IDisposable
{
    public const float FRAME = 1f / 30f;

    private readonly ILogSink previousSink = Log.Sink;
    private readonly bool ownsData;

    public PlayroomSession(string roster, string? dataPath = null, BleDelivery? delivery = null, double uptimeSeconds = 0)
    {
        NetworkManager.ResetForTests();
        BLEAPI.ResetInstance();
        ownsData = dataPath is null;
        DataPath = dataPath ?? Path.Combine(Path.GetTempPath(), "mekan-session-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataPath);

        // The host first: it gives the engine the clock and the seeded random the toys draw from.
        Host = new HeadlessHost(DataPath, uptimeSeconds: uptimeSeconds) { DefaultFrameSeconds = FRAME };
        Log.Sink = LogLines;
        Radio = new SimulatedBlePlugin();
        if (delivery is { } d)
        {
            Radio.Delivery = d;
        }

        BlePluginRegistry.Install(Radio);
        Roster = Roster.Parse(roster);
        Roster.AddTo(Radio);
        Host.BeforeFrame = input => Input?.Invoke(input);
        Host.Scene.Add(new RadioStepper(this));
    }

    public SimulatedBlePlugin Radio { get; }

    public HeadlessHost Host { get; }

    public Roster Roster { get; }

    public string DataPath { get; }

    public CapturingLogSink LogLines { get; } = new();

    /// <summary>Sets the input of each frame; null for none.</summary>
    public Action<InputState>? Input { get; set; }

    public float Time => Host.Clock.Time;

    /// <summary>Whether each frame steps the radio; a test that steps it from a thread of its own turns this off.</summary>
    public bool RadioStepsWithFrames { get; set; } = true;

    /// <summary>One frame: the scene, then the radio.</summary>
    public void Step() => Host.Step(FRAME);

    public void RunFrames(int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            Step();
        }
    }

    /// <summary>Runs frames for at least <paramref name="seconds"/> of frame time.</summary>
    public void Run(float seconds)
    {
        var end = Time + seconds;
        while (Time < end - 1e-4f)
        {
            Step();
        }
    }

    /// <summary>
    /// Runs frames until <paramref name="condition"/> holds; fails after <paramref name="seconds"/>
    /// of frame time, saying what it waited for, where the scene stood and the log's last lines.
    /// </summary>
    public void RunUntil(Func<bool> condition, float seconds, string what)
    {
        var end = Time + seconds;
        while (!condition())
        {
            if (Time >= end)
            {
                Assert.Fail("Gave up after " + seconds + " s waiting for " + what + Situation() + ". Log:\n"
                    + string.Join('\n', LogLines.Texts.TakeLast(40)));
            }

            Step();
        }
    }

    /// <summary>
    /// Runs frames until <paramref name="condition"/> holds, for what crosses real sockets: between
    /// frames it waits a moment for the transport's threads; fails after <paramref name="seconds"/>
    /// of frame time or ten seconds of real time.
    /// </summary>
    public void RunUntilLinked(Func<bool> condition, float seconds, string what)
    {
        var end = Time + seconds;
        var deadline = Environment.TickCount64 + 10_000;
        while (!condition())
        {
            if (Time >= end || Environment.TickCount64 > deadline)
            {
                Assert.Fail("Gave up waiting for " + what + Situation() + ". Log:\n" + string.Join('\n', LogLines.Texts.TakeLast(40)));
            }

            Step();
            SpinWait.SpinUntil(condition, 2);
        }
    }

    public void Dispose()
    {
        Dispose(true);
        GC.SuppressFinalize(this);
    }

    /// <summary>Where the scene stands, for a failed wait (", the screen is in ...").</summary>
    protected virtual string Situation() => string.Empty;

    protected virtual void Dispose(bool disposing)
    {
        if (!disposing)
        {
            return;
        }

        foreach (var sensor in Roster.Sensors)
        {
            sensor.Dispose();
        }

        Radio.Dispose();
        Log.Sink = previousSink;
        BlePluginRegistry.Install(null);
        BLEAPI.ResetInstance();
        NetworkManager.ResetForTests();
        if (ownsData)
        {
            Directory.Delete(DataPath, recursive: true);
        }
    }

    /// <summary>Steps the radio after each frame is drawn.</summary>
    private sealed class RadioStepper(PlayroomSession session) : ScreenObject("PlayroomRadio")
    {
        protected override void Start() => StartRoutine(Steps(), "RadioSteps");

        private IEnumerable<Wait> Steps()
        {
            while (true)
            {
                yield return Wait.EndOfFrame;
                if (session.RadioStepsWithFrames)
                {
                    // As long as the frame was: soaks run coarse frames.
                    session.Radio.Step(Scene.Clock.DeltaTime);
                }

                // Motion sensors run on their loopback sockets; their time follows the frames.
                foreach (var sensor in session.Roster.Sensors)
                {
                    sensor.Step(FRAME);
                }

                yield return Wait.NextFrame;
            }
        }
    }
}
