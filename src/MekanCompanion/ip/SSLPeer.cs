using System.Net.Security;
using System.Net.Sockets;
using System.Security.Authentication;
using System.Text;
using MekanCompanion.Platform;

namespace MekanCompanion.Ip;

/// <summary>
/// What the TLS test client and server share: the link being served, the message form (UTF-8 text
/// ending in <see cref="EOF_MARKER"/>), the time-out and the log lines, which also go to
/// <see cref="Logged"/> so a screen can show the exchange.
/// </summary>
public abstract class SSLPeer
{
    public const string EOF_MARKER = "<EOF>";

    /// <summary>Time-out of every read and write of an exchange, the handshake included.</summary>
    public const int DEFAULT_TIMEOUT_MS = 5000;

    private const int CHUNK_SIZE = 2048;

    public TcpClient? client;
    public SslStream? sslStream;
    public Thread? netThread;

    /// <summary>Milliseconds a peer may stay silent before its exchange fails.</summary>
    public int timeoutMs = DEFAULT_TIMEOUT_MS;

    /// <summary>Set by <see cref="Kill"/>: failures caused by closing are not reported.</summary>
    protected volatile bool stopping;

    /// <summary>Every log line of this peer, raised on the thread that wrote it.</summary>
    public event Action<string>? Logged;

    /// <summary>The protocols both sides accept: TLS 1.2 and newer.</summary>
    public static SslProtocols Protocols => SslProtocols.Tls12 | SslProtocols.Tls13;

    /// <summary>True while the background work runs.</summary>
    public virtual bool IsRunning => netThread?.IsAlive ?? false;

    /// <summary>
    /// Reads chunks until the text holds <see cref="EOF_MARKER"/> or the stream ends; returns the
    /// whole text, marker included. Characters split between chunks are decoded whole.
    /// </summary>
    public static string ReadMessage(Stream stream)
    {
        ArgumentNullException.ThrowIfNull(stream);
        var buffer = new byte[CHUNK_SIZE];
        var chars = new char[Encoding.UTF8.GetMaxCharCount(CHUNK_SIZE)];
        var decoder = Encoding.UTF8.GetDecoder();
        var text = new StringBuilder();
        int read;
        while ((read = stream.Read(buffer, 0, buffer.Length)) > 0)
        {
            var n = decoder.GetChars(buffer, 0, read, chars, 0);
            text.Append(chars, 0, n);
            if (text.ToString().Contains(EOF_MARKER, StringComparison.Ordinal))
            {
                break;
            }
        }

        return text.ToString();
    }

    /// <summary>Writes <paramref name="text"/> as UTF-8 and flushes.</summary>
    protected static void WriteMessage(Stream stream, string text)
    {
        stream.Write(Encoding.UTF8.GetBytes(text));
        stream.Flush();
    }

    /// <summary>Stops the background thread (closing what it waits on ends it) and closes the link.</summary>
    public virtual void Kill()
    {
        stopping = true;
        CloseClient();
    }

    /// <summary>Closes the TLS stream and the TCP connection and forgets both.</summary>
    public void CloseClient()
    {
        Interlocked.Exchange(ref sslStream, null)?.Dispose();
        Interlocked.Exchange(ref client, null)?.Dispose();
    }

    protected void Say(string text) => Write(LogLevel.Info, text);

    protected void Write(LogLevel level, string text)
    {
        Log.Write(level, text);
        Logged?.Invoke(text);
    }

    /// <summary>The lines of a failed handshake.</summary>
    protected void SayAuthenticationFailed(Exception e)
    {
        SayException(e);
        Write(LogLevel.Warning, "Authentication failed - closing the connection.");
    }

    protected void SayException(Exception e)
    {
        Write(LogLevel.Warning, string.Format(null, "Exception: {0}", e.Message));
        if (e.InnerException is not null)
        {
            Write(LogLevel.Warning, string.Format(null, "Inner exception: {0}", e.InnerException.Message));
        }
    }

    /// <summary>Starts <paramref name="work"/> as the background thread.</summary>
    protected void StartThread(ThreadStart work, string name)
    {
        netThread = new Thread(work) { IsBackground = true, Name = name };
        netThread.Start();
    }
}
