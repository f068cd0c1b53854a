/*
 * Holds a window's width and height and converts them to and from text. TryParse applies the
 * limits, from Minimum up to 16384 a side, while the constructor accepts whatever it is given.
 * ToString writes the form TryParse reads.
 */
using System.Globalization;

namespace MekanCompanion.Desktop;

/// <summary>A window size in pixels, written WxH (1280x720).</summary>
public readonly record struct WindowSize(int Width, int Height)
{
    /// <summary>Smallest size the layout still fits.</summary>
    public static readonly WindowSize Minimum = new(640, 360);

    public static readonly WindowSize Default = new(1280, 720);

    /// <summary>Reads WxH; <paramref name="error"/> says why when it cannot.</summary>
    public static bool TryParse(string text, out WindowSize size, out string? error)
    {
        size = default;
        // Upper-casing first lets 1280x720 and 1280X720 split alike. NumberStyles.None then admits
        // digits only, so "-800x600" and "1280 x 720" fail, though spaces around the whole text
        // are trimmed.
        var parts = text.Trim().ToUpperInvariant().Split('X');
        if (parts.Length != 2
            || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var w)
            || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var h))
        {
            error = "'" + text + "' is not a window size; write it as WIDTHxHEIGHT, e.g. 1280x720";
            return false;
        }

        if (w < Minimum.Width || h < Minimum.Height || w > 16384 || h > 16384)
        {
            error = "the window must be between " + Minimum + " and 16384x16384 pixels, not " + w + "x" + h;
            return false;
        }

        size = new WindowSize(w, h);
        error = null;
        return true;
    }

    public override string ToString() => Width.ToString(CultureInfo.InvariantCulture) + "x" + Height.ToString(CultureInfo.InvariantCulture);
}
