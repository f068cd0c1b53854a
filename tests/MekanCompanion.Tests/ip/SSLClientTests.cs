/*
 * Runs SSLClient against an OpenSSL server, our own SSLServer, a port where nobody listens and a
 * listener that stays silent. Each test registers its peers with the fixture, which collects their
 * log lines and kills them at the end. RunClient starts the exchange, and Done then yields true or
 * false for its outcome, so the log is checked only after Done has been awaited.
 */
using MekanCompanion.Ip;

namespace MekanCompanion.Tests.Ip;

/// <summary>Our TLS client against OpenSSL's server.</summary>
public sealed class SSLClientTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so the collected lines and
    /// certificates belong to one case only.
    /// </summary>
    private readonly PeerFixture f = new();

    public void Dispose() => f.Dispose();

    [ProgramFact("openssl")]
    public async Task WithTheTestCertificateTrustedTheExchangeCompletes()
    {
        var server = StartOpenSslServer(out var port);
        var client = f.Watch(new SSLClient { trustedCertificate = f.Certificates.ServerPublic() });

        client.RunClient("127.0.0.1", port, "localhost");

        // Done yields the outcome, while WaitAsync throws if there is none in time. The log lines
        // are the message for a false result.
        Assert.True(await client.Done.WaitAsync(ExternalPeer.Patience), string.Join("\n", f.Lines));
        server.WaitForOutput(SSLClient.GREETING);
        var lines = f.Lines.ToArray();
        // The chain error is logged even in this successful run: the platform does not know the
        // self-signed certificate, and the match with trustedCertificate is what lets the exchange
        // go on.
        Assert.Equal(
            ["Client connected.", "Certificate error: RemoteCertificateChainErrors"],
            lines.Take(2));
        Assert.Contains(lines, l => l.StartsWith("Cert info: edata:", StringComparison.Ordinal) && l.Contains("CN=localhost", StringComparison.Ordinal));
        Assert.Contains("chaing element: CN=localhost", lines);
        Assert.Equal(["Server says: " + SSLServer.ANSWER, "Client closed."], lines[^2..]);
    }

    /// <summary>
    /// The cases are no trusted certificate, an unrelated one, and an unrelated one together with a
    /// name the certificate does not carry. In the last case both error flags appear in one line.
    /// </summary>
    [ProgramTheory("openssl")]
    [InlineData("localhost", false, "Certificate error: RemoteCertificateChainErrors")]
    [InlineData("localhost", true, "Certificate error: RemoteCertificateChainErrors")]
    [InlineData("wrong.test", true, "Certificate error: RemoteCertificateNameMismatch, RemoteCertificateChainErrors")]
    public async Task AnUntrustedCertificateOrAWrongNameIsRefused(string serverName, bool trustOther, string certificateLine)
    {
        StartOpenSslServer(out var port);
        var client = f.Watch(new SSLClient { trustedCertificate = trustOther ? f.Certificates.Other : null });

        client.RunClient("127.0.0.1", port, serverName);

        Assert.False(await client.Done.WaitAsync(ExternalPeer.Patience));
        var lines = f.Lines.ToArray();
        Assert.Contains(certificateLine, lines);
        Assert.Contains(lines, l => l.StartsWith("Exception: ", StringComparison.Ordinal));
        Assert.Equal("Authentication failed - closing the connection.", lines[^1]);
        Assert.DoesNotContain(lines, l => l.StartsWith("Server says", StringComparison.Ordinal));
    }

    [Fact]
    public async Task ACertificateIssuedByTheTrustedAuthorityIsAcceptedAndNoOtherIs()
    {
        var (pfx, authority) = f.Certificates.Issued();
        // The caller owns the authority certificate, and the trusting client needs it until its
        // exchange is over, so both exchanges stay inside this block.
        using (authority)
        {
            var server = f.Watch(new SSLServer { certificatePassword = TestCertificates.PASSWORD, listenAddress = System.Net.IPAddress.Loopback });
            Assert.True(server.RunServer(pfx, 0));
            var trusting = f.Watch(new SSLClient { trustedCertificate = authority });
            // This client trusts a certificate with the same subject, CN=localhost, but another
            // key. A matching name alone must not be enough.
            var other = f.Watch(new SSLClient { trustedCertificate = f.Certificates.ServerPublic() });

            trusting.RunClient("127.0.0.1", server.LocalPort, "localhost");
            Assert.True(await trusting.Done.WaitAsync(ExternalPeer.Patience), string.Join("\n", f.Lines));
            other.RunClient("127.0.0.1", server.LocalPort, "localhost");
            Assert.False(await other.Done.WaitAsync(ExternalPeer.Patience));
        }
    }

    [Fact]
    public async Task NoServerEndsTheExchangeWithTheReason()
    {
        using var probe = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        probe.Start();
        var port = ((System.Net.IPEndPoint)probe.LocalEndpoint).Port;
        // Stopping the listener frees the port just learned from it, so the connect below finds
        // nobody there.
        probe.Stop();
        var client = f.Watch(new SSLClient());

        // With null as the name, the client falls back to the address, as the check of serverName
        // shows.
        client.RunClient("127.0.0.1", port, null);

        Assert.False(await client.Done.WaitAsync(ExternalPeer.Patience));
        Assert.Equal("127.0.0.1", client.serverName);
        Assert.Contains(f.Lines, l => l.StartsWith("Thread start error: ", StringComparison.Ordinal));
    }

    [Fact]
    public async Task ASilentServerEndsTheExchangeAtTheDeadline()
    {
        using var silent = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        // Nothing ever accepts, but the system completes the TCP connect from the listen backlog.
        // The client therefore gets as far as the TLS handshake and waits there until its 300 ms
        // are up.
        silent.Start();
        var client = f.Watch(new SSLClient { timeoutMs = 300 });

        client.RunClient("127.0.0.1", ((System.Net.IPEndPoint)silent.LocalEndpoint).Port, "localhost");

        Assert.False(await client.Done.WaitAsync(ExternalPeer.Patience));
        Assert.Contains("Exception: The server did not answer within 300 ms.", f.Lines);
        Assert.Equal("Authentication failed - closing the connection.", f.Lines.Last());
        Assert.False(client.IsRunning);
    }

    private ExternalPeer StartOpenSslServer(out int port)
    {
        // Port 0 lets the system choose, and "-naccept 1" ends the server after one connection.
        // The answer goes in as standard input, which s_server forwards to the client.
        var server = f.Run(
            "openssl",
            ["s_server", "-accept", "127.0.0.1:0", "-cert", f.Certificates.CertPem, "-key", f.Certificates.KeyPem, "-naccept", "1"],
            SSLServer.ANSWER);
        var output = server.WaitForOutput("ACCEPT 127.0.0.1:");
        var start = output.IndexOf("ACCEPT 127.0.0.1:", StringComparison.Ordinal) + "ACCEPT 127.0.0.1:".Length;
        port = int.Parse(new string(output[start..].TakeWhile(char.IsAsciiDigit).ToArray()), System.Globalization.CultureInfo.InvariantCulture);
        return server;
    }
}
