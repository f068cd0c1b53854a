using System.Numerics;
using MekanCompanion.Activities;
using MekanCompanion.App;
using MekanCompanion.Art;
using MekanCompanion.Platform;
using MekanCompanion.Platform.Ui;
using MekanCompanion.Tests.App;
using MekanCompanion.Tests.Quib;

namespace MekanCompanion.Tests.Activities;

/// <summary>
/// The race screen on the hub of <see cref="HubFixture"/> (two mekans on recording slots), in an
/// interface of 1920 x 1080 window pixels, so canvas units and window pixels are the same. Every
/// sound loads as a short looping clip, so the music players really play.
/// </summary>
internal sealed class RaceFixture : IDisposable
{
    private Vector2 pointer;
    private bool pointerHeld;

    public RaceFixture(bool mekansConnected = true)
    {
        Hubs = new HubFixture(mekansConnected);
        Host.Audio.ResourceProvider = name => new AudioClip(name, new float[400], 100, loop: true);
        Ui = new UiRoot(sprites: SpriteLibrary.Shared) { WindowSize = new(1920, 1080) };
        Host.Scene.Ui = Ui;
        Race = RaceLayout.Build(Host.Scene, Ui, Hub);
        Hub.raceActivity = Race;
        Host.BeforeFrame = Feed;
        Host.Step();
    }

    public HubFixture Hubs { get; }

    public HeadlessHost Host => Hubs.Host;

    public OndrelGUI Hub => Hubs.Hub;

    public UiRoot Ui { get; }

    public RaceGame Race { get; }

    public Thumbstick Stick => Race.View.thumbstick;

    public Vector2 StickCentre => Stick.knobArea.WorldRect.Center;

    public RecordingBleConnection Mekan0 => Hubs.Mekans[0];

    public RecordingBleConnection Mekan1 => Hubs.Mekans[1];

    /// <summary>Keys held from the next frame on; each goes down in the first frame it is in the set.</summary>
    public HashSet<Key> HeldKeys { get; } = [];

    /// <summary>The gamepad's left stick from the next frame on, y down as the input reads it.</summary>
    public Vector2 PadStick { get; set; }

    /// <summary>What the next frame adds to the input, once.</summary>
    public Action<InputState>? Once { get; set; }

    /// <summary>The hub opens the race, as its tile does; the screen sets itself up on the next frame.</summary>
    public void Open()
    {
        Hub.OnRaceButton();
        Host.Step();
    }

    /// <summary>Opens the race, starts it and runs the countdown through "GO!" until the driving controls are on screen.</summary>
    public void StartDriving()
    {
        if (!Race.IsShown)
        {
            Open();
        }

        Race.StartRace();
        Host.RunUntil(() => Race.raceStartTime > 0, 200, "driving to begin");
        Hubs.ClearSent();
    }

    public void Step(float? seconds = null) => Host.Step(seconds);

    public void Press(Vector2 at) => Pointer(at, down: true);

    public void Drag(Vector2 to) => Pointer(to);

    public void Release(Vector2? at = null)
    {
        pointer = at ?? pointer;
        pointerHeld = false;
        Once += i => i.PointerUp = true;
        Host.Step();
    }

    /// <summary>The long motor frames mekan 0 was sent since the last clear, as hex.</summary>
    public IEnumerable<string> Motors(RecordingBleConnection mekan) =>
        mekan.SentHex.Where(h => h.StartsWith("29420546", StringComparison.Ordinal));

    public void Dispose() => Hubs.Dispose();

    private void Pointer(Vector2 at, bool down = false)
    {
        pointer = at;
        pointerHeld = true;
        if (down)
        {
            Once += i => i.PointerDown = true;
        }

        Host.Step();
    }

    /// <summary>A key tapped in the next frame.</summary>
    public void Tap(Key key)
    {
        Once += i => i.SetKey(key, wentDown: true, held: false);
        Host.Step();
    }

    private void Feed(InputState input)
    {
        input.PointerPosition = pointer;
        input.PointerHeld = pointerHeld;
        foreach (var k in Enum.GetValues<Key>())
        {
            if (HeldKeys.Contains(k))
            {
                input.SetKey(k, wentDown: !input.IsKeyHeld(k), held: true);
            }
            else
            {
                input.ReleaseKey(k);
            }
        }

        input.LeftStick = PadStick;
        input.GamepadPresent = PadStick != Vector2.Zero;
        Once?.Invoke(input);
        Once = null;
    }
}
