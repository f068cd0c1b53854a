namespace MekanCompanion.Desktop.Tls;

/// <summary>One side of the TLS test pair asked for on the command line.</summary>
public sealed record TlsOptions
{
    /// <summary>Server: the address to listen on (null for every local address) and the port.</summary>
    public string? ListenAddress { get; init; }

    /// <summary>True for the server side, false for the client.</summary>
    public bool IsServer { get; init; }

    /// <summary>Server: the port to listen on; client: the server's port.</summary>
    public int Port { get; init; }

    /// <summary>Server: the PKCS #12 certificate file.</summary>
    public string? CertFile { get; init; }

    /// <summary>Server: a file whose first line is the certificate's password.</summary>
    public string? CertPasswordFile { get; init; }

    /// <summary>Client: the server's host.</summary>
    public string? Host { get; init; }

    /// <summary>Client: the name the server's certificate must carry; null for the host.</summary>
    public string? ServerName { get; init; }

    /// <summary>Client: the test server's certificate to trust.</summary>
    public string? TrustFile { get; init; }
}
