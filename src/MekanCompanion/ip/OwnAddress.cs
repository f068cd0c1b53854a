using System.Net;
using System.Net.Sockets;
using MekanCompanion.Platform;

namespace MekanCompanion.Ip;

/// <summary>
/// Learns this machine's IPv4 address for the discovery services' log: a UDP socket connected to
/// a probe address takes the local address the route to it would use. Connecting a UDP socket
/// sends nothing.
/// </summary>
public static class OwnAddress
{
    /// <summary>Default probe target: a private address, reached through the default route.</summary>
    public const string DEFAULT_PROBE = "10.254.254.254";

    public const int PROBE_PORT = 65530;

    /// <summary>The local address towards <paramref name="probeAddress"/>; the loopback address when there is no route.</summary>
    public static string Learn(string probeAddress)
    {
        try
        {
            using var s = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
            s.Connect(IPAddress.Parse(probeAddress), PROBE_PORT);
            return ((IPEndPoint)s.LocalEndPoint!).Address.ToString();
        }
        catch (Exception e) when (e is SocketException or FormatException)
        {
            Log.Warning("Own address unknown (" + probeAddress + "): " + e.Message);
            return IPAddress.Loopback.ToString();
        }
    }

    /// <summary>Learns the address and logs it with the command that would send to <paramref name="port"/>.</summary>
    public static string LearnAndLog(string probeAddress, int port)
    {
        var me = Learn(probeAddress);
        Log.Info("My IP is: " + me);
        Log.Info("Test-Sending to this Port: nc -u " + me + "  " + port);
        return me;
    }
}
