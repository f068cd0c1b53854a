namespace MekanCompanion.Tests.Ip;

/// <summary>
/// A Python standard-library stand-in for lighting bridges on loopback. It prints every datagram
/// it gets as "GOT length hex"; in answer mode it answers each request with a reply lacking the
/// bridge id, a bridge reply, a second bridge reply from the same address, and a bridge reply
/// from 127.0.0.2.
/// </summary>
internal static class SsdpResponder
{
    public const string BRIDGE = "HTTP/1.1 200 OK\r\nCACHE-CONTROL: max-age=100\r\nEXT:\r\nLOCATION: http://127.0.0.1:80/description.xml\r\n"
        + "SERVER: Linux/3.14.0 UPnP/1.0 IpBridge/1.60.0\r\nhue-bridgeid: 0017880000000001\r\nST: upnp:rootdevice\r\n\r\n";

    public const string SAME_ADDRESS_AGAIN = "HTTP/1.1 200 OK\r\nLOCATION: http://127.0.0.1:8080/other.xml\r\nSERVER: IpBridge/1.60.0\r\nhue-bridgeid: 0017880000000009\r\n\r\n";

    public const string WITHOUT_ID = "HTTP/1.1 200 OK\r\nLOCATION: http://127.0.0.1:81/description.xml\r\nSERVER: Linux UPnP/1.0 IpBridge/1.60.0\r\nST: upnp:rootdevice\r\n\r\n";

    public const string OTHER_BRIDGE = "HTTP/1.1 200 OK\r\nLOCATION: http://127.0.0.2:80/description.xml\r\nSERVER: IpBridge/1.60.0\r\nhue-bridgeid: 0017880000000002\r\n\r\n";

    private const string SCRIPT = """
        import socket, sys
        answer = sys.argv[1] == "answer"
        replies = [r.encode() for r in sys.argv[2:6]]
        s = socket.socket(socket.AF_INET, socket.SOCK_DGRAM)
        s.bind(("127.0.0.1", 0))
        other = socket.socket(socket.AF_INET, socket.SOCK_DGRAM)
        other.bind(("127.0.0.2", 0))
        print("PORT", s.getsockname()[1], flush=True)
        while True:
            data, sender = s.recvfrom(4096)
            print("GOT", len(data), data.hex(), flush=True)
            if answer and data.startswith(b"M-SEARCH"):
                for r in replies[:3]:
                    s.sendto(r, sender)
                other.sendto(replies[3], sender)
        """;

    public static ExternalPeer Start(PeerFixture f, bool answer, out int port)
    {
        var peer = f.Run("python3", ["-u", "-c", SCRIPT, answer ? "answer" : "silent", WITHOUT_ID, BRIDGE, SAME_ADDRESS_AGAIN, OTHER_BRIDGE]);
        var output = peer.WaitForOutput("\n");
        port = int.Parse(output.Split(' ', '\n')[1], System.Globalization.CultureInfo.InvariantCulture);
        return peer;
    }

    /// <summary>The datagrams the responder got, as (length, hex).</summary>
    public static (int Length, string Hex)[] Received(ExternalPeer peer) => peer.Output
        .Split('\n', StringSplitOptions.RemoveEmptyEntries)
        .Where(l => l.StartsWith("GOT ", StringComparison.Ordinal))
        .Select(l => l.Split(' '))
        .Select(p => (int.Parse(p[1], System.Globalization.CultureInfo.InvariantCulture), p[2]))
        .ToArray();
}
