using System.Globalization;
using MekanCompanion.Platform;
using MekanCompanion.Platform.Ui;

namespace MekanCompanion.App;

/// <summary>
/// The app's own settings, kept from one run to the next in a small file of the data folder: the
/// mekan volume the user set. The volume control is read back at start; a change is written once
/// it has settled for a second (not on every step of a drag), and when the app is paused or quits.
/// </summary>
public sealed class SavedSettings : ScreenObject
{
    public const string FILE_NAME = "/settings.txt";

    private const string VolumeKey = "volume=";
    private const float SettleSeconds = 1f;

    private readonly UiSlider volume;
    private float saved;
    private float seen;
    private float changedAt;

    public SavedSettings(UiSlider volume)
        : base("SavedSettings") => this.volume = volume;

    /// <summary>Where the file lives; the disk unless a test puts something else in place.</summary>
    public ITextFileStore storage = new TextFileStore();

    private static string FilePath => Engine.App.PersistentDataPath + FILE_NAME;

    protected override void Awake()
    {
        try
        {
            if (storage.Exists(FilePath))
            {
                foreach (var line in storage.ReadLines(FilePath))
                {
                    if (line.StartsWith(VolumeKey, StringComparison.Ordinal)
                        && float.TryParse(line.AsSpan(VolumeKey.Length), NumberStyles.Float, CultureInfo.InvariantCulture, out var v)
                        && float.IsFinite(v))
                    {
                        volume.SetValueWithoutNotify(v);
                    }
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("Could not read " + FilePath + ": " + e.Message + "; the settings start as they are");
        }

        saved = seen = volume.Value;
    }

    protected override void Update()
    {
        var now = Engine.Clock.Time;
        if (volume.Value != seen)
        {
            seen = volume.Value;
            changedAt = now;
        }

        if (seen != saved && now - changedAt >= SettleSeconds)
        {
            Save();
        }
    }

    protected override void OnAppPause(bool paused)
    {
        if (paused)
        {
            Save();
        }
    }

    protected override void OnAppFocus(bool focused)
    {
        if (!focused)
        {
            Save();
        }
    }

    protected override void OnAppQuit() => Save();

    private void Save()
    {
        var value = volume.Value;
        if (value == saved)
        {
            return;
        }

        try
        {
            storage.ReplaceLines(FilePath, [VolumeKey + value.ToString(CultureInfo.InvariantCulture)]);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("Could not save " + FilePath + ": " + e.Message);
        }

        // Tried once per change: a folder that cannot be written is not hammered every frame.
        saved = seen = value;
    }
}
