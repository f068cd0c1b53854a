using System.Numerics;

namespace MekanCompanion.Toy;

/// <summary>
/// The Euler convention of toy IMU frames: the attitude turns z degrees about the z axis, then x
/// degrees about the x axis, then y degrees about the y axis; each angle is in [0, 360).
/// </summary>
public static class ToyEuler
{
    private const double DegreesPerRadian = 180.0 / Math.PI;

    /// <summary>The rotation of the angles (degrees) in <paramref name="degrees"/>.</summary>
    public static Quaternion ToRotation(Vector3 degrees) =>
        // Yaw-pitch-roll applies roll (z) first, then pitch (x), then yaw (y): this convention.
        Quaternion.CreateFromYawPitchRoll(
            (float)(degrees.Y / DegreesPerRadian),
            (float)(degrees.X / DegreesPerRadian),
            (float)(degrees.Z / DegreesPerRadian));

    /// <summary>The angles (degrees, each in [0, 360)) of the rotation <paramref name="q"/>.</summary>
    public static Vector3 ToDegrees(Quaternion q)
    {
        var (x, y, z) = ToDegreesPrecise(q);
        return new Vector3(Single(x), Single(y), Single(z));
    }

    /// <summary>
    /// <see cref="ToDegrees"/> in double precision, for encoders that scale the angles before
    /// truncating them. Any quaternion that is not a finite, non-zero one reads as no rotation.
    /// </summary>
    internal static (double X, double Y, double Z) ToDegreesPrecise(Quaternion q)
    {
        double w = q.W, x = q.X, y = q.Y, z = q.Z;
        var n2 = (w * w) + (x * x) + (y * y) + (z * z);
        if (!(n2 > 0) || !double.IsFinite(n2))
        {
            return (0, 0, 0);
        }

        // Entries of R = Ry·Rx·Rz scaled by |q|², which atan2 does not mind; exact for any length of q.
        var r10 = 2 * ((x * y) + (w * z));
        var r11 = (w * w) - (x * x) + (y * y) - (z * z);
        var r12 = 2 * ((y * z) - (w * x));
        var cosX = Math.Sqrt((r10 * r10) + (r11 * r11));
        var ax = Math.Atan2(-r12, cosX);
        double ay, az;
        if (cosX > 1e-9 * n2)
        {
            var r02 = 2 * ((x * z) + (w * y));
            var r22 = (w * w) - (x * x) - (y * y) + (z * z);
            ay = Math.Atan2(r02, r22);
            az = Math.Atan2(r10, r11);
        }
        else
        {
            // Looking straight up or down only y − z (up) or y + z (down) is known: put it all in y.
            var r00 = (w * w) + (x * x) - (y * y) - (z * z);
            var r01 = 2 * ((x * y) - (w * z));
            ay = r12 < 0 ? Math.Atan2(r01, r00) : Math.Atan2(-r01, r00);
            az = 0;
        }

        return (Wrap(ax), Wrap(ay), Wrap(az));
    }

    private static double Wrap(double radians)
    {
        var d = radians * DegreesPerRadian % 360.0;
        if (d < 0)
        {
            d += 360.0;
        }

        return d >= 360.0 ? 0 : d;
    }

    // Rounding to single precision can land exactly on 360.
    private static float Single(double degrees)
    {
        var f = (float)degrees;
        return f >= 360f ? 0f : f;
    }
}
