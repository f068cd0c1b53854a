using System.Net.Security;
using System.Net.Sockets;
using System.Security.Cryptography.X509Certificates;
using MekanCompanion.Platform;

namespace MekanCompanion.Ip;

/// <summary>
/// The TLS test client: connects, authenticates the server for <see cref="serverName"/>, sends one
/// greeting and logs the answer, all on a background worker of the thread pool. A server certificate that no
/// authority vouches for is accepted only when it chains to <see cref="trustedCertificate"/>.
/// </summary>
public sealed class SSLClient : SSLPeer
{
    public const string GREETING = "Hello from the client." + EOF_MARKER;

    public string serverName = string.Empty;

    /// <summary>The test server's certificate (or its issuer) to trust, a setting; null trusts only the system's authorities.</summary>
    public X509Certificate2? trustedCertificate;

    private readonly TaskCompletionSource<bool> done = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private volatile bool started;

    /// <summary>Ends with true when the exchange completed (the server's whole answer arrived), false otherwise.</summary>
    public Task<bool> Done => done.Task;

    /// <summary>
    /// Starts the exchange with <paramref name="machineName"/>:<paramref name="port"/>; the server's
    /// certificate must name <paramref name="sName"/>, or <paramref name="machineName"/> when none is given.
    /// The connection is made on the worker, so the caller never waits on the network.
    /// </summary>
    public void RunClient(string machineName, int port, string? sName)
    {
        ArgumentNullException.ThrowIfNull(machineName);
        serverName = string.IsNullOrEmpty(sName) ? machineName : sName;
        started = true;

        // A pooled worker: a fresh thread per exchange would cost more than the exchange's own work.
        ThreadPool.QueueUserWorkItem(_ => ManageNetConnection(machineName, port));
    }

    /// <inheritdoc/>
    public override bool IsRunning => started && !done.Task.IsCompleted;

    /// <inheritdoc/>
    public override void Kill()
    {
        base.Kill();
        done.TrySetResult(false);
    }

    private void ManageNetConnection(string machineName, int port)
    {
        var completed = false;
        try
        {
            completed = Exchange(machineName, port);
        }
#pragma warning disable CA1031 // Every failure ends the exchange with a log line, never the app.
        catch (Exception e)
#pragma warning restore CA1031
        {
            if (!stopping)
            {
                Write(LogLevel.Error, "Thread start error: " + e.Message);
            }
        }
        finally
        {
            CloseClient();
            done.TrySetResult(completed);
        }
    }

    private bool Exchange(string machineName, int port)
    {
        var c = new TcpClient();
        client = c;

        // One deadline for the whole exchange: when it passes the link is closed, which ends any
        // wait. (Per-read socket time-outs would make every read a hand-off between threads.)
        using var deadline = new CancellationTokenSource(timeoutMs);
        using var closing = deadline.Token.Register(() => c.Dispose());
        c.ConnectAsync(machineName, port, deadline.Token).AsTask().GetAwaiter().GetResult();
        Say("Client connected.");
        var stream = new SslStream(c.GetStream(), false, CheckServerCertificate);
        sslStream = stream;
        try
        {
            stream.AuthenticateAsClient(new SslClientAuthenticationOptions
            {
                TargetHost = serverName,
                EnabledSslProtocols = Protocols,
            });
        }
        catch (Exception e) when (e is System.Security.Authentication.AuthenticationException or IOException or ObjectDisposedException)
        {
            if (!stopping)
            {
                SayAuthenticationFailed(deadline.IsCancellationRequested ? new TimeoutException("The server did not answer within " + timeoutMs + " ms.", e) : e);
            }

            return false;
        }

        WriteMessage(stream, GREETING);
        var answer = ReadMessage(stream);
        Say(string.Format(null, "Server says: {0}", answer));
        CloseClient();
        Say("Client closed.");
        return answer.EndsWith(EOF_MARKER, StringComparison.Ordinal);
    }

    private bool CheckServerCertificate(object sender, X509Certificate? certificate, X509Chain? chain, SslPolicyErrors errors)
    {
        if (errors == SslPolicyErrors.None)
        {
            return true;
        }

        Write(LogLevel.Warning, string.Format(null, "Certificate error: {0}", errors));
        if (errors != SslPolicyErrors.RemoteCertificateChainErrors || certificate is null)
        {
            return false;
        }

        Say(string.Format(
            null,
            "Cert info: edata:{0}, exdate:{1}, alg:{2}, key:{3}, {4}",
            certificate.GetEffectiveDateString(),
            certificate.GetExpirationDateString(),
            certificate.GetKeyAlgorithm(),
            certificate.GetPublicKey() is not null,
            certificate));
        if (chain is not null)
        {
            foreach (var element in chain.ChainElements)
            {
                Say("chaing element: " + element.Certificate.Subject);
            }
        }

        return IsTrusted(certificate, chain);
    }

    private bool IsTrusted(X509Certificate certificate, X509Chain? built)
    {
        if (trustedCertificate is null)
        {
            return false;
        }

        // The chain the system built ends at the trusted certificate and lacks nothing but trust in it.
        if (built is { ChainElements.Count: > 0 }
            && built.ChainElements[^1].Certificate.RawDataMemory.Span.SequenceEqual(trustedCertificate.RawDataMemory.Span)
            && built.ChainStatus.All(s => s.Status is X509ChainStatusFlags.NoError or X509ChainStatusFlags.UntrustedRoot))
        {
            return true;
        }

        // Otherwise the trusted certificate may be an issuer further up: build the chain to it.
        using var chain = new X509Chain();
        chain.ChainPolicy.TrustMode = X509ChainTrustMode.CustomRootTrust;
        chain.ChainPolicy.CustomTrustStore.Add(trustedCertificate);
        chain.ChainPolicy.RevocationMode = X509RevocationMode.NoCheck;
        using var presented = X509CertificateLoader.LoadCertificate(certificate.GetRawCertData());
        return chain.Build(presented);
    }
}
