/*
 * Plays one race from the hub's button to EndRace and checks that two virtual mekans, one of each
 * series, move as the stick and the arrow key tell them. The test sets the pointer and key fields,
 * and the input callback installed by the constructor copies them into the app's input as frames
 * run. Press, Drag and Release each change those fields and step one frame; app.Run then gives the
 * mekans time to respond. The phases share one app and must stay in order, since each starts from
 * the positions, headings and input state left by the one before.
 */
using MekanCompanion.Platform.Ble;
using System.Numerics;
using MekanCompanion.Activities;
using MekanCompanion.Platform;
using MekanCompanion.Playroom;
using MekanCompanion.Tests.App;

namespace MekanCompanion.Tests.Activities;

/// <summary>The race in the whole app scene, driving the playroom's virtual mekans of both series.</summary>
public sealed class RacePlayroomTests : IDisposable
{
    private readonly AppHarness app = new();
    private readonly RaceGame race;
    /// <summary>
    /// Held in canvas units, like the stick's WorldRect; the input callback converts it to window
    /// coordinates.
    /// </summary>
    private Vector2 pointer;
    private bool held;
    private bool down;
    private bool up;
    private Key? key;

    public RacePlayroomTests()
    {
        race = RaceLayout.Build(app.Host.Scene, app.App.Ui, app.Hub);
        // The hub must hold this race, because OnRaceButton is expected to show the same instance
        // the test drives.
        app.Hub.raceActivity = race;
        app.Input = input =>
        {
            input.PointerPosition = app.App.Ui.CanvasToWindow(pointer);
            input.PointerHeld = held;
            input.PointerDown = down;
            input.PointerUp = up;
            // A press or release is an event of a single frame, so both flags are cleared once
            // copied; left set, they would repeat on the next frame.
            down = false;
            up = false;
            foreach (var k in new[] { Key.Up, Key.Down, Key.Left, Key.Right })
            {
                if (k == key)
                {
                    // The key goes down just on the first frame it is wanted; after that it is
                    // already held, and wentDown is false.
                    input.SetKey(k, wentDown: !input.IsKeyHeld(k), held: true);
                }
                else
                {
                    input.ReleaseKey(k);
                }
            }
        };
    }

    public void Dispose() => app.Dispose();

    private Thumbstick Stick => race.View.thumbstick;

    /// <summary>
    /// Single throws unless the roster has exactly one KX mekan, so the test can't silently pick
    /// one of several.
    /// </summary>
    private VirtualMekan KX => app.Roster.Mekans.Single(m => m.Series == MekanSeries.KX);

    [Fact]
    public void TheStickDrivesBothVirtualMekansForwardRoundToTheRightAndBackAndLettingGoStopsThem()
    {
        app.ConnectAll();
        app.RunUntil(() => app.App.Mekans.All(m => m.theCharacter != 0), 5, "both mekans to say which series they are");
        app.Run(2);
        app.Hub.OnRaceButton();
        app.Run(0.5f);
        Assert.True(race.IsShown);
        race.StartRace();
        app.RunUntil(() => race.Driving && Stick.IsShown, 6, "the countdown to end");
        // The drags below are multiples of the radius, so a stick not yet laid out would turn them
        // into no movement at all.
        Assert.False(Stick.Radius <= 0);
        var centre = Stick.knobArea.WorldRect.Center;
        var mekans = new[] { app.TSeries, KX };

        // Forward: the stick pushed all the way up.
        var start = mekans.Select(m => (m.Position, m.Heading)).ToArray();
        Press(centre);
        // Canvas y grows downwards, so up is a subtraction. One and a half radii lies beyond the
        // edge, where the deflection is capped, hence exactly 200 on both motors below.
        Drag(centre - new Vector2(0, Stick.Radius * 1.5f));
        app.Run(1.5f);
        for (var i = 0; i < mekans.Length; i++)
        {
            var moved = mekans[i].Position - start[i].Position;
            var ahead = new Vector2(MathF.Cos(start[i].Heading), MathF.Sin(start[i].Heading));
            // The dot product with the starting heading measures distance covered ahead, so
            // sliding sideways or backing up would not pass.
            Assert.True(Vector2.Dot(moved, ahead) > 0.3f, mekans[i] + " should have driven ahead, moved " + moved);
            Assert.Equal(start[i].Heading, mekans[i].Heading, 2);
        }

        Assert.Equal((200f, 200f), race.LastSent);

        // Right: the left wheel alone drives, so each mekan turns clockwise.
        var headings = mekans.Select(m => m.Heading).ToArray();
        // The pointer is still held from Press, so this continues the same drag.
        Drag(centre + new Vector2(Stick.Radius, 0));
        app.Run(0.5f);
        Assert.Equal((200f, 0f), race.LastSent);
        for (var i = 0; i < mekans.Length; i++)
        {
            Assert.True(Turned(headings[i], mekans[i].Heading) < -0.5f, mekans[i] + " should have turned right");
        }

        // Letting go anywhere stops both.
        Release(new Vector2(100, 100));
        app.Run(0.5f);
        Assert.Equal((0f, 0f), race.LastSent);
        Assert.All(mekans, m => Assert.Equal(0f, m.MotorSpeed(VirtualMekan.LEFT_MOTOR)));
        Assert.All(mekans, m => Assert.Equal(0f, m.MotorSpeed(VirtualMekan.RIGHT_MOTOR)));

        // The down arrow drives both back.
        var before = mekans.Select(m => (m.Position, m.Heading)).ToArray();
        key = Key.Down;
        app.Run(1f);
        key = null;
        // The half second without a key lets the stick come to rest and the stop reach the motors
        // before they are read.
        app.Run(0.5f);
        for (var i = 0; i < mekans.Length; i++)
        {
            var moved = mekans[i].Position - before[i].Position;
            var ahead = new Vector2(MathF.Cos(before[i].Heading), MathF.Sin(before[i].Heading));
            Assert.True(Vector2.Dot(moved, ahead) < -0.1f, mekans[i] + " should have backed up, moved " + moved);
            Assert.Equal(0f, mekans[i].MotorSpeed(VirtualMekan.LEFT_MOTOR));
        }

        // The race's noises reached the mekans as sounds.
        Assert.Contains(app.TSeries.ReceivedFrames, f => Convert.ToHexString(f.Bytes) == "27420F4444001F0A");

        race.EndRace();
        app.Run(0.2f);
        // The prefix leaves open whatever follows the first zero after the colon.
        Assert.StartsWith(RaceGame.RACE_TIME + "0:0", race.View.waitText.Text, StringComparison.Ordinal);
    }

    /// <summary>The signed turn from one heading to another, in radians, the short way round.</summary>
    private static float Turned(float from, float to)
    {
        // A turn across the wrap is brought back by one full turn: from 3.0 to -3.0, d is -6.0,
        // and adding 6.283 gives 0.283. One correction is enough while the headings differ by less
        // than a turn and a half.
        var d = to - from;
        return d > MathF.PI ? d - MathF.Tau : d < -MathF.PI ? d + MathF.Tau : d;
    }

    private void Press(Vector2 at)
    {
        pointer = at;
        held = true;
        down = true;
        app.Host.Step(PlayroomSession.FRAME);
    }

    /// <summary>
    /// Leaves held as it is, so it drags only after Press.
    /// </summary>
    private void Drag(Vector2 to)
    {
        pointer = to;
        app.Host.Step(PlayroomSession.FRAME);
    }

    private void Release(Vector2 at)
    {
        pointer = at;
        held = false;
        up = true;
        app.Host.Step(PlayroomSession.FRAME);
    }
}
