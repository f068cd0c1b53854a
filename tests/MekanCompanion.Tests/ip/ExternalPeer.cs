using System.Diagnostics;
using System.Text;

namespace MekanCompanion.Tests.Ip;

/// <summary>
/// A program that is not ours, run as the other end of a link: its standard output and error are
/// collected as they come (not by lines, since peers print texts without line ends) and it is
/// killed at the end of the test.
/// </summary>
internal sealed class ExternalPeer : IDisposable
{
    public static readonly TimeSpan Patience = TimeSpan.FromSeconds(20);

    private readonly Process process;
    private readonly StringBuilder output = new();
    private readonly Thread[] readers;
    private bool disposed;

    public ExternalPeer(string program, IEnumerable<string> arguments, string? input = null, bool closeInput = false)
    {
        var start = new ProcessStartInfo(program, arguments)
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        process = Process.Start(start) ?? throw new InvalidOperationException(program + " did not start");
        readers = [Reader(process.StandardOutput), Reader(process.StandardError)];
        // A peer that refuses at once (an old protocol, say) may be gone before it reads its input.
        try
        {
            if (input is not null)
            {
                Send(input);
            }

            if (closeInput)
            {
                process.StandardInput.Close();
            }
        }
        catch (IOException) when (process.WaitForExit(5000))
        {
        }
    }

    /// <summary>Everything the program printed so far, both streams interleaved.</summary>
    public string Output
    {
        get
        {
            lock (output)
            {
                return output.ToString();
            }
        }
    }

    public int Id => process.Id;

    /// <summary>True when <paramref name="program"/> is found on the PATH.</summary>
    public static bool IsInstalled(string program) =>
        (Environment.GetEnvironmentVariable("PATH") ?? string.Empty)
            .Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries)
            .Any(dir => File.Exists(Path.Combine(dir, program)));

    public void Send(string text)
    {
        process.StandardInput.Write(text);
        process.StandardInput.Flush();
    }

    /// <summary>Waits until the output holds <paramref name="part"/>; fails the test after <see cref="Patience"/>.</summary>
    public string WaitForOutput(string part)
    {
        lock (output)
        {
            var deadline = Stopwatch.StartNew();
            while (!output.ToString().Contains(part, StringComparison.Ordinal))
            {
                var left = Patience - deadline.Elapsed;
                if (left <= TimeSpan.Zero || (process.HasExited && readers.All(r => !r.IsAlive)))
                {
                    Assert.Fail($"gave up waiting for '{part}'; the peer printed:\n{output}");
                }

                Monitor.Wait(output, left < TimeSpan.FromMilliseconds(100) ? left : TimeSpan.FromMilliseconds(100));
            }

            return output.ToString();
        }
    }

    /// <summary>Waits for the program to end by itself and returns its exit code.</summary>
    public int WaitForExit()
    {
        Assert.True(process.WaitForExit(Patience), "the peer did not end; it printed:\n" + Output);
        foreach (var r in readers)
        {
            r.Join(Patience);
        }

        return process.ExitCode;
    }

    public void Dispose()
    {
        if (disposed)
        {
            return;
        }

        disposed = true;
        if (!process.HasExited)
        {
            process.Kill(entireProcessTree: true);
            process.WaitForExit();
        }

        process.Dispose();
    }

    private Thread Reader(StreamReader stream)
    {
        var t = new Thread(() =>
        {
            var buffer = new char[4096];
            int n;
            while ((n = stream.Read(buffer, 0, buffer.Length)) > 0)
            {
                lock (output)
                {
                    output.Append(buffer, 0, n);
                    Monitor.PulseAll(output);
                }
            }
        })
        { IsBackground = true };
        t.Start();
        return t;
    }
}
