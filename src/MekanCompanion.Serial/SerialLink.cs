using System.Collections.Concurrent;
using System.IO.Ports;
using System.Text;

namespace MekanCompanion.Serial;

/// <summary>
/// One open serial device: a thread that reads it and hands on its lines, and a thread that writes
/// what is queued, so the caller never waits on the device. The first failure of either, or a
/// close, ends the link; <see cref="Ended"/> is raised once, with the failure or null for a close.
/// </summary>
internal sealed class SerialLink
{
    private readonly SerialPort port;
    private readonly Stream stream;
    private readonly BlockingCollection<byte[]> outgoing = new();
    private readonly Action<string> onLine;
    private int ended;

    private SerialLink(string path, SerialPort port, Action<string> onLine)
    {
        Path = path;
        this.port = port;
        stream = port.BaseStream;
        this.onLine = onLine;
    }

    /// <summary>Raised once when the link ends: with the exception that ended it, or null when it was closed.</summary>
    public event Action<Exception?>? Ended;

    public string Path { get; }

    /// <summary>Opens the device (this may take a while: an rfcomm port connects as it opens).</summary>
    public static SerialLink Open(string path, int baudRate, Action<string> onLine)
    {
        var port = new SerialPort(path, baudRate, Parity.None, 8, StopBits.One) { Handshake = Handshake.None };
        port.Open();
        return new SerialLink(path, port, onLine);
    }

    /// <summary>Starts reading and writing on threads of the link's own.</summary>
    public void Start()
    {
        new Thread(ReadLoop) { IsBackground = true, Name = "Serial link reader" }.Start();
        new Thread(WriteLoop) { IsBackground = true, Name = "Serial link writer" }.Start();
    }

    /// <summary>Queues <paramref name="text"/> to be written as it stands; false once the link has ended.</summary>
    public bool Send(string text)
    {
        try
        {
            outgoing.Add(Encoding.UTF8.GetBytes(text));
            return true;
        }
        catch (InvalidOperationException)
        {
            return false; // completed: the link has ended
        }
    }

    public void Close() => End(null);

    private void ReadLoop()
    {
        var lines = new LineSplitter();
        var buffer = new byte[512];
        try
        {
            while (true)
            {
                var n = stream.Read(buffer, 0, buffer.Length);
                if (n <= 0)
                {
                    throw new IOException("The device closed the link.");
                }

                lines.Add(buffer.AsSpan(0, n), onLine);
            }
        }
#pragma warning disable CA1031 // Whatever ends the read ends the link; it is reported, never thrown.
        catch (Exception e)
#pragma warning restore CA1031
        {
            End(e);
        }
    }

    private void WriteLoop()
    {
        try
        {
            foreach (var bytes in outgoing.GetConsumingEnumerable())
            {
                stream.Write(bytes, 0, bytes.Length);
                stream.Flush();
            }
        }
#pragma warning disable CA1031 // As for reading.
        catch (Exception e)
#pragma warning restore CA1031
        {
            End(e);
        }
    }

    private void End(Exception? failure)
    {
        if (Interlocked.Exchange(ref ended, 1) != 0)
        {
            return;
        }

        outgoing.CompleteAdding();
        try
        {
            port.Dispose();
        }
        catch (IOException)
        {
            // The device is already gone; there is nothing left to close.
        }

        Ended?.Invoke(failure);
    }
}
