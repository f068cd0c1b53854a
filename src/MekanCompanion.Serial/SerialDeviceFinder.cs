namespace MekanCompanion.Serial;

/// <summary>
/// Finds the serial device for a name the user typed. A Bluetooth serial link bound with the
/// system's tools shows as /dev/rfcommN, and a USB adapter under /dev/serial/by-id with its maker's
/// name, so a name finds the entry whose file name contains it ("rfcomm0", "HC-05", "FTDI"); a
/// path (anything with a '/') is taken as it stands.
/// </summary>
public sealed class SerialDeviceFinder
{
    /// <summary>Where the system puts serial devices: a folder, and the start every entry's name must have there.</summary>
    public static readonly IReadOnlyList<(string Folder, string Prefix)> SystemPlaces = [("/dev", "rfcomm"), ("/dev/serial/by-id", string.Empty)];

    private readonly IReadOnlyList<(string Folder, string Prefix)> places;

    public SerialDeviceFinder(IReadOnlyList<(string Folder, string Prefix)>? places = null) => this.places = places ?? SystemPlaces;

    /// <summary>The places searched, as a person reads them: "/dev/rfcomm* and /dev/serial/by-id/*".</summary>
    public string Searched => string.Join(" and ", places.Select(p => Path.Combine(p.Folder, p.Prefix + "*")));

    /// <summary>The device's path, or why there is none, worded for a person.</summary>
    public (string? Path, string? Problem) Find(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        var wanted = name.Trim();
        if (wanted.Contains('/', StringComparison.Ordinal))
        {
            return File.Exists(wanted) ? (wanted, null) : (null, "There is no serial device at " + wanted + ".");
        }

        var found = new List<string>();
        foreach (var (folder, prefix) in places)
        {
            string[] entries;
            try
            {
                entries = Directory.GetFiles(folder, prefix + "*");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                continue; // no such folder (no adapter was ever plugged in), or not ours to read
            }

            Array.Sort(entries, StringComparer.Ordinal);
            foreach (var entry in entries)
            {
                var file = Path.GetFileName(entry);
                if (file.Equals(wanted, StringComparison.OrdinalIgnoreCase))
                {
                    return (entry, null);
                }

                if (file.Contains(wanted, StringComparison.OrdinalIgnoreCase))
                {
                    found.Add(entry);
                }
            }
        }

        return found.Count switch
        {
            0 => (null, "No serial device matches \"" + wanted + "\" (looked at " + Searched + "). "
                + "Bind the Bluetooth device to an rfcomm port with the system's Bluetooth tools, or give its full path."),
            1 => (found[0], null),
            _ => (null, "\"" + wanted + "\" matches several serial devices (" + string.Join(", ", found) + "); give more of the name or the full path."),
        };
    }
}
