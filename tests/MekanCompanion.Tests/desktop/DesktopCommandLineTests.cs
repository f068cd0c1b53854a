/*
 * Runs DesktopCommandLine.Invoke with made-up arguments, environment and writers, and checks what
 * reaches the app. Parsing ends in one of two ways: the callback receives a DesktopOptions and its
 * return value becomes the exit code, or the callback is not called and the text goes to one of
 * the writers. The Run helper captures all four results so that each test can assert on them
 * together.
 */
using MekanCompanion.Desktop;
using MekanCompanion.Platform;

namespace MekanCompanion.Tests.Desktop;

public sealed class DesktopCommandLineTests
{
    /// <summary>
    /// Only HOME is set, so folder defaults are worked out from it and do not depend on the machine
    /// running the tests. Inside this class the name hides System.Environment.
    /// </summary>
    private static readonly Dictionary<string, string?> Environment = new() { ["HOME"] = "/home/ada" };

    /// <summary>
    /// Options stays null unless the app callback ran. The callback returns 7, a value the parser
    /// does not produce in these tests, so a code of 7 shows that the app's own result was passed
    /// through.
    /// </summary>
    private static (int Code, DesktopOptions? Options, string Output, string Errors) Run(params string[] args)
    {
        DesktopOptions? seen = null;
        using var output = new StringWriter();
        using var errors = new StringWriter();
        var code = DesktopCommandLine.Invoke(
            args,
            o =>
            {
                seen = o;
                return 7;
            },
            name => Environment.GetValueOrDefault(name),
            output,
            errors);
        return (code, seen, output.ToString(), errors.ToString());
    }

    [Fact]
    public void WithNoOptionsTheAppRunsThePlayroomInTheUsualWindowAndDataFolder()
    {
        var (code, o, _, errors) = Run();
        Assert.Equal(7, code);
        Assert.Equal("", errors);
        Assert.NotNull(o);
        Assert.Equal(BlePluginKind.Sim, o.Ble);
        Assert.Equal(ClassicPluginKind.Sim, o.Classic);
        Assert.Equal("/home/ada/.local/share/mekan-companion", o.DataDir);
        Assert.Equal(new WindowSize(1280, 720), o.Size);
        Assert.Equal(LogLevel.Warning, o.LogLevel);
        Assert.Equal((null, null, null, null), (o.Roster, o.Frames, o.Screenshot, o.Script));
        Assert.False(o.Fullscreen || o.NoAudio || o.Msaa || o.Timing);
    }

    [Fact]
    public void EveryOptionReachesTheApp()
    {
        // The size is written with a capital X to show that either case is read.
        var (code, o, _, errors) = Run(
            "--ble", "bluez", "--classic", "serial", "--roster", "t,kx:off,quib", "--data-dir", "/tmp/mc", "--size", "1920X1080",
            "--fullscreen", "--no-audio", "--msaa", "--log-level", "info", "--frames", "90",
            "--screenshot", "a.png", "--timing", "--script", "walk.txt", "--console", "7000");
        Assert.Equal(7, code);
        Assert.Equal("", errors);
        // The two objects are compared by value, so an option that is dropped or lands in the
        // wrong property fails here. CacheDir has no argument above; it comes from HOME.
        Assert.Equal(
            new DesktopOptions
            {
                Ble = BlePluginKind.Bluez, Classic = ClassicPluginKind.Serial, Roster = "t,kx:off,quib", DataDir = "/tmp/mc", CacheDir = "/home/ada/.cache/mekan-companion", Size = new WindowSize(1920, 1080),
                Fullscreen = true, NoAudio = true, Msaa = true, LogLevel = LogLevel.Info, Frames = 90,
                Screenshot = "a.png", Timing = true, Script = "walk.txt", ConsolePort = 7000,
            },
            o);
    }

    /// <summary>
    /// Each case is one string split at spaces, so an argument cannot itself contain a space. The
    /// second value needs to be only a part of the error text, as with the console port -1.
    /// </summary>
    [Theory]
    [InlineData("--size 1280", "'1280' is not a window size; write it as WIDTHxHEIGHT")]
    [InlineData("--size 100x100", "the window must be between 640x360 and 16384x16384 pixels, not 100x100")]
    [InlineData("--frames 0", "--frames takes a whole number of frames, 1 or more, not '0'")]
    [InlineData("--frames many", "--frames takes a whole number of frames, 1 or more, not 'many'")]
    [InlineData("--screenshot a.png", "--screenshot needs --frames N")]
    [InlineData("--ble usb", "'usb' not recognized")]
    [InlineData("--classic rfcomm0", "'rfcomm0' not recognized")]
    [InlineData("--log-level debug", "'debug' not recognized")]
    [InlineData("--colour red", "--colour")]
    [InlineData("--console 70000", "--console takes a port number from 0 (a free one) to 65535, not '70000'")]
    [InlineData("--console -1", "--console takes a port number")]
    public void ABadCommandLineSaysWhatIsWrongAndDoesNotRunTheApp(string args, string why)
    {
        var (code, o, output, errors) = Run(args.Split(' '));
        Assert.NotEqual(0, code);
        Assert.Null(o);
        Assert.Contains(why, errors, StringComparison.Ordinal);
        Assert.Contains("Run mekan-companion --help for the options.", errors, StringComparison.Ordinal);
        // A mistake gets its reason and a pointer to --help, not the full usage text, on either
        // writer.
        Assert.DoesNotContain("Usage:", output + errors, StringComparison.Ordinal);
    }

    [Fact]
    public void HelpListsEveryOptionAndTheScriptSteps()
    {
        var (code, o, output, _) = Run("--help");
        // Asking for help counts as success, yet the app must not start.
        Assert.Equal(0, code);
        Assert.Null(o);
        foreach (var option in new[]
        {
            "--ble <sim|bluez>", "--classic <sim|serial|none>", "--roster", "--data-dir <DIR>", "--size <WxH>", "--fullscreen", "--no-audio", "--msaa",
            "--log-level <info|warning|error>", "--frames <N>", "--screenshot <FILE>", "--timing", "--timing-from <N>", "--script <FILE>", "--console <PORT>",
            "Script steps", "click X Y", "toy NAME ACTION", "at 90 quit",
        })
        {
            Assert.Contains(option, output, StringComparison.Ordinal);
        }
    }
}
