using System.Net;
using System.Net.Sockets;
using System.Security.Cryptography;
using System.Text;
using MekanCompanion.Platform;

namespace MekanCompanion.Ip;

/// <summary>
/// Finds one other copy of the app on the local network: both broadcast the MD5 hash of their
/// device identity every <see cref="sendFreq"/> seconds on <see cref="port"/>, and the first
/// foreign hash heard gives the peer's address and decides the roles: the side with the smaller
/// hash waits for the link, the other makes it. The found peer goes into the target connection,
/// which is handed to the protocol's add operation. Timers run on the frame clock; one
/// background thread receives, on a socket that stopping closes.
/// </summary>
public sealed class IPSearch
{
    /// <summary>A broadcast is the 32 lower-case hexadecimal digits of a hash, nothing else.</summary>
    public const int HASH_LENGTH = 32;

    public int port = 8051;
    public float sendFreq = 1;

    /// <summary>Where the hash is broadcast (a setting).</summary>
    public string broadcastAddress = "255.255.255.255";

    /// <summary>Local address the listening socket binds (a setting): every address by default.</summary>
    public string listenAddress = "0.0.0.0";

    /// <summary>Target of the own-address probe (a setting).</summary>
    public string probeAddress = OwnAddress.DEFAULT_PROBE;

    /// <summary>The identity to hash; none for the platform's device identifier.</summary>
    public string? deviceIdentifier;

    public Socket? sender;
    public Socket? client;
    public Thread? receiveThread;
    public IPEndPoint? ip;
    public string myHash = string.Empty;
    public byte[] searchMsg = [];
    public string? myIP;
    public IPConnection? otherDev;
    public Action<IPConnection>? forgetFunc;
    public Action<IPConnection>? addFunc;

    private volatile bool searching;
    private volatile bool found;
    private float sendTimer;

    public bool isSearching => searching;

    /// <summary>A peer was heard and handed to the add operation.</summary>
    public bool isFound => found;

    /// <summary>The protocol's forget and add operations; computes the hash and the broadcast.</summary>
    public void init(Action<IPConnection> forget, Action<IPConnection> add)
    {
        forgetFunc = forget;
        addFunc = add;
        using (var md5 = MD5.Create())
        {
            myHash = GetMd5Hash(md5, deviceIdentifier ?? Engine.App.DeviceIdentifier);
        }

        Log.Info("The MD5 hash is: " + myHash + ".");
        searchMsg = Encoding.ASCII.GetBytes(myHash);
    }

    /// <summary>Starts listening and broadcasting; <paramref name="devToConfig"/> receives the peer found.</summary>
    public void startSearch(IPConnection devToConfig)
    {
        ArgumentNullException.ThrowIfNull(devToConfig);
        if (searching)
        {
            return;
        }

        found = false;
        otherDev = devToConfig;
        try
        {
            ip = new IPEndPoint(IPAddress.Parse(broadcastAddress), port);
            myIP ??= OwnAddress.LearnAndLog(probeAddress, port);
            sender ??= new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp) { EnableBroadcast = true };
            var s = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
            client = s;

            // Both copies of the app on one machine listen on the same port.
            s.SetSocketOption(SocketOptionLevel.Socket, SocketOptionName.ReuseAddress, true);
            s.Bind(new IPEndPoint(IPAddress.Parse(listenAddress), port));
            receiveThread = new Thread(() => Receive(s)) { IsBackground = true, Name = "Peer search receive" };
            receiveThread.Start();
        }
        catch (Exception e) when (e is SocketException or FormatException or ArgumentException)
        {
            Log.Error("Peer search cannot start: " + e.Message);
            CloseClient();
            return;
        }

        sendTimer = sendFreq;
        searching = true;
    }

    /// <summary>Every frame, from the protocol: the broadcast once every <see cref="sendFreq"/> seconds while searching.</summary>
    public void takeTime()
    {
        if (!searching)
        {
            return;
        }

        sendTimer += Engine.Clock.DeltaTime;
        if (sendTimer >= sendFreq)
        {
            sendSearchMessage();
            sendTimer = 0;
        }
    }

    public void sendSearchMessage()
    {
        try
        {
            sender?.SendTo(searchMsg, ip!);
        }
        catch (SocketException e)
        {
            Log.Error("Search send error: " + e.Message);
        }
    }

    /// <summary>Ends the search; a target that found no peer is forgotten and loses its address.</summary>
    public void stopSearch()
    {
        searching = false;
        CloseClient();
        receiveThread = null;
        if (!found && otherDev is { ipAddress.Length: > 0 } target)
        {
            forgetFunc?.Invoke(target);
            target.ipAddress = string.Empty;
        }
    }

    /// <summary>The app quits: the search stops and the sending socket closes.</summary>
    public void shutdown()
    {
        stopSearch();
        Interlocked.Exchange(ref sender, null)?.Dispose();
    }

    /// <summary>Lower-case two-digit hexadecimal of the MD5 digest of <paramref name="input"/>'s UTF-8 bytes.</summary>
    public static string GetMd5Hash(MD5 md5, string input)
    {
        ArgumentNullException.ThrowIfNull(md5);
        ArgumentNullException.ThrowIfNull(input);
        return Convert.ToHexStringLower(md5.ComputeHash(Encoding.UTF8.GetBytes(input)));
    }

    private void Receive(Socket s)
    {
        var buffer = new byte[512];
        try
        {
            while (true)
            {
                EndPoint from = new IPEndPoint(IPAddress.Any, 0);
                var n = s.ReceiveFrom(buffer, ref from);
                var text = Encoding.UTF8.GetString(buffer, 0, n);
                var address = ((IPEndPoint)from).Address.ToString();
                Log.Info("Search got " + text + " from: " + address);
                if (text == myHash)
                {
                    continue;
                }

                if (!IsHash(text) || otherDev is not { } target)
                {
                    Log.Warning("Search ignored a datagram that is no identity hash from " + address);
                    continue;
                }

                target.inbound = string.CompareOrdinal(myHash, text) < 0;
                target.ipAddress = address;
                found = true;
                addFunc?.Invoke(target);
                return;
            }
        }
        catch (Exception e) when (e is SocketException or ObjectDisposedException)
        {
            if (ReferenceEquals(Volatile.Read(ref client), s))
            {
                Log.Error("Search receive error: " + e.Message);
            }
        }
    }

    private static bool IsHash(string text) => text.Length == HASH_LENGTH && text.All(char.IsAsciiHexDigitLower);

    private void CloseClient() => Interlocked.Exchange(ref client, null)?.Dispose();
}
