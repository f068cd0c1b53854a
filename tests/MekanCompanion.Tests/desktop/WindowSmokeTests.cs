/*
 * Starts the built app as a separate process and judges it by exit code, printed text and saved
 * screenshot. RunApp builds the command line, adds the variables in environment and waits for the
 * end; PngImage decodes the picture. Region, Channels and AssertDrawn then measure its colours, so
 * no reference pictures are needed and small drawing changes pass. Scripts, screenshots and app
 * data stay in a temporary folder that Dispose deletes. The bad-script test is a plain Fact
 * because the app must stop before it needs a display.
 */
using System.Diagnostics;

namespace MekanCompanion.Tests.Desktop;

/// <summary>Runs the desktop app in a real window (Xvfb in CI) and checks the pictures it saves.</summary>
public sealed class WindowSmokeTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("mekan-window-").FullName;
    /// <summary>
    /// Variables laid over the inherited ones in the app's process. A test has to fill this before
    /// it calls RunApp.
    /// </summary>
    private readonly Dictionary<string, string> environment = new(StringComparer.Ordinal);

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [WindowFact]
    public void TheAppDrawsItsFirstScreenAndSavesAScreenshotAfterTheLastFrame()
    {
        var shot = Path.Combine(folder, "first.png");
        var (code, output, errors) = RunApp("--frames", "90", "--screenshot", shot, "--timing", "--no-audio");

        Assert.True(code == 0, "exit code " + code + "\n" + errors);
        // The run has 90 frames but the report must cover 80, so ten are left out of the figures.
        Assert.Matches(@"Frame time: median \d+\.\d\d ms, p95 \d+\.\d\d ms over 80 frames", output);
        Assert.DoesNotContain("WARNING", output + errors, StringComparison.Ordinal);
        var png = PngImage.Read(shot);
        Assert.Equal((1280, 720), (png.Width, png.Height));
        AssertDrawn(png);

        // The app's first screen on the left two thirds: a picture on a light backdrop, where the
        // host's dark clear colour would show through an empty scene.
        var app = Region(png, 0, 0, 850, 720).Distinct().Count();
        // A flat fill counts as 1 colour, so 150 asks for a real picture without fixing its
        // contents.
        Assert.True(app >= 150, "the app's area shows only " + app + " colours");
        // Looks at the bottom left corner, rows 690 to 719. Red, green and blue must each be above
        // 200; alpha is not looked at.
        Assert.All(Region(png, 0, 690, 40, 30), p => Assert.True(Channels(p).All(c => c > 200), "the backdrop is dark: " + p.ToString("X8")));

        // The playroom panel on the right third: its stage of toys is a picture, not a flat fill.
        var stage = Region(png, 870, 45, 395, 235).Distinct().Count();
        Assert.True(stage >= 150, "the playroom's stage shows only " + stage + " colours");
        Assert.True(Region(png, 860, 300, 410, 400).Distinct().Count() >= 50, "the playroom's toy list looks blank");
    }

    [WindowFact]
    public void TheGalleryShowsEverySpriteInOnePicture()
    {
        var shot = Path.Combine(folder, "gallery.png");
        var (code, _, errors) = RunApp("--gallery", "--frames", "30", "--screenshot", shot, "--no-audio");

        Assert.True(code == 0, "exit code " + code + "\n" + errors);
        var png = PngImage.Read(shot);
        Assert.Equal((1280, 720), (png.Width, png.Height));
        AssertDrawn(png);

        // Pictures fill the upper part edge to edge; no stripe of it is bare paper.
        for (var y = 50; y < 440; y += 65)
        {
            // y takes 50, 115, 180, 245, 310 and 375, so six strips of 40 pixels are checked, each
            // on its own. One empty strip fails even if the others are full of colour.
            Assert.True(Region(png, 20, y, 1240, 40).Distinct().Count() >= 25, "the gallery's row at y " + y + " looks empty");
        }
    }

    [WindowFact]
    public void AScriptClicksTypesAndTakesItsOwnScreenshotsInAWindowOfTheAskedSize()
    {
        // The shots folder does not exist yet, so the test passes only if the app creates it
        // before saving.
        var shot = Path.Combine(folder, "shots", "scripted.png");
        var script = Path.Combine(folder, "walk.txt");
        // The screenshot comes one step before quit, or nothing would be saved. The click at 500
        // lies after quit and must neither keep the app open nor count as an error.
        File.WriteAllText(
            script,
            $"""
            # a person pokes at the first screen
            at 5 click 400 300
            at 8 key Escape
            at 9 type hello
            at 12 screenshot {shot}
            at 13 quit
            at 500 click 1 1
            """);

        var (code, _, errors) = RunApp("--script", script, "--size", "800x600", "--no-audio");

        Assert.True(code == 0, "exit code " + code + "\n" + errors);
        var png = PngImage.Read(shot);
        Assert.Equal((800, 600), (png.Width, png.Height));
        AssertDrawn(png);
    }

    [WindowFact]
    public void WithRealToysButNoSystemBusTheSearchSaysWhyInTheWindow()
    {
        var shot = Path.Combine(folder, "no-bus.png");
        var script = Path.Combine(folder, "search.txt");
        // The clicks are window pixels for the default size of 1280 by 720. If the buttons they
        // hit move, these numbers have to move too.
        File.WriteAllText(
            script,
            $"""
            # connect a mekan, past the remote warning, into the search
            at 200 click 453 400
            at 215 click 640 603
            at 300 screenshot {shot}
            at 301 quit
            """);
        // Points at a socket path that nothing has created, so connecting fails even on a machine
        // where the system bus runs.
        environment["DBUS_SYSTEM_BUS_ADDRESS"] = "unix:path=" + Path.Combine(folder, "no-bus");

        var (code, output, errors) = RunApp("--ble", "bluez", "--script", script, "--no-audio");

        Assert.True(code == 0, "exit code " + code + "\n" + errors);
        const string NoBus = "The system message bus is not running, so Bluetooth cannot be used. Start it (systemctl start dbus).";
        // Exactly one line may carry the warning over both streams, so an app that logs it again
        // on each retry fails.
        Assert.Single((output + errors).Split('\n'), l => l.Contains("[warn] BlueZ: " + NoBus, StringComparison.Ordinal));

        // The reason in the alert colour where "Scanning... Please wait." would stand.
        var png = PngImage.Read(shot);
        // Counts pixels with red above 150, green below 100 and blue below 110. 0xD04040FF (208,
        // 64, 64) counts, while white fails on green. The area has 53,200 pixels, of which more
        // than 500 must match.
        var red = Region(png, 260, 195, 760, 70).Count(p => Channels(p) is [> 150, < 100, < 110]);
        Assert.True(red > 500, "the search shows no alert text (" + red + " red pixels)");
    }

    [Fact]
    public void AScriptWithABadLineStopsBeforeTheWindowWithTheFileAndLine()
    {
        var script = Path.Combine(folder, "bad.txt");
        File.WriteAllText(script, "at 5 click 400 300\nat 7 wiggle\n");
        // Nothing here tells the app to close. If it accepted the script and opened a window, the
        // time limit in RunApp would end the test.
        var (code, _, errors) = RunApp("--script", script);
        Assert.Equal(1, code);
        Assert.Contains(script + ":2: unknown step 'wiggle'", errors, StringComparison.Ordinal);
    }

    /// <summary>
    /// Tells a drawn window from a blank one, not a right picture from a wrong one; the tests add
    /// their own checks for that.
    /// </summary>
    private static void AssertDrawn(PngImage png)
    {
        var colours = png.Pixels.Distinct().Count();
        Assert.True(colours >= 200, "only " + colours + " distinct colours: the window looks blank");
    }

    /// <summary>
    /// Splits off red, green and blue and drops alpha: 0x11223344 gives 17, 34, 51.
    /// </summary>
    private static int[] Channels(uint rgba) => [(int)(rgba >> 24), (int)((rgba >> 16) & 0xFF), (int)((rgba >> 8) & 0xFF)];

    /// <summary>
    /// Yields the pixels row by row as they are asked for. The rectangle must lie inside the
    /// picture, so the callers' numbers depend on the window size.
    /// </summary>
    private static IEnumerable<uint> Region(PngImage png, int x, int y, int w, int h)
    {
        for (var j = y; j < y + h; j++)
        {
            for (var i = x; i < x + w; i++)
            {
                yield return png[i, j];
            }
        }
    }

    private (int Code, string Output, string Errors) RunApp(params string[] args)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = folder,
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "mekan-companion.dll"));
        // Keeps the app's data in the test's folder, so runs do not share saved state.
        start.ArgumentList.Add("--data-dir");
        start.ArgumentList.Add(Path.Combine(folder, "data"));
        foreach (var a in args)
        {
            start.ArgumentList.Add(a);
        }

        foreach (var (name, value) in environment)
        {
            start.Environment[name] = value;
        }

        using var app = Process.Start(start)!;
        // Both streams are read while the app runs. If they were read only after the wait, a full
        // pipe could block the app and it would not exit.
        var output = app.StandardOutput.ReadToEndAsync();
        var errors = app.StandardError.ReadToEndAsync();
        // The limit is 120,000 ms. The whole process tree is killed so that no child outlives the
        // test, and Assert.Fail throws, so a timed-out run returns no result.
        if (!app.WaitForExit(120_000))
        {
            app.Kill(entireProcessTree: true);
            Assert.Fail("the app did not close within two minutes");
        }

        return (app.ExitCode, output.GetAwaiter().GetResult(), errors.GetAwaiter().GetResult());
    }
}
