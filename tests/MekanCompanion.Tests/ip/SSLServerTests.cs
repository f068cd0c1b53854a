/*
 * Runs SSLServer against OpenSSL's s_client, a silent TCP client and unusable certificate files,
 * and tests the message reader on its own. The fixture starts the server on a free loopback port,
 * and Connect launches a client that sends the greeting. After a failed handshake,
 * ServesTheNextClient checks that the accept loop is still alive. The server works on other
 * threads, so its log lines and counters are polled.
 */
using System.Net;
using System.Net.Sockets;
using MekanCompanion.Ip;

namespace MekanCompanion.Tests.Ip;

/// <summary>Our TLS server against OpenSSL's client.</summary>
public sealed class SSLServerTests : IDisposable
{
    private readonly PeerFixture f = new();

    public void Dispose() => f.Dispose();

    [ProgramTheory("openssl")]
    [InlineData("-tls1_2", "Protocol: Tls12")]
    [InlineData("-tls1_3", "Protocol: Tls13")]
    public void OpenSslsClientCompletesTheExchange(string version, string protocolLine)
    {
        var server = f.StartServer();

        var client = Connect(server, version);

        client.WaitForOutput(SSLServer.ANSWER);
        f.WaitForLine("Received: " + SSLClient.GREETING);
        var lines = f.Lines.ToArray();
        Assert.Contains(protocolLine, lines);
        Assert.Contains("Is authenticated: True as server? True", lines);
        Assert.Contains("Is Encrypted: True", lines);
        // The client presents no certificate, and the server completes the exchange without one.
        Assert.Contains("Remote certificate is null.", lines);
        Assert.Contains(lines, l => l.StartsWith("Local cert was issued to CN=localhost and is valid from ", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.StartsWith("Cipher: ", StringComparison.Ordinal));
        // Checks the order of the steps by keeping only the lines that mark one. Take(5) limits
        // this to the first exchange, whatever the server logs when it goes on.
        Assert.Equal(
            ["Waiting for a client to connect...", protocolLine, "Waiting for client message...", "Received: " + SSLClient.GREETING, "Sending hello message."],
            lines.Where(l => l.StartsWith("Waiting", StringComparison.Ordinal) || l.StartsWith("Protocol", StringComparison.Ordinal)
                || l.StartsWith("Received", StringComparison.Ordinal) || l.StartsWith("Sending", StringComparison.Ordinal)).Take(5));
        Assert.Equal(0, client.WaitForExit());
        Assert.True(SpinWait.SpinUntil(() => server.ClientsServed == 1, ExternalPeer.Patience));

        server.Kill();

        Assert.True(SpinWait.SpinUntil(() => !server.IsRunning, ExternalPeer.Patience), "the accept loop outlived Kill");
        // Ending the accept loop through Kill must not be reported as an error.
        Assert.DoesNotContain(f.Lines, l => l.StartsWith("Thread start error", StringComparison.Ordinal));
    }

    [ProgramTheory("openssl")]
    [InlineData("-tls1")]
    [InlineData("-tls1_1")]
    public void OldProtocolsAreRefusedAndTheServerServesTheNextClient(string version)
    {
        var server = f.StartServer();

        // The lowest security level lets OpenSSL offer the old protocol at all, so the refusal is ours.
        var old = Connect(server, version, "-cipher", "DEFAULT:@SECLEVEL=0");

        // The client's exit code shows that the handshake failed on its side too, not only in the
        // server's log.
        Assert.NotEqual(0, old.WaitForExit());
        Assert.DoesNotContain(SSLServer.ANSWER, old.Output, StringComparison.Ordinal);
        f.WaitForLine("Authentication failed - closing the connection.");
        ServesTheNextClient(server);
    }

    [ProgramFact("openssl")]
    public void ASilentClientIsTimedOutAndTheServerServesTheNext()
    {
        var server = f.StartServer(timeoutMs: 300);
        using var silent = new TcpClient();
        // Connects and sends nothing, so the server's 300 ms limit has to end the handshake.
        silent.Connect(IPAddress.Loopback, server.LocalPort);

        f.WaitForLine("Authentication failed - closing the connection.");

        Assert.Contains(f.Lines, l => l.StartsWith("Exception: ", StringComparison.Ordinal));
        // A read of 0 bytes means the server has closed the connection; without that, the read
        // would block.
        Assert.Equal(0, silent.GetStream().Read(new byte[1]));
        ServesTheNextClient(server);
    }

    [Fact]
    public void AWrongPasswordOrMissingFileSaysWhyAndListensNowhere()
    {
        var wrong = f.Watch(new SSLServer { certificatePassword = "not it", listenAddress = IPAddress.Loopback });
        var missing = f.Watch(new SSLServer { certificatePassword = TestCertificates.PASSWORD, listenAddress = IPAddress.Loopback });

        Assert.False(wrong.RunServer(f.Certificates.Pfx, 0));
        Assert.False(missing.RunServer(Path.Combine(f.Certificates.Folder, "none.pfx"), 0));

        // One line for each server: the wrong password and the missing file are both reported
        // through the log and a false result, not thrown to the caller.
        Assert.Equal(2, f.Lines.Count(l => l.StartsWith("Thread start error: ", StringComparison.Ordinal)));
        Assert.Equal(0, wrong.LocalPort);
        Assert.False(wrong.IsRunning);
    }

    [Fact]
    public void AMessageIsReadUpToTheMarkerWithCharactersSplitBetweenChunks()
    {
        // Some characters take several bytes in UTF-8 (ü and ß two, ✓ three), so decoding each
        // chunk by itself would garble them.
        var bytes = System.Text.Encoding.UTF8.GetBytes("Grüße ✓<EOF>and more");
        using var trickle = new TrickleStream(bytes);

        Assert.Equal("Grüße ✓<EOF>", SSLPeer.ReadMessage(trickle));
        // The first call must leave what follows the marker in the stream. This text has no marker
        // and is returned when the stream ends.
        Assert.Equal("and more", SSLPeer.ReadMessage(trickle));
    }

    private void ServesTheNextClient(SSLServer server)
    {
        var next = Connect(server, "-tls1_3");
        next.WaitForOutput(SSLServer.ANSWER);
        // The count is exactly 1 although an earlier client connected, so a failed handshake is
        // not counted as served.
        Assert.True(SpinWait.SpinUntil(() => server.ClientsServed == 1, ExternalPeer.Patience));
    }

    /// <summary>
    /// The self-signed certificate serves as its own authority for "-CAfile", and
    /// "-verify_return_error" makes the client give up if it does not verify. "-quiet" also keeps
    /// the client running after its input, the greeting, has ended, so it can still receive the
    /// answer.
    /// </summary>
    private ExternalPeer Connect(SSLServer server, string version, params string[] more) => f.Run(
        "openssl",
        ["s_client", "-connect", "127.0.0.1:" + server.LocalPort, "-servername", "localhost", "-CAfile", f.Certificates.CertPem,
            "-verify_return_error", "-quiet", version, .. more],
        SSLClient.GREETING);
}
