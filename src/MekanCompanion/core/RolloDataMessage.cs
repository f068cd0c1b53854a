using System.Globalization;

namespace MekanCompanion.Core;

/// <summary>Streamed sensor values of a Rollo-style peer, read from its asynchronous data packet.</summary>
public sealed class RolloDataMessage : PlayMessage
{
    public short[] vals = [];

    public RolloDataMessage()
        : base(PlayMsgType.PM_ROLLO_DATA)
    {
    }

    public RolloDataMessage(short[] v)
        : this() => vals = v;

    /// <summary>Reads FF FE 03, two length bytes, big-endian values, one checksum byte.</summary>
    public override void FromNetMsgBinary(byte[] msg, int count)
    {
        count = Math.Min(count, msg.Length);
        if (count < 8)
        {
            vals = [];
            return;
        }

        if (msg[0] != 0xFF || msg[1] != 0xFE || msg[2] != 0x03)
        {
            return;
        }

        var n = (count - 6) / 2;
        var v = new short[n];
        for (var k = 0; k < n; k++)
        {
            v[k] = (short)((msg[5 + (2 * k)] << 8) | msg[6 + (2 * k)]);
        }

        vals = v;
    }

    public override string ToString() =>
        "[" + string.Join(",", vals.Select(v => v.ToString(CultureInfo.InvariantCulture)));
}
