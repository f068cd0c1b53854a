using System.Text;

namespace MekanCompanion.Platform;

/// <summary>
/// Text files on the local disk. A rewrite goes to a temporary file beside the target, is flushed
/// to the disk and then moved over the target, so a crash or a full disk midway leaves the old file
/// whole. An append that fails is cut back to where the file ended, and one starts on a fresh line
/// when the file does not end with one (an append cut short by a crash), so one damaged line never
/// swallows the next record. Reading refuses a file or a line too big for a record file, rather
/// than freezing the app or running it out of memory.
/// </summary>
public class TextFileStore : ITextFileStore
{
    /// <summary>The suffix of the temporary file a rewrite writes first.</summary>
    public const string TEMPORARY_SUFFIX = ".tmp";

    private const byte LineFeed = (byte)'\n';
    private const char ByteOrderMark = '\uFEFF';

    private static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false);

    /// <summary>The largest file <see cref="ReadLines"/> reads, in bytes.</summary>
    public long MaxFileBytes { get; init; } = 1 << 20;

    /// <summary>The longest line <see cref="ReadLines"/> accepts, in characters.</summary>
    public int MaxLineLength { get; init; } = 4096;

    public virtual bool Exists(string path) => File.Exists(path);

    /// <summary>
    /// Every line, without line ends; byte-order marks at the start are skipped, however many there
    /// are. A file over <see cref="MaxFileBytes"/> or a line over <see cref="MaxLineLength"/> is not
    /// read at all: an <see cref="IOException"/> says why.
    /// </summary>
    public virtual IReadOnlyList<string> ReadLines(string path)
    {
        var lines = new List<string>();
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        if (stream.Length > MaxFileBytes)
        {
            throw new IOException(FormattableString.Invariant($"it is {stream.Length} bytes, more than {MaxFileBytes}"));
        }

        using var reader = new StreamReader(stream, Utf8, detectEncodingFromByteOrderMarks: true);
        while (reader.ReadLine() is { } line)
        {
            if (line.Length > MaxLineLength)
            {
                throw new IOException(FormattableString.Invariant($"line {lines.Count + 1} is longer than {MaxLineLength} characters"));
            }

            lines.Add(lines.Count == 0 ? line.TrimStart(ByteOrderMark) : line);
        }

        return lines;
    }

    public virtual void AppendLine(string path, string line)
    {
        ArgumentNullException.ThrowIfNull(line);

        // Unbuffered, so a failed write leaves nothing behind to be flushed when the file closes.
        using var stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.Read, bufferSize: 1);
        var end = stream.Length;
        var startOnNewLine = false;
        if (end > 0)
        {
            stream.Seek(-1, SeekOrigin.End);
            startOnNewLine = stream.ReadByte() != LineFeed;
        }

        stream.Seek(0, SeekOrigin.End);
        var bytes = Utf8.GetBytes((startOnNewLine ? "\n" : string.Empty) + line + "\n");
        try
        {
            WriteAppend(stream, bytes);
        }
        catch
        {
            CutBack(stream, end);
            throw;
        }
    }

    public virtual void ReplaceLines(string path, IEnumerable<string> lines)
    {
        ArgumentNullException.ThrowIfNull(lines);
        var temporary = path + TEMPORARY_SUFFIX;
        try
        {
            using (var stream = CreateTemporary(temporary))
            {
                var text = new StringBuilder();
                foreach (var line in lines)
                {
                    text.Append(line).Append('\n');
                }

                stream.Write(Utf8.GetBytes(text.ToString()));
                if (stream is FileStream file)
                {
                    file.Flush(flushToDisk: true);
                }
                else
                {
                    stream.Flush();
                }
            }

            MoveOver(temporary, path);
        }
        catch
        {
            TryDelete(temporary);
            throw;
        }
    }

    public virtual void Delete(string path) => File.Delete(path);

    /// <summary>Writes an append's bytes at the end of the open file and makes them durable.</summary>
    protected virtual void WriteAppend(FileStream file, byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(file);
        file.Write(bytes);
        file.Flush(flushToDisk: true);
    }

    /// <summary>Creates (or empties) the temporary file of a rewrite.</summary>
    protected virtual Stream CreateTemporary(string temporary) =>
        new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None);

    /// <summary>Puts the written temporary file in the target's place in one step.</summary>
    protected virtual void MoveOver(string temporary, string path) => File.Move(temporary, path, overwrite: true);

    /// <summary>Takes a failed append's part of a record back off; when even that fails, the next append starts a fresh line.</summary>
    private static void CutBack(FileStream stream, long end)
    {
        try
        {
            stream.SetLength(end);
            stream.Flush(flushToDisk: true);
        }
        catch (IOException)
        {
        }
    }

    private static void TryDelete(string temporary)
    {
        try
        {
            File.Delete(temporary);
        }
        catch (IOException)
        {
            // The rewrite's own failure is the one to report; a stale temporary file is replaced next time.
        }
        catch (UnauthorizedAccessException)
        {
        }
    }
}
