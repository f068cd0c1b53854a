namespace MekanCompanion.Platform;

/// <summary>
/// Runs a scene with no window: a manual frame clock, a manual wall clock, a fixed random seed,
/// silent audio that loads at once, scripted input. Tests drive it frame by frame.
/// </summary>
public sealed class HeadlessHost
{
    /// <param name="dataPath">The app's data folder.</param>
    /// <param name="seed">The seed of the random source.</param>
    /// <param name="uptimeSeconds">Frame time at the start, to run as an app that has been up that long.</param>
    public HeadlessHost(string dataPath, int seed = 1234, double uptimeSeconds = 0)
    {
        Clock = new FrameClock(uptimeSeconds);
        WallClock = new ManualWallClock();
        Random = new SeededRandom(seed);
        App = new DesktopAppServices(dataPath);
        Input = new InputState();
        AudioBackend = new SilentAudioBackend();
        Audio = new AudioSystem(AudioBackend) { LoadSynchronously = true };
        Engine.Install(Clock, WallClock, Random, App, Input, Audio);
        Scene = new Scene(Clock);
    }

    public FrameClock Clock { get; }

    public ManualWallClock WallClock { get; }

    public SeededRandom Random { get; }

    public DesktopAppServices App { get; }

    public InputState Input { get; }

    public SilentAudioBackend AudioBackend { get; }

    public AudioSystem Audio { get; }

    public Scene Scene { get; }

    /// <summary>The duration of a frame when none is given: 30 frames a second.</summary>
    public float DefaultFrameSeconds { get; set; } = 1f / 30f;

    /// <summary>Called before each frame, after last frame's input events are cleared; scripts set input here.</summary>
    public Action<InputState>? BeforeFrame { get; set; }

    /// <summary>Runs one frame; the wall clock moves with it.</summary>
    public void Step(float? seconds = null)
    {
        var dt = seconds ?? DefaultFrameSeconds;
        Input.BeginFrame();
        BeforeFrame?.Invoke(Input);
        WallClock.Advance(TimeSpan.FromSeconds(dt));
        Scene.Frame(dt, Input);
    }

    /// <summary>Runs <paramref name="frames"/> frames.</summary>
    public void Run(int frames, float? seconds = null)
    {
        for (var i = 0; i < frames; i++)
        {
            Step(seconds);
        }
    }

    /// <summary>Runs frames for at least <paramref name="seconds"/> of frame time.</summary>
    public void RunFor(float seconds)
    {
        var end = Clock.PreciseTime + seconds;
        while (Clock.PreciseTime < end)
        {
            Step();
        }
    }

    /// <summary>
    /// Runs frames until <paramref name="condition"/> holds; fails with <paramref name="what"/>
    /// when it does not within <paramref name="maxFrames"/>.
    /// </summary>
    public void RunUntil(Func<bool> condition, int maxFrames = 1000, string what = "the condition")
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition())
            {
                return;
            }

            Step();
        }

        if (!condition())
        {
            throw new TimeoutException("Gave up waiting for " + what + " after " + maxFrames + " frames.");
        }
    }
}
