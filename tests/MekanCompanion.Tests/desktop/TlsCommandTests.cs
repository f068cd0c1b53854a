/*
 * Checks how the TLS switches are parsed and runs TlsCommand in this process against openssl as
 * the other side. The parsing tests go through DesktopCommandLine.Invoke with a delegate in place
 * of the app. The exchange tests call TlsCommand.Run and follow its progress by the text it prints
 * into a SynchronizedWriter, and they take the port from the text of whichever side is the server.
 * PeerFixture supplies the certificates and starts the peers, and is disposed after each test.
 */
using MekanCompanion.Desktop;
using MekanCompanion.Desktop.Tls;
using MekanCompanion.Ip;
using MekanCompanion.Tests.Ip;

namespace MekanCompanion.Tests.Desktop;

/// <summary>The TLS test pair from the command line: what it accepts, and both sides run against OpenSSL.</summary>
public sealed class TlsCommandTests : IDisposable
{
    private readonly PeerFixture f = new();

    public void Dispose() => f.Dispose();

    [Fact]
    public void EachSideTakesItsOwnOptions()
    {
        Assert.Equal(
            new TlsOptions { IsServer = true, ListenAddress = "127.0.0.1", Port = 0, CertFile = "s.pfx", CertPasswordFile = "pw" },
            Parse("--tls-server", "127.0.0.1:0", "--cert", "s.pfx", "--cert-password-file", "pw").Tls);
        // A port alone is enough for the server; the listen address then keeps the default of
        // TlsOptions.
        Assert.Equal(new TlsOptions { IsServer = true, Port = 8443, CertFile = "s.pfx" }, Parse("--tls-server", "8443", "--cert", "s.pfx").Tls);
        Assert.Equal(
            new TlsOptions { Host = "box.local", Port = 8443, ServerName = "box", TrustFile = "c.pem" },
            Parse("--tls-client", "box.local:8443", "--server-name", "box", "--trust", "c.pem").Tls);
        Assert.Null(Parse().Tls);
    }

    [Theory]
    [InlineData("--tls-server needs --cert", "--tls-server", "8443")]
    [InlineData("give one of them", "--tls-server", "1", "--cert", "a", "--tls-client", "h:1")]
    [InlineData("go with --tls-server", "--tls-client", "h:1", "--cert", "a")]
    [InlineData("go with --tls-client", "--trust", "c.pem")]
    [InlineData("HOST:PORT", "--tls-client", "8443")]
    [InlineData("HOST:PORT", "--tls-client", "h:99999")]
    [InlineData("[ADDRESS:]PORT", "--tls-server", "box:1", "--cert", "a")]
    public void AMisfitIsNamed(string fault, params string[] args)
    {
        // The run delegate returns 0, so a nonzero code has to come from the checks on the command
        // line.
        using var errors = new StringWriter();
        var code = DesktopCommandLine.Invoke(args, _ => 0, _ => null, TextWriter.Null, errors);
        Assert.NotEqual(0, code);
        Assert.Contains(fault, errors.ToString(), StringComparison.Ordinal);
    }

    [ProgramFact("openssl")]
    public void TheServerServesUntilStoppedWithThePasswordFromAFileOrTheEnvironment()
    {
        var passwordFile = Path.Combine(f.Certificates.Folder, "password.txt");
        // The file ends in a newline, as an editor would leave it, and the certificate must still
        // open, so the line end may not count as part of the password.
        File.WriteAllText(passwordFile, TestCertificates.PASSWORD + "\n");
        // Each round offers the password by one way only: first the file with no variable set,
        // then the variable with no file.
        foreach (var (file, variable) in new[] { (passwordFile, (string?)null), (null, TestCertificates.PASSWORD) })
        {
            using var output = new SynchronizedWriter();
            using var stop = new CancellationTokenSource();
            var options = new TlsOptions { IsServer = true, ListenAddress = "127.0.0.1", CertFile = f.Certificates.Pfx, CertPasswordFile = file };
            // Run does not return until the token is cancelled, so it gets a task of its own while
            // this thread plays the client.
            var serving = Task.Run(() => TlsCommand.Run(options, name => name == TlsCommandLine.PASSWORD_VARIABLE ? variable : null, output, stop.Token));
            Assert.True(SpinWait.SpinUntil(() => output.Text.Contains("Ctrl-C stops.", StringComparison.Ordinal), ExternalPeer.Patience), output.Text);
            // Takes the text between the phrase and the next semicolon: "Serving on port 40123;
            // ..." gives 40123.
            var port = output.Text.Split("Serving on port ")[1].Split(';')[0];

            var client = f.Run(
                "openssl",
                ["s_client", "-connect", "127.0.0.1:" + port, "-servername", "localhost", "-CAfile", f.Certificates.CertPem, "-quiet"],
                SSLClient.GREETING);
            client.WaitForOutput(SSLServer.ANSWER);
            // The client having its answer does not mean that the server has printed its own lines
            // yet, so this waits for them before cancelling.
            Assert.True(SpinWait.SpinUntil(() => output.Text.Contains("Sending hello message.", StringComparison.Ordinal), ExternalPeer.Patience));
            stop.Cancel();

            // Stopping has to be a normal end: Wait would throw if the cancellation escaped from
            // Run as an exception.
            Assert.True(serving.Wait(ExternalPeer.Patience));
            Assert.Equal(0, serving.Result);
            Assert.Contains("Received: " + SSLClient.GREETING, output.Text, StringComparison.Ordinal);
        }
    }

    [ProgramTheory("openssl")]
    [InlineData("localhost", 0)]
    [InlineData("wrong.test", 1)]
    public void TheClientExitsZeroOnlyWhenTheExchangeCompleted(string serverName, int exitCode)
    {
        // Port 0 lets the system pick a free port, and -naccept 1 makes openssl quit after one
        // connection.
        var server = f.Run(
            "openssl",
            ["s_server", "-accept", "127.0.0.1:0", "-cert", f.Certificates.CertPem, "-key", f.Certificates.KeyPem, "-naccept", "1"],
            SSLServer.ANSWER);
        var port = server.WaitForOutput("ACCEPT 127.0.0.1:").Split("ACCEPT 127.0.0.1:")[1].Split('\n')[0].Trim();
        using var output = new SynchronizedWriter();

        // Both cases connect to the same address with the same trusted certificate. Only
        // ServerName differs, so exit code 1 for wrong.test comes from the name check.
        var code = TlsCommand.Run(
            new TlsOptions { Host = "127.0.0.1", Port = int.Parse(port, System.Globalization.CultureInfo.InvariantCulture), ServerName = serverName, TrustFile = f.Certificates.CertPem },
            _ => null,
            output,
            CancellationToken.None);

        Assert.Equal(exitCode, code);
        Assert.Contains(exitCode == 0 ? "Server says: " + SSLServer.ANSWER : "Authentication failed - closing the connection.", output.Text, StringComparison.Ordinal);
    }

    /// <summary>
    /// Catches the options in the run delegate. A line that fails to parse gives a nonzero code, so
    /// the assertion stops the test before a null could be returned.
    /// </summary>
    private static DesktopOptions Parse(params string[] args)
    {
        DesktopOptions? seen = null;
        Assert.Equal(0, DesktopCommandLine.Invoke(args, o => { seen = o; return 0; }, _ => null, TextWriter.Null, TextWriter.Null));
        return seen!;
    }

    /// <summary>
    /// The task running TlsCommand writes while the test thread polls Text, and StringWriter is not
    /// made for use from two threads. The writes overridden here and Text therefore share one lock,
    /// the writer itself.
    /// </summary>
    private sealed class SynchronizedWriter : StringWriter
    {
        public string Text
        {
            get
            {
                lock (this)
                {
                    return ToString();
                }
            }
        }

        public override void Write(char value)
        {
            lock (this)
            {
                base.Write(value);
            }
        }

        public override void Write(string? value)
        {
            lock (this)
            {
                base.Write(value);
            }
        }

        public override void WriteLine(string? value)
        {
            // Holding the lock over the whole call keeps the text and its line end together. The
            // lock can be taken again by the same thread, so a base method that calls Write does
            // not block.
            lock (this)
            {
                base.WriteLine(value);
            }
        }
    }
}
