/*
 * Checks what the scene promises its objects: the order of the lifecycle hooks, delivery of
 * messages and posted work on the frame thread, app events, unique names and sound that follows
 * frame time. Hooks objects write into a list the test hands them, so the order across several
 * objects can be compared as one sequence. Work sent from another thread is queued, and the next
 * host.Step carries it out.
 */
using MekanCompanion.Platform;

namespace MekanCompanion.Tests.Platform;

public sealed class SceneTests
{
    private readonly HeadlessHost host = new(Path.GetTempPath());

    private sealed class Hooks(string name, List<string> events) : ScreenObject(name), IEngineMessageReceiver
    {
        protected override void Awake() => events.Add(ObjectName + " awake");

        protected override void Start() => events.Add(ObjectName + " start");

        protected override void OnShown() => events.Add(ObjectName + " shown");

        protected override void OnHidden() => events.Add(ObjectName + " hidden");

        protected override void Update() => events.Add(ObjectName + " update");

        protected override void OnAppPause(bool paused) => events.Add(ObjectName + " pause " + paused);

        protected override void OnAppFocus(bool focused) => events.Add(ObjectName + " focus " + focused);

        protected override void OnAppQuit() => events.Add(ObjectName + " quit");

        public void OnEngineMessage(string method, string text) => events.Add(ObjectName + " " + method + "(" + text + ")");
    }

    [Fact]
    public void LifecycleRunsInCreationOrderAndStartPrecedesTheFirstUpdateOfAShownObject()
    {
        var events = new List<string>();
        var a = host.Scene.Add(new Hooks("a", events));
        var b = host.Scene.Add(new Hooks("b", events));
        b.SetActive(false);
        host.Step();
        b.SetActive(true);
        host.Step();
        // b is hidden before the first frame, so it wakes but is neither shown nor started there.
        // Once active, it is shown before a's second update, yet its start waits for its own turn,
        // directly before its first update.
        Assert.Equal(
            ["a awake", "b awake", "a shown", "a start", "a update", "b shown", "a update", "b start", "b update"],
            events);
    }

    [Fact]
    public void EngineMessagesAndPostedWorkArriveAtTheStartOfTheNextFrameOnTheFrameThread()
    {
        var events = new List<string>();
        host.Scene.Add(new Hooks("NetControl", events));
        host.Step();
        events.Clear();
        var t = new Thread(() =>
        {
            host.Scene.SendEngineMessage("NetControl", "bleMessageHandler", "1,x");
            host.Scene.Post(() => events.Add("posted"));
        });
        t.Start();
        t.Join();
        // The sending thread has already ended, so an empty list proves that neither call ran its
        // work there. The step then delivers both in the order sent, ahead of the updates.
        Assert.Empty(events);
        host.Step();
        Assert.Equal(["NetControl bleMessageHandler(1,x)", "posted", "NetControl update"], events);
    }

    [Fact]
    public void WorkForTheFrameThreadRunsAtOnceThereAndWaitsAFrameFromElsewhere()
    {
        var events = new List<string>();
        host.Step();
        // The test's thread is the one that steps the host, so this action runs inside the call;
        // the same call from the new thread is held until the next step.
        Engine.RunOnFrameThread(() => events.Add("here"));
        var t = new Thread(() => Engine.RunOnFrameThread(() => events.Add("from elsewhere")));
        t.Start();
        t.Join();
        Assert.Equal(["here"], events);
        host.Step();
        Assert.Equal(["here", "from elsewhere"], events);
    }

    [Fact]
    public void AppEventsReachTheShownObjectsHooks()
    {
        var events = new List<string>();
        host.Scene.Add(new Hooks("a", events));
        // b is hidden before the first frame and must get none of the three app events.
        host.Scene.Add(new Hooks("b", events)).SetActive(false);
        host.Step();
        events.Clear();
        host.Scene.Pause(true);
        host.Scene.Focus(false);
        host.Scene.Quit();
        // The repeated call must not reach the hook again: the expected list holds a single "a
        // quit".
        host.Scene.Quit();
        Assert.Equal(["a pause True", "a focus False", "a quit"], events);
        Assert.True(host.Scene.QuitRequested);
    }

    [Fact]
    public void TwoObjectsCannotShareAName()
    {
        host.Scene.Add(new Hooks("a", []));
        Assert.Throws<InvalidOperationException>(() => host.Scene.Add(new Hooks("a", [])));
    }

    [Fact]
    public void MusicPositionAdvancesWithFrameTimeWithoutASoundDevice()
    {
        // 48000 samples at a rate of 48000 last one second. 45 frames of 1/30 s make 1.5 s, so the
        // looping player has wrapped once and stands near 0.5; the margin allows for float
        // rounding.
        var clip = new AudioClip("tune", new float[48000], 48000);
        var player = host.Audio.CreatePlayer();
        player.Clip = clip;
        player.Loop = true;
        player.Play();
        host.Run(45, 1f / 30);
        Assert.True(player.IsPlaying);
        Assert.InRange(player.Time, 0.49f, 0.51f);
    }
}
