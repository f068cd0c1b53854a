using System.Diagnostics;

namespace MekanCompanion.Tests.BlueZ;

/// <summary>
/// A dbus-daemon of the test's own, listening on a socket in a temporary folder, so no test ever
/// reaches the machine's system bus. It can be stopped and started again on the same address, as a
/// system bus that restarts.
/// </summary>
public sealed class PrivateBus : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("mekan-bus-").FullName;
    private readonly string socket;
    private readonly string config;
    private Process? daemon;

    public PrivateBus()
    {
        socket = Path.Combine(folder, "bus");
        config = Path.Combine(folder, "bus.conf");
        File.WriteAllText(config, $"""
            <busconfig>
              <type>session</type>
              <listen>unix:path={socket}</listen>
              <auth>EXTERNAL</auth>
              <policy context="default">
                <allow send_destination="*" eavesdrop="true"/>
                <allow eavesdrop="true"/>
                <allow own="*"/>
              </policy>
            </busconfig>
            """);
        Address = "unix:path=" + socket;
        Start();
    }

    public string Address { get; }

    public static string? DaemonPath() =>
        (Environment.GetEnvironmentVariable("PATH") ?? string.Empty)
            .Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries)
            .Select(dir => Path.Combine(dir, "dbus-daemon"))
            .FirstOrDefault(File.Exists);

    /// <summary>Ends the bus: every connection on it is closed.</summary>
    public void Stop()
    {
        if (daemon is { } d)
        {
            if (!d.HasExited)
            {
                d.Kill();
                d.WaitForExit();
            }

            d.Dispose();
            daemon = null;
            File.Delete(socket);
        }
    }

    /// <summary>Starts the bus (again) on the same address.</summary>
    public void Start()
    {
        var started = Process.Start(new ProcessStartInfo(DaemonPath()!, ["--config-file=" + config, "--nofork", "--nopidfile", "--print-address"])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        })!;

        // The daemon prints its address once it listens.
        if (started.StandardOutput.ReadLine()?.Trim() is not { Length: > 0 })
        {
            throw new InvalidOperationException("dbus-daemon did not start: " + started.StandardError.ReadToEnd());
        }

        daemon = started;
    }

    public void Dispose()
    {
        Stop();
        Directory.Delete(folder, recursive: true);
    }
}
