namespace MekanCompanion.Platform.Classic;

/// <summary>
/// The results our classic Bluetooth plugins give. The app only tells success (0) from failure and
/// shows the number; the message handler says in words what went wrong.
/// </summary>
public static class ClassicResultCodes
{
    public const int SUCCESS = 0;

    /// <summary><see cref="IClassicBluetoothPlugin.VBTInitialize"/> has not succeeded yet.</summary>
    public const int NOT_INITIALIZED = 1;

    /// <summary>There is no radio to use (switched off or missing).</summary>
    public const int NO_RADIO = 2;

    /// <summary>A link is up or being made; disconnect first.</summary>
    public const int BUSY = 3;

    /// <summary>No link to send on.</summary>
    public const int NOT_CONNECTED = 4;

    /// <summary>An empty device name or text.</summary>
    public const int BAD_ARGUMENT = 5;

    /// <summary>The link took the request but the write failed.</summary>
    public const int SEND_FAILED = 6;
}
