namespace MekanCompanion.Platform.Classic;

/// <summary>
/// The results our classic Bluetooth plugins give. The app tells success (0) from failure and
/// shows the number; <see cref="Describe"/> puts a failure in words for the person reading it, and
/// the message handler says what went wrong on the link itself.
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

    /// <summary>What a failure code means and what to do about it, in a sentence or two.</summary>
    public static string Describe(int code) => code switch
    {
        NOT_INITIALIZED => "Classic Bluetooth has not started.",
        NO_RADIO => "There is no Bluetooth radio, or it is switched off.",
        BUSY => "A link is up or being made. Disconnect first.",
        NOT_CONNECTED => "Nothing is connected. Connect first.",
        BAD_ARGUMENT => "The device's name is empty. Type it first.",
        SEND_FAILED => "The text could not be sent.",
        _ => "The plugin refused with code " + code.ToString(System.Globalization.CultureInfo.InvariantCulture) + ".",
    };
}
