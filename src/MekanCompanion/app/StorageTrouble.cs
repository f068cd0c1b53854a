namespace MekanCompanion.App;

/// <summary>What the user is told, in words, when the data folder lets the registry down.</summary>
public static class StorageTrouble
{
    public const string TITLE = "Your mekans can't be saved";

    private const string Lasts = "What you change now lasts until the app closes.";

    // errno on Linux, HRESULTs of the Win32 codes elsewhere.
    private const int ENOSPC = 28;
    private const int EROFS = 30;
    private const int DiskFull = unchecked((int)0x80070070);
    private const int HandleDiskFull = unchecked((int)0x80070027);
    private const int WriteProtect = unchecked((int)0x80070013);

    /// <summary>A write to <paramref name="path"/> failed.</summary>
    public static string Unwritable(string path, Exception e)
    {
        ArgumentNullException.ThrowIfNull(e);
        var folder = Path.GetDirectoryName(path) is { Length: > 0 } d ? d : path;
        if (e is UnauthorizedAccessException || e.HResult is EROFS or WriteProtect)
        {
            return "Your mekans can't be saved: the folder " + folder + " is read-only. " + Lasts;
        }

        if (e.HResult is ENOSPC or DiskFull or HandleDiskFull)
        {
            return "Your mekans can't be saved: the disk that holds " + folder + " is full. Free some space; " + char.ToLowerInvariant(Lasts[0]) + Lasts[1..];
        }

        return "Your mekans can't be saved in " + folder + " (" + e.Message.TrimEnd('.') + "). " + Lasts;
    }

    /// <summary><paramref name="path"/> exists but could not be read; it is left as it is and never rewritten, so changes last only this run.</summary>
    public static string Unreadable(string path, Exception e)
    {
        ArgumentNullException.ThrowIfNull(e);
        return "Your mekans can't be saved: " + path + " could not be read (" + e.Message.TrimEnd('.') + ") and is left as it is.";
    }
}
