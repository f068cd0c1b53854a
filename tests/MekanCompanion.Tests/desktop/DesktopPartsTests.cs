/*
 * Tests the parts of the desktop host that work out a result from plain inputs: folder paths,
 * window sizes, font choice, frame statistics, focus events, stick scaling and sound detection.
 * Most of them take the environment or the file system as delegates, so the tests pass dictionary
 * lookups and predicates instead of touching the real machine. The data folder test does create
 * real folders, and the event tracker is driven through a HeadlessHost scene.
 */
using System.Numerics;
using MekanCompanion.Desktop;
using MekanCompanion.Desktop.Render;
using MekanCompanion.Platform;

namespace MekanCompanion.Tests.Desktop;

/// <summary>The desktop host's decisions that need no window.</summary>
public sealed class DesktopPartsTests
{
    /// <summary>
    /// An absolute XDG path wins. A relative, empty or missing one is ignored in favour of the
    /// standard place under HOME, as the XDG base directory rules ask.
    /// </summary>
    [Theory]
    [InlineData("/data", null, "/data/mekan-companion")]
    [InlineData("relative/data", "/home/ada", "/home/ada/.local/share/mekan-companion")]
    [InlineData("", "/home/ada", "/home/ada/.local/share/mekan-companion")]
    [InlineData(null, "/home/ada", "/home/ada/.local/share/mekan-companion")]
    public void TheDataFolderIsOursInsideTheXdgDataFolder(string? xdg, string? home, string expected)
    {
        var env = new Dictionary<string, string?> { ["XDG_DATA_HOME"] = xdg, ["HOME"] = home };
        Assert.Equal(expected, DataFolder.Default(env.GetValueOrDefault));

        // The cache folder follows the same rules with its own variable.
        var cache = new Dictionary<string, string?> { ["XDG_CACHE_HOME"] = xdg, ["HOME"] = home };
        // The cache path is derived from the data path: .local/share becomes .cache under HOME,
        // while the /data case has nothing to replace and is the same for both.
        Assert.Equal(expected.Replace(".local/share", ".cache", StringComparison.Ordinal), DataFolder.Cache(cache.GetValueOrDefault));
    }

    [Fact]
    public void PreparingTheDataFolderCreatesItOrSaysWhyNot()
    {
        var root = Directory.CreateTempSubdirectory("mekan-data-").FullName;
        try
        {
            var nested = Path.Combine(root, "a", "b");
            // Prepare reports success as null and failure as a message, and creates missing
            // parents on the way.
            Assert.Null(DataFolder.Prepare(nested));
            Assert.True(Directory.Exists(nested));

            var file = Path.Combine(root, "taken");
            File.WriteAllText(file, "");
            Assert.StartsWith("cannot use the data folder " + file + ": ", DataFolder.Prepare(file), StringComparison.Ordinal);
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    /// <summary>
    /// A width of 0 marks text that must be rejected. Surrounding spaces and a capital X are
    /// accepted; 640x360 is the smallest size, so 639x360 fails by one pixel.
    /// </summary>
    [Theory]
    [InlineData("1280x720", 1280, 720)]
    [InlineData(" 800X600 ", 800, 600)]
    [InlineData("640x360", 640, 360)]
    [InlineData("639x360", 0, 0)]
    [InlineData("1280x", 0, 0)]
    [InlineData("1280x720x2", 0, 0)]
    [InlineData("-800x600", 0, 0)]
    [InlineData("99999x600", 0, 0)]
    public void WindowSizesReadAsWidthByHeightWithinBounds(string text, int width, int height)
    {
        var ok = WindowSize.TryParse(text, out var size, out var error);
        Assert.Equal(width > 0, ok);
        // On failure the size is left at its default and an error is given; on success the error
        // is null.
        Assert.Equal(ok ? new WindowSize(width, height) : default, size);
        Assert.Equal(ok, error is null);
    }

    /// <summary>
    /// The first delegate plays fontconfig's answer for a family name, the second tells which files
    /// exist. An answer is passed over if it is a bitmap font, like the .pcf.gz here, or if its
    /// file is missing; then the list of usual paths is tried.
    /// </summary>
    [Fact]
    public void FontconfigsChoiceComesFirstThenTheUsualFilesAndOnlyOutlineFontsCount()
    {
        var files = new HashSet<string> { "/fc/DejaVuSans.ttf", "/fc/fixed.pcf.gz", "/usr/share/fonts/truetype/noto/NotoSans-Regular.ttf" };
        Assert.Equal("/fc/DejaVuSans.ttf", SystemFontFinder.Find(f => f == "DejaVu Sans" ? "/fc/DejaVuSans.ttf" : null, files.Contains));
        Assert.Equal(
            "/usr/share/fonts/truetype/noto/NotoSans-Regular.ttf",
            SystemFontFinder.Find(_ => "/fc/fixed.pcf.gz", files.Contains));
        Assert.Equal(
            "/usr/share/fonts/truetype/noto/NotoSans-Regular.ttf",
            SystemFontFinder.Find(_ => "/fc/gone.ttf", files.Contains));
        Assert.Null(SystemFontFinder.Find(_ => null, _ => false));
    }

    [Fact]
    public void TimingReportsTheMedianAndP95OfTheFramesAfterTheWarmUp()
    {
        var t = new FrameTimings();
        // These slow frames must be left out; if they counted, they would raise both the median
        // and the p95.
        for (var i = 0; i < FrameTimings.WARM_UP_FRAMES; i++)
        {
            t.Add(500);
        }

        for (var i = 1; i <= 100; i++)
        {
            t.Add(i);
        }

        // Percentiles are real samples, not averages of neighbours: in 1 to 100 the median is the
        // 50th value, 50, and not 50.5.
        Assert.Equal(50, t.Median);
        Assert.Equal(95, t.Percentile(95));
        var lines = t.Report(8).Split(Environment.NewLine);
        Assert.Equal(
            "Frame time: median 50.00 ms, p95 95.00 ms over 100 frames after 10 warm-up frames "
            + "(update and drawing, without the wait for the next frame); 8 cores",
            lines[0]);

        // The peak is this test process's own: more than nothing, as the system reports it.
        Assert.Matches(@"^Peak memory \d+\.\d MiB$", lines[^1]);
        Assert.True(FrameTimings.PeakMemoryMiB() > 1);

        // A run shorter than the warm-up still reports its frames. Of 1 and 3 the lower is the
        // median and the upper the p95; with no frames at all the median is 0.
        var few = new FrameTimings();
        few.Add(3);
        few.Add(1);
        Assert.Equal(1, few.Median);
        Assert.Equal(3, few.Percentile(95));
        Assert.Equal(0, new FrameTimings().Median);
    }

    private sealed class AppEvents() : ScreenObject("Events")
    {
        public List<string> Seen { get; } = [];

        protected override void OnAppPause(bool paused) => Seen.Add(paused ? "pause" : "resume");

        protected override void OnAppFocus(bool focused) => Seen.Add(focused ? "focus" : "blur");
    }

    [Fact]
    public void MinimisingPausesAndFocusChangesAreReportedOnceTheWindowHasHadTheFocus()
    {
        var host = new HeadlessHost(Path.GetTempPath());
        var events = host.Scene.Add(new AppEvents());
        host.Step();
        var tracker = new AppEventTracker();

        // A window that has not had the focus yet is not reported as having lost it.
        tracker.Update(minimised: false, hasFocus: false, host.Scene);
        Assert.Empty(events.Seen);

        // The first focus is only remembered, so no "focus" appears at the start of the list
        // below.
        tracker.Update(minimised: false, hasFocus: true, host.Scene);
        tracker.Update(minimised: true, hasFocus: false, host.Scene);
        // Repeating the same state must raise nothing. The pause comes before the blur, and the
        // resume before the focus.
        tracker.Update(minimised: true, hasFocus: false, host.Scene);
        tracker.Update(minimised: false, hasFocus: true, host.Scene);
        Assert.Equal(["pause", "blur", "resume", "focus"], events.Seen);
    }

    /// <summary>
    /// The rescaling starts from zero at the edge of the zone. The fourth case fits a radius of
    /// 0.15: (0.575 - 0.15) / (1 - 0.15) = 0.5. The last has a length of about 1.414, which is
    /// limited to 1, so each axis becomes 0.7071 and the direction is kept.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 0f, 0f, 0f)]
    [InlineData(1f, 0f, 1f, 0f)]
    [InlineData(0f, -1f, 0f, -1f)]
    [InlineData(0.575f, 0f, 0.5f, 0f)]
    [InlineData(1f, 1f, 0.7071f, 0.7071f)]
    public void TheStickIsCentredInsideTheDeadZoneAndRescaledOutsideIt(float x, float y, float ex, float ey)
    {
        var s = RaylibInput.DeadZone(new Vector2(x, y));
        Assert.Equal(ex, s.X, 3);
        Assert.Equal(ey, s.Y, 3);
    }

    /// <summary>
    /// A set PULSE_SERVER is enough by itself. Otherwise a PulseAudio or PipeWire socket in the
    /// runtime folder, or /dev/snd, has to exist.
    /// </summary>
    [Theory]
    [InlineData("unix:/run/pulse", null, "", true)]
    [InlineData(null, "/run/user/1", "/run/user/1/pulse/native", true)]
    [InlineData(null, "/run/user/1", "/run/user/1/pipewire-0", true)]
    [InlineData(null, "/run/user/1", "/dev/snd", true)]
    [InlineData(null, "/run/user/1", "", false)]
    [InlineData(null, null, "", false)]
    public void SoundIsOnlyTriedWhereASoundServerOrCardExists(string? pulse, string? runtime, string present, bool expected)
    {
        var env = new Dictionary<string, string?> { ["PULSE_SERVER"] = pulse, ["XDG_RUNTIME_DIR"] = runtime };
        // The same predicate answers both probes, so a case need not say whether its path is a
        // file or a folder.
        Assert.Equal(expected, RaylibAudioBackend.SoundSystemPresent(env.GetValueOrDefault, p => p == present, p => p == present));
    }
}
