using MekanCompanion.Platform.Render;

namespace MekanCompanion.Platform.Ui;

/// <summary>
/// The lines a text breaks into at one font size and width, kept until one of them changes, so a
/// steady frame measures and allocates nothing.
/// </summary>
internal sealed class TextLayout
{
    private readonly List<string> lines = [];
    private readonly List<float> widths = [];
    private string? text;
    private float fontSize = -1f;
    private float maxWidth = -1f;
    private bool wrap;
    private bool ellipsis;
    private IRenderer? measuredWith;

    public IReadOnlyList<string> Lines => lines;

    public IReadOnlyList<float> Widths => widths;

    /// <summary>
    /// Breaks <paramref name="value"/> into lines no wider than <paramref name="width"/> (when wrapping), at line feeds always.
    /// Without wrapping, <paramref name="cutWithEllipsis"/> ends a line too wide for the box in "…" where it is cut.
    /// </summary>
    public void Update(IRenderer renderer, string value, float size, float width, bool wrapping, bool cutWithEllipsis = false)
    {
        if (ReferenceEquals(value, text) && size == fontSize && width == maxWidth && wrapping == wrap && cutWithEllipsis == ellipsis && renderer == measuredWith)
        {
            return;
        }

        text = value;
        fontSize = size;
        maxWidth = width;
        wrap = wrapping;
        ellipsis = cutWithEllipsis;
        measuredWith = renderer;
        lines.Clear();
        widths.Clear();
        var start = 0;
        while (start <= value.Length)
        {
            var end = value.IndexOf('\n', start);
            if (end < 0)
            {
                end = value.Length;
            }

            var paragraphEnd = end > start && value[end - 1] == '\r' ? end - 1 : end;
            if (wrapping && width > 0f)
            {
                Wrap(renderer, value, start, paragraphEnd);
            }
            else
            {
                var line = value[start..paragraphEnd];
                AddLine(renderer, ellipsis && width > 0f ? TextFit.Shorten(renderer, line, fontSize, width) : line);
            }

            start = end + 1;
        }
    }

    private void Wrap(IRenderer renderer, string value, int start, int end)
    {
        var lineStart = start;
        while (lineStart < end && value[lineStart] == ' ')
        {
            lineStart++;
        }

        if (lineStart >= end)
        {
            AddLine(renderer, string.Empty);
            return;
        }

        while (lineStart < end)
        {
            // Take words while the line fits; the first word of a line always goes in, cut if it must be.
            var lineEnd = -1;
            var pos = lineStart;
            while (pos < end)
            {
                var wordEnd = value.IndexOf(' ', pos, end - pos);
                if (wordEnd < 0)
                {
                    wordEnd = end;
                }

                if (Measure(renderer, value, lineStart, wordEnd) <= maxWidth)
                {
                    lineEnd = wordEnd;
                    pos = wordEnd + 1;
                    continue;
                }

                if (lineEnd < 0)
                {
                    lineEnd = FitChars(renderer, value, lineStart, wordEnd);
                    pos = lineEnd;
                }

                break;
            }

            if (lineEnd < 0)
            {
                lineEnd = end;
            }

            AddLine(renderer, value[lineStart..lineEnd].TrimEnd(' '));
            lineStart = lineEnd;
            while (lineStart < end && value[lineStart] == ' ')
            {
                lineStart++;
            }
        }
    }

    /// <summary>The end of the longest run from <paramref name="from"/> that fits, at least one character.</summary>
    private int FitChars(IRenderer renderer, string value, int from, int to)
    {
        var fit = -1;
        for (var i = from + 1; i <= to; i++)
        {
            if (i < to && char.IsHighSurrogate(value[i - 1]))
            {
                continue;
            }

            if (fit >= 0 && Measure(renderer, value, from, i) > maxWidth)
            {
                break;
            }

            fit = i;
        }

        return fit;
    }

    private float Measure(IRenderer renderer, string value, int from, int to) =>
        renderer.MeasureText(value[from..to], fontSize).X;

    private void AddLine(IRenderer renderer, string line)
    {
        lines.Add(line);
        widths.Add(line.Length == 0 ? 0f : renderer.MeasureText(line, fontSize).X);
    }
}
