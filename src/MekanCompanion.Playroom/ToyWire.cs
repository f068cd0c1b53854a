namespace MekanCompanion.Playroom;

/// <summary>
/// The toy side of the frame protocol, written from the byte layouts alone (the app's encoder is
/// deliberately not reused, so the two can be tested against each other).
/// </summary>
internal static class ToyWire
{
    public const byte HeaderBase = 0x20;
    public const byte PayloadHeaderBase = 0x40;

    public const byte MethodGet = 0x20;
    public const byte MethodSet = 0x42;
    public const byte MethodObserve = 0xA0;
    public const byte ResponseToGet = 0x32;
    public const byte ResponseToObserve = 0xB2;
    public const byte ResponseOk = 0x45;

    /// <summary>Every custom payload begins with this byte.</summary>
    public const byte CustomMarker = 0x44;

    public const byte ChallengeCode = 0x23;

    /// <summary>The UART service every toy offers, upper case.</summary>
    public const string ServiceUuid = "6E400001-B5A3-F393-E0A9-E50E24DCCA9E";

    /// <summary>The characteristic centrals write commands to.</summary>
    public const string WriteCharacteristic = "6E400002-B5A3-F393-E0A9-E50E24DCCA9E";

    /// <summary>The characteristic toys notify answers on.</summary>
    public const string NotifyCharacteristic = "6E400003-B5A3-F393-E0A9-E50E24DCCA9E";

    /// <summary>Metres per second squared per raw accelerometer count (9.81 / 4096).</summary>
    public const float AccelScale = 9.81f / 4096f;

    /// <summary>The largest frame the header's five length bits can describe.</summary>
    public const int MaxFrameLength = 32;
}
