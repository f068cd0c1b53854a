using System.Text;

namespace MekanCompanion.Platform;

/// <summary>
/// Text files on the local disk. A rewrite goes to a temporary file beside the target, is flushed
/// to the disk and then moved over the target, so a crash or a full disk midway leaves the old file
/// whole. An append starts on a fresh line when the file does not end with one (an append cut
/// short by a crash), so one damaged line never swallows the next record.
/// </summary>
public class TextFileStore : ITextFileStore
{
    /// <summary>The suffix of the temporary file a rewrite writes first.</summary>
    public const string TEMPORARY_SUFFIX = ".tmp";

    private const byte LineFeed = (byte)'\n';

    private static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false);

    public virtual bool Exists(string path) => File.Exists(path);

    public virtual IReadOnlyList<string> ReadLines(string path)
    {
        var lines = new List<string>();
        using var reader = new StreamReader(path, Utf8, detectEncodingFromByteOrderMarks: true);
        while (reader.ReadLine() is { } line)
        {
            lines.Add(line);
        }

        return lines;
    }

    public virtual void AppendLine(string path, string line)
    {
        ArgumentNullException.ThrowIfNull(line);
        using var stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.Read);
        var startOnNewLine = false;
        if (stream.Length > 0)
        {
            stream.Seek(-1, SeekOrigin.End);
            startOnNewLine = stream.ReadByte() != LineFeed;
        }

        stream.Seek(0, SeekOrigin.End);
        var bytes = Utf8.GetBytes((startOnNewLine ? "\n" : string.Empty) + line + "\n");
        stream.Write(bytes);
        stream.Flush(flushToDisk: true);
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

    /// <summary>Creates (or empties) the temporary file of a rewrite.</summary>
    protected virtual Stream CreateTemporary(string temporary) =>
        new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None);

    /// <summary>Puts the written temporary file in the target's place in one step.</summary>
    protected virtual void MoveOver(string temporary, string path) => File.Move(temporary, path, overwrite: true);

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
