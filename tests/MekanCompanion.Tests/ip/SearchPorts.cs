using System.Net;
using System.Net.Sockets;

namespace MekanCompanion.Tests.Ip;

/// <summary>The loopback broadcast address the peer search tests use, and a free port on it.</summary>
internal static class SearchPorts
{
    public const string BROADCAST = "127.255.255.255";

    /// <summary>A UDP port free on the loopback broadcast address right now.</summary>
    public static int Free()
    {
        using var probe = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        probe.Bind(new IPEndPoint(IPAddress.Parse(BROADCAST), 0));
        return ((IPEndPoint)probe.LocalEndPoint!).Port;
    }

    /// <summary>A search that broadcasts and listens on the loopback broadcast address only.</summary>
    public static MekanCompanion.Ip.IPSearch Search(int port, string identity) => new()
    {
        port = port,
        broadcastAddress = BROADCAST,
        listenAddress = BROADCAST,
        probeAddress = "127.0.0.1",
        deviceIdentifier = identity,
    };
}
