using System.Numerics;
using MekanCompanion.Platform.Render;
using MekanCompanion.Playroom;
using MekanCompanion.Tests.Ip;

namespace MekanCompanion.Tests.App.Scripting;

/// <summary>The README's console example, run as it stands against the playroom.</summary>
public sealed class ConsoleExampleTests
{
    private static string RepoFile(string relative)
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, relative)))
        {
            dir = dir.Parent;
        }

        return Path.Combine(dir?.FullName ?? throw new FileNotFoundException(relative), relative);
    }

    [ProgramFact("python3")]
    public void TheReadmeScriptConnectsDrivesTheMekanInASquareWithLightsAndHearsTheQuibShaken()
    {
        var script = File.ReadAllText(RepoFile("examples/console.py"));
        var readme = File.ReadAllText(RepoFile("README.md"));
        Assert.Contains(string.Join('\n', script.TrimEnd().Split('\n').Select(l => l.Length == 0 ? l : "    " + l)), readme, StringComparison.Ordinal);

        using var f = new ConsoleFixture(searching: false);
        var user = f.Peer(ProtocolFixture.PYTHON, ["-u", RepoFile("examples/console.py"), f.PortText]);
        var start = f.Mekan.Position;
        var (low, high) = (start, start);
        var colours = new HashSet<Rgba>();
        var centreLit = false;
        f.Pump(
            () =>
            {
                low = Vector2.Min(low, f.Mekan.Position);
                high = Vector2.Max(high, f.Mekan.Position);
                colours.Add(f.Mekan.Light);
                centreLit |= (f.Mekan.LitMasks & 2) != 0;
                return user.Output.Contains("Shake the quib!", StringComparison.Ordinal);
            },
            "the square to be driven");

        // Four sides and four quarter turns: the path spans both ways, not a line.
        var span = high - low;
        Assert.True(span.X > 0.15f && span.Y > 0.15f, "a square, not " + span);
        Assert.Superset(new HashSet<Rgba> { new(255, 0, 0), new(0, 255, 0), new(0, 0, 255), new(255, 255, 0) }, colours);
        Assert.True(centreLit, "the centre light was on");
        Assert.Equal((Rgba.Black, 0), (f.Mekan.Light, (int)f.Mekan.LitMasks));
        Assert.Equal(0, f.Mekan.MotorSpeed(VirtualMekan.LEFT_MOTOR));
        Assert.Contains("ok mekan 1 connected", user.Output, StringComparison.Ordinal);

        // A person reads the prompt, then shakes (the gesture reader needs a little history first),
        // and shakes again if nothing happens: where the shake falls among the quib's samples
        // depends on when the prompt was read over the socket.
        f.App.Run(2.5f);
        var nextShake = f.App.Time;
        f.Pump(
            () =>
            {
                if (f.App.Time >= nextShake)
                {
                    f.Quib.Perform(QuibGesture.Shake);
                    nextShake = f.App.Time + 3f;
                }

                return user.Output.Contains("Shaken: event gesture quib 1 shake", StringComparison.Ordinal);
            },
            "the shake to be heard");
        Assert.Equal(0, user.WaitForExit());
    }
}
