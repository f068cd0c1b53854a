namespace MekanCompanion.Desktop;

/// <summary>The app's folders on a desktop: ours inside the user's XDG data and cache folders.</summary>
public static class DataFolder
{
    public const string APP_FOLDER = "mekan-companion";

    /// <summary>
    /// $XDG_DATA_HOME/mekan-companion, or ~/.local/share/mekan-companion when the variable is unset
    /// or not an absolute path (relative values are ignored, as the XDG rules say).
    /// </summary>
    public static string Default(Func<string, string?> environment) => Xdg(environment, "XDG_DATA_HOME", ".local", "share");

    /// <summary>$XDG_CACHE_HOME/mekan-companion, or ~/.cache/mekan-companion: files the app can make again.</summary>
    public static string Cache(Func<string, string?> environment) => Xdg(environment, "XDG_CACHE_HOME", ".cache");

    private static string Xdg(Func<string, string?> environment, string variable, params string[] underHome)
    {
        var xdg = environment(variable);
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg))
        {
            return Path.Combine(xdg, APP_FOLDER);
        }

        var home = environment("HOME");
        if (string.IsNullOrEmpty(home))
        {
            home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        }

        return Path.Combine([home, .. underHome, APP_FOLDER]);
    }

    /// <summary>Creates the folder if missing; null when it is ready, otherwise why not.</summary>
    public static string? Prepare(string path)
    {
        try
        {
            Directory.CreateDirectory(path);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return "cannot use the data folder " + path + ": " + e.Message;
        }
    }
}
