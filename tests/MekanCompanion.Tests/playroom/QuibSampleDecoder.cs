/*
 * Turns raw IMU frames into a bounded history of acceleration vectors and reads gestures from it.
 * Add puts the newest sample at index 0, so a falling index means moving forward in time, and
 * every reading depends on that order. The readings are recomputed from the history on each access
 * and change nothing. They first look for a resting or flat pose, then for the push or free fall
 * that follows it.
 */
using System.Buffers.Binary;
using System.Numerics;

namespace MekanCompanion.Tests.Playroom;

/// <summary>
/// The quib controller's reading of an IMU stream, written out again on the test side: a history
/// of 2·rate + 1 samples, newest first, and the shake, jump, flip and dive readings over it.
/// </summary>
internal sealed class QuibSampleDecoder(int rate)
{
    /// <summary>
    /// A raw value of 4096 becomes about 9.81, and the thresholds below are written in that unit.
    /// </summary>
    private const float Scale = 0.002395019633695483f;
    private readonly List<Vector3> history = [];
    private readonly int capacity = (2 * rate) + 1;

    public int Count => history.Count;

    /// <summary>Takes one quib IMU frame; false for anything else.</summary>
    public bool Add(byte[] frame)
    {
        // Three 16-bit values starting at byte 5 end at byte 10, so 11 bytes are the least that
        // can be read. A refused frame leaves the history untouched.
        if (frame.Length < 11 || frame[2] != 0x82)
        {
            return false;
        }

        var a = new Vector3(
            BinaryPrimitives.ReadInt16LittleEndian(frame.AsSpan(5)) * Scale,
            BinaryPrimitives.ReadInt16LittleEndian(frame.AsSpan(7)) * Scale,
            BinaryPrimitives.ReadInt16LittleEndian(frame.AsSpan(9)) * Scale);
        // Adds one slot per frame until the history is full. The zero placeholder never survives,
        // as the shift or the new sample overwrites it; once full, the shift drops the oldest
        // sample.
        if (history.Count < capacity)
        {
            history.Add(Vector3.Zero);
        }

        // Runs from the old end so that each sample is copied before it is overwritten; the other
        // direction would spread the newest one over the whole history.
        for (var i = history.Count - 1; i > 0; i--)
        {
            history[i] = history[i - 1];
        }

        history[0] = a;
        return true;
    }

    public float ShakeStrength
    {
        get
        {
            if (history.Count == 0)
            {
                return 0f;
            }

            // The newest quarter of the history, at least the newest sample.
            var max = history[0].Length();
            // With 51 samples, 51 / 4 = 12, so indexes 0 to 11 are compared. Below 8 samples the
            // loop does not run and the newest sample decides alone.
            for (var i = 1; i <= (history.Count / 4) - 1; i++)
            {
                max = Math.Max(max, history[i].Length());
            }

            return max;
        }
    }

    /// <summary>
    /// Index 0 is left out, so a pose counts only from the sample before the newest. With fewer
    /// than two samples the range is empty and the result is false.
    /// </summary>
    public bool ReadyToJump => Any(1, Math.Min(history.Count - 1, 3), SteadyHeadUp);

    public bool ReadyToDive => Any(1, Math.Min(history.Count - 1, 4), SteadyHeadDown);

    public float DidJump
    {
        get
        {
            var rest = -1;
            // Finds the most recent steady head-up sample in the newer half, indexes 1 to 24 of
            // 51.
            for (var i = 1; i < history.Count / 2; i++)
            {
                if (SteadyHeadUp(history[i]))
                {
                    rest = i;
                    break;
                }
            }

            if (rest < 0)
            {
                return 0f;
            }

            // Goes from the rest towards the present. A Y above 15 met first cancels the jump; a
            // dominant Y below -15 gives its strength, so -20 yields 2.
            for (var k = rest - 1; k >= 0; k--)
            {
                var s = history[k];
                if (s.Y > 15f)
                {
                    return 0f;
                }

                if (YDominant(s) && s.Y < -15f)
                {
                    return s.Y / -10f;
                }
            }

            return 0f;
        }
    }

    public bool DidFlip
    {
        get
        {
            var phase = 0;
            // Goes from oldest to newest and needs flat, upright, flat, upright in that order.
            // Samples that fit neither pose are skipped, and the sign of the axis does not matter.
            for (var i = history.Count - 1; i >= 0 && phase < 4; i--)
            {
                var s = history[i];
                var flat = Math.Abs(s.X) < 2.5f && Math.Abs(s.Y) < 3f && Math.Abs(s.Z) > 7f;
                var upright = Math.Abs(s.X) < 2.5f && Math.Abs(s.Y) > 7f && Math.Abs(s.Z) < 3f;
                if ((phase % 2 == 0 && flat) || (phase % 2 == 1 && upright))
                {
                    phase++;
                }
            }

            return phase == 4;
        }
    }

    public bool DidDive
    {
        get
        {
            var n = 0;
            if (history.Count > 3)
            {
                // Falling j makes this the oldest steady head-down sample in the newer half.
                // Without one n stays 0, the next loop is empty and the result is false.
                for (var j = (history.Count / 2) - 1; j >= 1; j--)
                {
                    if (SteadyHeadDown(history[j]))
                    {
                        n = j;
                        break;
                    }
                }
            }

            var push = -1;
            // After the rest, a low-g sample or a dominant Y below 2 is a dive at once, unless a Y
            // above 15 comes first and is kept as the push.
            for (var k = n - 1; k >= 0; k--)
            {
                var s = history[k];
                if (s.Y > 15f)
                {
                    push = k;
                    break;
                }

                if ((YDominant(s) && s.Y < 2f) || LowG(s))
                {
                    return true;
                }
            }

            if (push >= 1)
            {
                // After a push, the first low-g sample decides: it is a dive only if a Y above 15
                // follows it. A push at index 0 has nothing newer to examine.
                for (var m = push; m >= 1; m--)
                {
                    if (LowG(history[m]))
                    {
                        for (var k = m - 1; k >= 0; k--)
                        {
                            if (history[k].Y > 15f)
                            {
                                return true;
                            }
                        }

                        return false;
                    }
                }
            }

            return false;
        }
    }

    private static bool SteadyHeadUp(Vector3 s) => s.Y < -8f && s.Length() < 11f;

    private static bool SteadyHeadDown(Vector3 s) => s.Y > 8f && s.Length() < 11f;

    private static bool YDominant(Vector3 s) => Math.Abs(s.X) + Math.Abs(s.Z) < Math.Abs(s.Y);

    private static bool LowG(Vector3 s) => s.Length() < 4f;

    /// <summary>
    /// Both ends are inclusive and an empty range gives false; callers keep the upper end within
    /// the history.
    /// </summary>
    private bool Any(int from, int to, Func<Vector3, bool> test)
    {
        for (var i = from; i <= to; i++)
        {
            if (test(history[i]))
            {
                return true;
            }
        }

        return false;
    }
}
