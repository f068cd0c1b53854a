/*
 * Feeds hand-written packets to ToyFrame's readers and checks the angle conversions of ToyEuler.
 * In these frames byte 2 is the type and the payload starts at byte 5; a reader returns false for
 * another type or too few bytes. The Euler tests go from degrees to a quaternion and back, and
 * need separate cases near straight up and down, where the angles are no longer unique. Everything
 * here is a pure computation, so the tests share no state.
 */
using System.Numerics;
using MekanCompanion.Toy;

namespace MekanCompanion.Tests.Toy;

public sealed class ToyFrameTests
{
    private static byte[] Hex(string hex) => Convert.FromHexString(hex);

    [Theory]
    [InlineData(0x01, "BLEMT_Ping")]
    [InlineData(0x21, "BLEMT_Accel")]
    [InlineData(0x48, "BLEMT_UploadReq")]
    [InlineData(0x58, "BLEMT_PlayPaired")]
    [InlineData(0x83, "BLEMT_Activity_Info")]
    [InlineData(0x07, "7")]
    [InlineData(0xFF, "255")]
    public void ATypeIsNamedByItsFirstNameOrItsNumber(byte code, string name)
    {
        // A code without a name yields its decimal number, so 0xFF gives 255 rather than FF.
        Assert.Equal(name, ToyFrame.NameOf(code));
        Assert.Equal(name, new ToyFrame([0x22, 0x32, code]).TypeName);
    }

    [Theory]
    [InlineData("", false)]
    [InlineData("2232", false)]
    [InlineData("223281", true)]
    public void AFrameHasATypeFromThreeBytes(string hex, bool hasType) =>
        Assert.Equal(hasType, new ToyFrame(Hex(hex)).HasType);

    /// <summary>
    /// Byte 5 holds the press in its top bit and the id in the other seven: 81 is pressed with id
    /// 1, and FF is pressed with id 127. Extra bytes are accepted, and a refused frame leaves the
    /// result at not pressed, id 0.
    /// </summary>
    [Theory]
    [InlineData("26B280454281", true, true, 1)]
    [InlineData("26B280454202", true, false, 2)]
    [InlineData("26B2804542FF00", true, true, 127)]
    [InlineData("26B2804542", false, false, 0)]
    [InlineData("26B281454281", false, false, 0)]
    public void AButtonFrameCarriesThePressAndTheId(string hex, bool ok, bool pressed, int id)
    {
        Assert.Equal(ok, new ToyFrame(Hex(hex)).TryReadButton(out var button));
        Assert.Equal((pressed, id), (button.Pressed, button.Id));
    }

    [Fact]
    public void ADeviceInformationFrameCarriesFourBytesFromNine()
    {
        // The payload 01 to 05 yields its first four bytes and ignores the fifth; the second frame
        // has eight bytes, one too few.
        Assert.True(new ToyFrame(Hex("28328145440102030405")).TryReadDeviceInfo(out var info));
        Assert.Equal([1, 2, 3, 4], info.ToArray());
        Assert.False(new ToyFrame(Hex("2732814544010203")).TryReadDeviceInfo(out _));
    }

    /// <summary>
    /// Type 21 is read high byte first and type 82 low byte first, so F000 and 00F0 both mean
    /// -4096, which is -9.81. Angles are in hundredths of a degree: 0x2328 is 9000, or 90 degrees.
    /// </summary>
    [Theory]
    [InlineData("2AB2214546F00000001000", -9.81f, 0f, 9.81f, false, 0f)]
    [InlineData("30B221454CF00000000000232800000000", -9.81f, 0f, 0f, true, 90f)]
    [InlineData("2AB282454600F000000010", -9.81f, 0f, 9.81f, false, 0f)]
    [InlineData("30B282454C00F000000000282300000000", -9.81f, 0f, 0f, true, 90f)]
    public void AnImuFrameIsBigEndianFromAPhoneAndLittleEndianFromAQuib(string hex, float ax, float ay, float az, bool hasAttitude, float angleX)
    {
        Assert.True(new ToyFrame(Hex(hex)).TryReadImu(out var s));
        Assert.Equal(new Vector3(ax, ay, az), s.Accel);
        Assert.Equal(hasAttitude, s.HasAttitude);
        Assert.Equal(new Vector3(angleX, 0, 0), s.EulerDegrees);
        if (!hasAttitude)
        {
            // A default Quaternion is all zeros, which is no rotation, so a frame without an
            // attitude has to supply Identity itself.
            Assert.Equal(Quaternion.Identity, s.Attitude);
        }
    }

    [Theory]
    [InlineData("29B2214545F000000000")]
    [InlineData("2AB2804546F00000000000")]
    public void AnImuFrameThatIsShortOrOfAnotherTypeIsNotRead(string hex) =>
        Assert.False(new ToyFrame(Hex(hex)).TryReadImu(out _));

    /// <summary>
    /// The four bytes from byte 5 form a signed number, lowest byte first: 00000080 is 0x80000000,
    /// the smallest int. A short frame gives false and 0.
    /// </summary>
    [Theory]
    [InlineData("28B283454405000000", true, 5)]
    [InlineData("28B2834544FFFFFFFF", true, -1)]
    [InlineData("28B283454400000080", true, int.MinValue)]
    [InlineData("27B2834543050000", false, 0)]
    public void AnActivityFrameCarriesALittleEndianIncrement(string hex, bool ok, int increment)
    {
        Assert.Equal(ok, new ToyFrame(Hex(hex)).TryReadActivity(out var n));
        Assert.Equal(increment, n);
    }

    [Theory]
    [InlineData(30f, 0f, 0f)]
    [InlineData(0f, 45f, 0f)]
    [InlineData(0f, 0f, 60f)]
    [InlineData(20f, 130f, 250f)]
    [InlineData(350f, 10f, 300f)]
    public void TheAttitudeTurnsAboutZThenXThenY(float x, float y, float z)
    {
        var q = ToyEuler.ToRotation(new Vector3(x, y, z));
        // Three unequal, non-zero components make a wrong order of turns visible. The innermost
        // Transform runs first, which is the turn about Z.
        var v = new Vector3(0.3f, -0.5f, 0.8f);
        var stepwise = Vector3.Transform(
            Vector3.Transform(
                Vector3.Transform(v, Quaternion.CreateFromAxisAngle(Vector3.UnitZ, Rad(z))),
                Quaternion.CreateFromAxisAngle(Vector3.UnitX, Rad(x))),
            Quaternion.CreateFromAxisAngle(Vector3.UnitY, Rad(y)));

        Assert.True(Vector3.Distance(stepwise, Vector3.Transform(v, q)) < 1e-5f);
        // The angles come back unchanged because each x is within 90 degrees of level. Past that,
        // x, y, z is the same attitude as 180 - x, y + 180, z + 180, and the input could not be
        // told from its twin.
        var back = ToyEuler.ToDegrees(q);
        Assert.True(Vector3.Distance(new Vector3(x, y, z), back) < 1e-3f, back.ToString());
    }

    /// <summary>
    /// At 90 or 270 degrees of x, y and z turn about the same line and only their combination
    /// survives. ToDegrees puts it all in y, so the inputs keep z at 0 to come back unchanged.
    /// </summary>
    [Theory]
    [InlineData(90f, 0f, 0f)]
    [InlineData(90f, 30f, 0f)]
    [InlineData(270f, 30f, 0f)]
    public void LookingStraightUpOrDownKeepsTheTurnInY(float x, float y, float z)
    {
        var back = ToyEuler.ToDegrees(ToyEuler.ToRotation(new Vector3(x, y, z)));
        Assert.True(Vector3.Distance(new Vector3(x, y, z), back) < 1e-3f, back.ToString());
    }

    [Fact]
    public void AnglesAreInZeroTo360AndAnEmptyQuaternionIsNoTurn()
    {
        var back = ToyEuler.ToDegrees(ToyEuler.ToRotation(new Vector3(-10f, -20f, -30f)));
        Assert.True(Vector3.Distance(new Vector3(350f, 340f, 330f), back) < 1e-3f, back.ToString());
        Assert.Equal(Vector3.Zero, ToyEuler.ToDegrees(default));
        // One NaN component is enough to give zero angles, so it does not spread into the result.
        Assert.Equal(Vector3.Zero, ToyEuler.ToDegrees(new Quaternion(float.NaN, 0, 0, 1)));
    }

    private static float Rad(float degrees) => degrees * MathF.PI / 180f;
}
