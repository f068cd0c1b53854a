using System.Net;
using System.Net.Sockets;

namespace MekanCompanion.Tests.Ip;

/// <summary>Two ends of one loopback TCP link: the app's end goes to a connection, the test reads and writes the other.</summary>
internal sealed class SocketPair : IDisposable
{
    public SocketPair(int appSendBuffer = 0)
    {
        using var listener = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        listener.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        listener.Listen(1);
        Peer = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        Peer.Connect(listener.LocalEndPoint!);
        App = listener.Accept();
        if (appSendBuffer > 0)
        {
            App.SendBufferSize = appSendBuffer;
            Peer.ReceiveBufferSize = appSendBuffer;
        }

        Peer.ReceiveTimeout = 5000;
    }

    public Socket App { get; }

    public Socket Peer { get; }

    /// <summary>Reads exactly <paramref name="count"/> bytes from the peer's end (failing after the receive time-out).</summary>
    public byte[] Read(int count)
    {
        var buffer = new byte[count];
        var got = 0;
        while (got < count)
        {
            var n = Peer.Receive(buffer, got, count - got, SocketFlags.None);
            if (n == 0)
            {
                throw new IOException("The link closed after " + got + " of " + count + " bytes");
            }

            got += n;
        }

        return buffer;
    }

    public void Dispose()
    {
        Peer.Dispose();
        App.Dispose();
    }
}
