using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using MekanCompanion.Platform;

namespace MekanCompanion.Playroom;

/// <summary>
/// The motion sensor's TCP side on loopback: a listener on a port the system picks (kept across
/// power cycles, so a peer that knows it reconnects), one client at a time (a newer one replaces
/// the older), a thread accepting and a thread reading. What arrives is queued for the sensor's
/// step; sending happens on the caller's thread.
/// </summary>
internal sealed class MotionSensorServer : IDisposable
{
    private readonly object gate = new();
    private readonly ConcurrentQueue<byte[]> incoming = new();
    private readonly string name;
    private Socket? reserved;
    private Socket? listener;
    private Socket? client;
    private Thread? acceptThread;
    private Thread? readThread;
    private int clientCount;

    public MotionSensorServer(string name) => this.name = name;

    /// <summary>The port it listens on; 0 until it is first opened.</summary>
    public int Port { get; private set; }

    public bool HasClient
    {
        get
        {
            lock (gate)
            {
                return client is not null;
            }
        }
    }

    /// <summary>Clients accepted since it was made; a change tells the sensor a new link started.</summary>
    public int ClientCount => Volatile.Read(ref clientCount);

    /// <summary>Binds its port without listening, once; returns the port.</summary>
    public int Reserve()
    {
        lock (gate)
        {
            if (reserved is null && listener is null)
            {
                reserved = Bind();
            }

            return Port;
        }
    }

    /// <summary>Starts listening on its port.</summary>
    public void Open()
    {
        lock (gate)
        {
            if (listener is not null)
            {
                return;
            }

            var socket = reserved ?? Bind();
            reserved = null;
            socket.Listen(4);
            listener = socket;
            acceptThread = new Thread(() => Accept(socket)) { IsBackground = true, Name = name + " accept" };
            acceptThread.Start();
        }
    }

    /// <summary>
    /// Stops listening and drops the client, keeping the port bound; returns once both threads
    /// have ended.
    /// </summary>
    public void Close()
    {
        Socket? l;
        Thread? a;
        lock (gate)
        {
            l = listener;
            a = acceptThread;
            listener = null;
            acceptThread = null;
        }

        l?.Dispose();
        a?.Join();
        DropClient();
        if (l is not null)
        {
            Reserve();
        }
    }

    public bool TryTake(out byte[] chunk) => incoming.TryDequeue(out chunk!);

    /// <summary>Sends to the client; false when there is none or the link broke (it is then dropped).</summary>
    public bool Send(ReadOnlySpan<byte> bytes)
    {
        Socket? c;
        lock (gate)
        {
            c = client;
        }

        if (c is null)
        {
            return false;
        }

        try
        {
            c.Send(bytes);
            return true;
        }
        catch (Exception e) when (e is SocketException or ObjectDisposedException)
        {
            Drop(c);
            return false;
        }
    }

    public void Dispose()
    {
        Close();
        lock (gate)
        {
            reserved?.Dispose();
            reserved = null;
        }
    }

    // Binds the port it had before when there is one, so a peer that knows it finds it again.
    private Socket Bind()
    {
        var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        socket.SetSocketOption(SocketOptionLevel.Socket, SocketOptionName.ReuseAddress, true);
        try
        {
            socket.Bind(new IPEndPoint(IPAddress.Loopback, Port));
        }
        catch (SocketException e) when (Port != 0)
        {
            Log.Warning(name + ": port " + Port + " is taken (" + e.SocketErrorCode + "); using a new one");
            socket.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        }

        Port = ((IPEndPoint)socket.LocalEndPoint!).Port;
        return socket;
    }

    private void Accept(Socket from)
    {
        while (true)
        {
            Socket s;
            try
            {
                s = from.Accept();
            }
            catch (Exception e) when (e is SocketException or ObjectDisposedException)
            {
                return;
            }

            s.NoDelay = true;
            DropClient();
            lock (gate)
            {
                if (listener != from)
                {
                    s.Dispose();
                    return;
                }

                client = s;
                Interlocked.Increment(ref clientCount);
                readThread = new Thread(() => Read(s)) { IsBackground = true, Name = name + " read" };
                readThread.Start();
            }
        }
    }

    private void Read(Socket s)
    {
        var buffer = new byte[1024];
        while (true)
        {
            int n;
            try
            {
                n = s.Receive(buffer);
            }
            catch (Exception e) when (e is SocketException or ObjectDisposedException)
            {
                n = 0;
            }

            if (n <= 0)
            {
                Drop(s);
                return;
            }

            incoming.Enqueue(buffer.AsSpan(0, n).ToArray());
        }
    }

    private void DropClient()
    {
        Socket? c;
        Thread? r;
        lock (gate)
        {
            c = client;
            r = readThread;
            client = null;
            readThread = null;
        }

        if (c is not null)
        {
            Shut(c);
        }

        if (r is not null && r != Thread.CurrentThread)
        {
            r.Join();
        }
    }

    private void Drop(Socket s)
    {
        lock (gate)
        {
            if (client == s)
            {
                client = null;
            }
        }

        Shut(s);
    }

    private static void Shut(Socket s)
    {
        try
        {
            s.Shutdown(SocketShutdown.Both);
        }
        catch (Exception e) when (e is SocketException or ObjectDisposedException)
        {
            // Already gone.
        }

        s.Dispose();
    }
}
