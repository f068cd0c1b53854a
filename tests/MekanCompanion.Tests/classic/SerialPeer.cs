using System.Diagnostics;

namespace MekanCompanion.Tests.Classic;

/// <summary>
/// A device at the far end of a serial line, in Python: it opens its end, reports the bytes of the
/// first text it receives in hex, answers with a line, and holds the line until it is disposed.
/// </summary>
internal sealed class SerialPeer : IDisposable
{
    public const string ANSWER = "hello from the peer";

    private const string Script = """
        import os, select, sys
        fd = os.open(sys.argv[1], os.O_RDWR | os.O_NOCTTY)
        print("ready", flush=True)
        got = b""
        while len(got) < 4 and select.select([fd], [], [], 20)[0]:
            got += os.read(fd, 64)
        # Anything sent with the text (a line end, say) arrives with it or just after.
        if select.select([fd], [], [], 0.3)[0]:
            got += os.read(fd, 64)
        print("got " + got.hex(), flush=True)
        os.write(fd, b"hello from the peer\r\n")
        sys.stdin.read()
        """;

    private readonly Process python;

    public SerialPeer(string end)
    {
        python = Process.Start(new ProcessStartInfo(SocatPair.ProgramPath("python3")!, ["-c", Script, end])
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            UseShellExecute = false,
        })!;
        Assert.Equal("ready", python.StandardOutput.ReadLine());
    }

    /// <summary>Waits for the first text the peer received; its bytes in hex.</summary>
    public string Received()
    {
        var line = python.StandardOutput.ReadLineAsync();
        Assert.True(line.Wait(TimeSpan.FromSeconds(30)), "the peer reported nothing");
        return line.Result?.StartsWith("got ", StringComparison.Ordinal) == true ? line.Result[4..] : "(peer said: " + line.Result + ")";
    }

    public void Dispose()
    {
        if (!python.HasExited)
        {
            python.Kill();
            python.WaitForExit(10_000);
        }

        python.Dispose();
    }
}
