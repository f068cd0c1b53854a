/*
 * Starts the built program as a separate process with --headless and a network file, then judges
 * it by its output and exit code. App writes the JSON and launches the program, Peer launches any
 * other one, and both record the process so that Dispose can end it. The last two tests need no
 * process: they call DesktopCommandLine.Invoke directly to check how --headless and --network are
 * parsed.
 */
using MekanCompanion.Desktop;
using MekanCompanion.Tests.Ip;

namespace MekanCompanion.Tests.Desktop;

/// <summary>The app serving the network without a window, as a user starts it: the real program with a network file.</summary>
public sealed class HeadlessNetworkTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("mc-headless-").FullName;
    private readonly List<ExternalPeer> peers = [];

    public void Dispose()
    {
        // Processes go first, since the app may still be using files in the folder that is deleted
        // next.
        foreach (var p in peers)
        {
            p.Dispose();
        }

        Directory.Delete(folder, recursive: true);
    }

    private ExternalPeer App(string networkJson, params string[] more)
    {
        var file = Path.Combine(folder, "network.json");
        File.WriteAllText(file, networkJson);
        // The dll is taken from the test's own output folder, so the program has to be built
        // there.
        return Peer("dotnet", [Path.Combine(AppContext.BaseDirectory, "mekan-companion.dll"), "--headless", "--network", file, "--data-dir", Path.Combine(folder, "data"), .. more]);
    }

    private ExternalPeer Peer(string program, string[] args)
    {
        var p = new ExternalPeer(program, args);
        peers.Add(p);
        return p;
    }

    [ProgramFact("socat")]
    public void AConsoleOnSocatReachesTheHeadlessAppAndItsMessageIsLogged()
    {
        var app = App(
            """{"ip": {"listenPort": -1, "udpReceivePort": 0}, "connections": [{"kind": "text", "Name": "Console", "node": "Toys", "inbound": true, "ipAddress": "127.0.0.*", "cloneOnConnect": true}]}""",
            "--log-level", "info", "--frames", "100000");
        // The port is not known beforehand, so it is cut out of the app's own line: the text after
        // the marker, up to the end of that line.
        var port = app.WaitForOutput("Listening for TCP peers on 127.0.0.1:").Split("Listening for TCP peers on 127.0.0.1:")[1].Split('\n')[0].Trim();

        // Each "!" ends a message, so this one line carries two: the L command and an escape
        // sequence.
        Peer("socat", ["-", "TCP:127.0.0.1:" + port]).Send("L255,0,16!\u001b[2J!\n");

        // The newline right after the 16 shows that the "!" was not kept as part of the message.
        app.WaitForOutput("Console received L255,0,16\n");
        // In this verbatim string \x1B is four plain characters: the control byte must be logged
        // as readable text and not reach the terminal raw.
        app.WaitForOutput(@"Console received \x1B[2J");
    }

    [Fact]
    public void ABadNetworkFileStopsTheAppBeforeItStartsAndSaysWhere()
    {
        // The line breaks are deliberate: ipPort stands on the third line, the one the error has
        // to name.
        var app = App("{\"connections\": [\n  {\"kind\": \"ip\", \"Name\": \"P\", \"node\": \"Toys\", \"ipAddress\": \"127.0.0.1\",\n   \"ipPort\": 99999}]}");

        Assert.Equal(1, app.WaitForExit());
        Assert.Contains("network.json line 3: connections[0].ipPort must be a port number from 0 to 65535", app.Output, StringComparison.Ordinal);
        // The start-up text must be absent, which shows that the file was checked before the app
        // ran.
        Assert.DoesNotContain("without a window", app.Output, StringComparison.Ordinal);
    }

    /// <summary>
    /// The first argument of each case is the option the error must name. The screenshot case also
    /// passes --frames, which --screenshot requires, so that a missing frame count is not the
    /// reason for refusal.
    /// </summary>
    [Theory]
    [InlineData("--screenshot", "a.png", "--frames", "3")]
    [InlineData("--gallery")]
    [InlineData("--script", "walk.txt")]
    public void HeadlessRefusesWhatNeedsAWindow(params string[] args)
    {
        using var errors = new StringWriter();
        var code = DesktopCommandLine.Invoke(["--headless", .. args], _ => 0, _ => null, TextWriter.Null, errors);
        Assert.NotEqual(0, code);
        Assert.Contains("--headless has no window, so it cannot take " + args[0], errors.ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public void TheNetworkFileAndHeadlessReachTheApp()
    {
        DesktopOptions? seen = null;
        DesktopCommandLine.Invoke(["--headless", "--network", "net.json"], o => { seen = o; return 0; }, _ => null, TextWriter.Null, TextWriter.Null);
        // The relative name is turned into a full path, based on the current folder at the time of
        // parsing.
        Assert.Equal((true, Path.GetFullPath("net.json")), (seen!.Headless, seen.Network));
    }
}
