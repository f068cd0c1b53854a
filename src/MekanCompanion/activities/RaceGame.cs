using MekanCompanion.Core;
using MekanCompanion.Style;
using System.Globalization;
using System.Numerics;
using MekanCompanion.Platform;
using MekanCompanion.Platform.Ui;

namespace MekanCompanion.Activities;

/// <summary>
/// The race: the user starts it, a countdown from three to "GO!" pops up, and then the user drives
/// the connected mekan with the thumbstick, whose direction and deflection are mixed into the two
/// drive motors, while the mekan makes a noise every few seconds. Ending the race stops the mekan
/// and shows the race time. Everything on screen is placed by <see cref="RaceLayout"/>, which hands the race its <see cref="View"/>.
/// </summary>
public sealed class RaceGame : UiScreen
{
    /// <summary>Smallest change of a motor value that is sent.</summary>
    public const float EPSILON = 0.99f;

    /// <summary>Mixed values below this magnitude are sent as 0: the motors would only hum.</summary>
    public const float MOTOR_FLOOR = 16f;

    /// <summary>The weakest strength that still moves the mekan.</summary>
    public const float MOTOR_MIN = 32f;

    /// <summary>Full strength of a mixed motor value.</summary>
    public const float MOTOR_FULL = 200f;

    /// <summary>Ramp in milliseconds of a change in the same direction.</summary>
    public const int RAMP_SAME_WAY = 30;

    /// <summary>Ramp in milliseconds of a start from rest or a change of direction.</summary>
    public const int RAMP_TURN = 5;

    /// <summary>Time after a sent motor update before the next one can go.</summary>
    public const float UPDATE_PAUSE = 0.15f;

    public const string RACE_TIME = "Race Time: ";
    public const string GO = "GO!";

    /// <summary>The tick-tock under the countdown, by its name among the app's sounds.</summary>
    public const string COUNTDOWN_TICK = "TimerTick";

    /// <summary>The sting when the race time comes up.</summary>
    public const string FINISH_STING = "EndSting";

    /// <summary>Name under which the hub fades this screen's music, so showing the screen again can stop the fade.</summary>
    public const string MUSIC_FADE = "RaceMusicFade";

    private float oldLeft;
    private float oldRight;
    private int noiseCounter;
    private float nextNoiseTime;
    private Routine? countdown;
    private Routine? driving;
    private int shownClockSeconds = -1;

    /// <param name="layout">Builds the screen into the race's root, with the music players at hand, and binds its controls to the race.</param>
    public RaceGame(UiRoot ui, IMekanHub mainControl, Func<RaceGame, RaceView> layout)
        : base("Race", ui)
    {
        ArgumentNullException.ThrowIfNull(mainControl);
        ArgumentNullException.ThrowIfNull(layout);
        this.mainControl = mainControl;
        waitMusic = Engine.Audio.CreatePlayer();
        gameMusic = Engine.Audio.CreatePlayer();
        waitMusic.Loop = true;
        gameMusic.Loop = true;
        countdownTick = Engine.Audio.CreatePlayer();
        countdownTick.Loop = true;
        finishSting = Engine.Audio.CreatePlayer();
        View = layout(this);

        // The hub shows the race when the user picks it.
        SetActive(false);
    }

    /// <summary>What the layout built: the panels shown by the race's state, the stick, the texts.</summary>
    public RaceView View { get; }

    public AudioPlayer waitMusic;
    public AudioPlayer gameMusic;
    public IMekanHub mainControl;

    /// <summary>Tick-tock under the countdown.</summary>
    public AudioPlayer countdownTick;

    /// <summary>Played when the race time comes up.</summary>
    public AudioPlayer finishSting;

    public float minSoundFreq = 3f;
    public float maxSoundFreq = 6f;

    /// <summary>Sound groups of the noises, played in turn: jet, happy, amazed, friendly, chuckly, grumbly, enemy, sad, blaster.</summary>
    public byte[] audioGroups = [10, 0, 2, 3, 5, 1, 4, 6, 9];

    /// <summary>The stick has changed since the last motor update.</summary>
    public bool rightChanged;

    /// <summary>The race is running; clearing it ends the race.</summary>
    public bool racing = true;

    /// <summary>When driving began, 0 when no race time is pending.</summary>
    public float raceStartTime;

    /// <summary>Time the screen has been shown, for the event log.</summary>
    public float timeInGame;

    public bool started;

    /// <summary>The countdown is running (and driving has not begun).</summary>
    public bool CountingDown => countdown is { IsDone: false } && !Driving;

    /// <summary>The driving routine is running.</summary>
    public bool Driving => driving is { IsDone: false };

    /// <summary>The motor values last sent, motor 0 and motor 1.</summary>
    public (float Left, float Right) LastSent => (oldLeft, oldRight);

    /// <summary>
    /// The two drive motor values for a stick reading: the direction picks the mix around the
    /// circle (up drives both forward, the sides turn on one wheel, down reverses), the deflection
    /// scales it, and what is left too weak to move the mekan is dropped or raised.
    /// </summary>
    public static (float Left, float Right) MixMotors(float x, float y)
    {
        double vx = x;
        double vy = y;
        var m = Math.Min(1.0, Math.Sqrt((vx * vx) + (vy * vy)));

        // The unsigned angle to the right, turned into a full circle anticlockwise; 0 at rest.
        var theta = m == 0 ? 0 : Math.Atan2(Math.Abs(vy), vx) * 180.0 / Math.PI;
        if (vy < 0)
        {
            theta = 360.0 - theta;
        }

        double l;
        double r;
        if (theta < 90)
        {
            l = MOTOR_FULL;
            r = MOTOR_FULL * theta / 90;
        }
        else if (theta < 180)
        {
            l = MOTOR_FULL * (180 - theta) / 90;
            r = MOTOR_FULL;
        }
        else if (theta < 270)
        {
            l = -MOTOR_FULL * (theta - 180) / 90;
            r = (2 * MOTOR_FULL * (270 - theta) / 90) - MOTOR_FULL;
        }
        else
        {
            l = (2 * MOTOR_FULL * (theta - 270) / 90) - MOTOR_FULL;
            r = -MOTOR_FULL * (360 - theta) / 90;
        }

        return (Strength(l * m), Strength(r * m));
    }

    /// <summary>A time as minutes and seconds, "1:05"; whole seconds, the fraction cut off.</summary>
    public static string ClockText(int seconds) =>
        (seconds / 60).ToString(CultureInfo.InvariantCulture) + ":" +
        (seconds % 60 / 10).ToString(CultureInfo.InvariantCulture) + (seconds % 60 % 10).ToString(CultureInfo.InvariantCulture);

    public void StartRace()
    {
        // One race at a time: a second start while one runs would drive the mekan from two routines.
        if (countdown is { IsDone: false } || Driving)
        {
            return;
        }

        mainControl.UIHit();
        finishSting.Stop();
        SetAll(View.showOnRace, true);
        SetAll(View.hideOnRace, false);
        View.waitText.SetActive(true);
        View.Instructions.SetActive(false);
        countdown = StartRoutine(RacePrep(), "RacePrep");
    }

    public void EndRace()
    {
        mainControl.UIHit();
        racing = false;
    }

    /// <summary>Sends the stick's position at the next pass: both motors 0 while the stick rests.</summary>
    public void StopMekan()
    {
        mainControl.UIHit();
        rightChanged = true;
    }

    public void OnThumbstickChanged(float x, float y)
    {
        mainControl.UIHit();
        rightChanged = true;
    }

    protected override void Awake()
    {
        Load(COUNTDOWN_TICK, countdownTick);
        Load(FINISH_STING, finishSting);
    }

    protected override void Start()
    {
        started = true;
        if (IsShown)
        {
            CheckSetup();
        }
    }

    protected override void OnShown()
    {
        // Back before the last fade ended: end it here, and let the music of the state shown start afresh.
        mainControl.StopRoutine(MUSIC_FADE);
        waitMusic.Stop();
        gameMusic.Stop();
        var series = mainControl.ConnectedToKX9 ? HubSprites.MekanKX : HubSprites.MekanT;
        foreach (var p in View.MekanPictures)
        {
            p.Sprite = series;
        }

        timeInGame = 0;
        if (started)
        {
            CheckSetup();
        }
    }

    protected override void OnHidden()
    {
        Fade(waitMusic);
        Fade(gameMusic);
        countdownTick.Stop();
        mainControl.OnUp(false);
        rightChanged = false;
        raceStartTime = 0;
        Analytics.TrackTimeAction(TrackingAction.TIME_IN_MANEUVERING, timeInGame, string.Empty);
    }

    protected override void Update()
    {
        timeInGame += Engine.Clock.DeltaTime;
        ShowClock();
        Keys(Engine.Input);
    }

    /// <summary>Back to waiting: the start, the instructions or the time of the race just driven.</summary>
    private void CheckSetup()
    {
        SetAll(View.showOnRace, false);
        SetAll(View.hideOnRace, true);
        View.thumbstickUI.SetActive(false);
        View.remoteUI.SetActive(false);
        rightChanged = false;
        View.waitText.SetActive(true);
        if (raceStartTime > 0)
        {
            var secs = (int)(Engine.Clock.Time - raceStartTime);
            SetWaitText(RACE_TIME + ClockText(secs), new Vector2(3f));
            View.Instructions.SetActive(false);
            finishSting.Play();
        }
        else
        {
            View.Instructions.SetActive(true);
            SetWaitText(string.Empty);
        }

        raceStartTime = 0;
        View.WheelGauge.Show(0, 0);
    }

    private IEnumerable<Wait> RacePrep()
    {
        mainControl.UIHit();
        var count = 3;
        var t = 1f;
        var scale = View.waitText.Scale;
        SetWaitText("3!");
        countdownTick.Play();
        while (count > 0)
        {
            t -= Engine.Clock.DeltaTime;
            if (t <= 0)
            {
                count--;
                t = 1;
                SetWaitText(count.ToString(CultureInfo.InvariantCulture) + "!");
            }

            // Each number grows from nothing to five times and shrinks back within its second.
            SetWaitScale(new Vector2(5f * MathF.Sin((1f - t) * MathF.PI)));
            yield return Wait.NextFrame;
        }

        countdownTick.Stop();
        SetWaitText(GO, new Vector2(5f));
        yield return Wait.ForSeconds(0.5f);

        StopMekan();
        SetWaitText(string.Empty, scale);
        View.remoteUI.SetActive(true);
        View.thumbstickUI.SetActive(true);
        driving = StartRoutine(ThumbstickCheck(), "ThumbstickCheck");
        mainControl.UIHit();
        yield return Wait.ForSeconds(0.5f);
    }

    private IEnumerable<Wait> ThumbstickCheck()
    {
        oldLeft = 0;
        oldRight = 0;
        noiseCounter = 0;
        racing = true;
        nextNoiseTime = Engine.Clock.Time;
        yield return Wait.NextFrame;

        mainControl.SetAudioLfxAutoRun(true);
        yield return Wait.NextFrame;

        raceStartTime = Engine.Clock.Time;
        while (true)
        {
            if (!racing)
            {
                mainControl.OnUp(false);
                CheckSetup();
                yield break;
            }

            var x = View.thumbstick.xAxis;
            var y = View.thumbstick.yAxis;

            // Back at rest always stops the mekan, even when the release came during a pause.
            var atRestButMoving = (oldLeft != 0 || oldRight != 0) && x == 0 && y == 0;
            if (rightChanged || atRestButMoving)
            {
                mainControl.UIHit();
                var (l, r) = MixMotors(x, y);
                var sent = SendMotor(0, l, ref oldLeft) | SendMotor(1, r, ref oldRight);
                if (sent)
                {
                    View.WheelGauge.Show(oldLeft, oldRight);
                    yield return Wait.ForSeconds(UPDATE_PAUSE);
                }
                else
                {
                    yield return Wait.EndOfFrame;
                }

                // A change that came during the wait is dropped; the next notice (or the rest) sends again.
                rightChanged = false;
            }
            else
            {
                if (Engine.Clock.Time >= nextNoiseTime)
                {
                    mainControl.OnAudio(audioGroups[noiseCounter % audioGroups.Length], 0);
                    noiseCounter++;
                    nextNoiseTime += Engine.Random.Range(minSoundFreq, maxSoundFreq);
                }

                yield return Wait.NextFrame;
            }
        }
    }

    /// <summary>Sends <paramref name="value"/> to motor <paramref name="motorId"/> of every mekan when it moved on from the last one.</summary>
    private bool SendMotor(byte motorId, float value, ref float last)
    {
        if (MathF.Abs(value - last) <= EPSILON)
        {
            return false;
        }

        var sameWay = (value > 0 && last > 0) || (value < 0 && last < 0);
        var ramp = sameWay ? RAMP_SAME_WAY : RAMP_TURN;
        var strength = (byte)(int)MathF.Abs(value);
        foreach (var d in mainControl.devControllers)
        {
            d.Device?.setMotor(strength, ramp, 0, motorId, value < 0);
        }

        last = value;
        return true;
    }

    private static float Strength(double v)
    {
        var a = Math.Abs(v);
        if (a < MOTOR_FLOOR)
        {
            return 0f;
        }

        return (float)(Math.Sign(v) * Math.Max(a, MOTOR_MIN));
    }

    private static void SetAll(ScreenObject[] objects, bool shown)
    {
        foreach (var o in objects)
        {
            o.SetActive(shown);
        }
    }

    private static void Load(string name, AudioPlayer player) =>
        Engine.Audio.LoadAsync(name, clip => player.Clip ??= clip);

    private void Fade(AudioPlayer player)
    {
        if (player.IsPlaying)
        {
            mainControl.StartRoutine(mainControl.FadeMusic(player, 1f), MUSIC_FADE);
        }
    }

    private void SetWaitText(string text, Vector2? scale = null)
    {
        View.waitText.Text = text;
        if (scale is { } s)
        {
            SetWaitScale(s);
        }
    }

    private void SetWaitScale(Vector2 scale) => View.waitText.Scale = scale;

    /// <summary>The running time while driving; the text changes once a second.</summary>
    private void ShowClock()
    {
        var secs = raceStartTime > 0 ? (int)(Engine.Clock.Time - raceStartTime) : 0;
        if (secs != shownClockSeconds)
        {
            shownClockSeconds = secs;
            View.RaceClock.Text = ClockText(secs);
        }
    }

    /// <summary>Enter or the gamepad's A starts the race and Enter or Start finishes it; Space or X stops the mekan; B goes back.</summary>
    private void Keys(InputState input)
    {
        if (Ui.KeysUsedThisFrame)
        {
            return;
        }

        var enter = input.IsKeyDown(Key.Enter);
        if (Driving && racing)
        {
            if (enter || input.IsButtonDown(GamepadButton.Start))
            {
                mainControl.ButtonClickSFX();
                EndRace();
            }
            else if (input.IsKeyDown(Key.Space) || input.IsButtonDown(GamepadButton.FaceLeft))
            {
                mainControl.ButtonClickSFX();
                StopMekan();
            }
        }
        else if (!CountingDown && !Driving && (enter || input.IsButtonDown(GamepadButton.FaceDown) || input.IsButtonDown(GamepadButton.Start)))
        {
            mainControl.ButtonClickSFX();
            StartRace();
        }

        if (input.IsButtonDown(GamepadButton.FaceRight))
        {
            mainControl.ButtonClickSFX();
            mainControl.ReturnToMainMenu();
        }
    }
}
