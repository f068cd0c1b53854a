namespace MekanCompanion.Toy;

/// <summary>
/// The command templates, created once and shared by every device: a command patches its template
/// in place and sends the whole array, so building a command allocates nothing.
/// </summary>
public partial class ToyDevice
{
    public static readonly byte[] ledMessage = [0x25, 0x42, 0x02, 0x42, 0x00, 0x00];

    /// <summary>[4] reserved, [5..7] red, green, blue.</summary>
    public static readonly byte[] rgbMessage = [0x27, 0x42, 0x03, 0x44, 0x00, 0x00, 0x00, 0x00];

    /// <summary>[4] motor id, [5] strength, [6..7] ramp ms.</summary>
    public static readonly byte[] motorMessage = [0x27, 0x42, 0x05, 0x44, 0x00, 0x00, 0x00, 0x00];

    /// <summary>[4] motor id (bit 7 = reverse), [5] strength, [6..7] ramp ms, [8..9] kill ms.</summary>
    public static readonly byte[] motorMessageLong = [0x29, 0x42, 0x05, 0x46, 0x00, 0x00, 0x00, 0x00, 0x00, 0x00];

    /// <summary>[4] report rate.</summary>
    public static readonly byte[] accelMessage = [0x24, 0x42, 0x20, 0x41, 0x00];

    public static readonly byte[] obsAccel = [0x22, 0xA0, 0x21];

    /// <summary>Effect 5: [6..7] on ms, [8..9] off ms, [10] count, [11..13] on colour, [14..16] off colour.</summary>
    public static readonly byte[] flashMessage =
        [0x30, 0x42, 0x04, 0x4D, 0x05, 0x00, 0x00, 0x00, 0x00, 0x00, 0x00, 0x00, 0x00, 0x00, 0x00, 0x00, 0x00];

    /// <summary>Effect 4: [6..7] time ms, [8..10] colour.</summary>
    public static readonly byte[] fadeMessage = [0x2A, 0x42, 0x04, 0x47, 0x04, 0x00, 0x00, 0x00, 0x00, 0x00, 0x00];

    /// <summary>Effect 6: [6..7] on ms, [8] count, [9..11] on colour, [12..14] off colour.</summary>
    public static readonly byte[] crossMessage =
        [0x2E, 0x42, 0x04, 0x4B, 0x06, 0x00, 0x00, 0x00, 0x00, 0x00, 0x00, 0x00, 0x00, 0x00, 0x00];

    /// <summary>Effect 2: [6..7] on ms, [8..9] off ms, [10] count, [11] on value, [12] off value.</summary>
    public static readonly byte[] flashMonoMsg =
        [0x2C, 0x42, 0x04, 0x49, 0x02, 0x00, 0x00, 0x00, 0x00, 0x00, 0x00, 0x00, 0x00];

    /// <summary>Effect 1: [6..7] time ms, [8] value.</summary>
    public static readonly byte[] fadeMonoMsg = [0x28, 0x42, 0x04, 0x45, 0x01, 0x00, 0x00, 0x00, 0x00];

    /// <summary>Effect 3: [6..7] on ms, [8] count, [9] on value, [10] off value.</summary>
    public static readonly byte[] crossMonoMsg = [0x2A, 0x42, 0x04, 0x47, 0x03, 0x00, 0x00, 0x00, 0x00, 0x00, 0x00];

    /// <summary>[4] play (bits 7..6 = 0) with volume in bits 5..0, [5..8] reserved, [9] sound id.</summary>
    public static readonly byte[] audioPlayMessage = [0x29, 0x42, 0x06, 0x46, 0x00, 0x00, 0x00, 0x00, 0x00, 0x00];

    /// <summary>[4] set volume (0x40) with the volume in bits 5..0.</summary>
    public static readonly byte[] audioVolumeMessage = [0x26, 0x42, 0x06, 0x43, 0x40, 0x00, 0x00];

    public static readonly byte[] audioPauseMessage = [0x24, 0x42, 0x06, 0x41, 0x80];

    public static readonly byte[] audioStopMessage = [0x26, 0x42, 0x06, 0x43, 0xC0, 0x00, 0x00];

    /// <summary>[4] sequence id, [5] mode: 0 start, 1 stop, 2 execute.</summary>
    public static readonly byte[] sequenceMessage = [0x25, 0x42, 0x0C, 0x42, 0x00, 0x00];

    /// <summary>[4..5] milliseconds.</summary>
    public static readonly byte[] waitMessage = [0x25, 0x42, 0x0D, 0x42, 0x00, 0x00];

    /// <summary>[4] response id, [5] device packlet, [6] 0x54, [7] brand, [8] family and character high nibble, [9] character low byte.</summary>
    public static readonly byte[] devRspMessage = [0x29, 0x42, 0x30, 0x46, 0x00, 0x03, 0x54, 0x00, 0x00, 0x00];

    public static readonly byte[] watchListMessage = [0x33, 0x42, 0x38, 0x50, .. new byte[16]];

    public static readonly byte[] pingMessage = [0x22, 0x20, 0x01];

    public static readonly byte[] altPingMessage = [0x22, 0x20, 0x0E];

    public static readonly byte[] pingResponse =
        [0x2E, 0x32, 0x01, 0x45, 0x4A, 0x00, 0x00, 0x02, 0x01, 0x01, 0x01, 0x01, 0x01, 0x01, 0x01];

    public static readonly byte[] batteryMessage = [0x22, 0xA0, 0x41];

    public static readonly byte[] attachmentMessage = [0x22, 0xA0, 0x42];

    public static readonly byte[] uploadReqMessage = [0x22, 0xA0, 0x48];

    /// <summary>[2] 0x58 with the pairing flags, [4..19] the pairing GUID.</summary>
    public static readonly byte[] pairingMessage = [0x33, 0x42, 0x58, 0x50, .. new byte[16]];

    /// <summary>[4] reserved, [5] control code.</summary>
    public static readonly byte[] controlMessage = [0x25, 0x42, 0x98, 0x42, 0x00, 0x01];

    /// <summary>[4..12] up to six packed 12-bit parts.</summary>
    public static readonly byte[] friendMsgMessage = [0x2C, 0x42, 0x50, 0x49, .. new byte[9]];

    public static readonly byte[] friendInfoMessage = [0x27, 0x42, 0x90, 0x44, 0x00, 0x00, 0x00, 0x00];

    /// <summary>[5..10] accelerometer counts x, y, z, [11..16] Euler angles x, y, z in hundredths of a degree.</summary>
    public static readonly byte[] imuResponseMessage = [0x30, 0xB2, 0x21, 0x45, 0x4C, .. new byte[12]];

    /// <summary>[5] pressed, [6] button id.</summary>
    public static readonly byte[] buttonResponseMessage = [0x26, 0xB2, 0x80, 0x45, 0x42, 0x00, 0x00];

    /// <summary>[5] 1, [6] command id.</summary>
    public static readonly byte[] voiceCommandResponseMessage = [0x26, 0xB2, 0xA0, 0x45, 0x42, 0x00, 0x00];

    /// <summary>[5] touching, [6] x, [7] y.</summary>
    public static readonly byte[] dPadResponseMessage = [0x27, 0xB2, 0xA8, 0x45, 0x43, 0x00, 0x00, 0x00];
}
