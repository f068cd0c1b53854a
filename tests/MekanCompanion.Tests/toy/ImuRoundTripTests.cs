using System.Numerics;
using CsCheck;
using MekanCompanion.Platform;
using MekanCompanion.Toy;

namespace MekanCompanion.Tests.Toy;

public sealed class ImuRoundTripTests : IDisposable
{
    // Sixteen-bit counts reach about ±78 m/s².
    private static readonly Gen<Vector3> Accel =
        Gen.Select(Gen.Float[-78f, 78f], Gen.Float[-78f, 78f], Gen.Float[-78f, 78f], (x, y, z) => new Vector3(x, y, z));

    private static readonly Gen<Quaternion> AnyAttitude =
        Gen.Select(Gen.Float[-1f, 1f], Gen.Float[-1f, 1f], Gen.Float[-1f, 1f], Gen.Float[-1f, 1f], (x, y, z, w) => new Quaternion(x, y, z, w))
            .Where(q => q.Length() > 0.1f)
            .Select(Quaternion.Normalize);

    // Looking almost straight up or down, where y and z blur into one another.
    private static readonly Gen<Quaternion> NearlyUpright =
        Gen.Select(Gen.OneOf(90f, 270f), Gen.Float[-0.05f, 0.05f], Gen.Float[0f, 360f], Gen.Float[0f, 360f], (x, dx, y, z) => ToyEuler.ToRotation(new Vector3(x + dx, y, z)));

    private static readonly Gen<Quaternion> Attitude = Gen.Frequency((3, (IGen<Quaternion>)AnyAttitude), (1, NearlyUpright));

    private readonly ILogSink previousSink = Log.Sink;

    public ImuRoundTripTests() => Log.Sink = new CapturingLogSink();

    public void Dispose() => Log.Sink = previousSink;

    [Fact]
    public void AnImuResponseDecodedByTheMekanControllerGivesBackTheAccelerationAndAttitudeWithinItsResolution()
    {
        var conn = new RecordingConnection();
        var device = new ToyDevice { c = conn };
        var controller = new SensorRecordingController("DevController0");

        Gen.Select(Attitude, Accel).SampleSeeded(
            (attitude, accel) =>
            {
                conn.Clear();
                controller.Samples.Clear();
                device.imuResponse(attitude, accel);
                controller.InboundMessage(conn.Sent.Single());
                var back = Assert.Single(controller.Samples);

                // Counts are truncated toward zero: less than one count off, give or take the
                // rounding of single-precision arithmetic on values up to 78.
                var error = Vector3.Abs(accel - back.Accel);
                const float oneCount = ToyDevice.TOY_ACCEL_SCALAR * 1.001f;
                Assert.True(error.X <= oneCount && error.Y <= oneCount && error.Z <= oneCount, error.ToString());

                // Each angle loses less than 0.01 degree; three of them turn the attitude by less than 0.05.
                var turn = AngleBetween(attitude, back.Rot);
                Assert.True(turn < 0.05, turn.ToString(System.Globalization.CultureInfo.InvariantCulture));
            },
            iter: 2000);
    }

    /// <summary>Degrees of the turn from <paramref name="a"/> to <paramref name="b"/>.</summary>
    private static double AngleBetween(Quaternion a, Quaternion b)
    {
        var d = Quaternion.Concatenate(Quaternion.Conjugate(a), b);
        var vector = Math.Sqrt(((double)d.X * d.X) + ((double)d.Y * d.Y) + ((double)d.Z * d.Z));
        return 2 * Math.Atan2(vector, Math.Abs((double)d.W)) * 180 / Math.PI;
    }
}
