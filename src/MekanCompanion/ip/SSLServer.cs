using System.Net;
using System.Net.Security;
using System.Net.Sockets;
using System.Security.Cryptography.X509Certificates;
using MekanCompanion.Platform;

namespace MekanCompanion.Ip;

/// <summary>
/// The TLS test server: accepts clients one at a time on a background thread, authenticates with
/// its certificate, logs the link's security properties, reads the client's greeting and answers.
/// A client that fails or stays silent ends only its own exchange; the server serves the next.
/// </summary>
public sealed class SSLServer : SSLPeer
{
    public const string ANSWER = "Hello from the server." + EOF_MARKER;

    public X509Certificate2? serverCertificate;
    public TcpListener? listener;

    /// <summary>Password of the certificate file (a setting); null for a file without one.</summary>
    public string? certificatePassword;

    /// <summary>Address the listener binds: every local address unless set narrower.</summary>
    public IPAddress listenAddress = IPAddress.Any;

    private SslStreamCertificateContext? certificateContext;
    private int clientsServed;

    /// <summary>The port listened on (the one the system chose when asked for port 0); 0 when not listening.</summary>
    public int LocalPort => (listener?.LocalEndpoint as IPEndPoint)?.Port ?? 0;

    /// <summary>Clients whose exchange completed.</summary>
    public int ClientsServed => Volatile.Read(ref clientsServed);

    /// <summary>
    /// Loads the certificate file (PKCS #12, with <see cref="certificatePassword"/>), listens at
    /// <paramref name="port"/> and starts the accept loop. False, with the failure logged, when any step fails.
    /// </summary>
    public bool RunServer(string certificate, int port)
    {
        try
        {
            Engine.App.RunInBackground = true;
            serverCertificate = X509CertificateLoader.LoadPkcs12FromFile(certificate, certificatePassword);
            certificateContext = SslStreamCertificateContext.Create(serverCertificate, null);
            listener = new TcpListener(listenAddress, port);
            listener.Start();
            StartThread(ManageNetConnections, "TLS server");
            return true;
        }
#pragma warning disable CA1031 // A server that cannot start says why in the log; the caller only learns false.
        catch (Exception e)
#pragma warning restore CA1031
        {
            Write(LogLevel.Error, "Thread start error: " + e.Message);
            listener?.Stop();
            listener = null;
            return false;
        }
    }

    /// <summary>Stops the accept loop, closes the client being served and the listener.</summary>
    public override void Kill()
    {
        base.Kill();
        Interlocked.Exchange(ref listener, null)?.Stop();
    }

    private void ManageNetConnections()
    {
        var l = listener;
        while (!stopping && l is not null)
        {
            Say("Waiting for a client to connect...");
            TcpClient c;
            try
            {
                c = l.AcceptTcpClient();
            }
            catch (Exception e) when (e is SocketException or ObjectDisposedException or InvalidOperationException)
            {
                if (!stopping)
                {
                    Write(LogLevel.Error, "Thread start error: " + e.Message);
                }

                return;
            }

            client = c;
            ProcessClient(c);
        }
    }

    private void ProcessClient(TcpClient c)
    {
        var authenticated = false;
        try
        {
            // The time-outs hold from the first byte: a client that never starts the handshake is dropped too.
            c.ReceiveTimeout = timeoutMs;
            c.SendTimeout = timeoutMs;
            var stream = new SslStream(c.GetStream(), false);
            sslStream = stream;
            stream.AuthenticateAsServer(new SslServerAuthenticationOptions
            {
                ServerCertificateContext = certificateContext,
                ClientCertificateRequired = false,
                EnabledSslProtocols = Protocols,
                CertificateRevocationCheckMode = X509RevocationMode.Online,
            });
            authenticated = true;
            new SslStreamReport(stream).WriteTo(Say);
            stream.ReadTimeout = timeoutMs;
            stream.WriteTimeout = timeoutMs;
            Say("Waiting for client message...");
            var message = ReadMessage(stream);
            Say(string.Format(null, "Received: {0}", message));
            Say("Sending hello message.");
            WriteMessage(stream, ANSWER);

            // A closing alert tells the client the answer is whole, not cut off.
            stream.ShutdownAsync().GetAwaiter().GetResult();
            Interlocked.Increment(ref clientsServed);
        }
#pragma warning disable CA1031 // One failing client ends its own exchange, never the server.
        catch (Exception e)
#pragma warning restore CA1031
        {
            if (!stopping)
            {
                if (authenticated)
                {
                    SayException(e);
                    Write(LogLevel.Warning, "Client failed - closing the connection.");
                }
                else
                {
                    SayAuthenticationFailed(e);
                }
            }
        }
        finally
        {
            CloseClient();
        }
    }
}
