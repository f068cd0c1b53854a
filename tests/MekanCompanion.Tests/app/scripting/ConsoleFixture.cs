using System.Diagnostics;
using System.Globalization;
using MekanCompanion.App;
using MekanCompanion.Playroom;
using MekanCompanion.Tests.Ip;

namespace MekanCompanion.Tests.App.Scripting;

/// <summary>
/// The whole app on the playroom (a known T-series mekan and a quib, both connected) with the toy
/// console on a loopback port the system picks, and console users that are Python programs. The
/// frames run as fast as they can while a test waits for what crosses the real sockets (and the
/// app's time runs faster than the wall clock's).
/// </summary>
internal sealed class ConsoleFixture : IDisposable
{
    public static readonly TimeSpan Patience = TimeSpan.FromSeconds(20);

    private readonly TempFolder data = new();
    private readonly List<ExternalPeer> peers = [];

    /// <summary>With <paramref name="searching"/> the search screen has been walked until both toys are connected; without, the app has just started.</summary>
    public ConsoleFixture(bool searching = true)
    {
        File.WriteAllText(data.File("/known.txt"), "D0:7A:10:00:00:01,3,1,2,4 Mar 2025,0,AB,2,1\n");
        App = new SelectFixture(data.Path, "t,quib", options: new AppOptions { ConsolePort = 0 });
        if (searching)
        {
            App.StartDetecting();
            App.RunUntil(() => App.App.Mekans[0].Connected && App.App.Quibs[0].Connected, 30f, "the mekan and the quib to connect");
        }
        else
        {
            App.RunFrames(2);
        }
    }

    public SelectFixture App { get; }

    public VirtualMekan Mekan => App.Roster.Mekans[0];

    public VirtualQuib Quib => App.Roster.Quibs[0];

    public int Port => App.Manager.ipProto.listenEndPoint!.Port;

    public string PortText => Port.ToString(CultureInfo.InvariantCulture);

    /// <summary>A console user, connected from <paramref name="bind"/> (127.0.0.1 when none).</summary>
    public ExternalPeer User(string? bind = null)
    {
        var script = Path.Combine(AppContext.BaseDirectory, "ip", "peers", "console_peer.py");
        var p = Peer(ProtocolFixture.PYTHON, ["-u", script, "127.0.0.1", PortText, .. bind is null ? Array.Empty<string>() : [bind]]);
        p.WaitForOutput("connected");
        return p;
    }

    public ExternalPeer Peer(string program, string[] arguments)
    {
        var p = new ExternalPeer(program, arguments);
        peers.Add(p);
        return p;
    }

    /// <summary>Sends the lines and runs frames until the user has <paramref name="answers"/> answer lines; returns them.</summary>
    public string[] Ask(ExternalPeer user, int answers, params string[] lines)
    {
        var before = Answers(user).Length;
        user.Send(string.Concat(lines.Select(l => l + "\n")));
        Pump(() => Answers(user).Length >= before + answers, answers + " answers to " + lines.FirstOrDefault());
        return Answers(user)[before..];
    }

    /// <summary>The lines the user received that answer a command (events left out).</summary>
    public static string[] Answers(ExternalPeer user) =>
        [.. Lines(user).Where(l => l.StartsWith("ok", StringComparison.Ordinal) || l.StartsWith("error", StringComparison.Ordinal))];

    public static string[] Lines(ExternalPeer user) => user.Output.Split('\n').Select(l => l.TrimEnd('\r')).ToArray()[..^1];

    /// <summary>Runs frames until <paramref name="condition"/> holds, with a deadline on the wall clock (the sockets are real).</summary>
    public void Pump(Func<bool> condition, string what)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.Elapsed > Patience)
            {
                Assert.Fail("gave up waiting for " + what + "; log:\n" + string.Join('\n', App.LogLines.Texts.TakeLast(30)));
            }

            App.Step();
        }
    }

    public void Stop(ExternalPeer p)
    {
        peers.Remove(p);
        p.Dispose();
    }

    public void Dispose()
    {
        foreach (var p in peers)
        {
            p.Dispose();
        }

        // The scene never quits here, so the transport's threads and sockets end with the fixture.
        App.Manager.ipProto.kill();
        App.Dispose();
        data.Dispose();
    }
}
