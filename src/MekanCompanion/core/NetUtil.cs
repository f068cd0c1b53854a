using System.Numerics;

namespace MekanCompanion.Core;

/// <summary>Numeric helpers shared by the IMU decoders.</summary>
public static class NetUtil
{
    /// <summary>The reflected CRC-32 polynomial.</summary>
    public const long IMU_CRC_POLY = 3988292384;

    private const float TWO_PI = 6.2831855f;

    /// <summary>
    /// Euler angles in radians from a quaternion given as (w, x, y, z), returned as (pitch, yaw, roll):
    /// roll and yaw in [0, 2π), pitch in [−π/2, π/2] away from the two singular cases.
    /// </summary>
    public static Vector3 calcEulersFromQuat(float q0, float q1, float q2, float q3)
    {
        var a = MathF.Atan2(2 * ((q0 * q1) + (q2 * q3)), 1 - (2 * ((q1 * q1) + (q2 * q2))));
        if (a < 0)
        {
            a += TWO_PI;
        }

        var s = (q1 * q2) + (q0 * q3);
        float b;
        if (s == 0.5f)
        {
            b = 2 * MathF.Atan2(q1, q0);
        }
        else if (s == -0.5f)
        {
            b = -2 * MathF.Atan2(q1, q0);
        }
        else
        {
            b = MathF.Asin(Math.Clamp(2 * ((q0 * q2) - (q1 * q3)), -1f, 1f));
        }

        var c = MathF.Atan2(2 * s, 1 - (2 * ((q2 * q2) + (q3 * q3))));
        if (c < 0)
        {
            c += TWO_PI;
        }

        return new Vector3(b, c, a);
    }

    /// <summary>
    /// Stores the low byte of the CRC-32/JAMCRC of all bytes but the last into the last byte and
    /// returns it; a message of fewer than two bytes is left alone and gives 0xFF.
    /// </summary>
    public static byte calcImuMsgCRC(Span<byte> msg)
    {
        if (msg.Length < 2)
        {
            return 0xFF;
        }

        var acc = 0xFFFFFFFFL;
        foreach (var b in msg[..^1])
        {
            acc = updateImuCRC(acc, b);
        }

        msg[^1] = (byte)acc;
        return msg[^1];
    }

    /// <summary>One step of the reflected CRC-32 register.</summary>
    public static long updateImuCRC(long acc, byte input)
    {
        acc ^= input;
        for (var i = 0; i < 8; i++)
        {
            acc = (acc & 1) == 1 ? (acc >> 1) ^ IMU_CRC_POLY : acc >> 1;
        }

        return acc;
    }
}
