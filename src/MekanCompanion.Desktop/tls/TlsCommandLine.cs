/*
 * Declares the options that choose and configure one side of the TLS test pair, checks their
 * combinations and turns them into a TlsOptions. AddTo must run on the root command before
 * parsing, since it registers both the options and the validator whose errors land in the parse
 * result. Read then builds the options from that result. Both rely on TrySplit to take the address
 * and port apart, so they accept the same texts.
 */
using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;

namespace MekanCompanion.Desktop.Tls;

/// <summary>The command-line options of the TLS test pair.</summary>
public sealed class TlsCommandLine
{
    /// <summary>Environment variable with the server certificate's password, when no file gives it.</summary>
    public const string PASSWORD_VARIABLE = Ip.SSLRunner.PASSWORD_VARIABLE;

    /// <summary>
    /// The value type is nullable here and below, so an option that was not given reads as null;
    /// the validator and Read both use that to tell whether it is present.
    /// </summary>
    private readonly Option<string?> server = new("--tls-server")
    {
        Description = "Run the TLS test server headless on [ADDRESS:]PORT (every address when none is given) until Ctrl-C",
        HelpName = "[ADDRESS:]PORT",
    };

    private readonly Option<string?> cert = new("--cert") { Description = "With --tls-server: the certificate file (PKCS #12)", HelpName = "FILE" };

    private readonly Option<string?> passwordFile = new("--cert-password-file")
    {
        Description = "With --tls-server: a file holding the certificate's password (or set " + PASSWORD_VARIABLE + ")",
        HelpName = "FILE",
    };

    private readonly Option<string?> client = new("--tls-client")
    {
        Description = "Run one TLS test exchange headless with HOST:PORT; exits 0 when it completed, 1 otherwise",
        HelpName = "HOST:PORT",
    };

    private readonly Option<string?> serverName = new("--server-name")
    {
        Description = "With --tls-client: the name the server's certificate must carry [default: HOST]",
        HelpName = "NAME",
    };

    private readonly Option<string?> trust = new("--trust")
    {
        Description = "With --tls-client: trust this certificate file (PEM or DER) for the test server",
        HelpName = "CERT",
    };

    /// <summary>Adds the options and their checks to <paramref name="root"/>.</summary>
    public void AddTo(RootCommand root)
    {
        ArgumentNullException.ThrowIfNull(root);
        foreach (var o in new[] { server, cert, passwordFile, client, serverName, trust })
        {
            root.Options.Add(o);
        }

        // The checks form one chain, so at most one error is added per parse. Conflicts and
        // misplaced options come first, and the address text is examined only once the combination
        // makes sense.
        root.Validators.Add(r =>
        {
            var isServer = r.GetValue(server) is not null;
            var isClient = r.GetValue(client) is not null;
            if (isServer && isClient)
            {
                r.AddError("--tls-server and --tls-client run one side each; give one of them");
            }
            else if (isServer && r.GetValue(cert) is null)
            {
                r.AddError("--tls-server needs --cert FILE (the server's certificate)");
            }
            else if (!isServer && (r.GetValue(cert) ?? r.GetValue(passwordFile)) is not null)
            {
                // The ?? yields the password file only when no certificate was given, so the test
                // is true when either option is present.
                r.AddError("--cert and --cert-password-file go with --tls-server");
            }
            else if (!isClient && (r.GetValue(serverName) ?? r.GetValue(trust)) is not null)
            {
                r.AddError("--server-name and --trust go with --tls-client");
            }
            else if (isServer && !TrySplit(r.GetValue(server)!, hostRequired: false, out _, out _))
            {
                r.AddError("--tls-server takes [ADDRESS:]PORT, an IP address and a port from 0 to 65535, not '" + r.GetValue(server) + "'");
            }
            else if (isClient && !TrySplit(r.GetValue(client)!, hostRequired: true, out _, out _))
            {
                r.AddError("--tls-client takes HOST:PORT with a port from 1 to 65535, not '" + r.GetValue(client) + "'");
            }
        });
    }

    /// <summary>The side asked for, or null when neither option was given.</summary>
    public TlsOptions? Read(ParseResult parse)
    {
        ArgumentNullException.ThrowIfNull(parse);
        // The validator keeps nothing from its own split, so the text is split again here.
        if (parse.GetValue(server) is { } listen && TrySplit(listen, hostRequired: false, out var address, out var port))
        {
            return new TlsOptions
            {
                IsServer = true,
                ListenAddress = address,
                Port = port,
                CertFile = parse.GetValue(cert),
                CertPasswordFile = parse.GetValue(passwordFile),
            };
        }

        if (parse.GetValue(client) is { } target && TrySplit(target, hostRequired: true, out var host, out var serverPort))
        {
            return new TlsOptions { Host = host, Port = serverPort, ServerName = parse.GetValue(serverName), TrustFile = parse.GetValue(trust) };
        }

        // Text that TrySplit rejects also ends up here, so null alone does not prove that neither
        // option was given; the parse errors tell the two apart.
        return null;
    }

    /// <summary>
    /// The out values are filled in even when the result is false, so use them only after true:
    /// "host:70000" leaves 70000 in port.
    /// </summary>
    private static bool TrySplit(string text, bool hostRequired, out string? host, out int port)
    {
        // Splitting at the last colon leaves the colons of an IPv6 address in the host: "::1:8443"
        // gives "::1" and 8443. Text without a colon is taken as a port alone, with a null host.
        var colon = text.LastIndexOf(':');
        host = colon < 0 ? null : text[..colon];
        var portText = colon < 0 ? text : text[(colon + 1)..];
        // NumberStyles.None admits digits only, so a sign or a space fails and the port cannot be
        // negative; a number too large for an int fails as well.
        var portOk = int.TryParse(portText, NumberStyles.None, CultureInfo.InvariantCulture, out port) && port <= 65535;
        if (hostRequired)
        {
            return portOk && port > 0 && !string.IsNullOrWhiteSpace(host);
        }

        // A server may ask for port 0 and may leave out the address, but an address that is given
        // must be a literal IP, because Serve passes it to IPAddress.Parse.
        return portOk && (host is null || System.Net.IPAddress.TryParse(host, out _));
    }
}
