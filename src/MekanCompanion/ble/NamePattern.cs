using System.Text.RegularExpressions;
using MekanCompanion.Platform;

namespace MekanCompanion.Ble;

/// <summary>
/// Case-insensitive search of a device name for a pattern. Patterns come from configuration and
/// from advertised names the app remembered, so an unusable or runaway one matches nothing
/// instead of throwing or stalling a plugin callback.
/// </summary>
internal static class NamePattern
{
    private static readonly TimeSpan Timeout = TimeSpan.FromMilliseconds(100);

    public static bool Matches(string? name, string pattern)
    {
        try
        {
            return Regex.IsMatch(name ?? string.Empty, pattern, RegexOptions.IgnoreCase | RegexOptions.CultureInvariant, Timeout);
        }
        catch (Exception e) when (e is ArgumentException or RegexMatchTimeoutException)
        {
            Log.Warning("Name pattern " + pattern + " unusable: " + e.Message);
            return false;
        }
    }
}
