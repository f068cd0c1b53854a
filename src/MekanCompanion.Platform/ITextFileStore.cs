namespace MekanCompanion.Platform;

/// <summary>
/// Text files of the app's data folder, one record a line: UTF-8 without a byte-order mark, every
/// line ended by a line feed. Operations fail with the usual I/O exceptions; callers decide what a
/// failure means to the user.
/// </summary>
public interface ITextFileStore
{
    bool Exists(string path);

    /// <summary>Every line of the file, without line ends (line feed, CR LF or CR); byte-order marks at its start are skipped.</summary>
    IReadOnlyList<string> ReadLines(string path);

    /// <summary>Adds one line at the end, creating the file when it is missing; a failed append leaves the file as it was.</summary>
    void AppendLine(string path, string line);

    /// <summary>
    /// Replaces the whole file with <paramref name="lines"/> in one step: when it fails, the file
    /// keeps its old content.
    /// </summary>
    void ReplaceLines(string path, IEnumerable<string> lines);

    /// <summary>Deletes the file; a missing file is not an error.</summary>
    void Delete(string path);
}
