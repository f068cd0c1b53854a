/*
 * Checks the checksum and the quaternion conversion in NetUtil, first with fixed values and then
 * with generated input. The checksum properties use the library's Crc32 as an independent
 * reference. The angle properties check only ranges, because the fixed rows already pin exact
 * results.
 */
using System.IO.Hashing;
using CsCheck;
using MekanCompanion.Core;

namespace MekanCompanion.Tests.Core;

public sealed class NetUtilTests
{
    private const float Pi = MathF.PI;

    [Fact]
    public void TheChecksumOfTheCheckStringIsStoredInTheLastByte()
    {
        // These are the ASCII digits 1 to 9 plus one byte for the result. Their standard CRC-32 is
        // 0xCBF43926; uninverted it is 0x340BC6D9, whose low byte is 0xD9.
        byte[] msg = [0x31, 0x32, 0x33, 0x34, 0x35, 0x36, 0x37, 0x38, 0x39, 0x00];

        Assert.Equal(0xD9, NetUtil.calcImuMsgCRC(msg));
        Assert.Equal(0xD9, msg[^1]);
        Assert.Equal(0x31, msg[0]);
    }

    [Fact]
    public void TheLastByteDoesNotTakePartInItsOwnChecksum()
    {
        byte[] a = [0x31, 0x32, 0x33, 0x34, 0x35, 0x36, 0x37, 0x38, 0x39, 0x00];
        byte[] b = [0x31, 0x32, 0x33, 0x34, 0x35, 0x36, 0x37, 0x38, 0x39, 0xAB];

        Assert.Equal(NetUtil.calcImuMsgCRC(a), NetUtil.calcImuMsgCRC(b));
    }

    [Theory]
    [InlineData(new byte[] { 0x42 })]
    [InlineData(new byte[0])]
    public void AMessageTooShortForAChecksumIsLeftAlone(byte[] msg)
    {
        var before = msg.ToArray();
        // A result of 0xFF is returned but not written: the single byte 0x42 must survive, and
        // null must not throw.
        Assert.Equal(0xFF, NetUtil.calcImuMsgCRC(msg));
        Assert.Equal(before, msg);
        Assert.Equal(0xFF, NetUtil.calcImuMsgCRC(null));
    }

    [Fact]
    public void TheChecksumIsTheLowByteOfTheUninvertedCrc32()
    {
        // Lengths start at 2, one data byte and one checksum byte, since shorter messages follow
        // the rule tested above.
        Gen.Byte.Array[2, 64].SampleSeeded(msg =>
        {
            // The library inverts the register at the end, so ~ undoes that before the low byte is
            // taken.
            var expected = (byte)~Crc32.HashToUInt32(msg.AsSpan(0, msg.Length - 1));
            Assert.Equal(expected, NetUtil.calcImuMsgCRC(msg));
            Assert.Equal(expected, msg[^1]);
        });
    }

    [Fact]
    public void StepwiseUpdatesKeepTheRegisterWithinThirtyTwoBits()
    {
        Gen.Byte.Array[0, 64].SampleSeeded(data =>
        {
            // The register starts with all 32 bits set but is held in a 64-bit long, so stray high
            // bits or a negative value would show up in the range check after each byte.
            var acc = 0xFFFFFFFFL;
            foreach (var b in data)
            {
                acc = NetUtil.updateImuCRC(acc, b);
                Assert.InRange(acc, 0, uint.MaxValue);
            }

            Assert.Equal(~Crc32.HashToUInt32(data), (uint)acc);
        });
    }

    /// <summary>
    /// Angles are in radians, and negative yaw and roll come out with a full turn added: -Pi/2
    /// becomes 3 * Pi / 2. In the singular rows x*y + w*z is exactly 0.5 or -0.5. The last row is
    /// deliberately not of unit length, which is what pushes the pitch past the pole.
    /// </summary>
    public static TheoryData<string, float, float, float, float, float, float, float> Angles => new()
    {
        // (w, x, y, z) in, (pitch, yaw, roll) out.
        { "identity", 1, 0, 0, 0, 0, 0, 0 },
        { "singular +0.5 takes 2 atan2", 0.5f, 0.5f, 0.5f, 0.5f, Pi / 2, Pi / 2, Pi / 2 },
        { "singular -0.5 takes -2 atan2", 0.5f, -0.5f, 0.5f, -0.5f, Pi / 2, 3 * Pi / 2, 3 * Pi / 2 },
        { "negative roll wraps", MathF.Sqrt(0.5f), -MathF.Sqrt(0.5f), 0, 0, 0, 0, 3 * Pi / 2 },
        { "half turn about z", 0, 0, 0, 1, 0, Pi, 0 },
        { "pitch past the pole is clamped", 1, 0, 1, 0, Pi / 2, Pi, Pi },
    };

    [Theory]
    [MemberData(nameof(Angles))]
    public void EulerAnglesFromAQuaternion(string what, float w, float x, float y, float z, float pitch, float yaw, float roll)
    {
        var e = NetUtil.calcEulersFromQuat(w, x, y, z);
        Assert.Equal(pitch, e.X, 1e-5f);
        Assert.Equal(yaw, e.Y, 1e-5f);
        Assert.Equal(roll, e.Z, 1e-5f);
        _ = what; // Names the row in the test list.
    }

    [Fact]
    public void EveryUnitQuaternionGivesAnglesInTheirRanges()
    {
        var component = Gen.Float[-1f, 1f];
        Gen.Select(component, component, component, component).SampleSeeded((w, x, y, z) =>
        {
            // Random components rarely have unit length, so they are scaled to it. A nearly zero
            // vector is skipped, as dividing by its tiny length would give no dependable
            // direction.
            var n = MathF.Sqrt((w * w) + (x * x) + (y * y) + (z * z));
            if (n < 1e-3f)
            {
                return;
            }

            (w, x, y, z) = (w / n, x / n, y / n, z / n);
            var e = NetUtil.calcEulersFromQuat(w, x, y, z);
            Assert.InRange(e.Z, 0f, 2 * Pi);
            Assert.InRange(e.Y, 0f, 2 * Pi);
            // Exact equality is meant here: only at precisely 0.5 does pitch come from twice an
            // atan2, which can reach 2 * Pi either way. Elsewhere it stays within a quarter turn.
            var singular = MathF.Abs((x * y) + (w * z)) == 0.5f;
            Assert.InRange(e.X, singular ? -2 * Pi : -Pi / 2, singular ? 2 * Pi : Pi / 2);
            Assert.False(float.IsNaN(e.X + e.Y + e.Z));
        });
    }
}
