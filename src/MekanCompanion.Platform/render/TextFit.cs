namespace MekanCompanion.Platform.Render;

/// <summary>Shortening a line of text to a width, for labels that must stay on one line.</summary>
public static class TextFit
{
    public const string ELLIPSIS = "…";

    /// <summary>
    /// <paramref name="text"/> itself when it fits in <paramref name="width"/> at <paramref name="size"/>;
    /// otherwise its longest start that fits with "…" after it (just "…" when nothing does).
    /// </summary>
    public static string Shorten(IRenderer renderer, string text, float size, float width)
    {
        ArgumentNullException.ThrowIfNull(renderer);
        ArgumentNullException.ThrowIfNull(text);
        if (renderer.MeasureText(text, size).X <= width)
        {
            return text;
        }

        // The longest start that fits with the ellipsis, found by halving.
        var (lo, hi) = (0, text.Length - 1);
        while (lo < hi)
        {
            var mid = (lo + hi + 1) / 2;
            if (renderer.MeasureText(string.Concat(text.AsSpan(0, mid), ELLIPSIS), size).X <= width)
            {
                lo = mid;
            }
            else
            {
                hi = mid - 1;
            }
        }

        // Never split a character made of two UTF-16 units.
        if (lo > 0 && char.IsHighSurrogate(text[lo - 1]))
        {
            lo--;
        }

        return string.Concat(text.AsSpan(0, lo).TrimEnd(), ELLIPSIS);
    }
}
