/*
 * Binds one quib to its connection, holds its state and drives its sounds, lights and motors over
 * time. Awake starts Bind, which fills conn, quibDevice and the sound map a frame later; until
 * then device commands are skipped through null checks. Commands that switch something on also set
 * a shutoff time, and Update switches it off once the clock gets there. Longer sequences run as
 * routines, which stop cancels together.
 */
using System.Globalization;
using System.Numerics;
using MekanCompanion.Core;
using MekanCompanion.Platform;
using MekanCompanion.Toy;

namespace MekanCompanion.Quib;

/// <summary>
/// The app-side controller of one quib: binds to a named connection, keeps the creature's state,
/// reads gestures from its accelerometer stream, reacts to petting and plays its reactions.
/// </summary>
public sealed partial class QuibController : ScreenObject
{
    public const byte QUIB_MOTOR_BOB = 1;
    public const byte QUIB_MOTOR_VIBE = 0;
    public const byte QUIB_BOB_STRENGTH_DFLT = 255;
    public const byte QUIB_VIBE_STRENGTH_DFLT = 100;
    public const int MAX_HEALTH = 100;
    public const int MAX_HUNGER = 100;
    public const int MAX_HAPPY = 100;
    /// <summary>
    /// This limit and the steady ones are for a sample's whole length, while the head limits are
    /// for its signed Y: positive is head down, negative head up.
    /// </summary>
    public const float LOW_G_MAG_MAX = 4.0f;
    public const float STEADY_G_MIN = 7.0f;
    public const float STEADY_G_MAX = 11.0f;
    public const float HEAD_DOWN_G_MIN = 8.0f;
    public const float HEAD_UP_G_MAX = -8.0f;
    public const float HEAD_SHOCK_MAG_MIN = 15.0f;
    public const float KLOB_ACCEL_SCALAR = 0.002395019633695483f;

    private const byte VOLUME = 63;

    /// <summary>Strength every bob command uses; shared by all quibs.</summary>
    public static byte QUIB_BOB_STRENGTH = QUIB_BOB_STRENGTH_DFLT;

    /// <summary>Strength every vibration command uses; shared by all quibs.</summary>
    public static byte QUIB_VIBE_STRENGTH = QUIB_VIBE_STRENGTH_DFLT;

    /// <summary>While false every light command is skipped.</summary>
    public static bool quibLEDs = true;

    /// <summary>Kept for the screens; the controller does not consult it.</summary>
    public static bool quibMotors = true;

    private static readonly char[] Delim = ['-'];

    public string connectionName = string.Empty;
    public string[] audioNames = ["idle", "eat", "afraid", "chirp", "cuddle", "idle", "yawn"];
    public float minIdleSquawkTime = 5;
    public float maxIdleSquawkTime = 12;
    public int health = 85;
    public int hunger = 70;
    public int happiness = 50;
    public int scratchHappiness = 2;
    public bool pettingEnabled = true;

    /// <summary>The on-screen quib picture's animation parameters, if the screen has one.</summary>
    public IQuibAnimator? quibAnimator;

    /// <summary>Shows the effect pictures near the quib; absent means no pictures.</summary>
    public IQuibEffectView? effectView;

    public Connection? conn;
    public ToyDevice? quibDevice;
    /// <summary>
    /// Newest first, with at most 2 * currentImuRate + 1 samples; the gesture checks depend on this
    /// order.
    /// </summary>
    public readonly List<Vector3> shakeHist = [];
    public Vector3 currentAccel;
    public Quaternion currentRotation = Quaternion.Identity;
    public int currentActivity;
    public bool idling;
    public float nextIdleSquawk;
    /// <summary>
    /// Clock time at which Update turns the light off; 0 means nothing is pending. motorShutoffTime
    /// works the same way for both motors.
    /// </summary>
    public float ledShutoffTime;
    public float motorShutoffTime;
    public byte currentImuRate;
    public float lastButtonTime;
    public float buttonCooldown = 1;
    public readonly Dictionary<string, int> audioTypeMap = new(StringComparer.Ordinal);
    public bool primed;
    public Vector2 quibPos;
    public float lastFXTime;

    public QuibController(string name, string connectionName)
        : base(name) => this.connectionName = connectionName;

    public bool Connected => conn is not null && conn.Connected;

    /// <summary>The bound connection's name; the hub matches messages to controllers by it.</summary>
    public string Name => conn?.Name ?? string.Empty;

    public ToyDevice? Device => quibDevice;

    public bool Primed
    {
        get => primed;
        set => primed = value;
    }

    public int Activity => currentActivity;

    public string ActivityInfo => currentActivity.ToString(CultureInfo.InvariantCulture);

    public string ImuInfo => string.Format(
        CultureInfo.InvariantCulture, "[{0:F2},{1:F2},{2:F2}]", currentAccel.X, currentAccel.Y, currentAccel.Z);

    /// <summary>Writing true restores both strengths; false silences the vibration motor only.</summary>
    public static bool MotorsOn
    {
        // Judged by the vibration strength alone, whatever the bob strength is.
        get => QUIB_VIBE_STRENGTH != 0;
        set
        {
            if (value)
            {
                // These numbers repeat the two _DFLT constants, so a change to a default must be
                // made here too.
                QUIB_BOB_STRENGTH = 255;
                QUIB_VIBE_STRENGTH = 100;
            }
            else
            {
                QUIB_VIBE_STRENGTH = 0;
            }
        }
    }

    private static float Now => Engine.Clock.Time;

    public void ActivitySpent(int amount) => currentActivity -= amount;

    public void quibPosition(float x, float y) => quibPos = new Vector2(x, y);

    public void AteFish(float healthiness, float tastiness, float size)
    {
        // The cast drops the fraction after clamping: hunger 70 and size 0.25 give 67.5, stored as
        // 67. Health 85 with healthiness 1 and size 2 would be 105 and stops at 100. Negative
        // healthiness or tastiness lowers its value.
        hunger = (int)Math.Clamp(hunger - (size * 10), 0, MAX_HUNGER);
        health = (int)Math.Clamp(health + (healthiness * size * 10), 0, MAX_HEALTH);
        happiness = (int)Math.Clamp(happiness + (tastiness * size * 10), 0, MAX_HAPPY);
    }

    public void Identify(bool primary)
    {
        Log.Info("Identify " + connectionName);
        if (primary)
        {
            quibDevice?.playOneAudio(20, VOLUME);
            quibDevice?.setMotor(QUIB_BOB_STRENGTH, 0, 2000, QUIB_MOTOR_BOB, false);
            led(255, 105, 180);
            motorShutoffTime = Now + 2.2f;
        }
        else
        {
            led(0, 255, 0);
        }

        ledShutoffTime = Now + 2.5f;
    }

    public void Reset(byte vol) => StartRoutine(ResetRoutine(vol), "Reset");

    public void primeQuib(byte vol) => StartRoutine(PrimeRoutine(vol), "primeQuib");

    /// <summary>Lights and motors off when connected; then every routine is cancelled and idling ends.</summary>
    public void stop()
    {
        if (Connected && quibDevice is not null)
        {
            if (quibLEDs)
            {
                quibDevice.setLED(0, 0, 0);
            }

            // Clearing the time keeps Update from sending the same command again. Without a
            // connection the times are left as they are, for Update to deal with.
            ledShutoffTime = 0;
            quibDevice.setMotor(0, 0, QUIB_MOTOR_VIBE);
            quibDevice.setMotor(0, 0, QUIB_MOTOR_BOB);
            motorShutoffTime = 0;
        }

        // This also ends a PrimeRoutine still in its wait, and primed then keeps its earlier
        // value.
        StopAllRoutines();
        idling = false;
    }

    public void setImuRate(byte rate)
    {
        currentImuRate = rate;
        // Same limit as in gotSensorMessage, which never shortens the list, so a lower rate has to
        // trim it here. Going from rate 10 to 4 cuts 21 samples to 9, dropping the 12 oldest.
        var cap = (2 * rate) + 1;
        if (shakeHist.Count > cap)
        {
            shakeHist.RemoveRange(cap, shakeHist.Count - cap);
        }

        quibDevice?.enableAccel(rate);
    }

    /// <summary>
    /// With the default 5 and 12 seconds, a draw of 0.5 puts the next sound 8.5 seconds from now.
    /// </summary>
    public void setNextIdleSquawk() =>
        nextIdleSquawk = Now + minIdleSquawkTime + (Engine.Random.Range(0f, 1f) * (maxIdleSquawkTime - minIdleSquawkTime));

    public void DelayIdleSound()
    {
        // Only a sound due within 7 seconds is put off, so repeated calls do not pile up: one due
        // in 3 seconds moves to 10, and a second call right after changes nothing.
        if (idling && nextIdleSquawk <= Now + 7)
        {
            nextIdleSquawk += 7;
        }
    }

    public void ResetFXTime() => lastFXTime = Now;

    public float LastFXTime => lastFXTime;

    /// <summary>
    /// Stays false until quibPosition has given a Y above 0, since quibPos starts at zero.
    /// </summary>
    public bool MayDoFX => quibPos.Y > 0 && Now - lastFXTime > 10;

    protected override void Awake() => StartRoutine(Bind(), "Bind");

    protected override void Update()
    {
        var now = Now;
        if (idling && now >= nextIdleSquawk)
        {
            playRandomAudio(Engine.Random.Range(0, 2) == 0 ? AudioIdle : AudioChirp);
            // Without a new time the condition would hold on every update and a sound would start
            // each time.
            setNextIdleSquawk();
        }

        if (ledShutoffTime != 0 && now >= ledShutoffTime)
        {
            if (quibLEDs)
            {
                quibDevice?.setLED(0, 0, 0);
            }

            // Cleared even when quibLEDs is false, so the expired time is not handled again on
            // each update.
            ledShutoffTime = 0;
        }

        if (motorShutoffTime != 0 && now >= motorShutoffTime)
        {
            quibDevice?.setMotor(0, 0, QUIB_MOTOR_VIBE);
            quibDevice?.setMotor(0, 0, QUIB_MOTOR_BOB);
            motorShutoffTime = 0;
        }

        var input = Engine.Input;
        if (input.IsKeyDown(Key.H))
        {
            StartRoutine(GenerateHearts(1, 0.3f), "GenerateHearts");
        }
        else if (input.IsKeyDown(Key.Z))
        {
            GenerateZZZs(false);
        }
        else if (input.IsKeyDown(Key.D))
        {
            GenerateDizzy(true);
        }
    }

    private IEnumerable<Wait> Bind()
    {
        // connectionName is read a frame after Awake, so a name assigned before then still counts.
        yield return Wait.NextFrame;
        conn = NetworkManager.instance.getConnectionObject(connectionName);
        // If the wrapper is not a ToyDevice the cast gives null, and the commands sent through ?.
        // do nothing.
        quibDevice = BTDevice.wrapConnection(conn) as ToyDevice;
        FillAudioTypeMap();
    }

    private IEnumerable<Wait> ResetRoutine(byte vol)
    {
        // Idling is not switched on again at the end, so a caller that wants idle sounds must do
        // that itself.
        idling = false;
        quibDevice?.stop(false);
        yield return Wait.NextFrame;
        yield return Wait.NextFrame;
        quibDevice?.setAudioVolume(vol);
        yield return Wait.ForSeconds(0.5f);
        quibDevice?.playOneAudio(20, VOLUME);
        yield return Wait.NextFrame;
        yield return Wait.NextFrame;
    }

    private IEnumerable<Wait> PrimeRoutine(byte vol)
    {
        yield return Wait.NextFrame;
        quibDevice?.setAudioVolume(vol);
        playSpecificAudio(8);
        quibDevice?.ping(false);
        yield return Wait.ForSeconds(3);
        // The link may drop during the three seconds, so it is checked again, and primed is set
        // only if it held. The rate of 0 goes straight to the device and leaves currentImuRate and
        // the history alone, unlike setImuRate.
        if (conn is not null && conn.Connected)
        {
            quibDevice?.enableAccel(0);
            primed = true;
        }
    }
}
