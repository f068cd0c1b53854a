using System.Security.Cryptography;
using System.Text;

namespace MekanCompanion.Platform;

/// <summary>
/// App services of a desktop machine: a data folder of our own, permissions granted,
/// web pages and copied texts handed to callbacks (the desktop host opens the browser and fills
/// the clipboard; tests record them).
/// </summary>
public sealed class DesktopAppServices : IAppServices
{
    private readonly Action<string> openUrl;
    private readonly Action<string>? copyText;

    public DesktopAppServices(string dataPath, string version = "1.0.0", Action<string>? openUrl = null, Action<string>? copyText = null)
    {
        PersistentDataPath = dataPath;
        Version = version;
        this.openUrl = openUrl ?? (url => Log.Info("Open page: " + url));
        this.copyText = copyText;
        DeviceIdentifier = Convert.ToHexStringLower(
            SHA256.HashData(Encoding.UTF8.GetBytes(Environment.MachineName + "|" + Environment.UserName)))[..32];
    }

    public string PersistentDataPath { get; }

    public string Version { get; }

    public string DeviceIdentifier { get; }

    public bool RunInBackground { get; set; }

    public bool HasFineLocationPermission => true;

    public List<string> OpenedUrls { get; } = [];

    public void RequestFineLocationPermission(Action<bool> answered) => answered(true);

    /// <summary>The text last put on the clipboard.</summary>
    public string? CopiedText { get; private set; }

    public void OpenUrl(string url)
    {
        OpenedUrls.Add(url);
        openUrl(url);
    }

    public void CopyText(string text)
    {
        CopiedText = text;
        copyText?.Invoke(text);
    }
}
