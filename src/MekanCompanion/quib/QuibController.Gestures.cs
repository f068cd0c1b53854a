using System.Numerics;
using MekanCompanion.Platform;

namespace MekanCompanion.Quib;

/// <summary>Playing with the quib in the hands: the gestures its history shows, each answered once.</summary>
public sealed partial class QuibController
{
    /// <summary>A report rate at which a jump's push and a dive's fall leave samples enough to read.</summary>
    public const byte PLAY_IMU_RATE = 25;

    // Until then the history still holds the samples of the gesture last answered.
    private float gesturesQuietUntil;

    /// <summary>The gesture answered last, and when (frame time).</summary>
    public QuibMove LastMove { get; private set; }

    public float LastMoveTime { get; private set; }

    /// <summary>A gesture was answered (whoever asked for it to be read).</summary>
    public event Action<QuibController, QuibMove>? Moved;

    /// <summary>
    /// Shaken back and forth: along some axis the newest quarter of the history swings by more
    /// than twice a push (a toss or a landing pushes one way only).
    /// </summary>
    public bool wasShaken()
    {
        var n = shakeHist.Count / 4;
        if (n < 2)
        {
            return false;
        }

        var lo = shakeHist[0];
        var hi = shakeHist[0];
        for (var i = 1; i < n; i++)
        {
            lo = Vector3.Min(lo, shakeHist[i]);
            hi = Vector3.Max(hi, shakeHist[i]);
        }

        var swing = hi - lo;
        return MathF.Max(swing.X, MathF.Max(swing.Y, swing.Z)) > 2 * HEAD_SHOCK_MAG_MIN;
    }

    /// <summary>
    /// Reads the history for a flip, a jump, a dive or a shake (in that order) and plays the
    /// reaction to the first one seen. Once answered, a gesture is not read again until its samples
    /// have left the history. Returns what was answered this time, or <see cref="QuibMove.None"/>.
    /// </summary>
    public QuibMove ReactToGestures()
    {
        if (!Connected || currentImuRate == 0 || Now < gesturesQuietUntil)
        {
            return QuibMove.None;
        }

        var move = didFlip() ? QuibMove.Flip
            : didJump() > 0 ? QuibMove.Jump
            : didDive() ? QuibMove.Dive
            : wasShaken() ? QuibMove.Shake
            : QuibMove.None;
        if (move == QuibMove.None)
        {
            return move;
        }

        gesturesQuietUntil = Now + (((2 * currentImuRate) + 1) / (float)currentImuRate);
        LastMove = move;
        LastMoveTime = Now;
        Log.Info("Quib gesture: " + move);
        Moved?.Invoke(this, move);
        switch (move)
        {
            case QuibMove.Flip:
                // Head over heels: a "whee", and it sees stars upside down.
                playRandomAudio(AuidoWhee);
                GenerateDizzy(true);
                break;
            case QuibMove.Jump:
                playRandomAudio(AuidoWheeeeeee);
                bob(600);
                StartRoutine(GenerateHearts(2, 0.3f), "GenerateHearts");
                break;
            case QuibMove.Dive:
                playRandomAudio(AudioAfraid);
                shake(800);
                break;
            default:
                playRandomAudio(AudioDizzy);
                GenerateDizzy(false);
                break;
        }

        return move;
    }
}
