using System.Diagnostics;

namespace MekanCompanion.Tests.BlueZ;

/// <summary>
/// A dbus-daemon of the test's own, listening on a socket in a temporary folder, so no test ever
/// reaches the machine's system bus.
/// </summary>
public sealed class PrivateBus : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("mekan-bus-").FullName;
    private readonly Process daemon;

    public PrivateBus()
    {
        var socket = Path.Combine(folder, "bus");
        var config = Path.Combine(folder, "bus.conf");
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
        daemon = Process.Start(new ProcessStartInfo(DaemonPath()!, ["--config-file=" + config, "--nofork", "--nopidfile", "--print-address"])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        })!;

        // The daemon prints its address once it listens.
        Address = daemon.StandardOutput.ReadLine()?.Trim() is { Length: > 0 } address
            ? address
            : throw new InvalidOperationException("dbus-daemon did not start: " + daemon.StandardError.ReadToEnd());
    }

    public string Address { get; }

    public static string? DaemonPath() =>
        (Environment.GetEnvironmentVariable("PATH") ?? string.Empty)
            .Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries)
            .Select(dir => Path.Combine(dir, "dbus-daemon"))
            .FirstOrDefault(File.Exists);

    public void Dispose()
    {
        if (!daemon.HasExited)
        {
            daemon.Kill();
            daemon.WaitForExit();
        }

        daemon.Dispose();
        Directory.Delete(folder, recursive: true);
    }
}
