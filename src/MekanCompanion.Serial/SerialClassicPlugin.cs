using MekanCompanion.Platform;
using MekanCompanion.Platform.Classic;
using static MekanCompanion.Platform.Classic.ClassicResultCodes;

namespace MekanCompanion.Serial;

/// <summary>
/// The classic Bluetooth plugin over a serial device: on Linux a Bluetooth serial link bound with
/// the system's tools is a serial device (/dev/rfcommN), as is a USB serial adapter. A connect
/// request finds the device for the name (<see cref="SerialDeviceFinder"/>) and opens it on a
/// thread of its own; lines the device sends arrive through the data handler; every failure (no
/// such device, no permission, the device gone mid-link) comes once through the message handler,
/// in words a person understands. No call blocks and none throws.
/// </summary>
public sealed class SerialClassicPlugin : IClassicBluetoothPlugin, IDisposable
{
    /// <summary>The speed a serial module is set to when nobody changed it; an rfcomm port ignores it.</summary>
    public const int DEFAULT_BAUD_RATE = 9600;

    private readonly object gate = new();
    private readonly SerialDeviceFinder finder;
    private volatile IClassicBluetoothListener? listener;
    private volatile bool initialized;
    private volatile SerialLink? link;
    private bool opening;
    private bool cancelOpening;

    public SerialClassicPlugin(SerialDeviceFinder? finder = null) => this.finder = finder ?? new SerialDeviceFinder();

    public int BaudRate { get; init; } = DEFAULT_BAUD_RATE;

    public void setListener(IClassicBluetoothListener listener) => this.listener = listener;

    public int VBTInitialize()
    {
        initialized = true;
        return SUCCESS;
    }

    public bool VBTIsConnected() => link is not null;

    public int VBTFindAndConnect(string deviceName)
    {
        if (!initialized)
        {
            return NOT_INITIALIZED;
        }

        if (string.IsNullOrWhiteSpace(deviceName))
        {
            return BAD_ARGUMENT;
        }

        lock (gate)
        {
            if (opening || link is not null)
            {
                return BUSY;
            }

            opening = true;
            cancelOpening = false;
        }

        var name = deviceName.Trim();
        new Thread(() => Connect(name)) { IsBackground = true, Name = "Serial link connect" }.Start();
        return SUCCESS;
    }

    public void VBTDisconnect()
    {
        SerialLink? closing;
        lock (gate)
        {
            cancelOpening = opening;
            closing = link;
        }

        closing?.Close();
    }

    public int VBTSend(string text)
    {
        if (string.IsNullOrEmpty(text))
        {
            return BAD_ARGUMENT;
        }

        var l = link;
        if (l is null)
        {
            return NOT_CONNECTED;
        }

        return l.Send(text) ? SUCCESS : NOT_CONNECTED;
    }

    public void Dispose() => VBTDisconnect();

    private void Connect(string name)
    {
        var (path, problem) = finder.Find(name);
        SerialLink? opened = null;
        if (path is not null)
        {
            Message("Opening " + path + "…");
            try
            {
                opened = SerialLink.Open(path, BaudRate, Data);
            }
#pragma warning disable CA1031 // Every way opening can fail is told to the user, none is thrown.
            catch (Exception e)
#pragma warning restore CA1031
            {
                problem = OpenProblem(path, e);
            }
        }

        if (problem is not null)
        {
            Finish(null);
            Log.Warning("Serial link: " + problem);
            Message(problem);
            return;
        }

        // Said before the link reads as up, so the state the screen checks each frame comes last.
        if (!Volatile.Read(ref cancelOpening))
        {
            Message("Connected to " + path);
        }

        if (!Finish(opened))
        {
            opened!.Close();
            Message("Stopped connecting to " + path);
            return;
        }

        Log.Info("Serial link: connected to " + path);
        opened!.Start();
    }

    /// <summary>Ends the connect request: the link becomes the plugin's unless a disconnect came first. False when it did.</summary>
    private bool Finish(SerialLink? opened)
    {
        lock (gate)
        {
            opening = false;
            if (opened is null || cancelOpening)
            {
                return false;
            }

            link = opened;
            opened.Ended += failure => LinkEnded(opened, failure);
            return true;
        }
    }

    private void LinkEnded(SerialLink ended, Exception? failure)
    {
        // Said before the link reads as down, so the state the screen checks each frame comes last.
        if (failure is null)
        {
            Message("Disconnected from " + ended.Path);
        }
        else
        {
            Log.Warning("Serial link: " + ended.Path + " failed: " + failure.Message);
            Message("Lost the link to " + ended.Path + ": the device is gone or stopped answering.");
        }

        lock (gate)
        {
            if (ReferenceEquals(link, ended))
            {
                link = null;
            }
        }
    }

    private static string OpenProblem(string path, Exception e) => e switch
    {
        UnauthorizedAccessException =>
            "No permission to open " + path + ". Add your user to the group that owns it (often dialout) and log in again.",
        FileNotFoundException or DirectoryNotFoundException => "There is no serial device at " + path + ".",
        _ => "Could not open " + path + ": " + e.Message,
    };

    private void Data(string line) => listener?.bleDataHandler(line);

    private void Message(string text) => listener?.bleMessageHandler(text);
}
