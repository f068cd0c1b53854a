namespace MekanCompanion.Playroom;

/// <summary>Message type byte of a toy frame, as the toys know them.</summary>
internal enum WireType : byte
{
    Ping = 0x01,
    SetLed = 0x02,
    SetRgb = 0x03,
    RunEffect = 0x04,
    SetMotor = 0x05,
    Audio = 0x06,
    ControlSeq = 0x0C,
    Wait = 0x0D,
    AltPing = 0x0E,
    Custom = 0x0F,
    AccelRate = 0x20,
    Accel = 0x21,
    SetDevResp = 0x30,
    WatchList = 0x38,
    Battery = 0x41,
    Attachment = 0x42,
    Upload = 0x48,
    FriendMsg = 0x50,

    /// <summary>Pairing; the low three bits of the type carry flags (0x58..0x5F).</summary>
    Paired = 0x58,
    Button = 0x80,
    DeviceInfo = 0x81,
    QuibImu = 0x82,
    Activity = 0x83,
    FriendInfo = 0x90,
    ControlMsg = 0x98,
}
