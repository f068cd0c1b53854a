namespace MekanCompanion.Platform;

/// <summary>
/// The engine's process-wide services, as a game engine offers them: the frame clock, the wall
/// clock, random draws, app services, input, audio and the running scene. A host installs them
/// before it builds the scene; tests install fresh ones for every test.
/// </summary>
public static class Engine
{
    private static Scene? scene;

    public static IClock Clock { get; private set; } = new FrameClock();

    public static IWallClock WallClock { get; private set; } = new SystemWallClock();

    public static IRandomSource Random { get; set; } = new SeededRandom();

    public static IAppServices App { get; private set; } = new DesktopAppServices(Path.GetTempPath());

    public static InputState Input { get; private set; } = new();

    public static AudioSystem Audio { get; private set; } = new(new SilentAudioBackend());

    /// <summary>The running scene. Fails when no host has built one.</summary>
    public static Scene Scene => scene ?? throw new InvalidOperationException("No scene is running.");

    public static bool HasScene => scene is not null;

    /// <summary>Installs the services of a host. Called once by each host before it builds its scene.</summary>
    public static void Install(
        IClock clock,
        IWallClock wallClock,
        IRandomSource random,
        IAppServices app,
        InputState input,
        AudioSystem audio)
    {
        Clock = clock;
        WallClock = wallClock;
        Random = random;
        App = app;
        Input = input;
        Audio = audio;
        scene = null;
    }

    internal static void SetScene(Scene? s) => scene = s;

    /// <summary>
    /// Runs <paramref name="work"/> now when called on the frame thread, otherwise hands it to the
    /// frame thread. Notifications that the frame's own work causes are thus handled at once, inside
    /// whatever guard the handler holds, and only those from other threads wait a frame.
    /// </summary>
    public static void RunOnFrameThread(Action work)
    {
        ArgumentNullException.ThrowIfNull(work);
        var s = scene;
        if (s is null || s.IsFrameThread)
        {
            work();
        }
        else
        {
            s.Post(work);
        }
    }

    /// <summary>
    /// Hands work to the frame thread: it runs at the start of the next frame. Safe on any thread.
    /// Without a scene (early start-up or tests without one) it runs at once.
    /// </summary>
    public static void Post(Action work)
    {
        var s = scene;
        if (s is null)
        {
            work();
        }
        else
        {
            s.Post(work);
        }
    }
}
