/*
 * Builds the expected outgoing frames as hex strings and the incoming ones as byte arrays, so that
 * tests can compare and inject traffic without spelling out bytes.
 */
namespace MekanCompanion.Tests.Quib;

/// <summary>The frames a quib is sent, as hex, built from their byte layouts.</summary>
internal static class QuibFrames
{
    public static string Sound(int id) => "294206463F00000000" + id.ToString("X2", System.Globalization.CultureInfo.InvariantCulture);

    public static string LongMotor(int motor, int strength, int ramp, int kill) =>
        "29420546" + Hex(motor) + Hex(strength) + Hex16(ramp) + Hex16(kill);

    public static string ShortMotor(int motor, int strength, int ramp = 0) => "27420544" + Hex(motor) + Hex(strength) + Hex16(ramp);

    public static string Light(int r, int g, int b) => "2742034400" + Hex(r) + Hex(g) + Hex(b);

    /// <summary>
    /// The top bit marks a press and the rest is the id: pressing 2 gives 0x82, releasing it gives
    /// 0x02.
    /// </summary>
    public static byte[] Button(bool pressed, int id) => [0x26, 0xB2, 0x80, 0x45, 0x42, (byte)((pressed ? 0x80 : 0) | id)];

    /// <summary>
    /// The increment travels low byte first: 500 becomes F4 01 00 00.
    /// </summary>
    public static byte[] Activity(int increment) =>
        [0x28, 0xB2, 0x83, 0x45, 0x44, (byte)increment, (byte)(increment >> 8), (byte)(increment >> 16), (byte)(increment >> 24)];

    private static string Hex(int b) => ((byte)b).ToString("X2", System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>
    /// High byte first, and the cast in Hex drops the upper bits: 500 becomes 01F4.
    /// </summary>
    private static string Hex16(int v) => Hex(v >> 8) + Hex(v);
}
