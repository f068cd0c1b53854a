/*
 * Setup makes a self-signed certificate and starts two servers with it, the app's and a bare
 * SslStream loop on its own thread. Every benchmark invocation then opens a fresh connection, so
 * it pays for a full connect and handshake. The bare client and server take their protocols,
 * greeting, answer and message reader from the app's classes, which keeps the bytes exchanged
 * comparable. Both servers run until Cleanup, which stops them before it removes the certificate
 * and folder they depend on.
 */
using System.Net;
using System.Net.Security;
using System.Net.Sockets;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;
using System.Text;
using BenchmarkDotNet.Attributes;
using MekanCompanion.Ip;
using MekanCompanion.Platform;

namespace MekanCompanion.Benchmarks;

/// <summary>
/// One whole exchange on loopback (connect, handshake, greeting, answer) between the app's TLS
/// client and server, beside the same exchange between two bare SslStreams with the same
/// certificate and protocols, in the same run.
/// </summary>
[MemoryDiagnoser]
public class TlsHandshakeBenchmarks
{
    private const string PASSWORD = "bench-only";

    /// <summary>
    /// The folder is created when the instance is constructed, before Setup runs, and Cleanup
    /// deletes it together with the certificate file.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("mekan-tls-bench-").FullName;
    private X509Certificate2 certificate = null!;
    private X509Certificate2 trusted = null!;
    private SSLServer server = null!;
    private TcpListener bareListener = null!;
    private Thread bareServer = null!;
    private ILogSink previousSink = null!;

    [GlobalSetup]
    public void Setup()
    {
        previousSink = Log.Sink;
        Log.Sink = new DiscardingLogSink();
        using var key = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        var request = new CertificateRequest("CN=localhost", key, HashAlgorithmName.SHA256);
        var names = new SubjectAlternativeNameBuilder();
        names.AddDnsName("localhost");
        request.CertificateExtensions.Add(names.Build());
        // The validity starts five minutes in the past and lasts a day, so the certificate is
        // already valid when the first handshake happens.
        var now = DateTimeOffset.UtcNow;
        using var made = request.CreateSelfSigned(now.AddMinutes(-5), now.AddDays(1));
        // The app's server takes its certificate as a file path, so it has to exist on disk. The
        // copy loaded from the PFX includes the private key a server needs, while the one made
        // from RawData holds only the public part, enough for clients to compare against.
        var pfx = Path.Combine(folder, "server.pfx");
        File.WriteAllBytes(pfx, made.Export(X509ContentType.Pfx, PASSWORD));
        certificate = X509CertificateLoader.LoadPkcs12FromFile(pfx, PASSWORD);
        trusted = X509CertificateLoader.LoadCertificate(made.RawData);

        server = new SSLServer { certificatePassword = PASSWORD, listenAddress = IPAddress.Loopback };
        // Port 0 asks for any free port; AppClientAndServer reads the chosen one from LocalPort.
        if (!server.RunServer(pfx, 0))
        {
            throw new InvalidOperationException("the app's TLS server did not start");
        }

        bareListener = new TcpListener(IPAddress.Loopback, 0);
        bareListener.Start();
        // As a background thread it cannot keep the process alive, even while it is blocked
        // waiting for a client.
        bareServer = new Thread(ServeBare) { IsBackground = true };
        bareServer.Start();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        server.Kill();
        // Stopping the listener makes the blocked accept in ServeBare throw, which ends that
        // thread's loop.
        bareListener.Stop();
        certificate.Dispose();
        trusted.Dispose();
        Directory.Delete(folder, recursive: true);
        Log.Sink = previousSink;
    }

    /// <summary>Two bare streams, the client on a pooled worker as the app's client runs, so both pay the same hand-off.</summary>
    [Benchmark(Baseline = true)]
    public bool BareSslStreams()
    {
        // The benchmark thread blocks on this task, so the measured time includes queueing the
        // work and waking up again as well as the exchange.
        var done = new TaskCompletionSource<bool>(TaskCreationOptions.RunContinuationsAsynchronously);
        ThreadPool.QueueUserWorkItem(_ => done.SetResult(BareClient(((IPEndPoint)bareListener.LocalEndpoint).Port)));
        return done.Task.GetAwaiter().GetResult();
    }

    /// <summary>The bare client on the benchmark's own thread: what the hand-off costs.</summary>
    [Benchmark]
    public bool BareSslStreamsInline() => BareClient(((IPEndPoint)bareListener.LocalEndpoint).Port);

    [Benchmark]
    public bool AppClientAndServer()
    {
        // A client is built for each exchange. It connects by address but passes "localhost", the
        // DNS name the certificate carries.
        var client = new SSLClient { trustedCertificate = trusted };
        client.RunClient("127.0.0.1", server.LocalPort, "localhost");
        return client.Done.GetAwaiter().GetResult();
    }

    private bool BareClient(int port)
    {
        using var c = new TcpClient();
        c.Connect(IPAddress.Loopback, port);
        // The callback ignores the chain and policy errors it is given and compares only the
        // certificate's hash with the expected thumbprint. That is how a self-signed certificate
        // passes here, while any other certificate fails the handshake.
        using var tls = new SslStream(c.GetStream(), false, (_, cert, _, _) => cert is not null && cert.GetCertHashString() == trusted.Thumbprint);
        tls.AuthenticateAsClient(new SslClientAuthenticationOptions { TargetHost = "localhost", EnabledSslProtocols = SSLPeer.Protocols });
        tls.Write(Encoding.UTF8.GetBytes(SSLClient.GREETING));
        tls.Flush();
        return SSLPeer.ReadMessage(tls).EndsWith(SSLPeer.EOF_MARKER, StringComparison.Ordinal);
    }

    private void ServeBare()
    {
        // The context is built once and reused for each connection, so preparing the certificate
        // is not repeated in every handshake.
        var context = SslStreamCertificateContext.Create(certificate, null);
        // Connections are served one at a time: the next client is accepted only after the current
        // exchange has been shut down and disposed.
        while (true)
        {
            TcpClient c;
            try
            {
                c = bareListener.AcceptTcpClient();
            }
            catch (Exception e) when (e is SocketException or ObjectDisposedException or InvalidOperationException)
            {
                return;
            }

            using (c)
            using (var tls = new SslStream(c.GetStream(), false))
            {
                tls.AuthenticateAsServer(new SslServerAuthenticationOptions
                {
                    ServerCertificateContext = context,
                    EnabledSslProtocols = SSLPeer.Protocols,
                    CertificateRevocationCheckMode = X509RevocationMode.Online,
                });
                // The text is discarded, but it must be read first because the client sends its
                // greeting before it waits for the answer.
                SSLPeer.ReadMessage(tls);
                tls.Write(Encoding.UTF8.GetBytes(SSLServer.ANSWER));
                tls.Flush();
                // This sends the TLS close notification, so the client sees an orderly end of
                // stream rather than a connection that is just cut.
                tls.ShutdownAsync().GetAwaiter().GetResult();
            }
        }
    }
}
