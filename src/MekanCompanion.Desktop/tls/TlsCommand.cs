/*
 * Runs a TLS server or a single client exchange from the console and turns its outcome into an
 * exit code. The shorter Run ties Ctrl-C to a cancellation token and supplies the process
 * environment and standard output; the longer one swaps the log sink and level, then hands over to
 * Serve or Exchange. Both of these block the calling thread until their side has ended.
 */
using System.Net;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;
using MekanCompanion.Ip;
using MekanCompanion.Platform;

namespace MekanCompanion.Desktop.Tls;

/// <summary>
/// Runs one side of the TLS test pair without a window: the server until asked to stop, or one
/// client exchange. Every log line of the exchange goes to the output as it stands.
/// </summary>
public static class TlsCommand
{
    /// <summary>Runs until Ctrl-C (server) or the end of the exchange (client); 0 on success, 1 otherwise.</summary>
    public static int Run(TlsOptions options)
    {
        using var stop = new CancellationTokenSource();
        Console.CancelKeyPress += (_, e) =>
        {
            // Keeps Ctrl-C from ending the process at once, so the cancelled token can unwind Run
            // and an exit code is still returned.
            e.Cancel = true;
            stop.Cancel();
        };
        return Run(options, Environment.GetEnvironmentVariable, Console.Out, stop.Token);
    }

    public static int Run(TlsOptions options, Func<string, string?> environment, TextWriter output, CancellationToken stop)
    {
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(environment);
        // The sink and level belong to the whole process, so they are saved here and put back in
        // the finally block, even when a side throws.
        var (sink, level) = (Log.Sink, Log.MinimumLevel);
        Log.Sink = new PlainLogSink(output);
        Log.MinimumLevel = LogLevel.Info;
        try
        {
            return options.IsServer ? Serve(options, environment, output, stop) : Exchange(options, output, stop);
        }
        finally
        {
            (Log.Sink, Log.MinimumLevel) = (sink, level);
        }
    }

    private static int Serve(TlsOptions o, Func<string, string?> environment, TextWriter output, CancellationToken stop)
    {
        string? password;
        try
        {
            // A password file wins over the environment variable, which is then not read. Without
            // either the password is null.
            password = o.CertPasswordFile is { } file ? FirstLine(file) : environment(TlsCommandLine.PASSWORD_VARIABLE);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            output.WriteLine("The certificate's password file cannot be read: " + e.Message);
            return 1;
        }

        var server = new SSLServer
        {
            certificatePassword = password,
            listenAddress = o.ListenAddress is { } a ? IPAddress.Parse(a) : IPAddress.Any,
        };
        if (!server.RunServer(o.CertFile!, o.Port))
        {
            return 1;
        }

        // Prints the server's own port, because the requested one may be 0 and would not tell a
        // client where to connect. The flush gets the line out before the wait below blocks.
        output.WriteLine($"Serving on port {server.LocalPort}; Ctrl-C stops.");
        output.Flush();
        stop.WaitHandle.WaitOne();
        server.Kill();
        return 0;
    }

    private static int Exchange(TlsOptions o, TextWriter output, CancellationToken stop)
    {
        X509Certificate2? trusted = null;
        if (o.TrustFile is { } file)
        {
            try
            {
                trusted = X509CertificateLoader.LoadCertificateFromFile(file);
            }
            catch (Exception e) when (e is CryptographicException or IOException or UnauthorizedAccessException)
            {
                output.WriteLine("The certificate to trust cannot be read: " + e.Message);
                return 1;
            }
        }

        var client = new SSLClient { trustedCertificate = trusted };
        // Registered before the exchange starts, so that a stop request during it reaches Kill;
        // disposing the registration detaches the client afterwards.
        using var cancel = stop.Register(client.Kill);
        client.RunClient(o.Host!, o.Port, o.ServerName);
        return client.Done.GetAwaiter().GetResult() ? 0 : 1;
    }

    private static string FirstLine(string file)
    {
        using var reader = new StreamReader(file);
        return reader.ReadLine() ?? string.Empty;
    }
}
