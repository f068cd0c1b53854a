/*
 * Turns frames from the quib into button, motion and activity state, and reads gestures out of
 * recent accelerometer samples. InboundMessage picks a handler by frame type; the motion handler
 * sets currentAccel, then gotSensorMessage pushes it into shakeHist. The tilt methods look at
 * currentAccel alone, while the jump, flip, dive and shake checks search shakeHist, where index 0
 * is the newest sample. None of these checks alters the history, so a gesture stays readable until
 * its samples age out.
 */
using System.Globalization;
using System.Numerics;
using MekanCompanion.Platform;
using MekanCompanion.Toy;

namespace MekanCompanion.Quib;

/// <summary>Inbound frames, the accelerometer history, tilt readings and gestures.</summary>
public sealed partial class QuibController
{
    /// <summary>Largest magnitude among the newest quarter of the history (at least the newest sample).</summary>
    public float ShakeStength
    {
        get
        {
            if (shakeHist.Count == 0)
            {
                return 0;
            }

            var max = shakeHist[0].Length();
            // With 9 samples 9 / 4 is 2, so indices 0 and 1 are compared; below 8 samples index 0
            // alone decides.
            for (var i = 1; i < shakeHist.Count / 4; i++)
            {
                max = MathF.Max(max, shakeHist[i].Length());
            }

            return max;
        }
    }

    /// <summary>Decodes one frame from the quib.</summary>
    public void InboundMessage(byte[] message)
    {
        var frame = new ToyFrame(message ?? []);
        if (!frame.HasType)
        {
            return;
        }

        switch (frame.Type)
        {
            case BLEMessageType.BLEMT_Button:
                if (frame.TryReadButton(out var button))
                {
                    OnButton(button);
                }

                break;
            case BLEMessageType.BLEMT_Pong:
                Log.Info("Version info: ");
                break;
            case BLEMessageType.BLEMT_Accel_Info:
                if (frame.TryReadImu(out var sample))
                {
                    OnImu(sample);
                }
                else
                {
                    Log.Error("Bad imu message.");
                }

                break;
            case BLEMessageType.BLEMT_Activity_Info:
                if (frame.TryReadActivity(out var increment))
                {
                    OnActivity(increment);
                }
                else
                {
                    Log.Error("Bad activity message.");
                }

                break;
            default:
                Log.Info("Unhandled inbound message: " + frame.TypeName);
                break;
        }
    }

    /// <summary>Pushes <see cref="currentAccel"/> into the history, newest first, within 2·rate + 1 samples.</summary>
    public void gotSensorMessage()
    {
        // At rate 4 the list grows by one slot a sample up to 9, and from then on the oldest
        // sample drops out; at rate 0 it holds just the newest.
        var cap = (2 * currentImuRate) + 1;
        if (shakeHist.Count < cap)
        {
            shakeHist.Add(Vector3.Zero);
        }

        // Runs from the old end down, so each sample is copied on before its slot is overwritten.
        for (var i = shakeHist.Count - 1; i > 0; i--)
        {
            shakeHist[i] = shakeHist[i - 1];
        }

        shakeHist[0] = currentAccel;
    }

    public float spin()
    {
        var a = currentAccel;
        return a.Y > -10 && a.Y < -8 && MathF.Abs(a.Z) < 1.5f && MathF.Abs(a.X) > 3 ? -0.5f * a.X : 0;
    }

    public float pitch() => currentAccel.Z is >= 4.5f and <= 11 ? currentAccel.Y : 0;

    public float roll() => currentAccel.Z is >= 4.5f and <= 11 ? currentAccel.X : 0;

    /// <summary>
    /// Gives the sign of X for a sample of ordinary length in which X clearly outweighs Z: (-8, 0,
    /// 2) gives -1, but (6, 0, 5) gives 0 because the lead is only 1.
    /// </summary>
    public float hShift()
    {
        var a = currentAccel;
        var m = a.Length();
        return m > 7 && m < 11 && MathF.Abs(a.X) - MathF.Abs(a.Z) > 1.5f && MathF.Abs(a.X) > 3 ? (a.X < 0 ? -1 : 1) : 0;
    }

    public float vShift()
    {
        var a = currentAccel;
        var m = a.Length();
        return m > 7 && m < 11 && MathF.Abs(a.Z) - MathF.Abs(a.X) > 1.5f && MathF.Abs(a.Z) > 3 ? (a.Z < 0 ? -1 : 1) : 0;
    }

    /// <summary>
    /// Skips index 0, which may already belong to the jump. With fewer than two samples the loop
    /// does not run and the answer is false.
    /// </summary>
    public bool readyToJump()
    {
        for (var i = 1; i <= Math.Min(shakeHist.Count - 1, 3); i++)
        {
            if (SteadyHeadUp(shakeHist[i]))
            {
                return true;
            }
        }

        return false;
    }

    public bool readyToDive()
    {
        for (var i = 1; i <= Math.Min(shakeHist.Count - 1, 4); i++)
        {
            if (SteadyHeadDown(shakeHist[i]))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>The strength of a jump just made (above 1.5), or 0 for none.</summary>
    public float didJump()
    {
        var rest = -1;
        // Finds the newest head-up rest in the newer half, leaving at least one later sample to
        // hold the push. With 9 samples it tries indices 1 to 3; below 4 samples, none.
        for (var i = 1; i < shakeHist.Count / 2; i++)
        {
            if (SteadyHeadUp(shakeHist[i]))
            {
                rest = i;
                break;
            }
        }

        if (rest < 0)
        {
            return 0;
        }

        for (var k = rest - 1; k >= 0; k--)
        {
            var s = shakeHist[k];
            // From the rest towards the newest sample, the first shock decides: strong positive Y
            // rules the jump out, while a dominant Y of -20 returns 2.
            if (s.Y > HEAD_SHOCK_MAG_MIN)
            {
                return 0;
            }

            if (YDominant(s) && s.Y < -HEAD_SHOCK_MAG_MIN)
            {
                return s.Y / -10;
            }
        }

        return 0;
    }

    /// <summary>True when the history shows flat, upright, flat, upright in this order, oldest first.</summary>
    public bool didFlip()
    {
        var phase = 0;
        for (var i = shakeHist.Count - 1; i >= 0; i--)
        {
            var s = shakeHist[i];
            var flat = MathF.Abs(s.X) < 2.5f && MathF.Abs(s.Y) < 3 && MathF.Abs(s.Z) > 7;
            var upright = MathF.Abs(s.X) < 2.5f && MathF.Abs(s.Y) > 7 && MathF.Abs(s.Z) < 3;
            // An even phase waits for flat, an odd one for upright, and samples that fit neither
            // are passed over without resetting the count. The Z limits exclude each other, so no
            // sample fits both.
            if ((phase % 2 == 0 && flat) || (phase % 2 == 1 && upright))
            {
                phase++;
                if (phase == 4)
                {
                    return true;
                }
            }
        }

        return false;
    }

    public bool didDive()
    {
        var count = shakeHist.Count;
        var n = 0;
        if (count > 3)
        {
            // Takes the oldest head-down rest in the newer half, to search the longest stretch
            // after it. If none is found n stays 0, the next loop visits nothing and the result is
            // false.
            for (var j = (count / 2) - 1; j >= 1; j--)
            {
                if (SteadyHeadDown(shakeHist[j]))
                {
                    n = j;
                    break;
                }
            }
        }

        var push = -1;
        for (var k = n - 1; k >= 0; k--)
        {
            var s = shakeHist[k];
            if (s.Y > HEAD_SHOCK_MAG_MIN)
            {
                push = k;
                break;
            }

            if ((YDominant(s) && s.Y < 2) || LowG(s))
            {
                return true;
            }
        }

        // After a shock more proof is needed: a low-g sample and then a second shock. Y = 16 at
        // index 2, length 2 at index 1 and Y = 17 at index 0 give true.
        if (push >= 1)
        {
            for (var m = push; m >= 1; m--)
            {
                if (!LowG(shakeHist[m]))
                {
                    continue;
                }

                for (var k = m - 1; k >= 0; k--)
                {
                    if (shakeHist[k].Y > HEAD_SHOCK_MAG_MIN)
                    {
                        return true;
                    }
                }

                break;
            }
        }

        return false;
    }

    /// <summary>
    /// A vector's length is at least |Y|, so the two limits together keep Y between -11 and -8.
    /// </summary>
    private static bool SteadyHeadUp(Vector3 s) => s.Y < HEAD_UP_G_MAX && s.Length() < STEADY_G_MAX;

    private static bool SteadyHeadDown(Vector3 s) => s.Y > HEAD_DOWN_G_MIN && s.Length() < STEADY_G_MAX;

    /// <summary>
    /// Stricter than Y being the largest axis: (3, 5, 3) fails because 3 + 3 is not below 5.
    /// </summary>
    private static bool YDominant(Vector3 s) => MathF.Abs(s.X) + MathF.Abs(s.Z) < MathF.Abs(s.Y);

    private static bool LowG(Vector3 s) => s.Length() < LOW_G_MAG_MAX;

    /// <summary>Every button frame the quib sends, pressed or released, before the petting it may be.</summary>
    public event Action<QuibController, ToyButtonEvent>? ButtonChanged;

    private void OnButton(ToyButtonEvent b)
    {
        Log.Info("Button info: " + b.State.ToString(CultureInfo.InvariantCulture));
        ButtonChanged?.Invoke(this, b);
        var now = Now;
        // A release, a press within the cooldown and any button frame while petting is off take
        // the else branch, which clears both cuddle flags.
        if (pettingEnabled && b.Pressed && now > lastButtonTime + buttonCooldown)
        {
            lastButtonTime = now;
            var left = b.Id == 1;
            var motor = left ? QUIB_MOTOR_VIBE : QUIB_MOTOR_BOB;
            var strength = left ? QUIB_VIBE_STRENGTH : QUIB_BOB_STRENGTH;
            quibDevice?.setMotor(strength, 500, 1200, motor, false);
            motorShutoffTime = now + 1.4f;
            playRandomAudio(left ? AuidoHappyYell : AudioCuddle);
            quibAnimator?.SetBool(left ? "cuddle_left_bool" : "cuddle_right_bool", true);
            happiness += scratchHappiness;
            if (effectView is not null)
            {
                StartRoutine(GenerateHearts(1, 0.3f), "GenerateHearts");
            }
        }
        else
        {
            quibAnimator?.SetBool("cuddle_left_bool", false);
            quibAnimator?.SetBool("cuddle_right_bool", false);
        }
    }

    private void OnImu(ToyImuSample sample)
    {
        // Must be set before gotSensorMessage runs, since that copies this field into the history.
        currentAccel = sample.Accel;
        Log.Info("ACCEL: " + currentAccel.ToString());
        if (sample.HasAttitude)
        {
            currentRotation = sample.Attitude;
        }

        gotSensorMessage();
    }

    private void OnActivity(int increment)
    {
        currentActivity = currentActivity == 0 ? 1 : currentActivity + increment;
        Log.Info("ACTIVITY: " + currentActivity.ToString(CultureInfo.InvariantCulture));
    }
}
