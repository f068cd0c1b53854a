using System.Security.Cryptography;
using System.Text;

namespace MekanCompanion.Platform;

/// <summary>
/// App services of a desktop machine: a data folder of our own, permissions granted,
/// web pages handed to a callback (the desktop host opens the browser; tests record them).
/// </summary>
public sealed class DesktopAppServices : IAppServices
{
    private readonly Action<string> openUrl;

    public DesktopAppServices(string dataPath, string version = "1.0.0", Action<string>? openUrl = null)
    {
        PersistentDataPath = dataPath;
        Version = version;
        this.openUrl = openUrl ?? (url => Log.Info("Open page: " + url));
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

    public void OpenUrl(string url)
    {
        OpenedUrls.Add(url);
        openUrl(url);
    }
}
