/*
 * Drives the quib's motors, light and on-screen effects, and combines them with sounds in timed
 * routines. The routines are iterators: calling one runs nothing until it is stepped, and each
 * yielded Wait sets the pause before the next step. Motor and light reactions share
 * motorShutoffTime and ledShutoffTime, so a later reaction overwrites the deadline of an earlier
 * one. Effects go to the view and record their time in lastFXTime.
 */
using MekanCompanion.Platform;

namespace MekanCompanion.Quib;

/// <summary>Motion, light and the timed reactions that combine them with sounds.</summary>
public sealed partial class QuibController
{
    private const float EffectLifetime = 4f;

    /// <summary>
    /// Zero or less means 2000 ms. The deadline falls 0.2 s after the run time: bob(600) sets it
    /// 0.8 s from now.
    /// </summary>
    public void bob(int millis)
    {
        if (millis <= 0)
        {
            millis = 2000;
        }

        quibDevice?.setMotor(QUIB_BOB_STRENGTH, 0, millis, QUIB_MOTOR_BOB, false);
        motorShutoffTime = Now + (millis / 1000f) + 0.2f;
    }

    public void shake(int millis)
    {
        if (millis <= 0)
        {
            millis = 2000;
        }

        quibDevice?.setMotor(QUIB_VIBE_STRENGTH, 500, millis, QUIB_MOTOR_VIBE, false);
        motorShutoffTime = Now + (millis / 1000f) + 0.2f;
    }

    /// <summary>
    /// With quibLEDs off the colour is dropped, though callers still set ledShutoffTime.
    /// </summary>
    public void led(byte r, byte g, byte b)
    {
        if (quibLEDs)
        {
            quibDevice?.setLED(r, g, b);
        }
    }

    public void happyReaction()
    {
        quibDevice?.setMotor(QUIB_BOB_STRENGTH, 0, 2000, QUIB_MOTOR_BOB, false);
        motorShutoffTime = Now + 3.2f;
        StartRoutine(squawkAway(AuidoHappyYell), "squawkAway");
    }

    /// <summary>
    /// An id of 0 plays nothing but keeps its wait, so a caller can delay the first sound or leave
    /// out the last.
    /// </summary>
    public IEnumerable<Wait> DoubleAudio(byte audioOne, float delay, byte audioTwo, float delay2, byte audioThree)
    {
        PlayUnlessZero(audioOne);
        yield return Wait.ForSeconds(delay);
        PlayUnlessZero(audioTwo);
        yield return Wait.ForSeconds(delay2);
        PlayUnlessZero(audioThree);
    }

    /// <summary>Three random sounds of the group (or of any group when none is given), 1.5 to 2.5 s apart.</summary>
    public IEnumerable<Wait> squawkAway(byte[]? selectedArray)
    {
        for (var i = 0; i < 3; i++)
        {
            if (selectedArray is null)
            {
                playRandomAudio();
            }
            else
            {
                playRandomAudio(selectedArray);
            }

            // No wait follows the third sound, so the routine ends with it, 3 to 5 s after the
            // first.
            if (i < 2)
            {
                yield return Wait.ForSeconds(1.5f + Engine.Random.Range(0f, 1f));
            }
        }
    }

    /// <summary>Bob motor and colour on and off at the given times (seconds from the start).</summary>
    public IEnumerable<Wait> PeriodicBob(float[] bobTimes, byte[] bobColor)
    {
        var on = true;
        var previous = 0f;
        for (var index = 0; index < bobTimes.Length; index++)
        {
            // The times count from the start, so only the gap is waited: 0.5, 1.0, 1.5 gives three
            // waits of 0.5 s. A descending list would ask for a negative wait.
            yield return Wait.ForSeconds(bobTimes[index] - previous);
            if (on)
            {
                // The run time is 0 and no deadline is set here; the next entry, or the end of the
                // routine, switches the motor off.
                quibDevice?.setMotor(QUIB_BOB_STRENGTH, 0, 0, QUIB_MOTOR_BOB, false);
                led(bobColor[0], bobColor[1], bobColor[2]);
            }
            else
            {
                BobAndLightsOff();
            }

            on = !on;
            previous = bobTimes[index];
        }

        // This last switch-off also covers a list of odd length, which would otherwise end with
        // motor and light on.
        yield return Wait.NextFrame;
        BobAndLightsOff();
    }

    public IEnumerable<Wait> GuardReaction()
    {
        yield return Wait.ForSeconds(2.8f + (0.5f * Engine.Random.Range(0f, 1f)));
        playRandomAudio(AudioAfraid);
        led(255, 0, 0);
        // Now is read again after the wait, so the red light's 2.5 s count from the scream. The
        // whimper follows 1.8 to 2.3 s after it, before that deadline.
        ledShutoffTime = Now + 2.5f;
        yield return Wait.ForSeconds(1.8f + (0.5f * Engine.Random.Range(0f, 1f)));
        playRandomAudio(AudioWhimper);
    }

    public IEnumerable<Wait> watchMovie(int pid)
    {
        _ = pid;
        yield return Wait.ForSeconds(0.3f + (0.5f * Engine.Random.Range(0f, 1f)));
        quibDevice?.setMotor(QUIB_BOB_STRENGTH, 0, 5000, QUIB_MOTOR_BOB, false);
        motorShutoffTime = Now + 5.2f;
        FlashWhite();
        yield return Wait.ForSeconds(1.5f + Engine.Random.Range(0f, 1f));
        for (var i = 0; i < 3; i++)
        {
            FlashWhite();
            playRandomAudio();
            if (i < 2)
            {
                yield return Wait.ForSeconds(1.5f + Engine.Random.Range(0f, 1f));
            }
        }
    }

    public IEnumerable<Wait> GenerateHearts(int numHearts, float delay)
    {
        // Marks the start of the series, not each heart. GenerateHearts(2, 0.3f) shows hearts 0.3
        // s apart and ends 0.3 s after the second.
        lastFXTime = Now;
        yield return Wait.NextFrame;
        for (var i = 0; i < numHearts; i++)
        {
            ShowEffect(QuibEffect.Heart, 3, false);
            yield return Wait.ForSeconds(delay);
        }
    }

    public void GenerateZZZs(bool upsideDown)
    {
        ShowEffect(QuibEffect.Sleep, upsideDown ? -3 : 3, upsideDown);
        lastFXTime = Now;
        playRandomAudio(AudioSleepy);
    }

    public void GenerateDizzy(bool upsideDown)
    {
        ShowEffect(QuibEffect.Dizzy, upsideDown ? -3 : 3, upsideDown);
        lastFXTime = Now;
    }

    public void GenerateHungry(bool upsideDown)
    {
        // The offset's sign is the reverse of the sleep and dizzy effects: below when upright,
        // above when upside down.
        ShowEffect(QuibEffect.Hungry, upsideDown ? 2 : -2, upsideDown);
        lastFXTime = Now;
    }

    /// <summary>
    /// A quibPos.Y of 0.5 with offset 3 gives 12.5 - 11 + 3 = 4.5. At zero or below, height is
    /// null, so the view keeps the template's place and the offset has no effect.
    /// </summary>
    private void ShowEffect(QuibEffect effect, float offset, bool upsideDown) =>
        effectView?.Show(effect, quibPos.Y > 0 ? (quibPos.Y * 25) - 11 + offset : null, upsideDown, EffectLifetime);

    private void FlashWhite()
    {
        led(255, 255, 255);
        ledShutoffTime = Now + 0.25f + (0.4f * Engine.Random.Range(0f, 1f));
    }

    private void BobAndLightsOff()
    {
        quibDevice?.setMotor(0, 0, 0, QUIB_MOTOR_BOB, false);
        if (quibLEDs)
        {
            quibDevice?.setLED(0, 0, 0);
        }
    }

    private void PlayUnlessZero(byte id)
    {
        if (id != 0)
        {
            playSpecificAudio(id);
        }
    }
}
