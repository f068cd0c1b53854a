using System.Globalization;
using System.Text;

namespace MekanCompanion.Ip;

/// <summary>Makes received text safe to put in a log line.</summary>
internal static class LogText
{
    /// <summary>
    /// Control characters written as escapes (\n, \r, \t, \xHH, \u{HHHH}), so a peer can neither
    /// forge log lines nor move the terminal's cursor. Text without them is returned as it is;
    /// in escaped text backslashes are doubled so the escapes stay unambiguous.
    /// </summary>
    public static string Escape(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        if (!text.Any(IsUnsafe))
        {
            return text;
        }

        var sb = new StringBuilder(text.Length + 8);
        foreach (var ch in text)
        {
            _ = ch switch
            {
                '\\' => sb.Append(@"\\"),
                '\n' => sb.Append(@"\n"),
                '\r' => sb.Append(@"\r"),
                '\t' => sb.Append(@"\t"),
                < ' ' or '\x7F' => sb.Append(CultureInfo.InvariantCulture, $"\\x{(int)ch:X2}"),
                _ when IsUnsafe(ch) => sb.Append(CultureInfo.InvariantCulture, $"\\u{{{(int)ch:X4}}}"),
                _ => sb.Append(ch),
            };
        }

        return sb.ToString();
    }

    private static bool IsUnsafe(char ch) =>
        ch < ' ' || ch == '\x7F' || (ch > '\x7F' && (char.IsControl(ch) || char.GetUnicodeCategory(ch)
            is UnicodeCategory.Format or UnicodeCategory.LineSeparator or UnicodeCategory.ParagraphSeparator));
}
