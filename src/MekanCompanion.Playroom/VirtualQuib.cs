using System.Numerics;

namespace MekanCompanion.Playroom;

/// <summary>
/// A virtual quib: two touch buttons for petting, an accelerometer that streams IMU frames at the
/// rate the app asks for (after an observe request; rate 0 stops it), an activity counter that
/// reports its increments, a vibration motor (0) and a bob motor (1), a colour light and sounds.
/// A player can shake, jump, flip or dive it; the stream then carries what its accelerometer
/// would read.
/// </summary>
public sealed class VirtualQuib : VirtualToy
{
    public const int VIBRATION_MOTOR = 0;
    public const int BOB_MOTOR = 1;
    public const int LEFT_BUTTON = 1;
    public const int RIGHT_BUTTON = 2;

    /// <summary>How often the quib reports activity it has counted, seconds.</summary>
    public const float ACTIVITY_REPORT_SECONDS = 10f;

    public const string DEFAULT_NAME = "QUIB";

    private readonly bool[] pressed = new bool[3];
    private readonly float[] releaseAt = new float[3];
    private bool observing;
    private byte rate;
    private float streamStart;
    private long streamIndex;
    private long samplesSent;
    private QuibMotion? motion;
    private float motionStart;
    private int pendingActivity;
    private float nextReport = ACTIVITY_REPORT_SECONDS;
    private Vector3 accel;
    private Vector3 attitude;

    public VirtualQuib(string address, BeaconIdentity identity, string? advertisedName = null, int historyLength = DEFAULT_FRAME_HISTORY)
        : base(address, advertisedName ?? DEFAULT_NAME, identity, 2, [2, 1, 0x51, 1], historyLength)
    {
        QuibMotion.AtRest(out attitude, out accel);
    }

    /// <summary>The accelerometer rate last asked for, samples per second.</summary>
    public byte AccelRate
    {
        get
        {
            lock (Sync)
            {
                return rate;
            }
        }
    }

    /// <summary>True while IMU frames go out.</summary>
    public bool Streaming
    {
        get
        {
            lock (Sync)
            {
                return IsStreaming;
            }
        }
    }

    /// <summary>IMU frames sent since the quib was made.</summary>
    public long SamplesSent
    {
        get
        {
            lock (Sync)
            {
                return samplesSent;
            }
        }
    }

    /// <summary>The last accelerometer reading, m/s² in the quib's axes.</summary>
    public Vector3 Accel
    {
        get
        {
            lock (Sync)
            {
                return accel;
            }
        }
    }

    /// <summary>The last attitude, Euler degrees.</summary>
    public Vector3 Attitude
    {
        get
        {
            lock (Sync)
            {
                return attitude;
            }
        }
    }

    /// <summary>The gesture being performed, if any.</summary>
    public QuibGesture? Gesture
    {
        get
        {
            lock (Sync)
            {
                return motion?.Gesture;
            }
        }
    }

    /// <summary>Activity counted and not reported yet.</summary>
    public int PendingActivity
    {
        get
        {
            lock (Sync)
            {
                return pendingActivity;
            }
        }
    }

    public float VibrationSpeed => MotorSpeed(VIBRATION_MOTOR);

    public float BobSpeed => MotorSpeed(BOB_MOTOR);

    private bool IsStreaming => observing && rate > 0 && IsLinked;

    public bool IsPressed(int button)
    {
        CheckButton(button);
        lock (Sync)
        {
            return pressed[button];
        }
    }

    /// <summary>A hand on the button: it stays pressed until <see cref="Release"/>.</summary>
    public void Press(int button) => Touch(button, float.PositiveInfinity);

    /// <summary>Strokes the button: pressed now, released <paramref name="holdSeconds"/> later.</summary>
    public void Pet(int button, float holdSeconds = 0.5f) => Touch(button, holdSeconds);

    public void Release(int button)
    {
        CheckButton(button);
        lock (Sync)
        {
            ReleaseNow(button);
        }

        Flush();
    }

    /// <summary>Starts a gesture; one in progress is cut short.</summary>
    public void Perform(QuibGesture gesture, float strength = 1f)
    {
        var m = QuibMotion.For(gesture, strength);
        lock (Sync)
        {
            motion = m;
            motionStart = Now;
        }
    }

    /// <summary>Counts activity for the next report.</summary>
    public void AddActivity(int amount)
    {
        lock (Sync)
        {
            pendingActivity += amount;
        }
    }

    protected override void Reset()
    {
        base.Reset();
        StopStream();
        pendingActivity = 0;
        nextReport = Now + ACTIVITY_REPORT_SECONDS;
        Array.Clear(pressed);
    }

    protected override void LinkLost()
    {
        base.LinkLost();
        StopStream();
    }

    protected override void ObserveAccel()
    {
        observing = true;
        RestartStream();
    }

    protected override void SetAccelRate(byte newRate)
    {
        rate = newRate;
        if (newRate == 0)
        {
            StopStream();
            Note("accelerometer stream stopped");
        }
        else
        {
            RestartStream();
            Note("accelerometer rate " + newRate + (observing ? string.Empty : "; no observe request yet"));
        }
    }

    protected override void ObserveUpload() => Report(force: true);

    protected override void Advance(float from, float to)
    {
        for (var b = LEFT_BUTTON; b <= RIGHT_BUTTON; b++)
        {
            if (pressed[b] && releaseAt[b] <= to)
            {
                ReleaseNow(b);
            }
        }

        if (IsStreaming)
        {
            var period = 1f / rate;
            for (var at = streamStart + ((streamIndex + 1) * period); at <= to; at = streamStart + ((streamIndex + 1) * period))
            {
                SendSample(at);
                streamIndex++;
            }
        }

        if (motion is not null && to >= motionStart + motion.Duration)
        {
            pendingActivity += motion.Activity;
            motion = null;
        }

        if (to >= nextReport)
        {
            Report(force: false);
            // Whole periods from the last report, not one addition at a time, which rounding may swallow.
            nextReport += ACTIVITY_REPORT_SECONDS * (MathF.Floor((to - nextReport) / ACTIVITY_REPORT_SECONDS) + 1);
            if (!(nextReport > to))
            {
                nextReport = to + ACTIVITY_REPORT_SECONDS;
            }
        }
    }

    private static void CheckButton(int button)
    {
        if (button is not LEFT_BUTTON and not RIGHT_BUTTON)
        {
            throw new ArgumentOutOfRangeException(nameof(button), button, "A quib has buttons 1 (left) and 2 (right).");
        }
    }

    private static short Counts(float metresPerSecond2) =>
        (short)Math.Clamp(MathF.Round(metresPerSecond2 / ToyWire.AccelScale), short.MinValue, short.MaxValue);

    private static ushort Hundredths(float degrees)
    {
        var d = ((degrees % 360f) + 360f) % 360f;
        return (ushort)((int)MathF.Round(d * 100f) % 36000);
    }

    private void Touch(int button, float holdSeconds)
    {
        CheckButton(button);
        lock (Sync)
        {
            if (!IsPowered)
            {
                return;
            }

            releaseAt[button] = Now + holdSeconds;
            if (pressed[button])
            {
                return;
            }

            pressed[button] = true;
            pendingActivity++;
            SendButton(button, true);
        }

        Flush();
    }

    private void ReleaseNow(int button)
    {
        if (!pressed[button])
        {
            return;
        }

        pressed[button] = false;
        SendButton(button, false);
    }

    private void SendButton(int button, bool down)
    {
        if (Compose(ToyAnswers.ButtonLength) is { } frame)
        {
            ToyAnswers.Button(frame, button, down);
        }
    }

    private void SendSample(float at)
    {
        if (motion is not null && at >= motionStart && at <= motionStart + motion.Duration)
        {
            motion.Sample(at - motionStart, out attitude, out accel);
        }
        else
        {
            QuibMotion.AtRest(out attitude, out accel);
        }

        if (Compose(ToyAnswers.ImuLength) is { } frame)
        {
            ToyAnswers.QuibImu(frame, Counts(accel.X), Counts(accel.Y), Counts(accel.Z), Hundredths(attitude.X), Hundredths(attitude.Y), Hundredths(attitude.Z));
            samplesSent++;
        }
    }

    private void Report(bool force)
    {
        if ((pendingActivity == 0 && !force) || Compose(ToyAnswers.ActivityLength) is not { } frame)
        {
            return;
        }

        ToyAnswers.Activity(frame, pendingActivity);
        pendingActivity = 0;
    }

    private void RestartStream()
    {
        streamStart = Now;
        streamIndex = 0;
    }

    private void StopStream()
    {
        observing = false;
        rate = 0;
    }
}
