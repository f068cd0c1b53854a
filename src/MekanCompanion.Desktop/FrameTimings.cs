using System.Diagnostics;
using System.Globalization;

namespace MekanCompanion.Desktop;

/// <summary>Frame times in milliseconds and their summary, for the --timing report.</summary>
public sealed class FrameTimings
{
    /// <summary>Frames left out of the summary at the start, while fonts, meshes and shaders are first made.</summary>
    public const int WARM_UP_FRAMES = 10;

    private readonly List<double> all = [];
    private readonly List<(int Quads, int Texts, int Shapes)> drawn = [];
    private string startUp = string.Empty;

    public int Count => all.Count;

    public void Add(double milliseconds) => all.Add(milliseconds);

    /// <summary>Notes what a measured frame drew: textured quads, texts and shapes.</summary>
    public void AddDrawn((int Quads, int Texts, int Shapes) frame) => drawn.Add(frame);

    /// <summary>Notes how long after the process started the first frame was shown.</summary>
    public void FirstFrameShown()
    {
        using var self = Process.GetCurrentProcess();
        var now = DateTimeOffset.UtcNow;
        var since = now - new DateTimeOffset(self.StartTime.ToUniversalTime());
        startUp = string.Format(
            CultureInfo.InvariantCulture,
            "First frame shown {0:F0} ms after the process started (Unix time {1} ms)",
            since.TotalMilliseconds,
            now.ToUnixTimeMilliseconds());
    }

    private string DrawnLine(CultureInfo inv)
    {
        static int Median(IEnumerable<int> values)
        {
            var sorted = values.Order().ToList();
            return sorted[(sorted.Count - 1) / 2];
        }

        return string.Format(
            inv,
            "Drawn a frame (median): {0} textured quads, {1} texts, {2} shapes",
            Median(drawn.Select(d => d.Quads)),
            Median(drawn.Select(d => d.Texts)),
            Median(drawn.Select(d => d.Shapes)));
    }

    /// <summary>The most memory the process has held (resident set), in MiB; 0 where the system does not say.</summary>
    public static double PeakMemoryMiB()
    {
        const string status = "/proc/self/status";
        if (!File.Exists(status))
        {
            return 0;
        }

        foreach (var line in File.ReadLines(status))
        {
            if (line.StartsWith("VmHWM:", StringComparison.Ordinal))
            {
                var kb = line["VmHWM:".Length..].Trim().Split(' ')[0];
                return double.Parse(kb, CultureInfo.InvariantCulture) / 1024;
            }
        }

        return 0;
    }

    /// <summary>The frames summarised: all but the warm-up, unless that would leave too few.</summary>
    private List<double> Measured()
    {
        var skip = all.Count > 2 * WARM_UP_FRAMES ? WARM_UP_FRAMES : 0;
        var measured = all.Skip(skip).ToList();
        measured.Sort();
        return measured;
    }

    /// <summary>The value below which <paramref name="percent"/> of the measured frames lie (nearest rank).</summary>
    public double Percentile(double percent)
    {
        var m = Measured();
        if (m.Count == 0)
        {
            return 0;
        }

        var rank = (int)Math.Ceiling(percent / 100 * m.Count);
        return m[Math.Clamp(rank - 1, 0, m.Count - 1)];
    }

    public double Median => Percentile(50);

    /// <summary>The frame-time line, then start-up and peak memory, for people and scripts alike.</summary>
    public string Report(int cores)
    {
        var m = Measured();
        var skipped = all.Count - m.Count;
        var inv = CultureInfo.InvariantCulture;
        return string.Format(
            inv,
            "Frame time: median {0:F2} ms, p95 {1:F2} ms over {2} frames{3} (update and drawing, without the wait for the next frame); {4} cores",
            Median,
            Percentile(95),
            m.Count,
            skipped > 0 ? string.Format(inv, " after {0} warm-up frames", skipped) : string.Empty,
            cores)
            + (drawn.Count > 0 ? Environment.NewLine + DrawnLine(inv) : string.Empty)
            + (startUp.Length > 0 ? Environment.NewLine + startUp : string.Empty)
            + string.Format(inv, "{0}Peak memory {1:F1} MiB", Environment.NewLine, PeakMemoryMiB());
    }
}
