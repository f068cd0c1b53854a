using System.Text;

namespace MekanCompanion.Playroom;

/// <summary>
/// Reads what the app sends the motion sensor: packets behind the AE AE marker, and between them
/// text, which ends at a line feed, "!" or a marker. Packets with an unknown id are skipped; the
/// check byte is not verified (the sensor's firmware does not either).
/// </summary>
internal sealed class MotionCommandReader
{
    private const int MAX_TEXT = 256;
    private readonly byte[] packet = new byte[5 + 256 + 1];
    private readonly byte[] text = new byte[MAX_TEXT];
    private int textLength;
    private int got;

    public void Feed(ReadOnlySpan<byte> bytes, List<MotionCommand> into)
    {
        foreach (var b in bytes)
        {
            if (got < 2)
            {
                if (got == 0)
                {
                    Text(b, into);
                }

                if (b == MotionPacket.MARKER)
                {
                    packet[got++] = b;
                }

                continue;
            }

            packet[got++] = b;
            if (got >= 5 && got == 5 + packet[2] + 1)
            {
                Packet(into);
                got = 0;
            }
        }
    }

    private void Packet(List<MotionCommand> into)
    {
        var length = packet[2];
        switch (packet[4])
        {
            case MotionPacket.ID_PING:
                into.Add(new MotionCommand(MotionCommandKind.Ping));
                break;
            case MotionPacket.ID_CALIBRATION when length >= 1:
                into.Add(new MotionCommand(packet[5] == 1 ? MotionCommandKind.StartCalibration : MotionCommandKind.StopCalibration));
                break;
            case MotionPacket.ID_SETTINGS when length >= 6:
                into.Add(new MotionCommand(MotionCommandKind.Settings, RateCode: packet[5], Flags: packet[7], Permanent: packet[10] == 0xAB));
                break;
        }
    }

    private void Text(byte b, List<MotionCommand> into)
    {
        if (b is (byte)'\n' or (byte)'!' or MotionPacket.MARKER)
        {
            if (textLength > 0)
            {
                into.Add(new MotionCommand(MotionCommandKind.Text, Text: Encoding.UTF8.GetString(text, 0, textLength).TrimEnd('\r')));
                textLength = 0;
            }
        }
        else if (textLength < MAX_TEXT)
        {
            text[textLength++] = b;
        }
    }
}
