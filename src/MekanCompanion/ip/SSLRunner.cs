using System.Net;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;
using MekanCompanion.Platform;

namespace MekanCompanion.Ip;

/// <summary>
/// Runs one side of the TLS test pair from the moment it is created until the app quits: the
/// server with <see cref="certFile"/> on <see cref="port"/>, or the client against
/// <see cref="serverAddr"/>:<see cref="port"/>, expecting <see cref="serverName"/> in the certificate.
/// </summary>
public sealed class SSLRunner(string objectName) : ScreenObject(objectName)
{
    /// <summary>Environment variable a host may read the certificate's password from.</summary>
    public const string PASSWORD_VARIABLE = "MEKAN_TLS_CERT_PASSWORD";

    public bool isServer;
    public int port;
    public string certFile = string.Empty;
    public string serverAddr = string.Empty;
    public string serverName = string.Empty;

    /// <summary>Password of <see cref="certFile"/> (a setting, never built in); null for none.</summary>
    public string? certPassword;

    /// <summary>Certificate file (PEM or DER) the client trusts for the test server; null for none.</summary>
    public string? trustedCertFile;

    /// <summary>Address the server listens on: every local address unless set narrower.</summary>
    public IPAddress listenAddress = IPAddress.Any;

    public SSLServer? server;
    public SSLClient? client;

    /// <summary>Each log line of the running side, on the thread that wrote it.</summary>
    public event Action<string>? Logged;

    protected override void Awake() => Run();

    protected override void OnAppQuit() => Kill();

    /// <summary>Starts the configured side (once).</summary>
    public void Run()
    {
        if (server is not null || client is not null)
        {
            return;
        }

        if (isServer)
        {
            server = new SSLServer { certificatePassword = certPassword, listenAddress = listenAddress };
            server.Logged += OnLogged;
            server.RunServer(certFile, port);
            return;
        }

        client = new SSLClient { trustedCertificate = LoadTrusted() };
        client.Logged += OnLogged;
        client.RunClient(serverAddr, port, serverName);
    }

    public void Kill()
    {
        server?.Kill();
        client?.Kill();
    }

    private X509Certificate2? LoadTrusted()
    {
        if (string.IsNullOrEmpty(trustedCertFile))
        {
            return null;
        }

        try
        {
            return X509CertificateLoader.LoadCertificateFromFile(trustedCertFile);
        }
        catch (Exception e) when (e is CryptographicException or IOException or UnauthorizedAccessException)
        {
            var text = "Trusted certificate not loaded: " + e.Message;
            Log.Warning(text);
            OnLogged(text);
            return null;
        }
    }

    private void OnLogged(string text) => Logged?.Invoke(text);
}
