/*
 * Turns text messages into sounds, lights, motor runs and timed routines on a connected quib.
 * outboundMessage splits a message at its first dash and passes the remainder to the nurture or
 * social handler, which picks one reaction. Immediate reactions command the device and set
 * ledShutoffTime or motorShutoffTime as deadlines in frame time, while longer ones are started as
 * routines. The choir gives a quib one voice and one row of bob times, chosen by its part number
 * and by how many quibs are active.
 */
using MekanCompanion.Core;
using MekanCompanion.Platform;

namespace MekanCompanion.Quib;

/// <summary>The play messages ("Idle", "Nurture-…", "Social-…") and the choir.</summary>
public sealed partial class QuibController
{
    /// <summary>
    /// One row per choir part, in seconds from the start and in ascending order, because
    /// PeriodicBob waits for the difference between neighbours. Entries alternate on and off: part
    /// 0 bobs from 0.5 to 1.0, then from 1.5 to 2.0. Rows have an even length, so the last entry
    /// switches off.
    /// </summary>
    public static readonly float[][] fourHarmonyBobTimes =
    [
        [0.5f, 1.0f, 1.5f, 2.0f, 2.9f, 3.4f, 3.9f, 5.3f, 5.9f, 7.9f],
        [0.3f, 0.6f, 2.3f, 2.9f, 3.9f, 5.2f, 5.9f, 7.6f],
        [0.1f, 0.5f, 2.6f, 2.9f, 3.9f, 5.2f, 5.9f, 7.5f],
        [0.0f, 0.3f, 2.4f, 2.8f, 3.9f, 4.3f, 5.9f, 7.4f],
    ];

    /// <summary>
    /// Red, green and blue per part, indexed by the same pid as the times, so both tables need the
    /// same number of rows.
    /// </summary>
    public static readonly byte[][] fourHarmonyBobColor = [[255, 0, 0], [0, 255, 0], [0, 0, 255], [255, 255, 0]];

    public static readonly float[][] threeHarmonyBobTimes =
    [
        [0.5f, 1.2f, 1.5f, 2.0f, 3.0f, 3.4f, 4.0f, 5.4f, 6.0f, 7.9f],
        [0.0f, 0.7f, 2.6f, 2.9f, 3.9f, 5.3f, 6.0f, 7.6f],
        [0.2f, 0.5f, 2.5f, 3.0f, 4.0f, 5.2f, 6.0f, 7.7f],
    ];

    public static readonly byte[][] threeHarmonyBobColor = [[255, 0, 0], [0, 255, 0], [0, 0, 255]];

    /// <summary>Runs a play message on a connected quib; <paramref name="pid"/> is its part in the choir.</summary>
    public void outboundMessage(string message, int pid)
    {
        if (!Connected || message is null)
        {
            return;
        }

        // Only the first dash splits: "Nurture-HeadPat" gives "Nurture" and "HeadPat". Without a
        // dash rest is null, so a bare "Nurture" matches no case and is dropped without a log
        // line, whereas "Nurture-" passes an empty rest on and ends in the handler's warning.
        var dash = message.IndexOf('-', StringComparison.Ordinal);
        var kind = dash < 0 ? message : message[..dash];
        var rest = dash < 0 ? null : message[(dash + 1)..];
        switch (kind)
        {
            case "Idle":
                idling = true;
                setNextIdleSquawk();
                break;
            case "Nurture" when rest is not null:
                outboundNurture(rest);
                break;
            case "Social" when rest is not null:
                outboundSocial(rest, pid);
                break;
        }
    }

    public void outboundNurture(string message)
    {
        var now = Now;
        switch (message)
        {
            case "Coo":
                playRandomAudio(AudioCuddle);
                break;
            case "Belly":
                playRandomAudio(AudioCuddle);
                Vibe(500, 2000);
                BobMotor(2000);
                // The motor gets its run time in milliseconds, the deadline is in seconds: 2000 ms
                // here, with the deadline 0.2 s after it.
                motorShutoffTime = now + 2.2f;
                break;
            case "HeadPat":
                playSpecificAudio(29);
                Vibe(500, 2000);
                led(255, 105, 180);
                ledShutoffTime = now + 2.5f;
                motorShutoffTime = now + 2.2f;
                break;
            case "Excited":
                // RandomOf picks the second sound now, before the routine's 1.5 s wait. The
                // closing zeros mean no further wait and no third sound.
                StartRoutine(DoubleAudio(6, 1.5f, RandomOf(AuidoHappyYell), 0, 0), "DoubleAudio");
                break;
            case "Burp":
                playSpecificAudio(30);
                Vibe(500, 1000);
                motorShutoffTime = now + 1.2f;
                break;
            case "Eat":
                StartRoutine(DoubleAudio(RandomOf(AudioCrunchEat), 2.4f, RandomOf(AudioSwallow), 0, 0), "DoubleAudio");
                led(105, 255, 180);
                ledShutoffTime = now + 3;
                break;
            case "Bob":
                playRandomAudio(Engine.Random.Range(0, 2) == 0 ? AudioIdle : AudioChirp);
                BobMotor(2000);
                motorShutoffTime = now + 1;
                break;
            default:
                Log.Warning("Unhandled outbound nuture message: " + message);
                break;
        }
    }

    /// <summary>
    /// The part number matters only for "Music"; watchMovie takes it but discards it.
    /// </summary>
    public void outboundSocial(string message, int pid)
    {
        var now = Now;
        switch (message)
        {
            case "TV":
                StartRoutine(watchMovie(pid), "watchMovie");
                break;
            case "GameEnd":
                playRandomAudio();
                led(255, 128, 128);
                ledShutoffTime = now + 3.5f;
                Vibe(500, 3000);
                motorShutoffTime = now + 2.7f;
                StartRoutine(squawkAway(null), "squawkAway");
                break;
            case "RoundEnd":
                playRandomAudio();
                led(255, 140, 0);
                ledShutoffTime = now + 2.5f;
                Vibe(500, 2000);
                motorShutoffTime = now + 2.2f;
                break;
            case "Ride":
                // Sound 0 is skipped but its wait still runs, so sound 79 is heard after 3 s.
                StartRoutine(DoubleAudio(0, 3, 79, 0, 0), "DoubleAudio");
                break;
            case "Scream":
                playRandomAudio(AudioAfraid);
                BobMotor(5000);
                motorShutoffTime = now + 1.7f;
                break;
            case "Meet":
                playRandomAudio(AudioMeets);
                led(255, 105, 180);
                ledShutoffTime = now + 2.5f;
                BobMotor(2000);
                motorShutoffTime = now + 2.2f;
                break;
            case "Guard":
                StartRoutine(GuardReaction(), "GuardReaction");
                break;
            case "Music":
                Choir(pid);
                break;
            default:
                Log.Warning("Unhandled outbound social message: " + message);
                break;
        }
    }

    private void Choir(int pid)
    {
        // Only quibs sing: the mekans' slots are BLE connections too, told apart by their label.
        var n = conn is null ? 0 : NetworkManager.instance.activeCount(conn.GetType(), conn.connectionType);
        // Keeps pid a valid row in either table: with five quibs, pid 4 stays silent, and with
        // two, only parts 0 and 1 sing. Without a connection n is 0 and nobody does.
        if (pid < 0 || pid > 3 || pid >= n)
        {
            return;
        }

        // Four or more quibs use the four-part song; one to three use the three-part song, where
        // pid is below n and therefore at most 2.
        if (n > 3)
        {
            playSpecificAudio(SingMain4[pid]);
            StartRoutine(PeriodicBob(fourHarmonyBobTimes[pid], fourHarmonyBobColor[pid]), "PeriodicBob");
        }
        else
        {
            playSpecificAudio(SingMain3[pid]);
            StartRoutine(PeriodicBob(threeHarmonyBobTimes[pid], threeHarmonyBobColor[pid]), "PeriodicBob");
        }
    }

    /// <summary>
    /// The upper bound has to be exclusive, as group.Length is no valid index; an empty group would
    /// throw.
    /// </summary>
    private static byte RandomOf(byte[] group) => group[Engine.Random.Range(0, group.Length)];

    /// <summary>
    /// Without a device this does nothing, yet callers still set their deadlines.
    /// </summary>
    private void Vibe(int ramp, int kill) => quibDevice?.setMotor(QUIB_VIBE_STRENGTH, ramp, kill, QUIB_MOTOR_VIBE, false);

    private void BobMotor(int kill) => quibDevice?.setMotor(QUIB_BOB_STRENGTH, 0, kill, QUIB_MOTOR_BOB, false);
}
