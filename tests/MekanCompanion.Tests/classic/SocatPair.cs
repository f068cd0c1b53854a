using System.Diagnostics;
using System.Text.RegularExpressions;

namespace MekanCompanion.Tests.Classic;

/// <summary>
/// Two pseudo-terminals joined by socat, as a serial cable between two devices: what is written
/// to one end comes out of the other. <see cref="Kill"/> pulls the cable out.
/// </summary>
internal sealed partial class SocatPair : IDisposable
{
    private readonly Process socat;

    public SocatPair()
    {
        socat = Process.Start(new ProcessStartInfo(ProgramPath("socat")!, ["-d", "-d", "pty,raw,echo=0", "pty,raw,echo=0"])
        {
            RedirectStandardError = true,
            UseShellExecute = false,
        })!;

        // socat names each end on standard error as it makes it ("N PTY is /dev/pts/3").
        var ends = new List<string>();
        while (ends.Count < 2 && socat.StandardError.ReadLine() is { } line)
        {
            if (PtyLine().Match(line) is { Success: true } m)
            {
                ends.Add(m.Groups[1].Value);
            }
        }

        if (ends.Count < 2)
        {
            throw new InvalidOperationException("socat did not make its two pseudo-terminals");
        }

        (A, B) = (ends[0], ends[1]);
    }

    /// <summary>The end the app opens.</summary>
    public string A { get; }

    /// <summary>The end the peer holds.</summary>
    public string B { get; }

    public static string? ProgramPath(string name) =>
        (Environment.GetEnvironmentVariable("PATH") ?? string.Empty)
            .Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries)
            .Select(dir => Path.Combine(dir, name))
            .FirstOrDefault(File.Exists);

    public void Kill()
    {
        if (!socat.HasExited)
        {
            socat.Kill();
            socat.WaitForExit(10_000);
        }
    }

    public void Dispose()
    {
        Kill();
        socat.Dispose();
    }

    [GeneratedRegex(@"PTY is (\S+)")]
    private static partial Regex PtyLine();
}
