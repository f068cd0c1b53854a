/*
 * Exercises one quib controller against a recording connection, checking both the frames it sends
 * and the state it keeps. xUnit builds a new instance of the class for each test case, so every
 * case gets its own fixture, and Dispose hands the shared static state back. Inbound traffic is
 * fed straight into InboundMessage as bytes, mostly from the QuibFrames builders, and outbound
 * traffic is read back from the connection as hex. Time moves only when a test runs the host, so
 * assertions made right after a call see just what that call sent synchronously.
 */
using System.Numerics;
using MekanCompanion.Platform;
using MekanCompanion.Quib;
using MekanCompanion.Tests.Core;
using static MekanCompanion.Tests.Quib.QuibFrames;

namespace MekanCompanion.Tests.Quib;

public sealed class QuibControllerTests : IDisposable
{
    private readonly QuibFixture f = new();

    public void Dispose() => f.Dispose();

    private sealed class RecordingAnimator : IQuibAnimator
    {
        public Dictionary<string, bool> Values { get; } = [];

        /// <summary>
        /// The indexer overwrites, so only the latest value per parameter is kept, and reading a
        /// parameter that was not set throws.
        /// </summary>
        public void SetBool(string parameter, bool value) => Values[parameter] = value;
    }

    [Fact]
    public void PettingIsAcceptedOncePerCooldownAndAReleaseClearsBothSides()
    {
        var animator = new RecordingAnimator();
        f.Quib.quibAnimator = animator;
        f.Host.RunFor(1.5f);
        // Dropping the frames sent so far lets the counts below start at the first press.
        f.Conn.Sent.Clear();

        f.Quib.InboundMessage(Button(true, 1));
        f.Quib.InboundMessage(Button(true, 1));
        // Two presses arrive without time passing and only one counts: each accepted petting adds
        // 2, so a second one would give 54 here.
        Assert.Equal(52, f.Quib.happiness);
        Assert.Equal(1, f.Conn.SentHex.Count(h => h == LongMotor(0, 100, 500, 1200)));
        Assert.Contains(QuibFixture.Sounds(f.Conn).Single(), QuibController.AuidoHappyYell.Select(b => (int)b));
        Assert.False(animator.Values["cuddle_left_bool"]);

        // 1.1 seconds outlast the cooldown, so the press of id 2 is accepted and happiness goes
        // from 52 to 54.
        f.Host.RunFor(1.1f);
        f.Quib.InboundMessage(Button(true, 2));
        Assert.Equal(54, f.Quib.happiness);
        Assert.Contains(LongMotor(1, 255, 500, 1200), f.Conn.SentHex);
        Assert.True(animator.Values["cuddle_right_bool"]);

        // The release names only id 2, yet both cuddle parameters must read false afterwards.
        f.Quib.InboundMessage(Button(false, 2));
        Assert.False(animator.Values["cuddle_right_bool"]);
        Assert.False(animator.Values["cuddle_left_bool"]);
    }

    [Fact]
    public void TheFirstActivityReportOnlyMarksActivityAndLaterOnesAdd()
    {
        f.Quib.InboundMessage(Activity(500));
        // The first report's 500 is not added; it only sets the value to 1. The next report adds
        // its 7, giving 8.
        Assert.Equal(1, f.Quib.Activity);
        f.Quib.InboundMessage(Activity(7));
        Assert.Equal(8, f.Quib.Activity);
        // Cutting the nine-byte frame to eight bytes removes part of the increment, so the message
        // is logged and the total stays at 8.
        f.Quib.InboundMessage(Activity(7)[..8]);
        Assert.Equal(8, f.Quib.Activity);
        Assert.True(f.LogLines.Has("Bad activity message."));
    }

    [Fact]
    public void TheHistoryHoldsTwoSecondsOfSamplesAndIsTrimmedWhenTheRateDrops()
    {
        f.Quib.setImuRate(25);
        for (var i = 0; i < 60; i++)
        {
            // The counter fills the low byte of x at offset 5, which makes each sample
            // recognisable. The last two bytes are z, low byte first: 0x1000, or 4096.
            f.Quib.InboundMessage([0x30, 0xB2, 0x82, 0x45, 0x4C, (byte)i, 0, 0, 0, 0x00, 0x10]);
        }

        // Two seconds at 25 per second are 50 samples, plus one: 51. Index 0 is the newest, which
        // carries 59.
        Assert.Equal(51, f.Quib.shakeHist.Count);
        Assert.Equal(59 * QuibController.KLOB_ACCEL_SCALAR, f.Quib.shakeHist[0].X, 6);
        Assert.Equal(4096 * QuibController.KLOB_ACCEL_SCALAR, f.Quib.currentAccel.Z, 4);
        f.Quib.setImuRate(10);
        // Lowering the rate trims at once, without waiting for another sample: 2 × 10 + 1 = 21.
        // The old end is cut, so index 0 still carries 59.
        Assert.Equal(21, f.Quib.shakeHist.Count);
        Assert.Equal(59 * QuibController.KLOB_ACCEL_SCALAR, f.Quib.shakeHist[0].X, 6);
        Assert.Equal("244220410A", f.Conn.SentHex.Last());
        // Ten bytes are one short of a complete acceleration, so the frame is refused.
        f.Quib.InboundMessage([0x30, 0xB2, 0x82, 0x45, 0x4C, 1, 0, 0, 0, 0]);
        Assert.True(f.LogLines.Has("Bad imu message."));
    }

    [Fact]
    public void HeadPatVibratesLightsPinkAndTheTimersSwitchOffAt22And25Seconds()
    {
        var t0 = f.Host.Clock.Time;
        f.Quib.outboundMessage("Nurture-HeadPat", 0);
        Assert.Equal([Sound(29), LongMotor(0, 100, 500, 2000), Light(255, 105, 180)], f.Conn.SentHex);
        f.Host.RunFor(3);

        // Single also proves that the shutoff frame goes out exactly once, so the timer does not
        // fire again on later frames.
        var motorsOff = f.Conn.Sent.Where(s => Convert.ToHexString(s.Bytes) == ShortMotor(0, 0)).Single().Time;
        var lightsOff = f.Conn.Sent.Where(s => Convert.ToHexString(s.Bytes) == Light(0, 0, 0)).Single().Time;
        // A timer can only fire on a frame, so the window allows a thirtieth of a second of
        // lateness plus a little float rounding.
        Assert.InRange(motorsOff - t0, 2.2f, 2.2f + (1 / 30f) + 1e-4f);
        Assert.InRange(lightsOff - t0, 2.5f, 2.5f + (1 / 30f) + 1e-4f);
        Assert.Contains(ShortMotor(1, 0), f.Conn.SentHex);
    }

    [Fact]
    public void PlayMessagesNeedAConnectedQuibAndUnknownOnesAreLogged()
    {
        // The part after the hyphen selects the reaction and appears in the log when unknown. A
        // message without that part sends nothing either.
        f.Quib.outboundMessage("Nurture-Unknown", 0);
        f.Quib.outboundMessage("Nurture", 0);
        Assert.Empty(f.Conn.Sent);
        Assert.True(f.LogLines.Has("Unhandled outbound nuture message: Unknown"));

        f.Conn.IsUp = false;
        f.Quib.outboundMessage("Nurture-Coo", 0);
        // Without a connection the idle state must not even begin, so the flag is checked as well
        // as the frames.
        f.Quib.outboundMessage("Idle", 0);
        Assert.Empty(f.Conn.Sent);
        Assert.False(f.Quib.idling);
    }

    [Theory]
    [InlineData("Happy", new[] { 71 })]
    [InlineData("hungry", new[] { 100 })]
    [InlineData("nonsense", new[] { 1 })]
    [InlineData("squawk", new[] { 4, 8, 14 })]
    public void SoundsByName(string name, int[] sounds)
    {
        // Set after the fixture has built its host, so the picks made by playAudioType follow this
        // script instead of the seeded generator.
        Engine.Random = new ScriptedRandom(0, 0, 1, 0, 2, 0);
        f.Quib.playAudioType(name);
        // Five seconds leave room for a name that plays several sounds, such as squawk with 4, 8
        // and 14.
        f.Host.RunFor(5);
        Assert.Equal(sounds, QuibFixture.Sounds(f.Conn));
    }

    [Fact]
    public void BobWithNoDurationRunsTwoSecondsAndArmsTheMotorTimer()
    {
        var t0 = f.Host.Clock.Time;
        f.Quib.bob(0);
        Assert.Equal([LongMotor(1, 255, 0, 2000)], f.Conn.SentHex);
        // A duration of 0 becomes 2000 ms in the frame, and the controller's own stop is armed 0.2
        // seconds after that, at 2.2 seconds.
        Assert.Equal(t0 + 2.2f, f.Quib.motorShutoffTime, 4);
    }

    [Fact]
    public void FishChangesTheNurtureValues()
    {
        f.Quib.AteFish(0.5f, 1, 2);
        Assert.Equal((50, 95, 70), (f.Quib.hunger, f.Quib.health, f.Quib.happiness));
    }

    [Fact]
    public void MotorsOnSilencesOnlyTheVibration()
    {
        // The switch is static and would outlast this test, so it is turned on again below; the
        // fixture's constructor sets it too.
        QuibController.MotorsOn = false;
        Assert.Equal((255, 0), (QuibController.QUIB_BOB_STRENGTH, QuibController.QUIB_VIBE_STRENGTH));
        Assert.False(QuibController.MotorsOn);
        QuibController.MotorsOn = true;
        Assert.Equal(100, QuibController.QUIB_VIBE_STRENGTH);
    }

    [Fact]
    public void StopCancelsEveryRoutineAndSwitchesOffAtOnce()
    {
        f.Quib.outboundMessage("Idle", 0);
        f.Quib.outboundMessage("Social-TV", 0);
        f.Quib.stop();
        Assert.False(f.Quib.idling);
        Assert.Equal(0, f.Host.Scene.RunningRoutines(f.Quib));
        // The list is exact: neither routine has sent a frame before the stop, and the stop itself
        // sends the light and both motors to zero.
        Assert.Equal([Light(0, 0, 0), ShortMotor(0, 0), ShortMotor(1, 0)], f.Conn.SentHex);
    }

    [Fact]
    public void PrimingMarksAConnectedQuibAfterThreeSeconds()
    {
        f.Quib.primeQuib(40);
        f.Host.RunFor(2.9f);
        Assert.False(f.Quib.Primed);
        f.Host.RunFor(0.2f);
        Assert.True(f.Quib.Primed);
        // The last frame is the one setImuRate sends, here with 0 in its rate byte.
        Assert.Equal(["26420643680000", Sound(8), "222001", "2442204100"], f.Conn.SentHex);
    }

    [Fact]
    public void IdentifyPrimaryBobsPinkThenTheTimersStopIt()
    {
        f.Quib.Identify(true);
        Assert.Equal([Sound(20), LongMotor(1, 255, 0, 2000), Light(255, 105, 180)], f.Conn.SentHex);
        // 2.6 seconds cover both deadlines, motors at 2.2 and lights at 2.5, which also fixes the
        // order of the three frames.
        f.Host.RunFor(2.6f);
        Assert.Equal([ShortMotor(0, 0), ShortMotor(1, 0), Light(0, 0, 0)], f.Conn.SentHex.Skip(3));
        Assert.Contains("Identify Quib0", f.LogLines.Texts);
    }

    [Fact]
    public void EffectsAppearNearTheQuibAndNeedAView()
    {
        var view = new RecordingEffects();
        f.Quib.effectView = view;
        f.Quib.quibPosition(0, 2);
        f.Quib.GenerateZZZs(true);
        f.Quib.GenerateHungry(false);
        Assert.Equal([(QuibEffect.Sleep, 36f, true), (QuibEffect.Hungry, 37f, false)], view.Shown);
        // At this position no effect height is available: the effect is still passed to the view,
        // but with a null y, and MayDoFX turns false.
        f.Quib.quibPosition(0, 0);
        f.Quib.GenerateDizzy(false);
        Assert.Equal((QuibEffect.Dizzy, (float?)null, false), view.Shown[2]);
        Assert.False(f.Quib.MayDoFX);
    }

    private sealed class RecordingEffects : IQuibEffectView
    {
        public List<(QuibEffect, float?, bool)> Shown { get; } = [];

        public void Show(QuibEffect effect, float? y, bool upsideDown, float lifetime)
        {
            // Checked inside the recorder, so every effect shown is held to a lifetime of four
            // seconds.
            Assert.Equal(4f, lifetime);
            Shown.Add((effect, y, upsideDown));
        }
    }

    [Fact]
    public void ImuFramesCarryTheAttitude()
    {
        // z = 90 degrees (9000 = 0x2328), little-endian at offset 15.
        f.Quib.InboundMessage([0x30, 0xB2, 0x82, 0x45, 0x4C, 0, 0, 0, 0, 0, 0x10, 0, 0, 0, 0, 0x28, 0x23]);
        var turned = Vector3.Transform(Vector3.UnitX, f.Quib.currentRotation);
        Assert.Equal(0, turned.X, 4);
        // A quarter turn about z moves the x axis onto the y axis; the absolute value leaves the
        // direction of the turn open.
        Assert.Equal(1, MathF.Abs(turned.Y), 4);
    }
}
