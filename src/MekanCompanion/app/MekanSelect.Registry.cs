using MekanCompanion.Activities;
using MekanCompanion.Platform.Ble;
using System.Globalization;
using System.Text;
using MekanCompanion.Ble;
using MekanCompanion.Core;
using MekanCompanion.Platform;

namespace MekanCompanion.App;

/// <summary>
/// The registry: every mekan this app paired with and every virtual mekan the user built, kept from
/// one run to the next in two text files of the data folder, one record a line, fields split by ",".
/// Reading is tolerant (missing or unreadable fields keep their defaults); writing never lets a
/// text field carry the field or line separator, and a rewrite replaces a file in one step.
/// </summary>
public sealed partial class MekanSelect : IMekanRegistry
{
    public const int T_SERIES = (int)MekanSeries.T;
    public const int KX_SERIES = (int)MekanSeries.KX;

    /// <summary>The most characters of a name suffix.</summary>
    public const int SUFFIX_LENGTH = 4;

    private const char Separator = ',';

    private string knownPath = string.Empty;
    private string virtualPath = string.Empty;

    // Set when a file exists but could not be read: a rewrite would then replace records it never saw.
    private bool knownUnreadable;
    private bool virtualUnreadable;

    // Set when an append failed: the file lacks a record of the list, so the next save writes it whole.
    private bool knownBehind;
    private bool virtualBehind;

    private bool toldStorageTrouble;

    public string knownMekansFileName = "/known.txt";
    public string virtualMekansFileName = "/v.txt";

    /// <summary>Deletes both files at start, so the run begins with empty lists.</summary>
    public bool ignoreKnown;

    /// <summary>
    /// Known mekans in file order; only ever appended to. The connection filter walks it from the
    /// plugin's thread, so appends and that walk take the list's own lock.
    /// </summary>
    public readonly List<KnownMekanInfo> knownMekans = [];

    public readonly List<VirtualMekanInfo> virtualMekans = [];

    /// <summary>Where the two files live; the disk unless a test puts something else in place.</summary>
    public ITextFileStore storage = new TextFileStore();

    /// <summary>Told once a run, in words for the user, when the mekans cannot be read or saved.</summary>
    public Action<string>? storageTrouble;

    /// <summary>The list of virtual mekans itself.</summary>
    public List<VirtualMekanInfo> VirtualMekans => virtualMekans;

    public IReadOnlyList<(int Series, int HeadId, int BodyId)> VirtualMekanParts =>
        [.. virtualMekans.Select(v => (v.series, v.headId, v.bodyId))];

    /// <summary>Appends one record to the known file. The caller adds the record to <see cref="knownMekans"/>.</summary>
    public void saveKnownMekan(string duid, int nameId, int headId, int bodyId, string bday, int series, string suffix, int type, int affiliation)
    {
        if (knownBehind && !knownUnreadable)
        {
            ResaveKnownMekans();
            return;
        }

        var line = KnownLine(duid, nameId, headId, bodyId, bday, series, suffix, type, affiliation);
        knownBehind = !TryWrite(KnownPath, "append to", () => storage.AppendLine(KnownPath, line));
    }

    /// <summary>Writes the known file anew from <see cref="knownMekans"/>; a failed write leaves the old file as it was.</summary>
    public void ResaveKnownMekans()
    {
        if (knownUnreadable)
        {
            Log.Error("Not rewriting " + KnownPath + ": it could not be read at start, and its records would be lost");
            return;
        }

        var lines = new List<string>(knownMekans.Count);
        foreach (var k in knownMekans)
        {
            k.nameSuffix = Storable(k.nameSuffix, "suffix");
            lines.Add(KnownLine(k));
        }

        if (TryWrite(KnownPath, "rewrite", () => storage.ReplaceLines(KnownPath, lines)))
        {
            knownBehind = false;
        }
    }

    /// <summary>Adds a virtual mekan unless one with the same four values is already kept.</summary>
    public void saveVirtualMekan(int nameId, int series, int headId, int bodyId)
    {
        if (virtualMekans.Exists(v => v.nameId == nameId && v.series == series && v.headId == headId && v.bodyId == bodyId))
        {
            return;
        }

        virtualMekans.Add(new VirtualMekanInfo(nameId, series, headId, bodyId));
        if (virtualBehind && !virtualUnreadable)
        {
            ResaveVirtualMekans();
            return;
        }

        var line = Join(nameId, series, headId, bodyId);
        virtualBehind = !TryWrite(VirtualPath, "append to", () => storage.AppendLine(VirtualPath, line));
    }

    /// <summary>Writes the virtual file anew from <see cref="virtualMekans"/>; a failed write leaves the old file as it was.</summary>
    public void ResaveVirtualMekans()
    {
        if (virtualUnreadable)
        {
            Log.Error("Not rewriting " + VirtualPath + ": it could not be read at start, and its records would be lost");
            return;
        }

        var lines = new List<string>(virtualMekans.Count);
        foreach (var v in virtualMekans)
        {
            lines.Add(Join(v.nameId, v.series, v.headId, v.bodyId));
        }

        if (TryWrite(VirtualPath, "rewrite", () => storage.ReplaceLines(VirtualPath, lines)))
        {
            virtualBehind = false;
        }
    }

    /// <summary>
    /// The known record of the mekan connected now, or null. A record whose type was never chosen
    /// takes its name, type and affiliation from the character number in the device name (the fifth
    /// "-" part; 1 when there is none, 0 when it is not a number), in memory only.
    /// </summary>
    public KnownMekanInfo? GetConnectedMekanInfo()
    {
        var derived = 1;
        string? duid = null;
        foreach (var c in NetworkManager.instance.bleConnections)
        {
            if (c.state != BLEProtocol.BLE_STATE.CONNECTED || IsCompanionSlot(c))
            {
                continue;
            }

            duid = c.netConnect;
            var parts = c.deviceName.Split('-');
            if (parts.Length >= 5)
            {
                derived = ParseOr(parts[4], 0);
            }
        }

        if (duid is null)
        {
            return null;
        }

        var key = RecordKey(duid);
        var record = knownMekans.Find(k => k.duid == key);
        if (record is { mekanType: -1 })
        {
            record.nameId = derived;
            record.mekanType = derived;
            record.mekanAffiliation = derived;
        }

        return record;
    }

    /// <summary>Reads a line of the known file: duid, nameId, headId, bodyId, birthday, series, suffix, type, affiliation.</summary>
    internal static KnownMekanInfo ParseKnownLine(string line)
    {
        var f = line.Split(Separator);
        var suffix = f.Length > 6 ? f[6] : string.Empty;
        return new KnownMekanInfo(
            f[0],
            Field(f, 1, 0),
            Field(f, 2, 0),
            Field(f, 3, 0),
            f.Length > 4 ? f[4] : string.Empty,
            Field(f, 5, 0),
            CutSuffix(suffix),
            Field(f, 7, -1),
            Field(f, 8, -1));
    }

    /// <summary>Reads a line of the virtual file: nameId, series, headId, bodyId.</summary>
    internal static VirtualMekanInfo ParseVirtualLine(string line)
    {
        var f = line.Split(Separator);
        return new VirtualMekanInfo(Field(f, 0, 0), Field(f, 1, 0), Field(f, 2, 0), Field(f, 3, 0));
    }

    /// <summary>
    /// The text with every "," and line break taken out: written as it is, it would split its record
    /// when the file is read back.
    /// </summary>
    internal static string Storable(string? text, string what)
    {
        text ??= string.Empty;
        var clean = WithoutSeparators(text);
        if (!ReferenceEquals(clean, text))
        {
            Log.Warning("A " + what + " cannot hold \",\" or a line break; saved as \"" + clean + "\"");
        }

        return clean;
    }

    /// <summary>
    /// A device UUID as a record holds it: as it is saved, so a record made this run matches the
    /// same mekan as one read back from the file.
    /// </summary>
    internal static string RecordKey(string duid) => WithoutSeparators(duid ?? string.Empty);

    private static string WithoutSeparators(string text)
    {
        if (text.AsSpan().IndexOfAny(",\r\n") < 0)
        {
            return text;
        }

        var clean = new StringBuilder(text.Length);
        foreach (var ch in text)
        {
            if (ch is not (',' or '\r' or '\n'))
            {
                clean.Append(ch);
            }
        }

        return clean.ToString();
    }

    private string KnownPath => knownPath.Length > 0 ? knownPath : DataPath(knownMekansFileName);

    private string VirtualPath => virtualPath.Length > 0 ? virtualPath : DataPath(virtualMekansFileName);

    private static string DataPath(string fileName) => Engine.App.PersistentDataPath + fileName;

    /// <summary>Once, when the screen first starts: the known file one frame later, then the virtual file.</summary>
    private IEnumerable<Wait> LoadRegistry()
    {
        knownPath = DataPath(knownMekansFileName);
        lock (knownMekans)
        {
            knownMekans.Clear();
        }

        yield return Wait.NextFrame;

        knownUnreadable = !LoadFile(knownPath, line => AppendKnown(ParseKnownLine(line)));
        virtualPath = DataPath(virtualMekansFileName);
        virtualUnreadable = !LoadFile(virtualPath, line => virtualMekans.Add(ParseVirtualLine(line)));
    }

    /// <summary>Reads every line of an existing file, or deletes it when <see cref="ignoreKnown"/> is set. False when it could not be read.</summary>
    private bool LoadFile(string path, Action<string> take)
    {
        IReadOnlyList<string> lines;
        try
        {
            if (!storage.Exists(path))
            {
                return true;
            }

            if (ignoreKnown)
            {
                storage.Delete(path);
                return true;
            }

            lines = storage.ReadLines(path);
        }
        catch (Exception e) when (IsFileFault(e))
        {
            Log.Error("Could not " + (ignoreKnown ? "delete " : "read ") + path + ": " + e.Message + "; the file is left as it is");
            if (!ignoreKnown)
            {
                TellStorageTrouble(StorageTrouble.Unreadable(path, e));
            }

            return ignoreKnown;
        }

        foreach (var line in lines)
        {
            take(line);
        }

        return true;
    }

    private void AppendKnown(KnownMekanInfo record)
    {
        lock (knownMekans)
        {
            knownMekans.Add(record);
        }
    }

    /// <summary>Runs a write; a failure is logged, and the user told once. False when it failed.</summary>
    private bool TryWrite(string path, string what, Action write)
    {
        try
        {
            write();
            return true;
        }
        catch (Exception e) when (IsFileFault(e))
        {
            Log.Error("Could not " + what + " " + path + ": " + e.Message);
            TellStorageTrouble(StorageTrouble.Unwritable(path, e));
            return false;
        }
    }

    private void TellStorageTrouble(string message)
    {
        if (toldStorageTrouble)
        {
            return;
        }

        toldStorageTrouble = true;
        storageTrouble?.Invoke(message);
    }

    private static bool IsFileFault(Exception e) =>
        e is IOException or UnauthorizedAccessException or NotSupportedException or System.Security.SecurityException or ArgumentException;

    /// <summary>A record as a line of the known file.</summary>
    internal static string KnownLine(KnownMekanInfo k) =>
        KnownLine(k.duid, k.nameId, k.headId, k.bodyId, k.birthday, k.series, k.nameSuffix, k.mekanType, k.mekanAffiliation);

    private static string KnownLine(string duid, int nameId, int headId, int bodyId, string birthday, int series, string suffix, int type, int affiliation) =>
        string.Join(
            Separator,
            Storable(duid, "device UUID"),
            Number(nameId),
            Number(headId),
            Number(bodyId),
            Storable(birthday, "birthday"),
            Number(series),
            Storable(suffix, "suffix"),
            Number(type),
            Number(affiliation));

    private static string Join(int a, int b, int c, int d) =>
        string.Join(Separator, Number(a), Number(b), Number(c), Number(d));

    private static string Number(int n) => n.ToString(CultureInfo.InvariantCulture);

    private static int Field(string[] fields, int index, int fallback) =>
        index < fields.Length ? ParseOr(fields[index], fallback) : fallback;

    private static int ParseOr(string text, int fallback) =>
        int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) ? n : fallback;

    internal static string CutSuffix(string suffix)
    {
        if (suffix.Length <= SUFFIX_LENGTH)
        {
            return suffix;
        }

        // Never cut a character in half.
        var end = char.IsHighSurrogate(suffix[SUFFIX_LENGTH - 1]) ? SUFFIX_LENGTH - 1 : SUFFIX_LENGTH;
        return suffix[..end];
    }
}
