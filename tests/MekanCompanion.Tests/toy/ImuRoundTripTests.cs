using System.Numerics;
using CsCheck;
using MekanCompanion.Toy;

namespace MekanCompanion.Tests.Toy;

public sealed class ImuRoundTripTests
{
    // Sixteen-bit counts reach about ±78 m/s².
    private static readonly Gen<Vector3> Accel =
        Gen.Select(Gen.Float[-78f, 78f], Gen.Float[-78f, 78f], Gen.Float[-78f, 78f], (x, y, z) => new Vector3(x, y, z));

    private static readonly Gen<Quaternion> Attitude =
        Gen.Select(Gen.Float[-1f, 1f], Gen.Float[-1f, 1f], Gen.Float[-1f, 1f], Gen.Float[-1f, 1f], (x, y, z, w) => new Quaternion(x, y, z, w))
            .Where(q => q.Length() > 0.1f)
            .Select(Quaternion.Normalize);

    [Fact]
    public void AnImuResponseReadsBackAsTheSameAccelerationAndAttitudeWithinItsResolution()
    {
        var conn = new RecordingConnection();
        var device = new ToyDevice { c = conn };

        Gen.Select(Attitude, Accel).Sample(
            (attitude, accel) =>
            {
                conn.Clear();
                device.imuResponse(attitude, accel);
                Assert.True(new ToyFrame(conn.Sent.Single()).TryReadImu(out var back));

                // Counts are truncated toward zero: less than one count off.
                var error = accel - back.Accel;
                Assert.True(Vector3.Abs(error).X <= ToyDevice.TOY_ACCEL_SCALAR && Vector3.Abs(error).Y <= ToyDevice.TOY_ACCEL_SCALAR && Vector3.Abs(error).Z <= ToyDevice.TOY_ACCEL_SCALAR, error.ToString());

                // Each angle loses less than 0.01 degree; three of them turn the attitude by less than 0.05.
                Assert.True(back.HasAttitude);
                Assert.True(AngleBetween(attitude, back.Attitude) < 0.05, AngleBetween(attitude, back.Attitude).ToString(System.Globalization.CultureInfo.InvariantCulture));
            },
            seed: "0N0XIzNsQ0O2",
            iter: 2000,
            threads: 1);
    }

    /// <summary>Degrees of the turn from <paramref name="a"/> to <paramref name="b"/>.</summary>
    private static double AngleBetween(Quaternion a, Quaternion b)
    {
        var d = Quaternion.Concatenate(Quaternion.Conjugate(a), b);
        var vector = Math.Sqrt(((double)d.X * d.X) + ((double)d.Y * d.Y) + ((double)d.Z * d.Z));
        return 2 * Math.Atan2(vector, Math.Abs((double)d.W)) * 180 / Math.PI;
    }
}
