namespace MekanCompanion.Platform;

/// <summary>What the app asks of the device it runs on.</summary>
public interface IAppServices
{
    /// <summary>Folder for files that outlive the app (the registry files live here).</summary>
    string PersistentDataPath { get; }

    /// <summary>The app's version string.</summary>
    string Version { get; }

    /// <summary>A stable identifier of this device.</summary>
    string DeviceIdentifier { get; }

    /// <summary>Whether the app keeps running while in the background.</summary>
    bool RunInBackground { get; set; }

    /// <summary>True once the user has granted fine location (always true on desktop).</summary>
    bool HasFineLocationPermission { get; }

    /// <summary>Asks for fine location; the answer arrives on the frame thread.</summary>
    void RequestFineLocationPermission(Action<bool> answered);

    /// <summary>Opens a web page in the user's browser.</summary>
    void OpenUrl(string url);

    /// <summary>Puts a text on the clipboard, where the machine has one.</summary>
    void CopyText(string text);
}
