/*
 * Runs the transport's background work: a manager thread for TCP, a short-lived thread for a
 * connect attempt, and a UDP reader. The manager repeats Pass, which gathers sockets under the
 * lock on devices, waits for readiness without it, then takes it again to accept, fail or read
 * links. Failures end in reset, which decides whether a link retries, waits for a peer or is
 * forgotten. The UDP reader takes no lock to find a receiver and walks deviceSnapshot instead. The
 * loops run until kill sets stopping, and kill joins the threads before it closes their sockets.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using MekanCompanion.Platform;

namespace MekanCompanion.Ip;

public partial class IPProtocol
{
    /// <summary>Largest read from one socket in one pass.</summary>
    public const int RECEIVE_BUFFER_SIZE = 32768;

    private const int READY_WAIT_MICROSECONDS = 10_000;
    private const int PASS_PAUSE_MILLISECONDS = 1;
    /// <summary>
    /// 50 ms, which bounds how long an idle UDP reader takes to notice stopping, well inside
    /// JoinTimeout.
    /// </summary>
    private const int UDP_POLL_MICROSECONDS = 50_000;
    /// <summary>
    /// Above the largest IPv4 UDP payload (65,507 bytes), so no datagram is too big for the buffer.
    /// </summary>
    private const int MAX_UDP_DATAGRAM = 65536;
    /// <summary>
    /// Applies to each thread separately: two stuck threads can hold kill for 10 seconds.
    /// </summary>
    private static readonly TimeSpan JoinTimeout = TimeSpan.FromSeconds(5);

    private readonly ManualResetEventSlim stopping = new();
    private readonly CancellationTokenSource connectCancel = new();
    /// <summary>
    /// Guarded by the lock on devices.
    /// </summary>
    private readonly List<Thread> connectThreads = [];
    /// <summary>
    /// Shared by all links and overwritten by the next read, so its bytes are valid only during the
    /// gotBytes call.
    /// </summary>
    private readonly byte[] receiveBuffer = new byte[RECEIVE_BUFFER_SIZE];

    /// <summary>Ends every thread the protocol started, then closes every socket: afterwards its ports are free.</summary>
    public override void kill()
    {
        // Set before the cancel, so that a cancelled ConnectWork sees it and returns instead of
        // reporting a failure and resetting the link.
        stopping.Set();
        connectCancel.Cancel();
        Join(netThread, "manager");
        Join(udpThread, "UDP reader");
        // Copied under the lock but joined outside it: a connect thread may need the same lock for
        // reset and could not end while we held it. The manager is joined first, as it is what
        // starts these threads.
        Thread[] connecting;
        lock (devices)
        {
            connecting = [.. connectThreads];
        }

        foreach (var t in connecting)
        {
            Join(t, "connect");
        }

        lock (devices)
        {
            connectThreads.Clear();
            foreach (var d in devices)
            {
                // Caught per connection, so one failing close does not keep the rest open.
                try
                {
                    d.CloseSockets();
                }
                catch (SocketException e)
                {
                    Log.Error("net close error: " + e.Message);
                }
            }
        }

        tcpListener?.Dispose();
        receivingUdpClient?.Dispose();
        netThread = null;
        udpThread = null;
        ipSearch.shutdown();
    }

    /// <summary>The threads the protocol has started and not yet seen end (for checks that nothing is left running).</summary>
    internal IEnumerable<Thread> startedThreads
    {
        get
        {
            lock (devices)
            {
                // OfType drops the null fields, and ToArray runs the query inside the lock, so
                // callers never walk connectThreads while it changes.
                return new[] { netThread, udpThread }.OfType<Thread>().Concat(connectThreads).ToArray();
            }
        }
    }

    private static void Join(Thread? t, string what)
    {
        // A thread cannot wait for its own end, so the current one is skipped. A timeout is only
        // logged, and kill carries on.
        if (t is not null && t != Thread.CurrentThread && !t.Join(JoinTimeout))
        {
            Log.Error("The IP " + what + " thread did not end within " + JoinTimeout.TotalSeconds + " s");
        }
    }

    private void ManagerLoop()
    {
        var read = new List<Socket>();
        var error = new List<Socket>();
        while (!stopping.IsSet)
        {
            try
            {
                Pass(read, error);
            }
#pragma warning disable CA1031 // Nothing may end the manager thread but kill.
            catch (Exception e)
#pragma warning restore CA1031
            {
                Log.Error("net communication error: " + e.Message);
            }

            // Keeps the loop from spinning when Pass has no sockets to wait for; stopping ends the
            // pause at once.
            stopping.Wait(PASS_PAUSE_MILLISECONDS);
        }

        Log.Info("Must end thread: the transport was stopped");
    }

    /// <summary>One pass: start at most one connect attempt, wait up to 10 ms for readiness, accept, read.</summary>
    private void Pass(List<Socket> read, List<Socket> error)
    {
        // Select cuts both lists down to the ready sockets, so they are refilled on every pass.
        read.Clear();
        error.Clear();
        var listener = tcpListener;
        if (listener is not null)
        {
            read.Add(listener);
        }

        lock (devices)
        {
            var connectStarted = false;
            // Walks the snapshot because reset can remove a link from devices, which would break a
            // loop over that list.
            foreach (var d in deviceSnapshot)
            {
                if (d.Connected && d.netConnect is { } s)
                {
                    // Readable covers data and the peer's close; the error list covers the rest.
                    if (d.mayReceive)
                    {
                        read.Add(s);
                    }

                    error.Add(s);
                }
                else if (d.waitingConnection)
                {
                    continue;
                }
                else if (!connectStarted && d.readyForReconnect())
                {
                    // One start per pass: three links due together start over three passes.
                    connectStarted = true;
                    StartConnect(d);
                }
                else if (d.readyForListen())
                {
                    reset(d);
                }
            }
        }

        // Socket.Select throws when all its lists are empty.
        if (read.Count == 0 && error.Count == 0)
        {
            return;
        }

        try
        {
            // Waits without the lock so other threads can add or reset links. Those changes are
            // why both loops below look sockets up in deviceDict again.
            Socket.Select(read, null, error, READY_WAIT_MICROSECONDS);
        }
        catch (ObjectDisposedException)
        {
            // A link was reset while we waited; the next pass sees the new lists.
            return;
        }

        lock (devices)
        {
            if (listener is not null && read.Remove(listener))
            {
                AcceptPending(listener);
            }

            // Errors go first: reset takes the old socket out of deviceDict, so the read loop then
            // skips a link that has just failed.
            foreach (var s in error)
            {
                if (deviceDict.TryGetValue(s, out var d))
                {
                    d.Fail("Error on " + (d.peer ?? d.ipAddress), "The link failed.");
                    d.waitingConnection = false;
                    reset(d);
                }
            }

            foreach (var s in read)
            {
                if (deviceDict.TryGetValue(s, out var d) && d.netConnect == s && d.Connected)
                {
                    ReadFrom(d, s);
                }
            }
        }
    }

    // Under the lock. Takes every peer waiting, up to a backlog's worth.
    private void AcceptPending(Socket listener)
    {
        // The cap limits how long a burst holds the lock; peers left over wait for the next pass.
        // The listener is non-blocking, so an empty queue shows up as WouldBlock.
        for (var i = 0; i < LISTEN_BACKLOG; i++)
        {
            Socket peer;
            try
            {
                peer = listener.Accept();
            }
            catch (SocketException e) when (e.SocketErrorCode == SocketError.WouldBlock)
            {
                return;
            }

            handleInboundConnection(peer);
        }
    }

    // Under the lock. A read error, the peer's close or a decoding fault resets the link.
    private void ReadFrom(IPConnection d, Socket s)
    {
        int n;
        SocketError err;
        try
        {
            // One read per pass; Select reports the socket again while data remains. With 80,000
            // bytes waiting, that takes at least three passes.
            n = s.Receive(receiveBuffer, 0, receiveBuffer.Length, SocketFlags.None, out err);
        }
        catch (ObjectDisposedException)
        {
            return;
        }

        if (err == SocketError.WouldBlock)
        {
            return;
        }

        if (err == SocketError.Success && n == 0)
        {
            Log.Info("Link closed by " + (d.peer ?? d.ipAddress));
            d.stats.SetError("The peer closed the link.");
            reset(d);
            return;
        }

        if (err != SocketError.Success)
        {
            d.Fail("Read Error on " + (d.peer ?? d.ipAddress) + ": " + err, "Reading failed: " + err + ".");
            reset(d);
            return;
        }

        if (debugNet)
        {
            Log.Info("Got bytes: " + n + " from " + (d.peer ?? d.ipAddress));
        }

        try
        {
            // n matters: beyond it the buffer still holds bytes from earlier reads.
            d.gotBytes(receiveBuffer, n);
        }
#pragma warning disable CA1031 // A fault in one connection's decoding resets that link, never the thread.
        catch (Exception e)
#pragma warning restore CA1031
        {
            d.Fail("Read Error on " + (d.peer ?? d.ipAddress) + ": " + e.Message, "Decoding failed: " + e.Message);
            reset(d);
        }
    }

    // Under the lock.
    private void StartConnect(IPConnection d)
    {
        // A socket that was already connected is not reused. The reset comes before netConnect is
        // read, because it can replace the socket.
        if (d.madeConnection)
        {
            reset(d);
        }

        if (d.netConnect is not { } s)
        {
            return;
        }

        // Set before the thread starts: set afterwards, it could overwrite ConnectWork's final
        // clearing, and Pass would then skip the link for good.
        d.waitingConnection = true;
        connectThreads.RemoveAll(t => !t.IsAlive);
        var thread = new Thread(() => ConnectWork(d, s)) { IsBackground = true, Name = "IPConnect" };
        try
        {
            thread.Start();
            connectThreads.Add(thread);
        }
        catch (Exception e) when (e is ThreadStartException or OutOfMemoryException)
        {
            d.Fail("Connect failed to " + d.ipAddress + " " + e.Message, "Could not start connecting: " + e.Message);
            d.waitingConnection = false;
            reset(d);
        }
    }

    /// <summary>One connect attempt, on its own thread; kill cancels it.</summary>
    private void ConnectWork(IPConnection d, Socket s)
    {
        var where = d.ipAddress + ":" + d.ipPort;
        if (debugNet)
        {
            Log.Info("Connect to " + where);
        }

        string? failure = null;
        try
        {
            // Blocks only this thread. GetResult rethrows the original exception, not an
            // AggregateException, so the catches below match.
            s.ConnectAsync(d.ipAddress, d.ipPort, connectCancel.Token).AsTask().GetAwaiter().GetResult();
        }
        catch (SocketException e)
        {
            failure = e.Message;
        }
        catch (Exception e) when (e is OperationCanceledException or ObjectDisposedException or ArgumentException)
        {
            failure = e.Message;
        }

        if (stopping.IsSet || d.netConnect != s)
        {
            // The transport stopped or the link was reset meanwhile: this attempt no longer counts.
            d.waitingConnection = false;
            return;
        }

        var made = failure is null && s.Connected;
        if (made)
        {
            d.ConnectedOn(s, where);
            d.madeConnection = true;
        }
        else
        {
            d.Fail("Connect failed to " + where + " " + failure, "Could not connect to " + where + ": " + failure);
            reset(d);
        }

        // Cleared last: while it is set, Pass starts no second attempt on an unconnected link.
        d.waitingConnection = false;
        if (debugNet)
        {
            Log.Info("connectWork success for " + where + " = " + made);
        }
    }

    private void UdpLoop(Socket udp)
    {
        var buffer = new byte[MAX_UDP_DATAGRAM];
        EndPoint from = new IPEndPoint(IPAddress.Any, 0);
        while (!stopping.IsSet)
        {
            try
            {
                if (!udp.Poll(UDP_POLL_MICROSECONDS, SelectMode.SelectRead))
                {
                    continue;
                }

                var n = udp.ReceiveFrom(buffer, ref from);
                Deliver(buffer, n, (IPEndPoint)from);
            }
#pragma warning disable CA1031 // Nothing may end the UDP reader but kill.
            catch (Exception e)
#pragma warning restore CA1031
            {
                if (!stopping.IsSet)
                {
                    Log.Error("udp communication error: " + e.Message);
                }
            }
        }

        Log.Info("Must end udp thread!");
    }

    /// <summary>Hands a datagram to the first connection whose pattern matches its sender, and to nobody else.</summary>
    private void Deliver(byte[] buffer, int n, IPEndPoint sender)
    {
        var address = sender.Address.MapToIPv4().ToString();
        var snapshot = deviceSnapshot;
        Log.Info("We have " + snapshot.Length + " devices to test");
        foreach (var d in snapshot)
        {
            if (matchAddr(d.ipAddress, address))
            {
                Log.Info("Got some bytes");
                d.gotDatagram(buffer, n);
                break;
            }
        }

        // Checked first to avoid decoding and escaping up to 64 KB for a line that would not be
        // logged.
        if (Log.MinimumLevel <= LogLevel.Info)
        {
            Log.Info("This is the message you received " + LogText.Escape(Encoding.ASCII.GetString(buffer, 0, n)));
            Log.Info("This message was sent from " + address + " on their port number " + sender.Port);
        }
    }
}
