using System.Net;
using System.Net.Sockets;
using System.Text;
using MekanCompanion.Platform;

namespace MekanCompanion.Ip;

/// <summary>
/// Listens on a UDP multicast group and hands each received text to
/// <see cref="dataReceivedDelegate"/> on the frame thread. The receive thread keeps only the
/// latest text not yet handed over (a one-slot mailbox), so a burst between two frames is
/// delivered as its last text, once. The socket is opened when the receiver starts and closed
/// when it stops, which ends the receive thread at once.
/// </summary>
public sealed class MulticastReceiver(string objectName = "MulticastReceiver") : ScreenObject(objectName)
{
    public const float STOP_DELAY = 0.1f;

    /// <summary>Group to join and port to bind (settings).</summary>
    public string multicastAddress = "239.255.255.250";
    public int multicastPort = 1900;

    public Action<string>? dataReceivedDelegate;
    public Socket? client;
    public IPEndPoint? localEp;
    public Thread? receiveThread;

    private volatile bool goOn;
    private volatile bool readOnce;
    private string? inputData;

    /// <summary>Stop after the first datagram; that text is still handed over.</summary>
    public bool ReadOnce
    {
        set => readOnce = value;
    }

    /// <summary>The text waiting for the next frame, if any.</summary>
    internal string? Pending => Volatile.Read(ref inputData);

    /// <summary>True while the receive thread runs.</summary>
    public bool IsReceiving => goOn;

    public void StartReceiver()
    {
        if (receiveThread is not null)
        {
            return;
        }

        Socket s;
        IPAddress group;
        try
        {
            group = IPAddress.Parse(multicastAddress);
            localEp = new IPEndPoint(IPAddress.Any, multicastPort);
            s = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
            s.ExclusiveAddressUse = false;
            s.SetSocketOption(SocketOptionLevel.Socket, SocketOptionName.ReuseAddress, true);
            s.Bind(localEp);
        }
        catch (Exception e) when (e is SocketException or FormatException)
        {
            Log.Error("Multicast receiver cannot start: " + e.Message);
            return;
        }

        client = s;
        Interlocked.Exchange(ref inputData, null);
        goOn = true;
        Log.Info("Starting thread");
        var t = new Thread(() => Receive(s, group)) { IsBackground = true, Name = "Multicast receive" };
        receiveThread = t;
        t.Start();
    }

    /// <summary>Stops now, or (<paramref name="stopNow"/> false) lets the receive thread end by itself for a moment first.</summary>
    public void StopReceiver(bool stopNow)
    {
        if (stopNow || !InScene)
        {
            StopReceiverNow();
            return;
        }

        StartRoutine(StopSoon(), nameof(StopSoon));
    }

    public void StopReceiverNow()
    {
        goOn = false;
        Interlocked.Exchange(ref client, null)?.Dispose();
        receiveThread = null;
        Interlocked.Exchange(ref inputData, null);
    }

    protected override void Update()
    {
        // Taken whether or not the thread still runs, so the one text of a read-once receiver arrives.
        if (Interlocked.Exchange(ref inputData, null) is { } text)
        {
            dataReceivedDelegate?.Invoke(text);
        }
    }

    protected override void OnAppQuit() => StopReceiverNow();

    private IEnumerable<Wait> StopSoon()
    {
        goOn = false;
        yield return Wait.ForSeconds(STOP_DELAY);
        StopReceiverNow();
    }

    private void Receive(Socket s, IPAddress group)
    {
        var joined = false;
        try
        {
            s.SetSocketOption(SocketOptionLevel.IP, SocketOptionName.AddMembership, new MulticastOption(group));
            joined = true;
            var buffer = new byte[65536];
            while (goOn)
            {
                var n = s.Receive(buffer);
                Interlocked.Exchange(ref inputData, Encoding.UTF8.GetString(buffer, 0, n));
                if (readOnce)
                {
                    break;
                }
            }
        }
        catch (Exception e) when (e is SocketException or ObjectDisposedException)
        {
            if (ReferenceEquals(Volatile.Read(ref client), s))
            {
                Log.Error("MC Receive error: " + e.Message);
            }
            else
            {
                Log.Info("MC Receive thread aborted: " + e.Message);
            }
        }
        finally
        {
            Leave(s, group, joined);
        }
    }

    private void Leave(Socket s, IPAddress group, bool joined)
    {
        if (!ReferenceEquals(Volatile.Read(ref client), s))
        {
            return;
        }

        goOn = false;
        if (joined)
        {
            try
            {
                s.SetSocketOption(SocketOptionLevel.IP, SocketOptionName.DropMembership, new MulticastOption(group));
            }
            catch (Exception e) when (e is SocketException or ObjectDisposedException)
            {
                Log.Info("MC leave error: " + e.Message);
            }
        }

        // The thread's own end (read once, or a failure): the frame thread forgets it, so a later start makes a new one.
        Engine.Post(() => Forget(s));
    }

    private void Forget(Socket s)
    {
        if (ReferenceEquals(client, s))
        {
            client = null;
            receiveThread = null;
            s.Dispose();
        }
    }
}
