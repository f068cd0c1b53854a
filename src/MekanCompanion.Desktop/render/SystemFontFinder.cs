using System.Diagnostics;

namespace MekanCompanion.Desktop.Render;

/// <summary>Finds a TrueType font of the system for the app's text: DejaVu Sans or Noto Sans.</summary>
public static class SystemFontFinder
{
    public static readonly string[] Families = ["DejaVu Sans", "Noto Sans"];

    /// <summary>Where the usual distributions install the two families.</summary>
    public static readonly string[] UsualFiles =
    [
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/TTF/DejaVuSans.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/dejavu-sans-fonts/DejaVuSans.ttf",
        "/usr/share/fonts/truetype/noto/NotoSans-Regular.ttf",
        "/usr/share/fonts/noto/NotoSans-Regular.ttf",
        "/usr/share/fonts/google-noto/NotoSans-Regular.ttf",
        "/usr/local/share/fonts/DejaVuSans.ttf",
    ];

    /// <summary>
    /// The font file to use, or null for the built-in font: what <paramref name="match"/> (fontconfig)
    /// names for each family first, then the usual files. Only TrueType and OpenType files qualify.
    /// </summary>
    public static string? Find(Func<string, string?> match, Func<string, bool> exists)
    {
        foreach (var family in Families)
        {
            var file = match(family);
            if (file is not null && IsOutlineFont(file) && exists(file))
            {
                return file;
            }
        }

        return UsualFiles.FirstOrDefault(exists);
    }

    /// <summary>Finds the font on this machine.</summary>
    public static string? Find() => Find(FontconfigMatch, File.Exists);

    /// <summary>The file fontconfig picks for a family, or null when fc-match is missing or fails.</summary>
    public static string? FontconfigMatch(string family)
    {
        try
        {
            var start = new ProcessStartInfo("fc-match")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            start.ArgumentList.Add("--format=%{file}");
            start.ArgumentList.Add(family);
            using var p = Process.Start(start);
            if (p is null)
            {
                return null;
            }

            var output = p.StandardOutput.ReadToEndAsync();
            if (!p.WaitForExit(3000) || p.ExitCode != 0)
            {
                return null;
            }

            var file = output.GetAwaiter().GetResult().Trim();
            return file.Length == 0 ? null : file;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            return null;
        }
    }

    private static bool IsOutlineFont(string file) =>
        file.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || file.EndsWith(".otf", StringComparison.OrdinalIgnoreCase);
}
