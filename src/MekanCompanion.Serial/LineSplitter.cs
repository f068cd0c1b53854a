using System.Text;

namespace MekanCompanion.Serial;

/// <summary>
/// Cuts the bytes coming off a serial link into lines: a line feed ends one (a carriage return
/// before it is dropped), and a line longer than <see cref="MAX_LINE_BYTES"/> is handed on in
/// pieces of that size so a device that never sends a line end cannot grow it without bound.
/// Texts are UTF-8; bytes that are not become the replacement character.
/// </summary>
public sealed class LineSplitter
{
    public const int MAX_LINE_BYTES = 1024;

    private readonly byte[] line = new byte[MAX_LINE_BYTES];
    private int length;

    /// <summary>Takes <paramref name="bytes"/>; calls <paramref name="onLine"/> for every line they complete.</summary>
    public void Add(ReadOnlySpan<byte> bytes, Action<string> onLine)
    {
        ArgumentNullException.ThrowIfNull(onLine);
        foreach (var b in bytes)
        {
            if (b == (byte)'\n')
            {
                var end = length > 0 && line[length - 1] == (byte)'\r' ? length - 1 : length;
                onLine(Encoding.UTF8.GetString(line, 0, end));
                length = 0;
                continue;
            }

            if (length == MAX_LINE_BYTES)
            {
                onLine(Encoding.UTF8.GetString(line, 0, length));
                length = 0;
            }

            line[length++] = b;
        }
    }
}
